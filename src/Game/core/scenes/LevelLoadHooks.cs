using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>
/// What the scene switcher asks of the level parameters kept across scenes: the selected level,
/// whether a level is a battle, the current episode, and the retry mark. Neutral answers until the
/// level parameters are wired in: the player's level, no battles, episode 1.
/// </summary>
public sealed class LevelLoadHooks
{
    public Func<int>? selectedLevel;
    public Func<int, bool>? hasBattle;
    public Func<int>? currentEpisode;
    public Action? markReloading;

    public static LevelLoadHooks For(World w)
    {
        var h = w.GetService<LevelLoadHooks>();
        if (h is null)
        {
            h = new LevelLoadHooks();
            w.SetService(h);
        }
        return h;
    }

    internal static LevelLoadHooks Current => For(World.Current);

    internal int GetSelectedLevel() => selectedLevel?.Invoke() ?? PlayerLevel.Current();

    internal bool HasBattle(int level) => hasBattle?.Invoke(level) ?? false;

    internal int GetCurrentEpisodeID() => currentEpisode?.Invoke() ?? 1;

    internal void SetReloading() => markReloading?.Invoke();
}
