/*
 * Plays two levels to their end in a real game process and checks the end screens through the exit
 * code and screenshots. A test composes a script; Run stores a player on the wanted level, starts
 * the game with a fixed seed, waits for it to exit and copies the shots to a lasting folder. Only
 * then are the copies sampled for colour. Level and seed together must give the win or the loss
 * that the script waits for, so change them only as a pair.
 */
using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// The end screens in a window: a level won by the greedy player (logo, banner with the hero, the
/// complete popup counting up), and a level it loses (the out-of-moves offer, the failed banner,
/// the failed popup with its carousel and boosters, a locked hero greyed in the middle).
/// </summary>
public class LevelEndWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture x;

    public LevelEndWindowTests(XvfbFixture x)
    {
        this.x = x;
        // xUnit builds a new instance of this class per test but shares one fixture object, so the
        // requirement is checked again before each test.
        x.Require();
    }

    /// <summary>The menu's Play, then the greedy player plays the level to its end.</summary>
    private const string OpenAndAutoplay = XvfbFixture.MenuToLevel + """
        wait-until "Level Screen/Lower HUD/main_panel/root/settings_panel/settings_button" 30
        autoplay

        """;

    private static string ShotFolder() => ScreenshotFolders.For("level-end");

    /// <summary>
    /// A stored player on <paramref name="level"/> with 500 coins, one life, Noah chosen and the
    /// heroes and boosters that level has earned (Mike at 16, Noah at 27).
    /// </summary>
    private static void StoredPlayer(string dataFolder, int level)
    {
        Directory.CreateDirectory(dataFolder);
        // The flags follow the level: 20 gives hero5Unlocked true, hero4Unlocked false and
        // currHero 1, while 30 gives both flags true and currHero 3. currHero counts from zero, so
        // 3 goes with hero4Unlocked. A single life, stamped as given just now, lets the lost
        // script expect the No Lives Popup after Retry.
        var p = new Caprivolt.Game.Core.PlayerDataGO
        { levelChestTutorialComplete = true, starChestTutorialComplete = true, name = "Tester",
            currLevel = level, coins = 500, dataStamp = 1000, lives = 1, lastTimeLifeGiven = DateTime.UtcNow.Ticks,
            booster1Unlocked = true, booster2Unlocked = true, booster3Unlocked = true, booster1 = 2, booster2 = 0,
            hero5Unlocked = level >= 16, hero4Unlocked = level >= 27, currHero = level >= 27 ? 3 : 1,
        };
        // One entry per earlier level, so level 20 stores 19 and level 30 stores 29.
        for (int i = 1; i < level; i++) p.levels.Add(5000L);
        var store = new KeyValueStore(dataFolder);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
    }

    /// <summary>
    /// Copies the shots before the caller asserts the exit code, so a failed run still leaves its
    /// pictures. Callers read from the returned folder, since the GameProcess is disposed when this
    /// method returns.
    /// </summary>
    private (int Code, string Output, string Error, string Folder) Run(int level, int seed, string script)
    {
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-end-" + Guid.NewGuid().ToString("N"));
        StoredPlayer(folder, level);
        using var run = new GameProcess(x.Display, script, "--data-dir", folder, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var (code, output, error) = run.WaitForExit();
        var keep = ShotFolder();
        foreach (var png in Directory.GetFiles(run.Folder, "*.png")) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        return (code, output, error, keep);
    }

    private static void NotBlank(string path)
    {
        using var shot = new Screenshot(path);
        Assert.True(shot.DistinctColours() > 300, $"{path} is close to blank");
    }

    [Fact]
    public void A_won_level_shows_the_logo_the_banner_and_the_popup_counting_up()
    {
        // OpenAndAutoplay closes on a blank line and so ends with a newline; without it the first
        // wait-until here would be glued to autoplay.
        const string script = OpenAndAutoplay + """
            wait-until "Super Caprivolt Animation/Logo" 20
            wait 1
            shot {folder}/won-1-logo.png
            wait-until "Level Completed Animation/Layout/Title Ribbon" 90
            wait 0.8
            shot {folder}/won-2-banner.png
            wait-until "Level Complete Popup/Layout/Continue Button" 20
            wait 1
            shot {folder}/won-3-complete.png
            wait 2
            shot {folder}/won-4-counted.png
            key Escape
            wait-until "Main Menu/Menu Container/View/Game Panel/Play Button" 15
            expect-scene MenuScreen
            quit
            """;
        var (code, output, error, keep) = Run(20, 3, script);
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        foreach (var name in new[] { "won-1-logo.png", "won-2-banner.png", "won-3-complete.png" }) NotBlank(Path.Combine(keep, name));
        // Sample heights count up from the foot of the shot. 960 is half of a 1920 high shot,
        // which puts the sample at 490.
        using var popup = new Screenshot(Path.Combine(keep, "won-3-complete.png"));
        // The green Continue button near the popup's foot.
        Assert.True(popup.Share(new Vector2(popup.Width / 2f, 960 - 470), 60, Screenshot.Hue(80, 130)) > 0.3f, "no continue button");
    }

    [Fact]
    public void A_lost_level_offers_moves_then_shows_the_failed_popup_with_its_carousel()
    {
        // The first Escape closes only the No Lives Popup, which is why Retry must be active again
        // behind it; the second one leaves the failed popup for the menu.
        const string script = OpenAndAutoplay + """
            wait-until "No Movements Popup/Layout/Continue" 30
            wait 1
            shot {folder}/lost-1-no-moves.png
            click "No Movements Popup/Layout/Close Button"
            wait 0.9
            shot {folder}/lost-2-banner.png
            wait-until "Level Failed Popup/Layout/Retry Button" 10
            wait 1
            shot {folder}/lost-3-failed.png
            click "Level Failed Popup/Layout/Right Arrow"
            wait 0.6
            shot {folder}/lost-4-locked-hero.png
            click "Level Failed Popup/Layout/Left Arrow"
            wait 0.6
            click "Level Failed Popup/Layout/Retry Button"
            wait-until "No Lives Popup/Layout/purchase button" 5
            wait 1
            shot {folder}/lost-5-no-lives.png
            key Escape
            wait 1
            expect-active "Level Failed Popup/Layout/Retry Button"
            key Escape
            wait-until "Main Menu/Menu Container/View/Game Panel/Play Button" 15
            expect-scene MenuScreen
            quit
            """;
        var (code, output, error, keep) = Run(30, 1, script);
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        foreach (var name in new[] { "lost-1-no-moves.png", "lost-2-banner.png", "lost-3-failed.png", "lost-4-locked-hero.png", "lost-5-no-lives.png" }) NotBlank(Path.Combine(keep, name));
    }
}
