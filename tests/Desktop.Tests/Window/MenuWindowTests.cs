/*
 * Walks a level 20 player through the menu in one session and ends inside the level. The test
 * stores the record, runs the script and keeps the shots, then checks the home page's button by
 * colour and the chosen hero by reading the saved record again. The steps depend on one another: a
 * popup is closed before the next page is opened, and the hero ring is turned before Play, because
 * Play starts the level with the hero then in front.
 */
using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// A player on level 20 in a window: the menu over episode 2's background with the strip on level
/// 20, the exit confirmation on Escape, the heroes and store pages, the pre-level screen with its
/// hero ring turned, and Play into the level.
/// </summary>
public class MenuWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture x;

    public MenuWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    private static string ShotFolder() => ScreenshotFolders.For("menu");

    private static void PlayerOnLevel20(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        // currHero counts from zero, so hero5Unlocked makes hero 4 playable, the one the test ends
        // on. The run starts from hero 1, so a turn that isn't saved would show up as 1.
        var p = new Caprivolt.Game.Core.PlayerDataGO
        { levelChestTutorialComplete = true, starChestTutorialComplete = true, name = "Tester",
            currLevel = 20,
            coins = 480,
            dataStamp = 1000,
            currHero = 1,
            hero5Unlocked = true,
            booster1Unlocked = true,
            booster2Unlocked = true,
            booster3Unlocked = true,
            booster1 = 2,
        };
        // Nineteen entries for the levels before 20.
        for (int i = 0; i < 19; i++) p.levels.Add(5000L);
        var store = new KeyValueStore(dataFolder);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
    }

    /// <summary>
    /// These names must match the shot lines of the script, as they are the ones handed to Keep.
    /// </summary>
    private static readonly string[] Shots =
    {
        "1-home.png", "2-exit.png", "3-heroes.png", "4-store.png", "5-prelevel.png", "6-turned.png",
    };

    [Fact]
    public void The_menu_shows_its_pages_the_exit_confirmation_and_the_pre_level_screen_and_Play_opens_the_level()
    {
        // There are two Play buttons: the menu's opens the pre-level screen, and that screen's own
        // button starts the level. Two turns right and one left leave the ring one step to the
        // right of where it began, so both arrows are exercised.
        const string script = """
            wait-until "Main Menu/Menu Container/View/Game Panel/Play Button" 30
            wait 2.5
            expect-text "Main Menu/Menu Container/View/Game Panel/Play Button/text" Level 20
            shot {folder}/1-home.png
            key Escape
            wait-until "Exit Popup/Layout/Exit Button" 5
            wait 1
            shot {folder}/2-exit.png
            click "Exit Popup/Layout/Close Button"
            wait 1
            click "Main Menu/Bottom HUD/characters Button"
            wait 0.8
            shot {folder}/3-heroes.png
            click "Main Menu/Bottom HUD/store Button"
            wait 0.8
            shot {folder}/4-store.png
            click "Main Menu/Bottom HUD/home Button"
            wait 0.8
            click "Main Menu/Menu Container/View/Game Panel/Play Button"
            wait-until "Play Screen/Main Panel/Play Button" 10
            wait 1.5
            shot {folder}/5-prelevel.png
            click "Play Screen/Main Panel/Scroll Hud/Right Arrow"
            wait 0.6
            click "Play Screen/Main Panel/Scroll Hud/Right Arrow"
            wait 1
            shot {folder}/6-turned.png
            click "Play Screen/Main Panel/Scroll Hud/Left Arrow"
            wait 0.8
            click "Play Screen/Main Panel/Play Button"
            wait-until "Level Screen/Upper HUD/main_panel/level_title" 30
            expect-scene GameScreen
            quit
            """;
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            PlayerOnLevel20(folder);
            using var run = new GameProcess(x.Display, script, "--data-dir", folder);
            var (code, output, error) = run.WaitForExit();
            Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
            XvfbFixture.Keep(run, ShotFolder(), Shots);
            // Heights count up from the foot, so on a 1920 high shot 0.22 is about 422, near the
            // bottom.
            using (var home = new Screenshot(run.PathIn("1-home.png")))
            {
                // The big green play button at the bottom of the home page.
                Assert.True(home.Share(new System.Numerics.Vector2(home.Width / 2f, home.Height * 0.22f), 60, Screenshot.Hue(80, 130)) > 0.3f, "no play button");
            }
            var p = Caprivolt.Game.Core.PlayerDataGO.FromJson(new KeyValueStore(folder).GetString("key_player_data_anonymous"))!;
            // The left arrow ended on Mike, the hero the level was started with.
            Assert.Equal(4, p.currHero);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
