using System.Numerics;
using Caprivolt.Gallery;
using Caprivolt.Engine.RaylibBackend.Window;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>The gallery scene in a real window on the test display.</summary>
public class GalleryWindowTests : IClassFixture<XvfbFixture>
{
    private static readonly Vector2 Logical = new(1080, 1920);

    private readonly XvfbFixture x;

    public GalleryWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    private static string ArtDirectory => SpriteLibrary.FindArtDirectory(AppContext.BaseDirectory);

    private static (Vector2 Centre, float Size) Cell(string name) =>
        GalleryScene.GridCellOnScreen(ArtDirectory, name) ?? throw new InvalidOperationException($"{name} is not on the grid");

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 1000)]
    public void The_gallery_screenshot_shows_the_art_in_its_colours(int width, int height)
    {
        using var game = new GameProcess(x.Display, GameProcess.Gallery, "wait 1\nshot {folder}/gallery.png\nquit\n",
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
        foreach (var (name, (from, to)) in hues)
        {
            var (at, size) = Cell(name);
            float radius = size * 0.35f;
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
        // The popup has faded and jumped in: its light inner panel, and the green button below.
        Assert.True(shot.Share(new Vector2(800, 640), 30, c => c.Red > 225 && c.Green > 215 && c.Blue > 225) > 0.8f, "no popup panel");
        Assert.True(shot.Share(GalleryScene.ButtonCentre + new Vector2(-140, 0), 14, Screenshot.Hue(80, 120)) > 0.8f, "no green button");
        // The list's items: buttons of four colours inside its panel, whichever part of the list shows.
        var listCentre = new Vector2(270, 450);
        foreach (var (from, to) in new[] { (200f, 225f), (80f, 120f), (345f, 10f), (38f, 55f) })
            Assert.True(shot.Share(listCentre, 190, Screenshot.Hue(from, to)) > 0.04f, $"no list items of hue {from}-{to}");
    }

    /// <summary>
    /// Script lines that let the popup settle and then save a picture, which tells the test the game is
    /// drawing frames at its normal pace. Input sent earlier can land in the long first frame that
    /// rasterises the art, where a press and release arrive together and a click is lost.
    /// </summary>
    private const string Ready = "wait 1\nshot {folder}/ready.png\n";

    private string WaitUntilDrawing(GameProcess game)
    {
        var window = XDoTool.FindWindow(x.Display, game, TimeSpan.FromSeconds(120));
        Assert.True(window is not null, $"no game window appeared\n{game.Output}\n{game.Error}");
        Assert.True(game.WaitForFile("ready.png", TimeSpan.FromSeconds(180)), $"the game did not start drawing\n{game.Output}\n{game.Error}");
        Thread.Sleep(200);
        return window!;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 1000)]
    public void A_click_through_xdotool_at_the_buttons_mapped_position_presses_it(int width, int height)
    {
        using var game = new GameProcess(x.Display, GameProcess.Gallery,
            $"{Ready}wait-until \"{GalleryScene.UiRoot}/Pressed Marker\" 60\nexpect-text \"{GalleryScene.UiRoot}/Press Label\" pressed 1\nquit\n",
            "--scene", GalleryScene.Name, "--window", $"{width}x{height}");
        var window = WaitUntilDrawing(game);

        var box = Letterbox.Fit(new Vector2(width, height), Logical);
        var at = box.ToWindow(GalleryScene.ButtonCentre);
        Assert.True(at.X > 0 && at.Y > 0 && at.X < width && at.Y < height, $"the button maps to {at}, outside the window");
        XDoTool.Click(x.Display, window!, (int)MathF.Round(at.X), (int)MathF.Round(at.Y));

        var (code, output, error) = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Assert.Contains("gallery button pressed (1)", game.LogText);
    }

    [Fact]
    public void Escape_reaches_the_game_as_Back_without_closing_the_window_and_typed_characters_arrive()
    {
        var expected = GalleryKeys.Describe(1, "ok");
        using var game = new GameProcess(x.Display, GameProcess.Gallery,
            $"{Ready}wait-until \"{GalleryScene.UiRoot}/Pressed Marker\" 60\nexpect-text \"{GalleryScene.UiRoot}/Key Label\" {expected}\nwait 0.5\nquit\n",
            "--scene", GalleryScene.Name, "--window", "540x960");
        var window = WaitUntilDrawing(game);
        XDoTool.Key(x.Display, window!, "Escape");
        XDoTool.Type(x.Display, window!, "ok");
        Thread.Sleep(300);
        // The click ends the wait; by then the key and the letters have been read.
        var at = Letterbox.Fit(new Vector2(540, 960), Logical).ToWindow(GalleryScene.ButtonCentre);
        XDoTool.Click(x.Display, window!, (int)at.X, (int)at.Y);

        var (code, output, error) = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
    }
}
