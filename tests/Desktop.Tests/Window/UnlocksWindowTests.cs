using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// A player on level 11 in a window wins the level and comes back to the menu with the hammer
/// popup; closing it lets the settings open; the heroes page shows the greyed banners and a hero's
/// description popup.
/// </summary>
[Collection(WindowCollection.Name)]
public class UnlocksWindowTests
{
    private readonly XvfbFixture x;

    public UnlocksWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    private static string ShotFolder()
    {
        var root = Environment.GetEnvironmentVariable("TEST_RESULTS_DIR") ?? AppContext.BaseDirectory;
        var dir = Path.Combine(root, "screens", "unlocks");
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void PlayerOnLevel11(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var p = new Caprivolt.Game.PlayerDataGO
        { levelChestTutorialComplete = true, starChestTutorialComplete = true,
            currLevel = 11,
            coins = 300,
            dataStamp = 1000,
            currHero = 1,
            name = "Volt",
            rated = true,
            booster1Unlocked = true,
            booster2Unlocked = true,
            booster3Unlocked = true,
        };
        for (int i = 0; i < 10; i++) p.levels.Add(5000L);
        var store = new KeyValueStore(dataFolder);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
    }

    private static readonly string[] Shots = { "1-hammer.png", "2-settings.png", "3-heroes.png", "4-description.png", "5-villains.png" };

    [Fact]
    public void Winning_level_eleven_shows_the_hammer_popup_then_the_settings_and_the_characters_page()
    {
        const string heroes = "Main Menu/Menu Container/View/Characters Panel/Characters Tab";
        const string script = $$"""
            wait-until "Main Menu/Menu Container/View/Game Panel/Play Button" 30
            wait 2.5
            click "Main Menu/Menu Container/View/Game Panel/Play Button"
            wait-until "Play Screen/Main Panel/Play Button" 10
            wait 1
            click "Play Screen/Main Panel/Play Button"
            wait-until "Level Screen/Upper HUD/main_panel/level_title" 30
            wait 3
            autoplay
            wait-until "Level Complete Popup/Layout/Continue Button" 90
            wait 2
            click "Level Complete Popup/Layout/Continue Button"
            wait-until "Powerup Unlocked Popup/Layout/Button" 30
            wait 1.5
            expect-text "Powerup Unlocked Popup/Layout/Title Label/Label" HAMMER
            shot {folder}/1-hammer.png
            click "Powerup Unlocked Popup/Layout/Button"
            wait 1.5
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
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-unlocks-" + Guid.NewGuid().ToString("N"));
        try
        {
            PlayerOnLevel11(folder);
            using var run = new GameProcess(x.Display, script, "--data-dir", folder);
            var (code, output, error) = run.WaitForExit();
            Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
            var keep = ShotFolder();
            foreach (var name in Shots)
            {
                File.Copy(run.PathIn(name), Path.Combine(keep, name), overwrite: true);
                using var shot = new Screenshot(run.PathIn(name));
                Assert.True(shot.DistinctColours() > 200, $"{name} looks blank");
            }
            var p = Caprivolt.Game.PlayerDataGO.FromJson(new KeyValueStore(folder).GetString("key_player_data_anonymous"))!;
            Assert.Equal(12, p.currLevel);
            Assert.True(p.powerup1Unlocked);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
