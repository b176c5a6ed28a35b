namespace Caprivolt.Game.Board;

public sealed partial class PiecesStateManager
{
    // ---- blockers next to a group ------------------------------------------------------------------

    /// <summary>The piece at the anchor a reference cell names, or null when that anchor holds none.</summary>
    public Piece? FindSpecialPiece(Cell cell)
    {
        var r = cell.specialPieceReference;
        if (!cell.referenceCell || r is not { Length: >= 2 }) return null;
        if (r[0] < 0 || r[1] < 0 || r[0] >= W || r[1] >= H) return null;
        return SpecialPieceOf(cells[r[0], r[1]]);
    }

    /// <summary>The cell's special piece, or the piece covering it through its reference.</summary>
    public Piece? PieceToHit(Cell cell) => cell.referenceCell ? FindSpecialPiece(cell) : SpecialPieceOf(cell);

    /// <summary>Whether a matched group of <paramref name="clickedColor"/> next to (x, y) hits the piece there.</summary>
    public bool HasAdjacentDestroyablePiece(int x, int y, int clickedColor)
    {
        if (x < 0 || y < 0 || x >= W || y >= H) return false;
        var p = PieceToHit(cells[x, y]);
        return p is not null && p.destroyableByAdjacent && (p.normalPieceId == clickedColor || p.normalPieceId == -1);
    }

    /// <summary>
    /// The chain of same-kind special pieces touching <paramref name="p"/> (left, right, below, above,
    /// depth first); empty for a piece with no such neighbour, else <paramref name="p"/> is in it.
    /// </summary>
    public List<Piece> GetAdjacentDestroyableSpecialPieces(Piece p)
    {
        adjacentSpecialPieces.Clear();
        ChainFrom(p);
        return adjacentSpecialPieces;
    }

    private void ChainFrom(Piece p)
    {
        ChainAt(p, p.posX - 1, p.posY);
        ChainAt(p, p.posX + 1, p.posY);
        ChainAt(p, p.posX, p.posY - 1);
        ChainAt(p, p.posX, p.posY + 1);
    }

    private void ChainAt(Piece from, int x, int y)
    {
        if (x < 0 || y < 0 || x >= W || y >= H) return;
        var n = SpecialPieceOf(cells[x, y]);
        if (n is null || n.specialPieceId != from.specialPieceId || adjacentSpecialPieces.Contains(n)) return;
        adjacentSpecialPieces.Add(n);
        ChainFrom(n);
    }

    // ---- power pieces touching each other ----------------------------------------------------------

    /// <summary>Whether the cell's own special piece is a power piece not yet in the flood.</summary>
    public bool HasAdjacentPowerPiece(int x, int y)
    {
        if (x < 0 || y < 0 || x >= W || y >= H) return false;
        var p = SpecialPieceOf(cells[x, y]);
        return p is not null && p.isClickable && !adjacentSpecialPieces.Contains(p);
    }

    /// <summary>One step of the flood over touching power pieces: below, above, left, right.</summary>
    public void GetAdjacentPowerPiecesAt(Piece p)
    {
        Step(p.posX, p.posY - 1);
        Step(p.posX, p.posY + 1);
        Step(p.posX - 1, p.posY);
        Step(p.posX + 1, p.posY);

        void Step(int x, int y)
        {
            if (!HasAdjacentPowerPiece(x, y)) return;
            var n = SpecialPieceOf(cells[x, y])!;
            adjacentSpecialPieces.Add(n);
            GetAdjacentPowerPiecesAt(n);
        }
    }

    /// <summary>
    /// The power pieces touching <paramref name="p"/> directly or through each other, ordered for a
    /// combination: up to two in flood order, more sorted balls, bombs, then rockets.
    /// </summary>
    public List<Piece> GetAdjacentPowerPieces(Piece p)
    {
        adjacentSpecialPieces.Clear();
        GetAdjacentPowerPiecesAt(p);
        if (adjacentSpecialPieces.Count <= 2) return adjacentSpecialPieces;
        var ordered = new List<Piece>(adjacentSpecialPieces.Count);
        foreach (var id in new[] { Piece.BALL, Piece.BOMB })
            foreach (var q in adjacentSpecialPieces)
                if (q.specialPieceId == id) ordered.Add(q);
        foreach (var q in adjacentSpecialPieces)
            if (q.specialPieceId is Piece.HORIZONTAL_ROCKET or Piece.VERTICAL_ROCKET) ordered.Add(q);
        return ordered;
    }

    /// <summary>The size of <paramref name="p"/>'s flood of touching power pieces: more than 0 means it can combine.</summary>
    public int GetAdjacentPowerCounter(Piece p)
    {
        adjacentSpecialPieces.Clear();
        GetAdjacentPowerPiecesAt(p);
        return adjacentSpecialPieces.Count;
    }
}
