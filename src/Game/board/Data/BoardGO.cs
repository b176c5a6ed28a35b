namespace Caprivolt.Game.Board;

/// <summary>The board of a level: <c>cells[x][y]</c>, y from the bottom; rows from <see cref="visibleHeight"/> up are hidden refill rows.</summary>
public sealed class BoardGO
{
    public int type;
    public int width;
    public int height;
    public int visibleHeight;
    public CellGO?[][]? cells;
    public int[]? colorSequence;

    /// <summary>The definition cell at (x, y), or null outside the grid or where a hidden cell was taken.</summary>
    public CellGO? GetCell(int x, int y)
    {
        if (cells is null || x < 0 || y < 0 || x >= cells.Length) return null;
        var column = cells[x];
        if (column is null || y >= column.Length) return null;
        return column[y];
    }
}
