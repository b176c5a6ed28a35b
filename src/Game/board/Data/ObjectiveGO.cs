namespace Caprivolt.Game.Board;

/// <summary>One objective of a level, in the order shown to the player.</summary>
public sealed class ObjectiveGO
{
    public bool normalPiece;
    public bool specialPiece;
    public int normalPieceId;
    public string? specialPieceId;
    public int amount;

    /// <summary>Run-time only: pieces still scored with the catalogue's objective score.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public int scoreAmount;

    public bool completed;

    /// <summary>Run-time: world position of the objective's icon.</summary>
    public Vector3GO? iconPosition;
}
