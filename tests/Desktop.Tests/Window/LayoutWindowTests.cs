/*
 * Starts the game in windows of different shapes and checks which logical screen it lays itself
 * out on, from the size of its screenshots and from the rectangles in the object trees it writes.
 * The saved player and the cloud team must be in the data folder before a game starts. One test
 * keeps the window as it was opened; the other two resize it during the run. Those two use a
 * screenshot file as the signal that the script has reached a wait, and the resize has to arrive
 * within that wait. Pictures are copied to a kept folder before they are judged.
 */
using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// The window's shape decides the logical screen: a tablet-shaped window lays the menu, the level
/// and their popups out for a tablet, a tall one shows the tall artwork, a landscape one letterboxes
/// the widest screen. Each run keeps its screenshots for a person to look at.
/// </summary>
public sealed class LayoutWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture x;
    /// <summary>
    /// Only a name until PlayerOnLevel25 creates the folder. xUnit builds a new instance for each
    /// test case, so no two cases share it.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "caprivolt-layout-" + Guid.NewGuid().ToString("N"));

    public LayoutWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    public void Dispose()
    {
        // A folder that was never created is covered too, as DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A named player on battle level 25, every earlier level won, and a team of others in the folder's cloud.</summary>
    private void PlayerOnLevel25()
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "device_id"), "layoutplayer");
        // The block closes the database before the caller starts the game on the same folder.
        using (var db = new CloudDatabase(Path.Combine(data, "cloud.sqlite")))
        {
            db.Open();
            // Fields end with a semicolon and hold name, type and value, separated by a backslash
            // and a comma. A list's value alternates type and element between percent signs, so
            // team_IDs holds mt1 and ot1, and the leader mt1 is one of them.
            db.Set("teams;t1", PluginWire.ReadFieldMap(
                "name\\,System.String\\,caped crusaders;icon\\,System.String\\,icon_4;type\\,System.String\\,open;leader\\,System.String\\,mt1;" +
                "team_names\\,System.Collections.Generic.List`1[System.Object]\\,System.String%Max%System.String%Zudi%;" +
                "team_IDs\\,System.Collections.Generic.List`1[System.Object]\\,System.String%mt1%System.String%ot1%;"));
        }
        var p = new Caprivolt.Game.Core.PlayerDataGO
        {
            levelChestTutorialComplete = true, starChestTutorialComplete = true, name = "Tester",
            currLevel = 25, coins = 480, dataStamp = 1000, currHero = 1,
        };
        // Adds 24 scores, for levels 1 to 24, to agree with currLevel 25.
        for (int i = 1; i < 25; i++) p.levels.Add(5000L);
        var store = new KeyValueStore(data);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
    }

    /// <summary>
    /// Each name needs a shot line in the script below, or the copy after the run throws.
    /// </summary>
    private static readonly string[] Shots =
    {
        "1-home.png", "2-exit.png", "3-heroes.png", "4-store.png", "5-teams.png", "6-prelevel.png",
        "7-transition.png", "8-intro.png", "9-level.png", "10-settings.png", "11-failed.png", "12-loading.png",
    };

    /// <summary>
    /// Ends with a slash so that a child's path can follow directly. Being a constant, it lets the
    /// interpolated scripts be constants as well.
    /// </summary>
    private const string Panel = "Main Menu/Menu Container/View/";

    // Half the sides of 768x1024, 1080x2160 and 1200x800: the shape alone decides the screen, and a
    // quarter of the pixels is much less to draw in software.
    [Theory]
    [InlineData("384x512", 1440, 1920)]
    [InlineData("540x1080", 1080, 2160)]
    [InlineData("720x480", 1440, 1920)]
    public void The_menu_level_and_popups_are_laid_out_on_the_screen_the_window_shape_gives(string window, int width, int height)
    {
        PlayerOnLevel25();
        // The doubled form around folder puts the literal text {folder} into the script, as a
        // placeholder for the run, while {Panel} is filled in here.
        const string script = $"""
            wait-until "{Panel}Game Panel/Play Button" 30
            wait 2.5
            shot {"{folder}"}/1-home.png
            tree {"{folder}"}/menu-tree.txt
            key Escape
            wait-until "Exit Popup/Layout/Exit Button" 5
            wait 1
            shot {"{folder}"}/2-exit.png
            click "Exit Popup/Layout/Close Button"
            wait 1
            click "Main Menu/Bottom HUD/characters Button"
            wait 1
            shot {"{folder}"}/3-heroes.png
            click "Main Menu/Bottom HUD/store Button"
            wait 1
            shot {"{folder}"}/4-store.png
            click "Main Menu/Bottom HUD/teams Button"
            wait-until "{Panel}Team Panel/Team Tab/Pages/Panel 2/Teams List Tab/Scroll View/Content/team item" 10
            wait 1
            shot {"{folder}"}/5-teams.png
            click "Main Menu/Bottom HUD/home Button"
            wait 1
            click "{Panel}Game Panel/Play Button"
            wait-until "Play Screen/Main Panel/Play Button" 10
            wait 1.5
            shot {"{folder}"}/6-prelevel.png
            click "Play Screen/Main Panel/Play Button"
            wait 1.1
            shot {"{folder}"}/7-transition.png
            wait-until "Level Screen/Battle Intro" 15
            wait 1.6
            shot {"{folder}"}/8-intro.png
            wait 3.5
            shot {"{folder}"}/9-level.png
            tree {"{folder}"}/level-tree.txt
            click "Level Screen/Lower HUD/main_panel/root/settings_panel/settings_button"
            wait 1
            shot {"{folder}"}/10-settings.png
            click "Level Screen/Lower HUD/powerup_popup_holder/Powerup Popup/overlay/settings_panel/quit_button"
            wait-until "Exit Popup/Layout/Exit Button" 5
            wait 1
            click "Exit Popup/Layout/Exit Button"
            wait-until "Level Failed Popup/Layout/Close Button" 10
            wait 1
            shot {"{folder}"}/11-failed.png
            click "Level Failed Popup/Layout/Close Button"
            wait-name villain_don_aldo_loadingscreen 10
            wait 0.5
            shot {"{folder}"}/12-loading.png
            quit
            """;
        using var run = new GameProcess(x.Display, script, "--data-dir", data, "--window", window);
        var (code, output, error) = run.WaitForExit();
        // Checked before any file is opened, so a script that stopped early is reported with its
        // output and not as a missing picture.
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        var keep = ScreenshotFolders.For("layout-" + window);
        // All files are copied before the first check, so a failing case still leaves the full set
        // to look at.
        foreach (var name in Shots.Append("menu-tree.txt").Append("level-tree.txt"))
            File.Copy(run.PathIn(name), Path.Combine(keep, name), overwrite: true);
        foreach (var name in Shots)
        {
            using var shot = new Screenshot(run.PathIn(name));
            // This is the logical size, not the window's. 384x512 is 3:4, and 1920 high makes that
            // 1440 wide; 540x1080 is 1:2, and 1080 wide makes that 2160 high. 720x480 is wider
            // than the widest screen, so it gets the same 1440x1920 as the tablet.
            Assert.Equal((width, height), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours() > 100, $"{name} looks blank");
        }
        Assert.Equal($"0 0 {width} {height}", Rect(run.PathIn("menu-tree.txt"), "Main Menu"));
        Assert.Equal($"0 0 {width} {height}", Rect(run.PathIn("level-tree.txt"), "Level Screen"));
        // The episode's picture behind the level: the tall artwork on a tall screen, the normal one else, covering the screen.
        const string picture = "Game Background/ep2/Background/";
        // Of the cases above only 1080x2160 qualifies, exactly at the limit; 1440x1920 would need
        // a height of 2880.
        bool tall = height >= 2 * width;
        // The artwork for the other shape must be absent from the tree, not merely hidden behind
        // the right one.
        Assert.Equal("(missing)", Rect(run.PathIn("level-tree.txt"), picture + (tall ? "Sky" : "Tall Sky")));
        // The four numbers are left, top, width and height. If the picture is absent, Rect's
        // "(missing)" is no number and the parse throws.
        var r = Rect(run.PathIn("level-tree.txt"), picture + (tall ? "Tall Sky" : "Sky")).Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        // The picture may overhang but not fall short: on a 1080 wide screen, a left of -100 with
        // a width of 1280 ends at 1180 and covers it.
        Assert.True(r[0] <= 0 && r[1] <= 0 && r[0] + r[2] >= width && r[1] + r[3] >= height, $"the level's picture at {string.Join(' ', r)} leaves the screen uncovered");
    }

    [Theory]
    [InlineData("768x1024", 540, 960, 1440)] // the tablet layouts keep their width, letterboxed
    [InlineData("540x960", 768, 1024, 1080)] // the phone layouts keep theirs
    public void A_resized_window_keeps_the_width_its_layouts_were_chosen_for_and_its_presses_land(string window, int toWidth, int toHeight, int width)
    {
        PlayerOnLevel25();
        // The four seconds between the two shots are the time for the resize. The press on the
        // store button comes after it, so it lands only if window positions are mapped to the
        // logical screen with the new size.
        const string script = $"""
            wait-until "{Panel}Game Panel/Play Button" 30
            wait 1
            shot {"{folder}"}/before.png
            wait 4
            shot {"{folder}"}/after.png
            tree {"{folder}"}/after-tree.txt
            click "Main Menu/Bottom HUD/store Button"
            wait 1
            expect-active "Main Menu/Bottom HUD/store Button/Label"
            quit
            """;
        // On the real clock, so the four seconds leave the resize time to arrive.
        using var run = new GameProcess(x.Display, new GameProcess.Launch { FixedStep = false }, script, "--data-dir", data, "--window", window);
        // The file appearing means that the menu is up and the four second wait has begun.
        Assert.True(run.WaitForFile("before.png", TimeSpan.FromSeconds(90)), "the menu never showed");
        var id = XDoTool.FindWindow(x.Display, run, TimeSpan.FromSeconds(10));
        Assert.NotNull(id);
        Assert.NotNull(XDoTool.Run(x.Display, "windowsize", id!, toWidth.ToString(CultureInfo.InvariantCulture), toHeight.ToString(CultureInfo.InvariantCulture)));
        var (code, output, error) = run.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        var keep = ScreenshotFolders.For("layout-resized-" + window);
        foreach (var name in new[] { "before.png", "after.png" }) File.Copy(run.PathIn(name), Path.Combine(keep, name), overwrite: true);
        using var after = new Screenshot(run.PathIn("after.png"));
        // The width is the one the starting shape gave, 1440 for 768x1024 and 1080 for 540x960,
        // whatever the window became.
        Assert.Equal((width, 1920), (after.Width, after.Height));
        Assert.Equal($"0 0 {width} 1920", Rect(run.PathIn("after-tree.txt"), "Main Menu"));
    }

    [Fact]
    public void A_window_made_tablet_shaped_in_a_run_gives_the_next_scene_the_tablet_screen_which_stays_when_made_narrow_again()
    {
        PlayerOnLevel25();
        // There are two waits of four seconds, one after menu.png and one after level.png, each
        // for one resize. The trees are written after those waits, except level-tree.txt, which
        // shows the level before the window is narrowed.
        const string script = $"""
            wait-until "{Panel}Game Panel/Play Button" 30
            wait 1
            shot {"{folder}"}/menu.png
            wait 4
            shot {"{folder}"}/menu-widened.png
            tree {"{folder}"}/menu-tree.txt
            click "{Panel}Game Panel/Play Button"
            wait-until "Play Screen/Main Panel/Play Button" 10
            wait 1.5
            click "Play Screen/Main Panel/Play Button"
            wait-until "Level Screen/Battle Intro" 20
            wait 5
            shot {"{folder}"}/level.png
            tree {"{folder}"}/level-tree.txt
            wait 4
            shot {"{folder}"}/level-narrowed.png
            tree {"{folder}"}/narrowed-tree.txt
            quit
            """;
        // On the real clock, so the waits leave each resize the time to arrive.
        using var run = new GameProcess(x.Display, new GameProcess.Launch { FixedStep = false }, script, "--data-dir", data, "--window", "540x960");
        Assert.True(run.WaitForFile("menu.png", TimeSpan.FromSeconds(90)), "the menu never showed");
        var id = XDoTool.FindWindow(x.Display, run, TimeSpan.FromSeconds(10));
        Assert.NotNull(id);
        // Has to arrive while the menu is still showing, because the level loaded afterwards takes
        // its screen from the window's shape at that time.
        Assert.NotNull(XDoTool.Run(x.Display, "windowsize", id!, "768", "1024"));
        // Waiting for this picture keeps the second resize from reaching the game before the level
        // has been laid out and recorded as a tablet's.
        Assert.True(run.WaitForFile("level.png", TimeSpan.FromSeconds(90)), "the level never showed");
        Assert.NotNull(XDoTool.Run(x.Display, "windowsize", id!, "540", "960"));
        var (code, output, error) = run.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        var keep = ScreenshotFolders.For("layout-widened-in-a-run");
        foreach (var name in new[] { "menu.png", "menu-widened.png", "level.png", "level-narrowed.png" }) File.Copy(run.PathIn(name), Path.Combine(keep, name), overwrite: true);
        // The menu laid out for a phone stays a phone's screen, letterboxed; the level is the tablet's, and keeps its width.
        Assert.Equal("0 0 1080 1920", Rect(run.PathIn("menu-tree.txt"), "Main Menu"));
        Assert.Equal("0 0 1440 1920", Rect(run.PathIn("level-tree.txt"), "Level Screen"));
        // Same width as before the narrowing: a scene already laid out is not laid out again for
        // the new shape.
        Assert.Equal("0 0 1440 1920", Rect(run.PathIn("narrowed-tree.txt"), "Level Screen"));
        using var level = new Screenshot(run.PathIn("level.png"));
        Assert.Equal((1440, 1920), (level.Width, level.Height));
    }

    /// <summary>The rectangle the tree file gives the object at <paramref name="path"/>.</summary>
    private static string Rect(string treeFile, string path)
    {
        // Columns are separated by tabs, with the path first and the rectangle last, as in "0 0
        // 1080 1920". The first line with exactly this path wins, and an absent object gives a
        // text that the tests can compare with.
        foreach (var line in File.ReadLines(treeFile))
        {
            var cols = line.Split('\t');
            if (cols[0] == path) return cols[^1];
        }
        return "(missing)";
    }
}
