using Caprivolt.Engine.Hosting;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.Hosting;
using Caprivolt.Platform.Ads;
using Caprivolt.Platform.Auth;
using Caprivolt.Platform.Cloud;
using Caprivolt.Platform.Facebook;
using Caprivolt.Platform;

namespace Caprivolt.Game.Tests.Support;

/// <summary>
/// A whole game for scene-level tests, built through the game's own composition root in a temporary
/// data folder: seeded, stepped at the host's fixed step, driven through the host's script steps
/// (so taps and presses take the same path as a mouse), with the platform stand-ins' switches at
/// hand, and everything thrown away on disposal.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float Step = HostOptions.FixedStep;

    /// <summary>A scene with only a camera and no services, for rigs that build what they test themselves.</summary>
    public const string PlainScene = "Plain Test Scene";

    /// <summary>Frames a single <see cref="Script"/> call may take before it counts as stuck.</summary>
    public const int ScriptFrameLimit = 60 * 600;

    private readonly string folder;
    private readonly bool ownsFolder;
    private readonly Setup setup;
    private GameInstance game;
    private GameHost host;
    private readonly StringWriter errors = new();

    /// <summary>How a game is built.</summary>
    public sealed record Setup
    {
        public int Seed { get; init; } = 1;

        /// <summary>The scene to open; null opens the game's start scene.</summary>
        public string? Scene { get; init; }

        /// <summary>Open the scene at construction; false leaves the world built and unstarted.</summary>
        public bool Start { get; init; } = true;

        /// <summary>A user signed in on an earlier run, so sign-in ends in its first frame with no notice.</summary>
        public bool SignedIn { get; init; } = true;

        /// <summary>The cloud in memory (false: the data folder's SQLite file, or <see cref="CloudFile"/>).</summary>
        public bool InMemoryCloud { get; init; } = true;

        public string? CloudFile { get; init; }

        /// <summary>An existing data folder to play on (kept at disposal); null for a new temporary one.</summary>
        public string? DataFolder { get; init; }

        /// <summary>The display the game runs on, in pixels (its shape decides the logical screen); null for 1080 × 1920.</summary>
        public (int Width, int Height)? Screen { get; init; }

        /// <summary>Edits the player's stored record before the game reads it (level, coins, lives, heroes).</summary>
        public Action<PlayerDataGO>? Player { get; init; }

        /// <summary>Runs before the first scene: switches, a pinned clock, stored data.</summary>
        public Action<TestGame>? Before { get; init; }

        /// <summary>Game time of one frame: the host's fixed step, or a coarse one as a slow window gives.</summary>
        public float FrameStep { get; init; } = Step;

        /// <summary>Replaces or removes services after the game's own are installed.</summary>
        public Action<World>? Overrides { get; init; }
    }

    public TestGame(int seed = 1, string? scene = null, bool start = true) : this(new Setup { Seed = seed, Scene = scene, Start = start }) { }

    public TestGame(Setup setup)
    {
        this.setup = setup;
        ownsFolder = setup.DataFolder is null;
        folder = setup.DataFolder ?? Path.Combine(Path.GetTempPath(), "caprivolt-game-" + Guid.NewGuid().ToString("N"));
        (game, host) = Build();
        if (setup.Start) Start(setup.Scene);
    }

    private (GameInstance, GameHost) Build()
    {
        var g = GameInstance.Create(new GameOptions
        {
            DataFolder = folder,
            Seed = setup.Seed,
            Headless = true,
            ScreenPixels = setup.Screen,
            InMemoryPlatform = setup.InMemoryCloud && setup.CloudFile is null,
            CloudFile = setup.CloudFile,
            Overrides = w =>
            {
                w.Scenes.Register(PlainScene, _ => SceneParts.MainCamera());
                setup.Overrides?.Invoke(w);
            },
        });
        g.World.RethrowErrors = true;
        var p = g.Platform;
        // Cloud answers arrive on exactly their frame and nothing polls behind the test's back.
        p.CloudOptions.WaitForWork = true;
        p.CloudOptions.PollInterval = TimeSpan.FromHours(1);
        p.Facebook.WaitForWork = true;
        if (setup.SignedIn && p.Auth.CurrentUser is null) p.Auth.RememberUser(new AuthUser("earlier-run", "", IsAnonymous: true));
        var h = new GameHost(g.World, new HeadlessBackend(setup.FrameStep), new HostOptions { Headless = true, DataDirectory = folder }, error: errors);
        return (g, h);
    }

    public World World => game.World;

    public GameInstance Instance => game;

    public string DataFolder => folder;

    public PlatformServices Platform => game.Platform;

    public FirestorePluginOptions Cloud => game.Platform.CloudOptions;

    public LocalAuth Auth => game.Platform.Auth;

    public LocalFacebook Facebook => game.Platform.Facebook;

    public LocalFirebaseApp AppCheck => game.Platform.Firebase;

    public RewardedVideoOptions Videos => game.Platform.RewardedVideos.options;

    public AnalyticsRecorder Analytics => (AnalyticsRecorder)World.Service<IAnalyticsSink>();

    public KeyValueStore Store => World.Service<KeyValueStore>();

    public string ActiveScene => World.Scenes.ActiveScene.name;

    public double Now => World.Time.unscaledTime;

    /// <summary>Opens a scene (the start scene when null), after the game's service check.</summary>
    public void Start(string? scene = null)
    {
        World.MakeCurrent();
        if (setup.Player is { } edit) EditStoredPlayer(edit);
        setup.Before?.Invoke(this);
        if (!game.Start(scene)) throw new InvalidOperationException($"no scene named '{scene}'");
    }

    /// <summary>Changes the player's record as stored on the device (read by the game when it starts).</summary>
    public void EditStoredPlayer(Action<PlayerDataGO> edit)
    {
        var key = PlayerDataManager.key_player_data_anonymnous;
        var stored = Store.HasKey(key) ? PlayerDataGO.FromJson(Store.GetString(key, "")) : null;
        var p = stored ?? new PlayerDataGO();
        edit(p);
        Store.SetString(key, p.ToJson());
        Store.Save();
    }

    /// <summary>The device and server clocks stand still at <paramref name="utc"/> until moved again.</summary>
    public void PinClock(DateTime utc)
    {
        GameClock.For(World).SetDeviceTime(utc);
        Cloud.ServerUtcNow = () => utc;
    }

    public void Frames(int n = 1)
    {
        World.MakeCurrent();
        for (int i = 0; i < n; i++) host.StepFrame();
    }

    public void Seconds(float s) => Frames(Math.Max(1, (int)Math.Round(s / setup.FrameStep)));

    /// <summary>Steps until <paramref name="condition"/> holds; returns the unscaled time at that frame.</summary>
    public double Until(Func<bool> condition, float limit = 30f, string? what = null)
    {
        World.MakeCurrent();
        for (int i = 0; i <= limit / setup.FrameStep; i++)
        {
            if (condition()) return Now;
            host.StepFrame();
        }
        throw new TimeoutException($"{what ?? "condition"} not reached in {limit} s");
    }

    /// <summary>
    /// Steps until the level being played takes a move, or its tutorial waits for the press it shows
    /// (the <c>autoplay</c> step follows the tutorial as a player would); returns the level's controller.
    /// </summary>
    public GameScript UntilPlayable(float limit = 30f)
    {
        World.MakeCurrent();
        var script = World.FindObjectOfType<GameScript>(false) ?? throw new InvalidOperationException("no level is being played");
        Until(() => GreedyPlayer.CanMove(script) || GreedyPlayer.TutorialPress(script) is not null, limit, "a board that takes a move or a tutorial press");
        return script;
    }

    /// <summary>Steps until <paramref name="name"/> is the active scene and the scene switcher has revealed it.</summary>
    public void UntilScene(string name, float limit = 30f)
        => Until(() => ActiveScene == name && GameLoadManager.instance is not { LOADING: true }, limit, $"scene {name}");

    /// <summary>Steps until the start-up splash, which takes presses while it fades out, is gone.</summary>
    public void UntilNoSplash(float limit = 5f) => Until(() => !IsActive("GameLoadManager/Splash"), limit, "the splash gone");

    /// <summary>Runs host script steps (README "Scripted runs") to their end; a failed step fails the test with its line.</summary>
    public void Script(string steps)
    {
        World.MakeCurrent();
        var script = HostScript.Parse(steps, World.GetService<IScriptStepHandler>());
        var runner = host.Play(script);
        for (int frames = 0; host.Advance(); frames++)
        {
            if (frames > ScriptFrameLimit) throw new TimeoutException($"script still at {runner.Current} after {frames} frames");
            host.StepFrame();
        }
        if (runner.Status == ScriptStatus.Failed) throw new ScriptStepFailedException(runner.Failure ?? "script failed");
    }

    public void Tap(float x, float y) => Script($"tap {x} {y}");

    /// <summary>Taps the board cell at column <paramref name="x"/>, row <paramref name="y"/> of the level being played.</summary>
    public void Cell(int x, int y) => Script($"cell {x} {y}");

    /// <summary>Presses the element at a scene path ("Canvas/Popup/OK Button").</summary>
    public void Press(string path) => Script($"click {Quote(path)}");

    /// <summary>
    /// Taps the point where the element at <paramref name="path"/> lies, whatever is drawn over it
    /// (for tests of what a cover takes); returns the point.
    /// </summary>
    public System.Numerics.Vector2 TapWhere(string path)
    {
        var p = PointOf(path);
        TapAt(p);
        return p;
    }

    /// <summary>
    /// Steps until the element at <paramref name="path"/> stands still on the screen (a sliding panel
    /// has brought it in), as a player waits for it before pressing.
    /// </summary>
    public void UntilOnScreen(string path, float limit = 5f)
    {
        System.Numerics.Vector2? last = null;
        Until(() =>
        {
            var p = Find(path) is { activeInHierarchy: true } go ? World.Service<IScreenLocator>().ScreenPointOf(go) : null;
            bool still = p is { } q && q == last && q.X >= 0 && q.Y >= 0 && q.X < World.Screen.width && q.Y < World.Screen.height;
            last = p;
            return still;
        }, limit, $"'{path}' still on the screen");
    }

    /// <summary>The screen point a press of the element at <paramref name="path"/> goes to.</summary>
    public System.Numerics.Vector2 PointOf(string path)
    {
        var go = Find(path) ?? throw new InvalidOperationException($"no object at '{path}'");
        return World.Service<IScreenLocator>().ScreenPointOf(go) ?? throw new InvalidOperationException($"'{path}' has no place on the screen");
    }

    public void TapAt(System.Numerics.Vector2 p) => Script(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"tap {p.X} {p.Y}"));

    public void Key(string name) => Script($"key {name}");

    /// <summary>Waits until a mouse could press the element at <paramref name="path"/> (on top, interactable), then presses it.</summary>
    public void PressWhenReady(string path, float limit = 10f)
    {
        Until(() => Pressables.Has(World, path), limit, $"'{path}' pressable");
        Press(path);
    }

    public GameObject? Find(string path) => ScenePath.Find(World, path);

    public bool IsActive(string path) => Find(path) is { activeInHierarchy: true };

    /// <summary>The text the object at <paramref name="path"/> shows.</summary>
    public string? TextAt(string path) => Find(path)?.GetComponent<Text>()?.text;

    /// <summary>Throws the game away and builds it again on the same data folder, as a restart of the app.</summary>
    public void Restart(string? scene = null)
    {
        game.Dispose();
        (game, host) = Build();
        Start(scene);
    }

    /// <summary>A script argument that keeps its spaces, quotes and backslashes.</summary>
    public static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    public void Dispose()
    {
        game.Dispose();
        if (!ownsFolder) return;
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
