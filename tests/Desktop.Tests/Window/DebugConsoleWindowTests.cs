using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// A developer run on a fresh data folder opened on the debug console, in a window: coins saved
/// through the record's field, the OK panel closed, Back to the menu, and the menu's jump field
/// setting level 12 on the play button, with the offer overlay over both scenes.
/// </summary>
public class DebugConsoleWindowTests : IClassFixture<XvfbFixture>
{
    private const string Content = "Debug Canvas/Scroll/Content";
    private const string Jump = "Main Menu/Menu Container/View/Game Panel/LevelInput";

    private readonly XvfbFixture x;

    public DebugConsoleWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    private static string ShotFolder() => ScreenshotFolders.For("debug");

    private static string Tail(string log) => File.Exists(log) ? string.Join("\n", File.ReadAllLines(log).TakeLast(40)) : "";

    private static readonly string[] Shots = { "debug.png", "saved.png", "jump.png" };

    [Fact]
    public void The_console_saves_the_coins_back_opens_the_menu_and_the_jump_field_sets_the_level()
    {
        const string script = $"""
            wait-until "{Content}/coins/Input" 30
            wait 1
            shot {"{folder}"}/debug.png
            fill "{Content}/coins/Input" 777
            click "{Content}/Save Button"
            wait-until "Debug Canvas/OK Panel"
            wait 0.5
            shot {"{folder}"}/saved.png
            click "Debug Canvas/OK Panel/Close Button"
            click "Debug Canvas/Back Button"
            wait-until "{Jump}" 30
            expect-scene MenuScreen
            expect-active "Smart IAP Debugger/Panel/Text"
            wait 2
            fill "{Jump}" 12
            expect-text "Main Menu/Menu Container/View/Game Panel/Play Button/text" LEVEL 12
            shot {"{folder}"}/jump.png
            wait 1
            quit
            """;
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-debug-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "services.json"), "{ \"developer_build\": true }");
            // The offer overlay switched on by an earlier run: it shows over every scene.
            var prefs = new KeyValueStore(folder);
            prefs.SetInt("smart_iap_debugger_enabled", 1);
            prefs.Save();
            using var run = new GameProcess(x.Display, script, "--data-dir", folder, "--scene", "DebugConsole");
            var (code, output, error) = run.WaitForExit();
            Assert.True(code == 0, $"exit {code}\n{output}\n{error}\n{Tail(Path.Combine(folder, "caprivolt.log"))}");
            XvfbFixture.Keep(run, ShotFolder(), Shots);
            using (var saved = new Screenshot(run.PathIn("saved.png")))
            {
                // The OK panel's green close button below the screen's centre.
                Assert.True(saved.Share(new System.Numerics.Vector2(saved.Width * 0.5f, saved.Height * 0.42f), 15, Screenshot.Hue(80, 150)) > 0.3f, "no OK panel");
            }

            var stored = new KeyValueStore(folder);
            var p = Caprivolt.Game.Core.PlayerDataGO.FromJson(stored.GetString("key_player_data_anonymous"))!;
            Assert.Equal((777L, 12L), (p.coins, p.currLevel));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
