namespace Caprivolt.Game.RewardsStore;

/// <summary>Use a booster (0 rocket, 1 bomb, 2 ball).</summary>
public sealed class BoostersObjective
{
    public int boosterId;
    public int boosterAmount;
}
