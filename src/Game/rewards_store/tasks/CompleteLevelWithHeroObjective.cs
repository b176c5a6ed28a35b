namespace Caprivolt.Game.RewardsStore;

/// <summary>Win levels with one hero.</summary>
public sealed class CompleteLevelWithHeroObjective
{
    public int heroId;
    public int amount;
}
