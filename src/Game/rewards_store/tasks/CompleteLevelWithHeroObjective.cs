namespace Caprivolt.Game;

/// <summary>Win levels with one hero.</summary>
public sealed class CompleteLevelWithHeroObjective
{
    public int heroId;
    public int amount;
}
