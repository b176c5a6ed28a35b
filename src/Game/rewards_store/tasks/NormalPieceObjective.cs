namespace Caprivolt.Game.RewardsStore;

/// <summary>Destroy pieces of one colour (0 green … 5 purple).</summary>
public sealed class NormalPieceObjective
{
    public int pieceId;
    public int amount;
}
