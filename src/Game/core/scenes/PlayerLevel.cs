namespace Caprivolt.Game.Core;

/// <summary>The player's current level as the scene switcher uses it.</summary>
internal static class PlayerLevel
{
    /// <summary>
    /// The record's level as an int. A record from the cloud or disk may hold 0 or less (or more
    /// than an int): such a level counts as 1 (or the largest int) so routing and screen choice
    /// never index out of range.
    /// </summary>
    public static int Current()
    {
        long raw = PlayerDataManager.instance?.getLevel() ?? 1;
        int level = Sanitize(raw);
        if (level != raw) Caprivolt.Engine.World.CurrentOrNull?.Log.Warning($"player level {raw} is out of range; level {level} used");
        return level;
    }

    public static int Sanitize(long raw) => raw < 1 ? 1 : raw > int.MaxValue ? int.MaxValue : (int)raw;
}
