
namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// The window's still layer (a frame's unchanging bottom layers kept between frames and copied in
/// one draw): the window shows the same pixels with it as with every layer drawn each frame.
/// </summary>
public class StillLayerWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture x;

    public StillLayerWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    // A fresh start leads into level 1: its board standing, then in play with pieces falling, then a settled board.
    private const string Script = """
        wait-until "Level Screen/Lower HUD/main_panel/root/settings_panel/settings_button" 60
        wait 1
        window-shot {folder}/standing.png
        autoplay 2
        window-shot {folder}/playing.png
        wait 0.4
        window-shot {folder}/settled.png
        quit
        """;

    private static readonly string[] Shots = ["standing.png", "playing.png", "settled.png"];

    private (GameProcess Game, string Stats) Play(params string[] args)
    {
        var game = x.Start(Script, [.. args, "--stats"]);
        var (output, _) = x.Run(game);
        var stats = output.Split('\n').LastOrDefault(l => l.StartsWith("stats ", StringComparison.Ordinal));
        Assert.NotNull(stats);
        return (game, stats);
    }

    private static double Figure(string stats, string key)
    {
        var pair = stats.Split(' ').Single(p => p.StartsWith(key + "=", StringComparison.Ordinal));
        return double.Parse(pair[(key.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void The_window_shows_the_same_pixels_with_the_still_layer_as_drawing_every_layer()
    {
        var (kept, keptStats) = Play();
        using var _ = kept;
        var (whole, wholeStats) = Play("--no-still-layer");
        using var __ = whole;
        // Most frames of a level copy their bottom from the still layer; none does when it is off.
        Assert.True(Figure(keptStats, "still") > 0.5, keptStats);
        Assert.Equal(0, Figure(wholeStats, "still"));
        Assert.True(Figure(keptStats, "still_made") >= 1, keptStats);
        var folder = ScreenshotFolders.For("still-layer");
        foreach (var name in Shots)
        {
            using var a = new Screenshot(kept.PathIn(name));
            using var b = new Screenshot(whole.PathIn(name));
            var (worst, differing) = a.DifferenceFrom(b);
            File.Copy(kept.PathIn(name), Path.Combine(folder, name), overwrite: true);
            // Rounding of the blending in the kept picture may move a channel by one step.
            Assert.True(worst <= 2, $"{name}: a pixel differs by {worst}/255");
            Assert.True(differing < a.Width * a.Height / 1000, $"{name}: {differing} pixels differ");
            Assert.True(a.DistinctColours() > 200, $"{name} looks blank");
        }
    }
}
