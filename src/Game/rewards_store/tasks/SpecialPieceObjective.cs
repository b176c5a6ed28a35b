namespace Caprivolt.Game.RewardsStore;

/// <summary>Destroy special pieces of one kind, by the id the level controller reports.</summary>
public sealed class SpecialPieceObjective
{
    public string? pieceId;
    public int amount;
}
