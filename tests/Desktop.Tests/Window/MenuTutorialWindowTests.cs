/*
 * Checks which tutorial overlay the menu raises for a level 6 player. Folder writes a record whose
 * daily reward fields differ by case, and the script waits for the overlay that this state should
 * bring up, then takes a shot. The shot is kept and tested for not being blank.
 */
using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>The menu's tutorials in a window: a level-6 player sees the dimmed menu with the pointer on the reward icon, or on Play.</summary>
public class MenuTutorialWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture x;

    public MenuTutorialWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    private static string Folder(bool rewardOwed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-menututor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var p = new Caprivolt.Game.Core.PlayerDataGO
        {
            currLevel = 6, coins = 500, dataStamp = 1000, currHero = 1, name = "Tester",
            levelChestTutorialComplete = true, starChestTutorialComplete = true,
        };
        for (int i = 1; i < 6; i++) p.levels.Add(5000L);
        // Leaving both fields unset means a reward is owed and brings up the reward tutorial. A
        // reward collected just now means none is due, so the pointer goes to Play.
        if (!rewardOwed)
        {
            p.dailyRewardsCollected = 1;
            p.lastDailyRewardObtained = DateTime.UtcNow;
        }
        var store = new KeyValueStore(folder);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
        return folder;
    }

    [Theory]
    [InlineData(true, "daily reward tutorial", "reward")]
    [InlineData(false, "play button tutorial", "play")]
    public void A_level_6_player_sees_the_dimmed_menu_with_the_pointer(bool rewardOwed, string overlay, string shot)
    {
        // With two dollar signs only double braces are filled in: {folder} stays as written for
        // the game process, while {{shot}} becomes reward or play.
        var script = $$"""
            wait-name "{{overlay}}" 40
            wait 1.2
            shot {folder}/{{shot}}.png
            quit
            """;
        var folder = Folder(rewardOwed);
        using var game = new GameProcess(x.Display, script, "--data-dir", folder);
        var (code, output, error) = game.WaitForExit();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        // Only an unset variable falls back to the test's base directory. The two cases save under
        // different names and so don't overwrite each other.
        var root = Environment.GetEnvironmentVariable("TEST_RESULTS_DIR") ?? AppContext.BaseDirectory;
        var keep = Path.Combine(root, "screens", "menu-tutorial");
        Directory.CreateDirectory(keep);
        File.Copy(game.PathIn(shot + ".png"), Path.Combine(keep, shot + ".png"), overwrite: true);
        using var png = new Screenshot(game.PathIn(shot + ".png"));
        Assert.True(png.DistinctColours() > 40, "the menu looks blank");
    }
}
