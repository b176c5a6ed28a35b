namespace Caprivolt.Game.Board;

/// <summary>One cell of a board definition.</summary>
public sealed class CellGO
{
    public bool active;
    public bool normalPiece;
    public bool specialPiece;
    public int normalPieceId;
    public string? specialPieceId;
    public string? overlayId;
    public bool specialPieceReserved;
    public bool useColorSequence;
    public int startingColorSequenceIndex;
    public int[][]? adjacentLinkReference;

    /// <summary>Run-time only: 6 on hidden cells whose colour the difficulty adjustment drew.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public int extraParam;
}
