using Caprivolt.Game.Board;

namespace Caprivolt.Game.Core;

/// <summary>What the scene switcher reads of the level parameters kept across scenes.</summary>
internal static class LevelChoice
{
    /// <summary>The level chosen in the menu, else the player's current level.</summary>
    public static int Selected()
        => LevelLoadParams.instance is { selectedLevel: > 0 } p ? p.selectedLevel : PlayerLevel.Current();

    public static bool HasBattle(int level) => LevelLoadParams.IsBattleLevel(level);

    /// <summary>The episode of the player's current level.</summary>
    public static int CurrentEpisode() => LevelLoadParams.EpisodeOf(PlayerLevel.Current());

    /// <summary>Marks the next level start as a retry.</summary>
    public static void MarkReloading()
    {
        if (LevelLoadParams.instance is { } p) p.reloading = true;
    }
}
