/*
 * Checks which value GameParams.RELEASE_MODE takes from services.json in the data folder, and what
 * that value opens up: the level field on the menu and the debug console. A test that needs the
 * services file writes it before building a TestGame on the same folder, so that it is there when
 * the game starts. The game is then driven through scene waits, frames and button presses. The
 * folder is the one thing shared by the constructor, the test and Dispose.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.DevTools;

/// <summary>Developer runs come from the data folder's services file; every start begins from it again.</summary>
public sealed class DeveloperBuildTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID gives each case its
    /// own folder and no services file carries over.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "caprivolt-dev-" + Guid.NewGuid().ToString("N"));

    public DeveloperBuildTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Runs after the test method has returned, when its using declaration has already disposed the
    /// game that worked in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(null, true)]
    [InlineData("{ \"developer_build\": true }", false)]
    [InlineData("{ \"developer_build\": false }", true)]
    [InlineData("{ \"developer_build\": \"yes\" }", true)]
    [InlineData("not json", true)]
    public void The_services_file_decides_the_start_value_of_release_mode_and_a_restart_brings_it_back(string? services, bool release)
    {
        // Null leaves the file out. A missing file, false, the string "yes" and text that isn't
        // JSON must all give release mode; only the JSON value true gives a developer run.
        if (services is not null) File.WriteAllText(Path.Combine(folder, "services.json"), services);
        using var game = new TestGame(new TestGame.Setup { DataFolder = folder, Player = p => { p.currLevel = 20; TestPlayers.PastMenuTutorials(p); p.name = "Tester"; } });
        game.UntilScene(GameScenes.MenuScreen);
        Assert.Equal(release, GameParams.RELEASE_MODE);
        Assert.Equal(!release, game.IsActive("Main Menu/Menu Container/View/Game Panel/LevelInput"));

        // Flips the flag away from what the file says, so the last check passes only if the
        // restart sets it again: with true in the file it goes false, true, false.
        GameParams.SetReleaseMode(!release);
        game.Restart();
        game.UntilScene(GameScenes.MenuScreen);
        Assert.Equal(release, GameParams.RELEASE_MODE);
    }

    [Fact]
    public void In_a_shipped_build_the_debug_console_opens_the_menu_at_once()
    {
        using var game = new TestGame(new TestGame.Setup { DataFolder = folder, Scene = GameScenes.DebugConsole, Player = p => { p.currLevel = 20; TestPlayers.PastMenuTutorials(p); p.name = "Tester"; } });
        Assert.Null(game.Find("Debug Canvas"));
        game.Frames(1);
        // The menu opened without the services starts them first, and then opens itself.
        Assert.NotEqual(GameScenes.DebugConsole, game.ActiveScene);
        game.UntilScene(GameScenes.MenuScreen);
        Assert.Null(game.Find("Debug Canvas"));
    }

    [Fact]
    public void Opened_first_in_a_developer_run_the_console_starts_the_services_and_back_goes_to_the_menu()
    {
        File.WriteAllText(Path.Combine(folder, "services.json"), "{ \"developer_build\": true }");
        using var game = new TestGame(new TestGame.Setup { DataFolder = folder, Scene = GameScenes.DebugConsole, Player = p => { p.currLevel = 20; TestPlayers.PastMenuTutorials(p); p.name = "Tester"; } });
        // The console scene was asked for first, so reaching the startup scene and then the
        // console again shows the detour that starts the services.
        game.UntilScene(GameScenes.StartupScene);
        game.UntilScene(GameScenes.DebugConsole);
        Assert.Equal("20", game.Find(DebugConsole.Content + "currentLevel/Input")!.GetComponent<Engine.UI.InputField>()!.text);
        Assert.Null(game.Find("GameLoadManager/Splash"));
        game.Press(DebugConsole.C + "Back Button");
        game.UntilScene(GameScenes.MenuScreen);
        // Waits instead of asserting, so the field may turn active some frames after the menu
        // scene does.
        game.Until(() => game.IsActive("Main Menu/Menu Container/View/Game Panel/LevelInput"));
    }

    [Fact]
    public void In_a_developer_run_seven_presses_of_the_settings_hidden_button_then_close_open_the_console_on_the_record()
    {
        File.WriteAllText(Path.Combine(folder, "services.json"), "{ \"developer_build\": true }");
        using var game = new TestGame(new TestGame.Setup { DataFolder = folder, Player = p => { p.currLevel = 20; p.coins = 640; TestPlayers.PastMenuTutorials(p); p.name = "Tester"; } });
        game.UntilScene(GameScenes.MenuScreen);
        game.Seconds(3);
        game.Press("Main Menu/Top HUD/Settings Button");
        game.Seconds(0.8f);
        for (int i = 0; i < 7; i++) game.Press("Main Settings Popup/Layout/Debug Button");
        game.Press("Main Settings Popup/Layout/Close Button");
        game.UntilScene(GameScenes.DebugConsole);
        game.Frames(2);
        // 640 is the coin count put on the record above, so the field shows the player's own data
        // and not a default.
        Assert.Equal("640", game.Find(DebugConsole.Content + "coins/Input")!.GetComponent<Engine.UI.InputField>()!.text);
        Assert.Equal(GameScenes.DebugConsole, game.ActiveScene);
    }
}
