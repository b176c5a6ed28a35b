/*
 * Drives one long session on level 21 and checks both what is drawn and what is saved. The test
 * writes a player record into a temporary data folder, lets the script use the hammer and quit the
 * level, and keeps the shots. It then reopens the same store to see that the hammer was spent and
 * the play was counted. The store is read after the game has exited and before the folder is
 * deleted, and that order must stay.
 */
using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// A player on level 21 in a window: the menu's and the pre-level screen's play buttons, a hammer fired at the board, the
/// settings' quit with its confirmation, and the level-failed popup.
/// </summary>
public class LevelToolsWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture x;

    public LevelToolsWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    private static string ShotFolder() => ScreenshotFolders.For("level-tools");

    /// <summary>A stored player record on level 21 (level 20 opens with its anvil lesson) with every powerup unlocked.</summary>
    private static void PlayerOnLevel21(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var p = new Caprivolt.Game.Core.PlayerDataGO
        { levelChestTutorialComplete = true, starChestTutorialComplete = true, name = "Tester",
            currLevel = 21,
            coins = 500,
            dataStamp = 1000,
            powerup1Unlocked = true,
            powerup2Unlocked = true,
            powerup3Unlocked = true,
            powerup4Unlocked = true,
        };
        // Twenty entries, one for each level before currLevel 21; change both together.
        for (int i = 0; i < 20; i++) p.levels.Add(5000L);
        var store = new KeyValueStore(dataFolder);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
    }

    [Fact]
    public void A_hammer_hits_the_board_and_quitting_ends_in_the_level_failed_popup()
    {
        // The hammer takes two steps, first its button and then a board cell as the target.
        // Quitting also takes two, since the quit button only opens the Exit Popup and that
        // popup's own button ends the level.
        const string script = XvfbFixture.MenuToLevel + """
            wait-until "Level Screen/Lower HUD/main_panel/root/hammer_powerup_button" 30
            wait 8
            click "Level Screen/Lower HUD/main_panel/root/hammer_powerup_button"
            wait 0.3
            cell 4 4
            wait 1.2
            shot {folder}/1-hammer.png
            wait 2
            click "Level Screen/Lower HUD/main_panel/root/settings_panel/settings_button"
            wait 0.5
            shot {folder}/2-settings.png
            click "Level Screen/Lower HUD/powerup_popup_holder/Powerup Popup/overlay/settings_panel/quit_button"
            wait-until "Exit Popup/Layout/Exit Button" 5
            wait 1
            shot {folder}/3-quit.png
            click "Exit Popup/Layout/Exit Button"
            wait-until "Level Failed Popup/Layout/Retry Button" 10
            wait 1
            shot {folder}/4-failed.png
            quit
            """;
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-tools-" + Guid.NewGuid().ToString("N"));
        // The GameProcess is declared inside the try, so it is disposed before the finally block
        // deletes the data folder, even when an assertion throws.
        try
        {
            PlayerOnLevel21(folder);
            using var run = new GameProcess(x.Display, script, "--data-dir", folder);
            var (code, output, error) = run.WaitForExit();
            Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
            var keep = ShotFolder();
            foreach (var name in new[] { "1-hammer.png", "2-settings.png", "3-quit.png", "4-failed.png" })
                File.Copy(run.PathIn(name), Path.Combine(keep, name), overwrite: true);
            var store = new KeyValueStore(folder);
            var p = Caprivolt.Game.Core.PlayerDataGO.FromJson(store.GetString("key_player_data_anonymous"))!;
            // The stored record sets no powerup1 count, so the 2 expected here is what one hammer
            // shot leaves of the count the player starts with.
            Assert.Equal(2, p.powerup1);
            Assert.Equal(1, store.GetInt("level_21_times_played"));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
