namespace Caprivolt.Game.Board;

/// <summary>Editor data for random special pieces; carried by the level format, read by no rule.</summary>
public sealed class SpecialPieceApparitionPercentGO
{
    public string? id;
    public float apparitionPercent;
    public bool enabled;
}
