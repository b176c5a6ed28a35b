namespace Caprivolt.Game.RewardsStore;

/// <summary>Fire a combination of two boosters; the pair is unordered.</summary>
public sealed class BoosterCombinationsObjective
{
    public int booster1Id;
    public int booster2Id;
    public int boosterAmount;
}
