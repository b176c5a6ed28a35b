using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// A player on level 20 in a window, on a phone and a tablet window size: the bars at rest, while
/// souls and score move, the hammer's panel and the settings fan-out.
/// </summary>
public class LevelBarsWindowTests : IClassFixture<XvfbFixture>
{
    private const string Bottom = "Level Screen/Lower HUD/";
    private static readonly string[] Shots = { "1-rest.png", "2-moving.png", "3-hammer.png", "4-settings.png" };

    private readonly XvfbFixture x;

    public LevelBarsWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    private static string ShotFolder(string size)
    {
        var root = Environment.GetEnvironmentVariable("TEST_RESULTS_DIR") ?? AppContext.BaseDirectory;
        var dir = Path.Combine(root, "screens", "level-bars", size);
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void PlayerOnLevel20(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var p = new Caprivolt.Game.Core.PlayerDataGO
        { levelChestTutorialComplete = true, starChestTutorialComplete = true, name = "Tester",
            currLevel = 20,
            coins = 500,
            dataStamp = 1000,
            powerup1Unlocked = true,
            powerup2Unlocked = true,
            powerup3Unlocked = true,
            powerup4Unlocked = true,
        };
        for (int i = 0; i < 19; i++) p.levels.Add(5000L);
        var store = new KeyValueStore(dataFolder);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
    }

    // The shapes of a phone's 540x960 and a tablet's 768x1024 (the layout follows the shape), at a
    // quarter of the pixels to draw in software; the screenshots are at the logical size either way.
    [Theory]
    [InlineData("270x480")]
    [InlineData("384x512")]
    public void The_bars_at_rest_in_play_with_the_hammer_panel_and_with_the_settings_open(string window)
    {
        const string script = XvfbFixture.MenuToLevel + $"""
            wait-until "Level Screen/Upper HUD/main_panel/moves_panel/root/moves" 30
            wait 6
            expect-text "Level Screen/Upper HUD/main_panel/moves_panel/root/moves" 30
            shot {"{folder}"}/1-rest.png
            autoplay 3
            wait 0.3
            shot {"{folder}"}/2-moving.png
            wait 2
            click "{Bottom}main_panel/root/hammer_powerup_button"
            wait 0.5
            shot {"{folder}"}/3-hammer.png
            click "{Bottom}powerup_popup_holder/Powerup Popup/overlay/hammer_powerup_button"
            wait 0.5
            click "{Bottom}main_panel/root/settings_panel/settings_button"
            wait 0.7
            expect-active "{Bottom}powerup_popup_holder/Powerup Popup/overlay/settings_panel/quit_button"
            shot {"{folder}"}/4-settings.png
            quit
            """;
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-bars-" + Guid.NewGuid().ToString("N"));
        try
        {
            PlayerOnLevel20(folder);
            using var run = new GameProcess(x.Display, script, "--data-dir", folder, "--window", window);
            var (code, output, error) = run.WaitForExit();
            Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
            var keep = ShotFolder(window);
            foreach (var name in Shots) File.Copy(run.PathIn(name), Path.Combine(keep, name), overwrite: true);

            using (var rest = new Screenshot(run.PathIn("1-rest.png")))
            {
                Assert.True(rest.DistinctColours() > 200, "the bars at rest look blank");
                // The gold rim along the top bar's lower edge, left of the hero.
                // A tablet's bar is scaled 0.71 on its 1080-unit-wide canvas.
                float bar = rest.Width > 1080 ? 0.71f * rest.Width / 1080f : 1f;
                Assert.True(rest.Share(new Vector2(200, rest.Height - 404 * bar), 3, Screenshot.Hue(38, 60)) > 0.5f, "no top bar");
            }
            using (var hammer = new Screenshot(run.PathIn("3-hammer.png")))
            {
                // The panel's blue header band across the top of the screen.
                float panel = hammer.Width > 1080 ? 0.8f * hammer.Width / 1080f : 1f;
                Assert.True(hammer.Share(new Vector2(1000, hammer.Height - 85 * panel), 10, Screenshot.Hue(200, 230)) > 0.5f, "no powerup panel");
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
