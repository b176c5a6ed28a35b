using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>
/// Carries the chosen level, the pre-level boosters, the reload flag and the earned stars between
/// the menu and the level scene, and answers episode, battle and tutorial questions about level numbers.
/// </summary>
public sealed class LevelLoadParams : MonoBehaviour
{
    public static LevelLoadParams? instance => Singletons.Get<LevelLoadParams>();

    public bool nextLevel;
    public int earnedStars;
    public int selectedLevel = -1;
    public int lastPlayedLevel = -1;
    public bool rocketBooster;
    public bool bombBooster;
    public bool ballBooster;
    public bool reloading;

    /// <summary>Bit k − 1 set for every level k with an in-level tutorial (1–6, 10, 11, 12, 14, 16, 20).</summary>
    public const int TUTORIAL_LEVELS_MASK = 568895;

    private static readonly int[] battleLevels = { 10, 25, 50, 75, 100, 125, 150, 175, 200, 250 };

    protected override void Awake()
    {
        if (instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(gameObject);
            return;
        }
        Singletons.Set(this);
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Singletons.Get<LevelLoadParams>(), this)) Singletons.Set<LevelLoadParams>(null);
    }

    /// <summary>The instance, made (kept across scenes) when there is none yet.</summary>
    public static LevelLoadParams Ensure()
    {
        var i = instance;
        if (i is not null) return i;
        return new GameObject("Level Load Params").AddComponent<LevelLoadParams>();
    }

    /// <summary>The level to play: the player's current level when none (or 0 or less) was chosen.</summary>
    public int GetSelectedLevel()
    {
        if (selectedLevel <= 0) selectedLevel = CurrentPlayerLevel();
        return selectedLevel;
    }

    public bool HasTutorial()
    {
        int level = GetSelectedLevel();
        return IsTutorialLevel(level);
    }

    public static bool IsTutorialLevel(int level)
        => level >= 1 && level <= 20 && (TUTORIAL_LEVELS_MASK & (1 << (level - 1))) != 0;

    public bool HasBattle(int level) => IsBattleLevel(level);

    public static bool IsBattleLevel(int level) => Array.IndexOf(battleLevels, level) >= 0;

    /// <summary>The episode of <see cref="selectedLevel"/> as stored (−1 gives episode 1).</summary>
    public int GetLevelEpisodeID() => EpisodeOf(selectedLevel);

    public int GetCurrentEpisodeID() => EpisodeOf(CurrentPlayerLevel());

    public static int EpisodeOf(int level)
    {
        if (level <= 10) return 1;
        if (level <= 25) return 2;
        if (level <= 50) return 3;
        if (level <= 75) return 4;
        if (level <= 100) return 5;
        if (level <= 125) return 6;
        if (level <= 150) return 7;
        if (level <= 175) return 8;
        if (level <= 200) return 9;
        if (level <= 251) return 10;
        if (level <= 301) return 11;
        if (level <= 351) return 12;
        return 1;
    }

    private int CurrentPlayerLevel() => Caprivolt.Game.Core.PlayerLevel.Sanitize(IPlayerProgress.Of(world)?.getLevel() ?? 1);
}
