/*
 * Follows a win from the screen to the saved cloud data. The script starts without a stored
 * player, lets the autoplayer finish level 1 and continues into level 2. After the game has
 * exited, the test samples the popup's colour and opens the cloud database in the run's data
 * folder to look for the player and the won level.
 */
using Caprivolt.Platform;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// From a fresh data folder in a window: level 1 played to a win by the autoplayer's taps, the
/// level-complete popup, level 2; the won level reaches the local cloud.
/// </summary>
public class LevelWinWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture x;

    public LevelWinWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    private static string ShotFolder() => ScreenshotFolders.For("level-win");

    [Fact]
    public void Level_one_won_by_taps_shows_the_complete_popup_opens_level_two_and_uploads_the_win()
    {
        // The upload can only happen while the game runs, so the last wait before quit leaves time
        // for it.
        const string script = """
            wait-until "Level Screen/Upper HUD/main_panel/level_title" 30
            expect-text "Level Screen/Upper HUD/main_panel/level_title" Level 1
            wait 3
            shot {folder}/1-level-1.png
            autoplay
            wait-until "Level Complete Popup/Layout/Continue Button" 60
            wait 1
            shot {folder}/2-complete.png
            click "Level Complete Popup/Layout/Continue Button"
            wait 8
            expect-scene GameScreen
            expect-text "Level Screen/Upper HUD/main_panel/level_title" Level 2
            shot {folder}/3-level-2.png
            wait 12
            quit
            """;
        using var game = new GameProcess(x.Display, script);
        var (code, output, error) = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");

        var keep = ShotFolder();
        foreach (var name in new[] { "1-level-1.png", "2-complete.png", "3-level-2.png" })
            File.Copy(game.PathIn(name), Path.Combine(keep, name), overwrite: true);

        using (var popup = new Screenshot(game.PathIn("2-complete.png")))
        {
            // The popup's green continue button at its foot, 470 below the screen's middle.
            Assert.True(popup.Share(new System.Numerics.Vector2(popup.Width / 2f, popup.Height / 2f - 470), 60, Screenshot.Hue(80, 130)) > 0.3f, "no continue button");
        }

        // Without a data folder argument the game keeps its files in data under the run's own
        // folder.
        using var db = new CloudDatabase(Path.Combine(game.PathIn("data"), PlatformServices.CloudFileName));
        db.Open();
        // A fresh folder must yield exactly one player, whose id then leads to the completed
        // levels. Level documents are named by number, so the win is the one with id 1.
        var player = Assert.Single(db.List("players"));
        var won = db.List($"completed_levels;{player.id};level");
        var level1 = Assert.Single(won, w => w.id == "1");
        Assert.True(level1.doc.Get("score")!.IntegerValue > 0);
        Assert.Equal(2, player.doc.Get("currLevel")!.IntegerValue);
    }
}
