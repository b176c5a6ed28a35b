/*
 * Runs the game for a prepared player and checks what unlocking shows: one test wins a level and
 * follows the hammer popup back to a usable menu, the other tours the settings and characters
 * pages. Both go through Run, which writes the record, plays the script, keeps the pictures and
 * returns the record as the game left it. Each call has its own temporary folder, so the tests
 * share no player data.
 */
using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// A player on level 11 in a window wins the level and comes back to the menu with the hammer
/// popup; closing it lets the settings open; the heroes page shows the greyed banners and a hero's
/// description popup.
/// </summary>
public class UnlocksWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture x;

    public UnlocksWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    private static string ShotFolder() => ScreenshotFolders.For("unlocks");

    /// <summary>
    /// Builds a player who has finished all levels before the given one. The tutorials, the rating
    /// and the three boosters are marked as done, while powerup1Unlocked is left unset so that the
    /// win itself has to set it.
    /// </summary>
    private static void PlayerOnLevel(string dataFolder, int level)
    {
        Directory.CreateDirectory(dataFolder);
        var p = new Caprivolt.Game.Core.PlayerDataGO
        {
            levelChestTutorialComplete = true,
            starChestTutorialComplete = true,
            currLevel = level,
            coins = 300,
            dataStamp = 1000,
            currHero = 1,
            name = "Volt",
            rated = true,
            booster1Unlocked = true,
            booster2Unlocked = true,
            booster3Unlocked = true,
        };
        // One score for each finished level: level 11 gets ten entries, for levels 1 to 10.
        for (int i = 1; i < level; i++) p.levels.Add(5000L);
        var store = new KeyValueStore(dataFolder);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
    }

    /// <summary>Runs the script for a player on <paramref name="level"/>, keeps and checks the shots; returns the stored record.</summary>
    private Caprivolt.Game.Core.PlayerDataGO Run(int level, string script, params string[] shots)
    {
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-unlocks-" + Guid.NewGuid().ToString("N"));
        try
        {
            PlayerOnLevel(folder, level);
            // The game is disposed on leaving the try block, before the finally below deletes its
            // folder.
            using var run = new GameProcess(x.Display, script, "--data-dir", folder);
            var (code, output, error) = run.WaitForExit();
            Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
            XvfbFixture.Keep(run, ShotFolder(), shots);
            // The record is read from disk after the game has exited and before the folder is
            // deleted, so it shows what was really saved.
            return Caprivolt.Game.Core.PlayerDataGO.FromJson(new KeyValueStore(folder).GetString("key_player_data_anonymous"))!;
        }
        finally
        {
            // Clean-up runs after a failed check too, and a file that is still held does not hide
            // that check's own message.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Winning_level_eleven_comes_back_to_the_hammer_popup_and_closing_it_frees_the_menu()
    {
        // The shared opening steps take the player from the menu into the level, and the rest is
        // appended to them. Autoplay gets up to 90 seconds to win. The settings popup must open at
        // the end, which fails if the closed hammer popup still blocks the menu.
        const string script = XvfbFixture.MenuToLevel + """
            wait-until "Level Screen/Upper HUD/main_panel/level_title" 30
            autoplay
            wait-until "Level Complete Popup/Layout/Continue Button" 90
            wait 1.5
            click "Level Complete Popup/Layout/Continue Button"
            wait-until "Powerup Unlocked Popup/Layout/Button" 30
            wait 1.5
            expect-text "Powerup Unlocked Popup/Layout/Title Label/Label" HAMMER
            shot {folder}/1-hammer.png
            click "Powerup Unlocked Popup/Layout/Button"
            wait 3
            click "Main Menu/Top HUD/Settings Button"
            wait-until "Main Settings Popup/Layout/Close Button" 5
            quit
            """;
        var p = Run(11, script, "1-hammer.png");
        // Both changes must have reached the stored record: 11 became 12 and the hammer was
        // unlocked, not just announced.
        Assert.Equal(12, p.currLevel);
        Assert.True(p.powerup1Unlocked);
    }

    [Fact]
    public void The_settings_and_the_characters_page_show_in_the_window()
    {
        const string heroes = "Main Menu/Menu Container/View/Characters Panel/Characters Tab";
        // With two dollar signs only double braces are filled in, so {{heroes}} becomes the path
        // while {folder} stays as plain text in the script.
        const string script = $$"""
            wait-until "Main Menu/Menu Container/View/Game Panel/Play Button" 30
            wait 2
            click "Main Menu/Top HUD/Settings Button"
            wait-until "Main Settings Popup/Layout/Close Button" 5
            wait 1
            shot {folder}/2-settings.png
            click "Main Settings Popup/Layout/Close Button"
            wait 1
            click "Main Menu/Bottom HUD/characters Button"
            wait 1.2
            expect-text "{{heroes}}/Panels/Heroes/Scroll/List/Mike/Container/description" Unlocks at level 16
            shot {folder}/3-heroes.png
            click "{{heroes}}/Panels/Heroes/Scroll/List/Zudi/Container/button"
            wait-until "Hero Description Popup/Layout/Back Button" 5
            wait 1
            shot {folder}/4-description.png
            click "Hero Description Popup/Layout/Back Button"
            wait 1
            click "{{heroes}}/Tabs/Tab 2"
            wait 1.5
            shot {folder}/5-villains.png
            quit
            """;
        // Level 12 is below the 16 in Mike's expected text, so his banner must still be locked.
        // Starting at 16 or above would break that check. The returned record is not needed here.
        Run(12, script, "2-settings.png", "3-heroes.png", "4-description.png", "5-villains.png");
    }
}
