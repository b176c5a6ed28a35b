namespace Caprivolt.Game.Board;

/// <summary>What the level controller keeps of a loaded level: the definition, its first board, the visible size and both catalogues.</summary>
public sealed class LoadedLevel
{
    public required LevelGO level;
    public required BoardGO currBoard;
    public int columns;
    public int rows;
    public required List<SpecialPieceGO> specialPiecesInfo;
    public required List<PieceGO> normalPiecesInfo;
}
