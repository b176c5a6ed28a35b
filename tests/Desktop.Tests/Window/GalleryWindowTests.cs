using System.Numerics;
using Caprivolt.Desktop.Gallery;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>The gallery scene in a real window on the test display.</summary>
[Collection(WindowCollection.Name)]
public class GalleryWindowTests
{
    private static readonly Vector2 Logical = new(1080, 1920);

    private readonly XvfbFixture x;

    public GalleryWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    private static string ArtDirectory => SpriteLibrary.FindArtDirectory(AppContext.BaseDirectory);

    private static Vector2 Cell(string name) =>
        GalleryScene.GridCellOnScreen(ArtDirectory, name, Logical) ?? throw new InvalidOperationException($"{name} is not on the grid");

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 1000)]
    public void The_gallery_screenshot_shows_the_art_in_its_colours(int width, int height)
    {
        using var game = new GameProcess(x.Display, "wait 0.5\nshot {folder}/gallery.png\nquit\n",
            "--scene", GalleryScene.Name, "--window", $"{width}x{height}");
        var (code, output, error) = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");

        using var shot = new Screenshot(game.PathIn("gallery.png"));
        Assert.Equal((1080, 1920), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 500, "the screen is close to blank");
        // The camera's background where nothing is drawn.
        var bg = shot.At(new Vector2(20, 20));
        Assert.InRange(bg.Red, 0x1e, 0x2a);
        Assert.InRange(bg.Blue, 0x4c, 0x58);

        var hues = new Dictionary<string, (float From, float To)>
        {
            ["pieces/green"] = (65, 115),
            ["pieces/yellow"] = (38, 62),
            ["pieces/blue"] = (195, 235),
            ["pieces/orange"] = (14, 37),
            ["pieces/red"] = (345, 10),
            ["pieces/purple"] = (270, 302),
        };
        // The inner third of a cell: the picture's core, whatever the grid's size.
        int radius = (int)(GalleryScene.CellPixels(ArtDirectory) / 3);
        foreach (var (name, (from, to)) in hues)
        {
            var at = Cell(name);
            float own = shot.Share(at, radius, Screenshot.Hue(from, to));
            Assert.True(own > 0.15f, $"{name} at {at}: only {own:P0} of its cell has its colour");
            foreach (var (other, (oFrom, oTo)) in hues)
            {
                if (other == name) continue;
                float theirs = shot.Share(at, radius, Screenshot.Hue(oFrom, oTo));
                Assert.True(theirs < own, $"{name} at {at} shows more of {other}'s colour ({theirs:P0}) than its own ({own:P0})");
            }
        }
        // The logo's warm letters across the top.
        Assert.True(shot.Share(new Vector2(300, 1780), 60, Screenshot.Hue(25, 60)) > 0.1f, "no logo at the top");
    }
}
