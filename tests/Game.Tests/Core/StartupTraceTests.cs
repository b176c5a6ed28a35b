/*
 * Runs the start-up scene in a simulated world, one fixed 1/60 s frame at a time, and checks what
 * the log, scenes and managers show at known frames. Most tests build a world with NewWorld or
 * StartupWorld, advance it with Frames, and turn log times back into frame numbers with FrameOf.
 * The expected timeline is logo on frame 1, manager loading at frame 105 (1.75 s) and managers
 * created at frame 123. After that a readiness gate decides when the first playable scene opens,
 * and two tests hold a manager back to keep that gate shut.
 */
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.Hosting;

namespace Caprivolt.Game.Tests.Core;

public class StartupTraceTests
{
    /// <summary>
    /// The frame numbers in these tests rest on this step: 1.75 s is 105 frames and 20 s is 1200.
    /// Changing it shifts them all.
    /// </summary>
    private const float Step = 1 / 60f;

    /// <summary>
    /// Loads the start-up scene but steps no frame, so a test can still look at the state before
    /// frame 1. Tests that hold a manager back use NewWorld instead, because the hold is placed
    /// before the scene loads.
    /// </summary>
    private static World StartupWorld()
    {
        var w = NewWorld();
        w.Scenes.LoadScene(GameScenes.StartupScene);
        return w;
    }

    /// <summary>A world whose cloud answers arrive on exactly their frame, whatever the machine's speed.</summary>
    private static World NewWorld()
    {
        var w = new World(1) { RethrowErrors = true };
        var services = Caprivolt.Game.Tests.Support.TestServices.Platform(w);
        services.CloudOptions.WaitForWork = true;
        // An hour outlasts any run here; the longest simulates about 62 s (123 + 3599 + 10
        // frames).
        services.CloudOptions.PollInterval = TimeSpan.FromHours(1);
        GameSceneRegistry.RegisterAll(w);
        return w;
    }

    private static void Frames(World w, int n)
    {
        for (int i = 0; i < n; i++) w.Step(Step);
    }

    /// <summary>
    /// Rounds because the logged time is a floating-point number of seconds: an entry at about 1.75
    /// s gives 105. It takes the first match and throws if the message was never logged.
    /// </summary>
    private static int FrameOf(World w, string message)
    {
        var e = w.Log.Entries.First(x => x.Message == message);
        return (int)Math.Round(e.Time / Step);
    }

    [Fact]
    public void Logo_then_splash_at_one_point_seven_five_then_every_manager_in_order_in_one_frame_then_the_first_scene()
    {
        using var w = StartupWorld();
        var startup = w.FindObjectOfType<StartupManager>(false)!;
        Assert.False(startup.logo!.activeSelf);

        Frames(w, 1);
        Assert.True(startup.logo.activeSelf);
        Assert.Equal(60, w.Screen.targetFrameRate);
        Assert.False(w.Screen.multiTouchEnabled);

        Frames(w, 200);
        // 1.75 s is reached on frame 105; the 0.3 s fade ends 18 frames later.
        Assert.Equal(105, FrameOf(w, "starting managers loading"));
        var created = w.Log.Entries.Where(e => e.Message.EndsWith(" created", StringComparison.Ordinal)).ToList();
        // Entries at time 0 were logged before the first step, so they are left out of the order
        // and frame checks.
        var switchedOn = created.Where(e => e.Time > 0).ToList();
        Assert.Equal(ManagerRig.StartupOrder.Select(t => t.Name + " created"), switchedOn.Select(e => e.Message));
        Assert.All(switchedOn, e => Assert.Equal(123, (int)Math.Round(e.Time / Step)));
        // A destroyed logo passes before activeSelf is read, so either way of removing it is
        // accepted.
        Assert.True(startup.logo.IsDestroyed || !startup.logo.activeSelf);

        // A new player is on level 1: the level scene opens behind the splash, which then goes.
        Assert.Equal("GameScreen", w.Scenes.ActiveScene.name);
        Assert.True(GameScript.instance!.levelStarted);
        Assert.True(GameLoadManager.ROUTING_LEVELS);
        Assert.Null(GameLoadManager.instance!.splashScreenGO);
        Assert.Empty(Analytics.Recorder!.Named("loading_tracking"));
    }

    [Fact]
    public void The_first_frames_count_scaled_time_and_the_logo_comes_on_after_one_frame()
    {
        using var w = StartupWorld();
        var startup = w.FindObjectOfType<StartupManager>(false)!;
        // Set before the first step, so no scaled time at all has gone by when the 300 frames have
        // run.
        w.Time.timeScale = 0f;
        Frames(w, 300);
        // Scaled time stands still, so the splash never comes.
        Assert.True(startup.logo!.activeSelf);
        Assert.False(w.Log.Contains("starting managers loading"));
        w.Time.timeScale = 1f;
        // One frame more than the 105 that the 1.75 s wait takes at normal speed.
        Frames(w, 106);
        Assert.True(w.Log.Contains("starting managers loading"));
    }

    /// <summary>
    /// The twenty seconds are 1200 frames and count from frame 123, so they end at frame 1323. With
    /// 19.9 the hold is released after frame 1316, seven frames early, and nothing is sent. With 21
    /// it is released after frame 1382 and the event has already gone. The game scene must open in
    /// all three cases.
    /// </summary>
    [Theory]
    [InlineData(19.9f, 0)]
    [InlineData(21f, 1)]
    [InlineData(60f, 1)]
    public void Loading_tracking_goes_once_when_the_gate_is_still_shut_twenty_seconds_after_the_managers_start(float openAt, int events)
    {
        using var w = NewWorld();
        ReadinessHolds.Hold(typeof(LocationManager));
        w.Scenes.LoadScene(GameScenes.StartupScene);
        Frames(w, 123);
        Assert.True(w.Log.Contains("LocationManager created"));
        var startup = w.FindObjectOfType<StartupManager>(false)!;
        Assert.True(startup.loadingManagers);

        Frames(w, (int)Math.Round(openAt / Step) - 1);
        ReadinessHolds.Release(typeof(LocationManager));
        Frames(w, 10);

        var sent = Analytics.Recorder!.Named("loading_tracking").ToList();
        Assert.Equal(events, sent.Count);
        Assert.Equal("GameScreen", w.Scenes.ActiveScene.name);
        if (events == 1)
        {
            // The values are compared as longs, 1 for a manager that was ready when the event was
            // sent and 0 for the one held back.
            Assert.Equal(1L, sent[0]["FirebaseManagerLoaded"]);
            Assert.Equal(1L, sent[0]["LocaleManagerLoaded"]);
            Assert.Equal(0L, sent[0]["LocationManagerLoaded"]);
            Assert.True(w.Log.Contains("time to send event"));
        }
    }

    [Fact]
    public void A_gate_that_never_opens_says_every_five_seconds_which_manager_holds_it()
    {
        using var w = NewWorld();
        ReadinessHolds.Hold(typeof(PlayerDataManager));
        w.Scenes.LoadScene(GameScenes.StartupScene);
        // Runs 31 s past the creation of the managers, enough for the reports at 20, 25 and 30 s
        // but not for one at 35.
        Frames(w, 123 + 60 * 31);

        var reports = w.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("start-up still waiting", StringComparison.Ordinal)).ToList();
        // The fifth word of the message is the number of seconds waited.
        Assert.Equal(new[] { "20", "25", "30" }, reports.Select(e => e.Message.Split(' ')[4]));
        Assert.All(reports, e => Assert.EndsWith("PlayerDataManager has not reported ready", e.Message));
        Assert.Equal("StartupScene", w.Scenes.ActiveScene.name);
        Assert.Single(Analytics.Recorder!.Named("loading_tracking"));
    }

    [Fact]
    public void Opening_the_start_up_scene_again_leaves_the_first_managers_and_their_state()
    {
        using var w = StartupWorld();
        // Until the first scene after start-up is shown (sign-in and the gate take a few frames).
        for (int i = 0; i < 300 && w.Scenes.ActiveScene.name == GameScenes.StartupScene; i++) Frames(w, 1);
        Frames(w, 5);
        var data = PlayerDataManager.instance!;
        // Level 9 differs from a new player's level 1, so a replaced record would show. It also
        // changes the route: the second start-up ends in the menu and not in the level scene.
        data.setCurrLevel(9);
        var gate = CallbackManager.instance!;

        w.Scenes.LoadScene(GameScenes.StartupScene);
        Frames(w, 200);

        Assert.Same(data, PlayerDataManager.instance);
        Assert.Same(gate, CallbackManager.instance);
        Assert.Equal(9, PlayerDataManager.instance!.getLevel());
        // Counts inactive objects too, so a switched-off duplicate would fail the test.
        Assert.Single(w.FindObjectsOfType<PlayerDataManager>(true));
        Assert.Single(w.FindObjectsOfType<CallbackManager>(true));
        Assert.Equal("MenuScreen", w.Scenes.ActiveScene.name);
    }

    [Fact]
    public void A_menu_opened_without_the_services_loads_the_start_up_scene_first()
    {
        using var game = new Support.TestGame(scene: GameScenes.MenuScreen);
        game.Frames(2);
        Assert.Equal(GameScenes.StartupScene, game.ActiveScene);
    }

    /// <summary>
    /// The match is case-sensitive: "spanish" gets the English label, as do the languages without a
    /// label of their own.
    /// </summary>
    [Theory]
    [InlineData("Spanish", "CARGANDO ...")]
    [InlineData("English", "LOADING ...")]
    [InlineData("French", "LOADING ...")]
    [InlineData("German", "LOADING ...")]
    [InlineData("Italian", "LOADING ...")]
    [InlineData("spanish", "LOADING ...")]
    public void The_splash_label_says_loading_in_Spanish_only_for_Spanish(string language, string label)
        => Assert.Equal(label, StartupManager.SplashLabelFor(language));
}
