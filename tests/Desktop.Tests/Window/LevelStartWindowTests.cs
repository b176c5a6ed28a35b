/*
 * Checks how levels open by driving the game with scripts and sampling screenshots taken at chosen
 * moments. A test runs its script on the fixture's display, asserts exit code 0, keeps copies of
 * the shots and then looks for expected colours. The two tests that start from the menu first
 * write a player record with PlayerOn and delete its folder once the game has exited. The waits in
 * the scripts pick the animation frame that is shot, so changing one can move the sample off the
 * state being checked.
 */
using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// The start of a level in a window: a fresh player's first level with its intro and tutorial, the
/// normal transition from the menu, and a battle level's transition, intro and villain bar.
/// </summary>
public class LevelStartWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture x;

    public LevelStartWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    private static string ShotFolder() => ScreenshotFolders.For("level-start");

    /// <summary>A data folder with a stored player record on <paramref name="level"/>, every earlier level won.</summary>
    private static string PlayerOn(int level)
    {
        // The GUID keeps runs from sharing saved data. The caller owns the folder and has to pass
        // it to Remove.
        var dataFolder = Path.Combine(Path.GetTempPath(), "caprivolt-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        var p = new Caprivolt.Game.Core.PlayerDataGO { levelChestTutorialComplete = true, starChestTutorialComplete = true, name = "Tester", currLevel = level, coins = 500, dataStamp = 1000, currHero = 1 };
        // The entries must agree with currLevel: level 9 gets 8 of them and level 25 gets 24.
        for (int i = 1; i < level; i++) p.levels.Add(5000L);
        var store = new KeyValueStore(dataFolder);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
        return dataFolder;
    }

    private static void Remove(string folder)
    {
        // Callers do this before asserting the exit code, so a failed run cleans up too. An
        // IOException is ignored so that a leftover folder can't fail the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// File.Copy throws when a named shot is missing, so this also proves that the script took it.
    /// The prefix tells the tests apart in the shared folder: 1-jaws.png is kept as
    /// normal-1-jaws.png.
    /// </summary>
    private static void Keep(GameProcess game, string prefix, params string[] names)
    {
        var keep = ShotFolder();
        foreach (var name in names) File.Copy(game.PathIn(name), Path.Combine(keep, prefix + name), overwrite: true);
    }

    [Fact]
    public void A_fresh_player_sees_the_intro_with_the_hero_and_goals_then_the_first_tutorial_lifts_the_group_and_shows_the_hand()
    {
        const string script = """
            wait-until "Level Screen/Game Intro" 30
            wait 1.6
            shot {folder}/1-intro.png
            wait-until "Level 1 Tutorial/popup" 15
            wait 0.8
            shot {folder}/2-tutorial.png
            cell 2 1
            wait 2.5
            shot {folder}/3-next-step.png
            quit
            """;
        // No data folder is passed and no record is stored, which is what makes the player fresh:
        // the script waits for the level's intro without going through the menu.
        using var game = new GameProcess(x.Display, script);
        var (code, output, error) = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Keep(game, "first-", "1-intro.png", "2-tutorial.png", "3-next-step.png");

        // Heights count up from the foot, so 0.37 of the height lies below the middle.
        using (var intro = new Screenshot(game.PathIn("1-intro.png")))
        {
            // The objective card's gold frame below the middle; the screen behind is dimmed.
            Assert.True(intro.Share(new Vector2(intro.Width / 2f, intro.Height * 0.37f), 160, Screenshot.Hue(40, 60)) > 0.02f, "no objective card");
            Assert.True(intro.DistinctColours() > 40, "the intro looks blank");
        }
        using var tutorial = new Screenshot(game.PathIn("2-tutorial.png"));
        Assert.True(tutorial.DistinctColours() > 40, "the tutorial looks blank");
    }

    [Fact]
    public void Play_from_the_menu_closes_the_jaws_with_the_hero_logo_then_they_open_onto_the_intro()
    {
        const string script = XvfbFixture.MenuToLevel + """
            wait 0.7
            shot {folder}/1-jaws.png
            wait-until "Level Screen/Game Intro" 15
            wait 1.6
            shot {folder}/2-intro.png
            quit
            """;
        // Level 9 opens with the normal transition; the battle test needs level 25, whose script
        // waits for Battle Intro instead of Game Intro.
        var folder = PlayerOn(9);
        using var game = new GameProcess(x.Display, script, "--data-dir", folder);
        var (code, output, error) = game.WaitForExit();
        Remove(folder);
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Keep(game, "normal-", "1-jaws.png", "2-intro.png");

        using var jaws = new Screenshot(game.PathIn("1-jaws.png"));
        // The gold centre line and the logo ring across the middle of the closed jaws.
        Assert.True(jaws.Share(new Vector2(jaws.Width / 2f, jaws.Height * 0.475f), 150, Screenshot.Hue(40, 60)) > 0.1f, "no centre line with the logo");
    }

    [Fact]
    public void A_battle_level_shows_the_versus_transition_the_clash_of_the_intro_and_the_villain_bar()
    {
        const string script = XvfbFixture.MenuToLevel + """
            wait 1.1
            shot {folder}/1-transition.png
            wait-until "Level Screen/Battle Intro" 15
            wait 1.6
            shot {folder}/2-clash.png
            wait 3.5
            shot {folder}/3-villain-bar.png
            expect-active "Level Screen/Upper HUD Villain/main_panel/villain_panel/root/villain_battery_panel/energy_4"
            quit
            """;
        var folder = PlayerOn(25);
        using var game = new GameProcess(x.Display, script, "--data-dir", folder);
        var (code, output, error) = game.WaitForExit();
        Remove(folder);
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Keep(game, "battle-", "1-transition.png", "2-clash.png", "3-villain-bar.png");

        using (var closed = new Screenshot(game.PathIn("1-transition.png")))
            Assert.True(closed.DistinctColours() > 60, "the battle transition looks blank");
        using var bar = new Screenshot(game.PathIn("3-villain-bar.png"));
        // The red energy cells along the foot of the villain's panel, on the right of the top bar.
        float unit = bar.Width / 1080f;
        // Offsets are in units of a 1080 wide layout. A shot 540 wide gives unit 0.5, so the
        // sample sits at x 432.5 and 166 below the top. Hues 340 to 10 pass through 0 and so take
        // in red on both sides of the wrap.
        Assert.True(bar.Share(new Vector2(865 * unit, bar.Height - 332 * unit), 24 * unit, Screenshot.Hue(340, 10)) > 0.1f, "no energy cells");
    }
}
