using System.Numerics;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>The game's real start in a window, from a fresh data folder: logo, splash, then the first level.</summary>
public class StartupWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture x;

    public StartupWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    /// <summary>Where the screenshots are kept for a person to look at.</summary>
    private static string ShotFolder() => ScreenshotFolders.For("startup");

    [Fact]
    public void A_fresh_start_shows_the_logo_then_the_splash_then_the_level_scene()
    {
        const string script = """
            wait 1.3
            shot {folder}/1-logo.png
            wait 0.65
            expect-scene StartupScene
            shot {folder}/2-splash.png
            wait 2.5
            expect-scene GameScreen
            shot {folder}/3-level.png
            quit
            """;
        using var game = new GameProcess(x.Display, script);
        var (code, output, error) = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");

        var keep = ShotFolder();
        foreach (var name in new[] { "1-logo.png", "2-splash.png", "3-level.png" })
            File.Copy(game.PathIn(name), Path.Combine(keep, name), overwrite: true);

        // The logo's emblem assembles in the middle of the screen: its red ring and yellow disc.
        using var logo = new Screenshot(game.PathIn("1-logo.png"));
        var centre = new Vector2(logo.Width / 2f, logo.Height / 2f);
        Assert.True(logo.Share(centre, 200, Screenshot.Hue(38, 62)) > 0.2f, "no yellow disc in the middle of the logo");
        Assert.True(logo.Share(centre, 330, Screenshot.Hue(340, 360)) > 0.05f, "no red ring around the logo");
        Assert.Contains("starting managers loading", game.LogText);
    }
}
