namespace Caprivolt.Game.Board;

/// <summary>Normal piece catalogue entry (colours 0 to 5).</summary>
public sealed class PieceGO
{
    public int id;
    public ColorGO? color;
    public int score;
    public int objectiveScore;
}
