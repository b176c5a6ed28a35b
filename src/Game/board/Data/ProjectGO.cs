namespace Caprivolt.Game.Board;

/// <summary>The level editor's project: both catalogues and every level (level n is element n − 1).</summary>
public sealed class ProjectGO
{
    public PieceGO? piece1;
    public PieceGO? piece2;
    public PieceGO? piece3;
    public PieceGO? piece4;
    public PieceGO? piece5;
    public PieceGO? piece6;
    public SpecialPieceGO[]? specialPieces;
    public LevelGO[]? levels;
}
