/*
 * Checks how GameLoadManager moves between the menu and the level scene: which scene opens, which
 * loading screen covers the switch and how long it lasts. Each test builds a SceneRig on a player
 * level, calls the loader and steps until a traced call or the LOADING flag shows the next stage.
 * A switch runs through a transition, the load itself and the reveal, which is seen as
 * GameScript.StartLevel or MainMenuScreen.InitScreen in the trace. The counts of these calls add
 * up over a test, so each wait asks for the next total.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Core;

public class SceneSwitchingTests
{
    /// <summary>
    /// The length of one step, used as the tolerance for times that can only be seen at frame
    /// boundaries.
    /// </summary>
    private const double Frame = SceneRig.Step;

    /// <summary>
    /// Levels 5 and 6 mark the edge of the routing. Zero and negative levels count as first levels
    /// and go straight to the level scene too.
    /// </summary>
    [Theory]
    [InlineData(3, "GameScreen", true)]
    [InlineData(5, "GameScreen", true)]
    [InlineData(6, "MenuScreen", false)]
    [InlineData(250, "MenuScreen", false)]
    [InlineData(0, "GameScreen", true)]
    [InlineData(-7, "GameScreen", true)]
    public void The_first_load_routes_the_first_five_levels_straight_to_the_level_scene(int level, string scene, bool routing)
    {
        using var rig = new SceneRig(level);
        rig.Loader.LoadMainScreen();
        Assert.Equal(routing, GameLoadManager.ROUTING_LEVELS);

        double start = rig.Now;
        double revealed = rig.Until(() => rig.Count(routing ? "GameScript.StartLevel()" : "MainMenuScreen.InitScreen()") == 1);

        Assert.Equal(scene, rig.ActiveScene);
        // The first load's clock starts at 2: the scene is revealed as soon as its load is done.
        Assert.True(revealed - start < 0.1, $"revealed after {revealed - start:0.000} s");
        // Three more seconds would bring out a second reveal or a late one of the other scene.
        rig.Seconds(3f);
        Assert.Equal(1, rig.Count(routing ? "GameScript.StartLevel()" : "MainMenuScreen.InitScreen()"));
        Assert.Equal(0, rig.Count(routing ? "MainMenuScreen.InitScreen()" : "GameScript.StartLevel()"));
        Assert.False(GameLoadManager.USING_STATIC_LOADINGSCREEN);
        Assert.False(rig.Loader.SPLASH_SCREEN_LOADING);
    }

    [Fact]
    public void A_level_below_one_is_played_as_level_one_and_said_so_in_the_log()
    {
        using var rig = new SceneRig(0);
        // A stored level 0 is mended when the record is read; one set while the game runs reaches the switcher.
        PlayerDataManager.instance!.setCurrLevel(0);
        rig.Loader.LoadMainScreen();
        // Index 0 belongs to level 1, so the level that was put right is the one marked as routed.
        Assert.True(rig.Loader.routedLevels[0]);
        Assert.True(rig.w.Log.Contains("player level 0 is out of range; level 1 used"));
    }

    /// <summary>
    /// Level 10 takes the battle transition (1.1 s, then at least 0.3 s of loading) and level 9 the
    /// plain one (0.5 s, then 0.8 s), which makes about 1.4 s and 1.3 s in all. The rows with time
    /// scale 0 would never finish if a wait used scaled time.
    /// </summary>
    [Theory]
    [InlineData(10, true, 1f, 1.1, 0.3)]
    [InlineData(9, false, 1f, 0.5, 0.8)]
    [InlineData(10, true, 0f, 1.1, 0.3)]
    [InlineData(9, false, 0f, 0.5, 0.8)]
    public void Play_waits_for_the_transition_then_reveals_the_level_on_unscaled_time(int level, bool battle, float timeScale, double transition, double minimum)
    {
        using var rig = new SceneRig(level);
        rig.Loader.LoadMainScreen();
        rig.Until(() => rig.Count("MainMenuScreen.InitScreen()") == 1);
        rig.w.Time.timeScale = timeScale;

        double call = rig.Now;
        rig.Loader.LoadGameScreen();
        Assert.Equal(battle ? 1 : 0, rig.Count("BattleScreenTransition.EnterTransition()"));
        Assert.Equal(battle ? 0 : 1, rig.Count("GameScreenTransitions.EnterTransition()"));

        double loadStart = rig.Until(() => rig.Loader.LOADING);
        double revealed = rig.Until(() => rig.Count("GameScript.StartLevel()") == 1);

        // The load starts on the first frame at or after the transition's end, so it can be up to
        // one frame late. The reveal may come up to one frame early: for level 10 that is 0.283 to
        // 0.3 s after the load starts. The 1e-6 absorbs rounding.
        Assert.InRange(loadStart - call, transition - 1e-6, transition + Frame + 1e-6);
        Assert.InRange(revealed - loadStart, minimum - Frame - 1e-6, minimum + 1e-6);
        Assert.Equal("GameScreen", rig.ActiveScene);
        Assert.Equal(battle, rig.w.Log.Contains("load started"));
    }

    [Fact]
    public void Returning_to_the_menu_reveals_it_no_earlier_than_one_point_eight_seconds_after_the_load_starts()
    {
        using var rig = new SceneRig(8);
        rig.Loader.LoadMainScreen();
        rig.Until(() => rig.Count("MainMenuScreen.InitScreen()") == 1);
        rig.Loader.LoadGameScreen();
        rig.Until(() => rig.Count("GameScript.StartLevel()") == 1);

        rig.Loader.ReturnToMainScreen();
        Assert.NotNull(rig.Loader.currentVillainLoadingScreen);
        double loadStart = rig.Until(() => rig.Loader.LOADING);
        double revealed = rig.Until(() => rig.Count("MainMenuScreen.InitScreen()") == 2);

        // The allowed window is 1.783 to 1.8 s. After the reveal the villain screen is gone, and a
        // game loading screen stands ready for the next play.
        Assert.InRange(revealed - loadStart, 1.8 - Frame - 1e-6, 1.8 + 1e-6);
        Assert.Equal("MenuScreen", rig.ActiveScene);
        Assert.Null(rig.Loader.currentVillainLoadingScreen);
        Assert.NotNull(rig.Loader.currentGameLoadingScreen);
    }

    [Fact]
    public void Routing_leads_each_first_level_into_the_next_once_and_ends_above_level_five()
    {
        using var rig = new SceneRig(3);
        var player = PlayerDataManager.instance!;
        rig.Loader.LoadMainScreen();
        rig.Until(() => rig.Count("GameScript.StartLevel()") == 1);
        Assert.Equal("GameScreen", rig.ActiveScene);

        // Won level 3: level 4 opens directly behind a game loading screen.
        player.setCurrLevel(4);
        rig.Loader.ReturnToMainScreen();
        Assert.True(GameLoadManager.USING_STATIC_LOADINGSCREEN);
        Assert.True(rig.Loader.currentGameLoadingScreen!.activeSelf);
        rig.Until(() => rig.Count("GameScript.StartLevel()") == 2);
        Assert.Equal(0, rig.Count("MainMenuScreen.InitScreen()"));
        Assert.Null(rig.Loader.currentGameLoadingScreen);

        // Left level 4 without a win: the menu, behind the villain screen of episode 1.
        rig.Loader.ReturnToMainScreen();
        Assert.Equal("villain_adam_ite_loadingscreen", rig.Loader.currentVillainLoadingScreen!.name);
        rig.Until(() => rig.Count("MainMenuScreen.InitScreen()") == 1);
        Assert.True(GameLoadManager.ROUTING_LEVELS);

        // Level 4 and 5 won from the menu: level 6 ends routing.
        rig.Loader.LoadGameScreen();
        rig.Until(() => rig.Count("GameScript.StartLevel()") == 3);
        player.setCurrLevel(6);
        rig.Loader.ReturnToMainScreen();
        Assert.False(GameLoadManager.ROUTING_LEVELS);
        rig.Until(() => rig.Count("MainMenuScreen.InitScreen()") == 2);
        Assert.Equal("MenuScreen", rig.ActiveScene);
    }

    [Fact]
    public void Two_returns_in_a_row_leave_exactly_one_prepared_game_loading_screen()
    {
        using var rig = new SceneRig(9);
        rig.Loader.LoadMainScreen();
        rig.Until(() => rig.Count("MainMenuScreen.InitScreen()") == 1);
        for (int i = 0; i < 2; i++)
        {
            rig.Loader.LoadGameScreen();
            // The first load has already initialised the menu once, so round i waits for total i +
            // 1 of level starts and i + 2 of menu reveals.
            rig.Until(() => rig.Count("GameScript.StartLevel()") == i + 1);
            rig.Loader.ReturnToMainScreen();
            rig.Until(() => rig.Count("MainMenuScreen.InitScreen()") == i + 2);
        }
        // Two frames give replaced screens time to be destroyed before the count. Inactive screens
        // are included, because a prepared screen waits switched off, and the filter leaves out
        // villain screens.
        rig.Frames(2);
        var screens = LoadingScreensManager.instance!.GetComponentsInChildren<LoadingScreen>(includeInactive: true);
        var general = screens.Where(s => LoadingScreensManager.GeneralLoadingScreenIds.Contains(s.name)).ToList();
        Assert.Single(general);
        Assert.Same(rig.Loader.currentGameLoadingScreen, general[0].gameObject);
    }

    [Fact]
    public void A_menu_reload_shows_the_refreshing_screen_and_removes_it_without_initialising_the_menu()
    {
        using var rig = new SceneRig(30);
        rig.Loader.LoadMainScreen();
        rig.Until(() => rig.Count("MainMenuScreen.InitScreen()") == 1);

        rig.Loader.ReloadMainScreen();
        // The reference is held here so that the object's destruction can be checked after the
        // reload.
        var screen = rig.Loader.currentReloadingLoadingScreen!;
        Assert.Equal("refreshing_loadingscreen", screen.name);
        double loadStart = rig.Until(() => rig.Loader.LOADING);
        double done = rig.Until(() => !rig.Loader.LOADING);
        rig.Frames(1);

        Assert.InRange(done - loadStart, 0.8 - Frame - 1e-6, 0.8 + 1e-6);
        Assert.True(screen.IsDestroyed);
        // The total is still the one from the first load, so the reload did not initialise the
        // menu again.
        Assert.Equal(1, rig.Count("MainMenuScreen.InitScreen()"));
    }

    [Fact]
    public void A_reload_after_a_finished_sync_waits_two_point_eight_seconds()
    {
        using var rig = new SceneRig(30);
        rig.Loader.LoadMainScreen();
        rig.Until(() => rig.Count("MainMenuScreen.InitScreen()") == 1);
        // A record merged for a signed-in player: a sync listener then hears at once.
        PlayerDataManager.instance!.getPlayerData().playerId ??= "player-1";
        rig.Loader.SyncStarted();
        rig.Frames(2);
        // The finished sync leaves the refreshing screen created but hidden, and the flag set
        // until ReloadMainScreenAfterSync uses it up.
        Assert.True(rig.Loader.SYNC_COMPLETED);
        Assert.False(rig.Loader.currentReloadingLoadingScreen!.activeSelf);

        rig.Loader.ReloadMainScreenAfterSync();
        Assert.False(rig.Loader.SYNC_COMPLETED);
        double loadStart = rig.Until(() => rig.Loader.LOADING);
        double done = rig.Until(() => !rig.Loader.LOADING);
        // This is 2 s longer than the 0.8 s of a plain menu reload.
        Assert.InRange(done - loadStart, 2.8 - Frame - 1e-6, 2.8 + 1e-6);
    }

    [Fact]
    public void A_retry_reloads_the_level_scene_at_once_and_marks_the_reload()
    {
        using var rig = new SceneRig(3);
        rig.Loader.LoadMainScreen();
        rig.Until(() => rig.Count("GameScript.StartLevel()") == 1);
        // The old controller is kept to prove that the scene was really rebuilt: the instance
        // after the reload must be a different object.
        var first = GameScript.instance;
        // The same parameters object is read before and after the reload, so it shows the mark
        // being set by the loader and cleared by the new level.
        var levelParams = Caprivolt.Game.Board.LevelLoadParams.Ensure();

        rig.Loader.ReloadGameScreen();
        Assert.True(levelParams.reloading);
        rig.Frames(1);

        // The new level controller starts the level itself at its set-up and uses the mark up.
        Assert.Equal("GameScreen", rig.ActiveScene);
        Assert.NotSame(first, GameScript.instance);
        Assert.Equal(2, rig.Count("GameScript.StartLevel()"));
        Assert.False(levelParams.reloading);
    }
}
