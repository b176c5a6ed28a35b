namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// Conditions on the player at the moment of the draw. Each pair is a closed range on one value of
/// the player record; a bound of 0 or less is no bound.
/// </summary>
public sealed class TaskRequirements
{
    /// <summary>Ids that must each have been completed at least once.</summary>
    public List<string>? completedTasks;

    public int minLevel;
    public int maxLevel;
    public int minCoins;
    public int maxCoins;
    public int minRockets;
    public int maxRockets;
    public int minBombs;
    public int maxBombs;
    public int minBalls;
    public int maxBalls;
    public int minHammers;
    public int maxHammers;
    public int minShurikens;
    public int maxShurikens;
    public int minBatteries;
    public int maxBatteries;
    public int minAnvils;
    public int maxAnvils;
    public int minPlaySessions;
    public int maxPlaySessions;
    public long minTotalPlayTime;
    public long maxTotalPlayTime;
    public int minTotalStars;
    public int maxTotalStars;
}
