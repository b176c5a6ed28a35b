/*
 * Seeds a player save in a temporary data folder, runs the built game on it in a window on the
 * test display, and checks the result twice. The script, running inside the game, clicks through
 * the chest and checks the label; after the game exits, the test reads the save back from the same
 * folder. The save must be on disk before the process starts, and the process must have ended
 * before it is read.
 */
using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>At level 10 the full level chest opens on its own screen, the prizes come out and the widget names the next chest level.</summary>
public class ChestsWindowTests : IClassFixture<XvfbFixture>
{
    private const string Widget = "Main Menu/Menu Container/View/Game Panel/Level Chest";
    private readonly XvfbFixture x;

    public ChestsWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    private static string ShotFolder() => ScreenshotFolders.For("chests");

    /// <summary>
    /// These names must match the shot lines of the script.
    /// </summary>
    private static readonly string[] Shots = { "menu.png", "chest_closed.png", "chest_open.png", "after_chest.png" };

    [Fact]
    public void The_level_chest_opens_from_the_menu_and_its_prizes_land()
    {
        // Braces interpolate here, so shots/ marks the folder until the launch swaps in {folder},
        // which GameProcess replaces with its own path.
        const string script = $"""
            wait-until "{Widget}/Open Button" 30
            wait 2
            shot shots/menu.png
            click "{Widget}/Open Button"
            wait-until "Chests Screen/Layout/Button" 5
            wait 1
            shot shots/chest_closed.png
            click "Chests Screen/Layout/Button"
            wait 4
            shot shots/chest_open.png
            click "Chests Screen/Layout/Button"
            wait 1
            expect-text "{Widget}/Background/Label" Level 20
            shot shots/after_chest.png
            quit
            """;
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-chests-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            // Named and past the chest tutorials: the menu opens free of its one-off tutorials.
            var p = new Caprivolt.Game.Core.PlayerDataGO { levelChestTutorialComplete = true, starChestTutorialComplete = true, name = "Tester", currLevel = 10, levelChestLevel = 10, coins = 300, dataStamp = 1000, dailyRewardsCollected = 1 };
            p.lastDailyRewardObtained = new DateTime(DateTime.UtcNow.Ticks, DateTimeKind.Unspecified);
            for (int i = 0; i < 9; i++) p.levels.Add(5000L);
            var store = new KeyValueStore(folder);
            store.SetString("key_player_data_anonymous", p.ToJson());
            store.Save();

            // This --data-dir follows the one GameProcess passes itself; the checks below need the
            // game to save here.
            using var run = new GameProcess(x.Display, script.Replace("shots/", "{folder}/"), "--data-dir", folder);
            // The waits and time-outs add up to 43 game seconds, so the guard is 120 + 6 * 43 =
            // 378 s.
            var (code, output, error) = run.WaitForExit();
            Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
            XvfbFixture.Keep(run, ShotFolder(), Shots);
            var after = Caprivolt.Game.Core.PlayerDataGO.FromJson(new KeyValueStore(folder).GetString("key_player_data_anonymous"))!;
            Assert.Equal(20, after.levelChestLevel);
            // The save began with 300 coins, so the prizes must add at least 5.
            Assert.True(after.coins >= 305);
        }
        finally
        {
            // The game is disposed on leaving the try block, before its data folder is deleted.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
