using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.Board;

namespace Caprivolt.Game.Tests.LevelEnd;

/// <summary>
/// A level played by the controller with the managers its ends report to: the player record, the
/// level stars and the difficulty manager (none of them started up, their rules work as called).
/// </summary>
internal sealed class LevelEndRig : IDisposable
{
    public readonly BoardHarness h;
    public readonly PlayerDataManager pdm;
    public readonly LevelScoresManager scores;
    public readonly DynamicDifficultyManager ddm;

    private LevelEndRig(BoardHarness h)
    {
        this.h = h;
        pdm = new GameObject(nameof(PlayerDataManager)).AddComponent<PlayerDataManager>();
        scores = new GameObject(nameof(LevelScoresManager)).AddComponent<LevelScoresManager>();
        ddm = new GameObject(nameof(DynamicDifficultyManager)).AddComponent<DynamicDifficultyManager>();
        h.Step();
    }

    public GameScript s => h.script;
    public World w => h.world;
    public GameStateManager state => h.state;
    public AnalyticsRecorder events => Analytics.Recorder!;
    public FacebookAppEvents facebook => FacebookAppEvents.Of(w);
    public TopDisplay top => (TopDisplay?)s.upperHUD ?? s.upperHUDVillain!;
    public LowerHUD lower => s.lowerHUD!;

    /// <summary>A fixture played as level <paramref name="levelNumber"/> (the number the ends and analytics see).</summary>
    public static LevelEndRig Play(LevelGO level, int levelNumber = 10, int hero = 1, int seed = 1)
    {
        var rig = new LevelEndRig(BoardHarness.Play(level, seed, hero));
        rig.s.CURRENT_LEVEL = levelNumber;
        return rig;
    }

    public static LevelEndRig Play(int shippedLevel, int hero = 1, int seed = 1, bool start = true, bool tutorial = false)
        => new(BoardHarness.Play(shippedLevel, seed, hero, start, tutorial));

    /// <summary>Starts a level set up with <c>start: false</c> (a reload's start: the intro, then the board).</summary>
    public void Start()
    {
        h.loadParams.reloading = true;
        s.StartLevel();
        h.loadParams.reloading = false;
        Until(() => s.introFinished, 10f);
    }

    /// <summary>A won-in-one-tap fixture: two greens at the top left make the one objective; tap (0, 2).</summary>
    public static LevelGO OneTapWin(int moves = 5)
    {
        var level = LevelFixtures.Level(new[] { "G G B", "B Y B", "Y B Y" }, objectives: new[] { LevelFixtures.Colour(0, 2) });
        level.moves = moves;
        return level;
    }

    public void Seconds(float seconds) => h.Step((int)Math.Round(seconds * 60));

    /// <summary>Steps until <paramref name="condition"/> holds; the frames it took.</summary>
    public int Until(Func<bool> condition, float maxSeconds = 30f)
    {
        int n = 0;
        while (!condition())
        {
            if (n++ > maxSeconds * 60) throw new TimeoutException("condition not met in " + maxSeconds + " s (state " + state.GetCurrentState() + ")");
            h.Step();
        }
        return n;
    }

    public static bool Alive(GameObject? go) => go is not null && go && go.activeInHierarchy;

    public void Dispose() => h.Dispose();
}
