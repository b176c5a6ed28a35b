/*
 * Runs the game twice on equally seeded data folders with one shared script, the second time with
 * --two-channel-glyphs, and compares the screenshots of the two runs pixel by pixel. Prepare must
 * fill a folder before a run starts on it, since the game finds its saved player and cloud
 * database there. The log each run leaves in its folder shows which kind of glyph texture it used,
 * so the comparison is known to be between two different kinds. Folders are collected as they are
 * made and deleted when the test case is disposed.
 */
using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// The glyphs' textures hold their coverage alone, drawn white: the window shows the same text
/// as with the window library's two-channel textures (white beside the coverage).
/// </summary>
public sealed class GlyphTexturesWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture x;
    private readonly List<string> folders = [];

    public GlyphTexturesWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    public void Dispose()
    {
        foreach (var f in folders)
        {
            try { Directory.Delete(f, recursive: true); }
            catch (IOException) { }
        }
    }

    // The menu, the world list of many names, the level's start with its goals, the level's tutorial bubble (dark text on light).
    private const string Script = """
        wait-until "Main Menu/Menu Container/View/Game Panel/Play Button" 60
        wait 1
        window-shot {folder}/menu.png
        click "Main Menu/Bottom HUD/leaderboard Button"
        wait 1.5
        click "Main Menu/Menu Container/View/Leaderboard Panel/Leaderboard/Sections/Players Button"
        wait 1.5
        window-shot {folder}/world.png
        click "Main Menu/Bottom HUD/home Button"
        wait 1.5
        click "Main Menu/Menu Container/View/Game Panel/Play Button"
        wait-until "Play Screen/Main Panel/Play Button" 10
        wait 2
        window-shot {folder}/prelevel.png
        quit
        """;

    /// <summary>
    /// These must match the window-shot lines of the script, because the comparison opens each name
    /// in both runs.
    /// </summary>
    private static readonly string[] Shots = ["menu.png", "world.png", "prelevel.png"];

    /// <summary>A player on level 20 and 60 players in the local cloud.</summary>
    private string Prepare()
    {
        var data = Path.Combine(Path.GetTempPath(), "caprivolt-glyphs-" + Guid.NewGuid().ToString("N"));
        // Noted before anything is written, so a failure halfway through the seeding still leaves
        // the folder to Dispose.
        folders.Add(data);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "device_id"), "glyphplayer1");
        var p = new Caprivolt.Game.Core.PlayerDataGO { levelChestTutorialComplete = true, starChestTutorialComplete = true, currLevel = 20, dataStamp = 1000, totalStars = 57, location = "Lima", name = "Glyphs" };
        var store = new KeyValueStore(data);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
        // Closed when the method returns, which is before the test starts a game on the folder.
        using var db = new CloudDatabase(Path.Combine(data, "cloud.sqlite"));
        db.Open();
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        string[] names = ["Ana", "Björn", "Zoë", "Łukasz", "Ñandú", "François", "Jürgen", "Æsa"];
        for (int i = 0; i < 60; i++)
        {
            var doc = new CloudDocument();
            doc.Set("name", CloudValue.Text($"{names[i % names.Length]} {i.ToString(CultureInfo.InvariantCulture)}"));
            // Totals fall from 300 to 123 without a tie, so the order by stars is the same in both
            // runs.
            doc.Set("totalStars", CloudValue.Integer(300 - i * 3));
            doc.Set("currLevel", CloudValue.Integer(40));
            doc.Set("location", CloudValue.Text(i % 2 == 0 ? "Lima" : "Madrid"));
            doc.Set("lastUpdate", CloudValue.Timestamp(now - 86_400_000));
            doc.Set("completelevels", CloudValue.Array(Enumerable.Range(0, 20).Select(l => CloudValue.Integer(1000 + 37 * l))));
            db.Set("players;player" + i.ToString("000", CultureInfo.InvariantCulture), doc);
        }
        return data;
    }

    private static string LogOf(string data) => File.ReadAllText(Path.Combine(data, Caprivolt.Engine.Diagnostics.RotatingLogFile.DefaultFileName));

    [Theory]
    [InlineData("540x960")]
    [InlineData("1080x1920")]
    public void Text_drawn_from_coverage_alone_matches_text_drawn_from_the_two_channel_textures(string window)
    {
        // A folder for each run keeps the saves and the logs of the two apart.
        string oneData = Prepare(), twoData = Prepare();
        using var one = x.Start(Script, "--data-dir", oneData, "--window", window);
        x.Run(one);
        using var two = x.Start(Script, "--data-dir", twoData, "--window", window, "--two-channel-glyphs");
        x.Run(two);
        // The switch reaches the upload: each run says what its glyph textures hold.
        string oneLog = LogOf(oneData), twoLog = LogOf(twoData);
        // Without these checks a switch that did nothing would compare like with like and pass.
        Assert.Contains("texels of coverage alone", oneLog);
        Assert.DoesNotContain("texels of white and coverage", oneLog);
        Assert.Contains("texels of white and coverage", twoLog);

        var folder = ScreenshotFolders.For("glyph-textures-" + window);
        foreach (var name in Shots)
        {
            using var a = new Screenshot(one.PathIn(name));
            using var b = new Screenshot(two.PathIn(name));
            var (worst, _) = a.DifferenceFrom(b);
            // Copied before the checks below, so the picture that fails them is still there to
            // look at.
            File.Copy(one.PathIn(name), Path.Combine(folder, name), overwrite: true);
            // One step of 255 is allowed, two fail.
            Assert.True(worst <= 1, $"{name}: a pixel differs by {worst}/255");
            // Two blank pictures would match perfectly, so the match alone proves nothing.
            Assert.True(a.DistinctColours() > 200, $"{name} looks blank");
        }
    }
}
