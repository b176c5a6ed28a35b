/*
 * Runs whole games through TestGame and checks what start-up, scene routing, missing services and
 * shutdown lead to. A test describes its starting state in a Setup (player record, service
 * overrides, kind of cloud), lets the game run until a condition holds or a time limit passes, and
 * then reads the world or the managers. The service tests take a registered service away, either
 * before the start or from a running game, and expect an error that names it.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Hosting;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Platform;

namespace Caprivolt.Game.Tests.Core;

public class GameFixtureTests
{
    [Fact]
    public void A_fresh_game_starts_up_and_leaves_for_its_first_screen()
    {
        using var game = new TestGame();
        Assert.Equal(GameScenes.StartupScene, game.ActiveScene);
        game.Until(() => game.ActiveScene != GameScenes.StartupScene, 30f, "the first screen");
        Assert.True(PlayerDataManager.IsInstanceReady);
    }

    /// <summary>
    /// The two rows lie on either side of the routing limit: level 3 goes straight into the level
    /// scene, level 20 into the menu. The stored level must also survive the start unchanged.
    /// </summary>
    [Theory]
    [InlineData(3, GameScenes.GameScreen)]
    [InlineData(20, GameScenes.MenuScreen)]
    public void A_stored_player_opens_where_their_level_leads(int level, string scene)
    {
        using var game = new TestGame(new TestGame.Setup { Player = p => p.currLevel = level });
        game.Until(() => game.ActiveScene == scene, 30f, scene);
        Assert.Equal(level, PlayerDataManager.instance!.getPlayerData().currLevel);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(50)]
    public void A_level_played_from_the_menu_reaches_a_board_that_takes_moves(int level)
    {
        using var game = new TestGame(new TestGame.Setup { Player = p => p.currLevel = level });
        game.UntilScene(GameScenes.MenuScreen);
        // The chosen level travels to the level scene in LevelLoadParams, so it has to be set
        // before LoadGameScreen.
        Caprivolt.Game.Board.LevelLoadParams.Ensure().selectedLevel = level;
        GameLoadManager.instance!.LoadGameScreen();
        game.UntilScene(GameScenes.GameScreen);
        // Level 20 opens with its anvil lesson: the board takes moves once the player follows it.
        var script = game.UntilPlayable();
        game.Script("autoplay 2");
        Assert.Equal(2, script.usedMoves);
    }

    /// <summary>
    /// Start = false holds the game back until the override has removed the service, so the
    /// exception comes out of the explicit Start call, where it can be caught.
    /// </summary>
    [Theory]
    [InlineData(typeof(Platform.Auth.IAuthService))]
    [InlineData(typeof(IRemoteConfigService))]
    [InlineData(typeof(Platform.Cloud.ICloudPluginSource))]
    [InlineData(typeof(IAnalyticsSink))]
    [InlineData(typeof(ICrashReporter))]
    public void Start_up_fails_by_name_when_a_service_is_not_registered(Type service)
    {
        using var game = new TestGame(new TestGame.Setup { Start = false, Overrides = w => Remove(w, service) });
        var e = Assert.Throws<MissingServiceException>(() => game.Start());
        Assert.Contains(service.Name, e.Message);
    }

    // A bare world (a rule's own test) gets stand-ins; a started game that has lost the service says which.
    [Fact]
    public void A_started_game_that_has_lost_a_service_fails_by_name_where_a_bare_world_gets_a_stand_in()
    {
        using (var bare = new World(1))
        {
            Prefs.SetInt("k", 1);
            Analytics.LogEvent("e");
            Assert.Equal(1, Prefs.GetInt("k"));
            Assert.Null(GameWorldServices.Get<ICrashReporter>(bare));
        }
        using var game = new TestGame();
        var w = game.World;
        // Prefs and Analytics are static and take no world, so the game's world must be the
        // current one for the calls below to meet the removed services.
        w.MakeCurrent();
        // Taken before the removal, because the same instances are registered again at the end.
        var (store, sink, crashes) = (w.Service<KeyValueStore>(), w.Service<IAnalyticsSink>(), w.Service<ICrashReporter>());
        Remove(w, typeof(KeyValueStore));
        Remove(w, typeof(IAnalyticsSink));
        Remove(w, typeof(ICrashReporter));
        Assert.Contains(nameof(KeyValueStore), Assert.Throws<InvalidOperationException>(() => Prefs.GetInt("k")).Message);
        Assert.Contains(nameof(IAnalyticsSink), Assert.Throws<InvalidOperationException>(() => Analytics.LogEvent("e")).Message);
        Assert.Contains(nameof(ICrashReporter), Assert.Throws<InvalidOperationException>(() => GameWorldServices.Get<ICrashReporter>(w)).Message);
        // Back for the game's own shutdown.
        w.SetService(store);
        w.SetService(sink);
        w.SetService(crashes);
    }

    /// <summary>
    /// In-memory cloud is turned off so that real connections are opened. The count above zero,
    /// taken while the game runs, gives the zero after disposal its meaning; the platform is kept
    /// outside the using block so it can still be read then.
    /// </summary>
    [Fact]
    public void Disposing_the_game_closes_every_cloud_connection()
    {
        PlatformServices platform;
        using (var game = new TestGame(new TestGame.Setup { InMemoryCloud = false }))
        {
            game.Until(() => PlayerDataManager.IsInstanceReady, 30f);
            game.Seconds(1);
            platform = game.Platform;
            Assert.True(platform.OpenConnectionCount > 0);
        }
        Assert.Equal(0, platform.OpenConnectionCount);
    }

    /// <summary>
    /// Asserts that the service was there to remove; otherwise a test could pass without having
    /// taken anything away.
    /// </summary>
    private static void Remove(World w, Type t) => Assert.True(w.RemoveService(t));
}
