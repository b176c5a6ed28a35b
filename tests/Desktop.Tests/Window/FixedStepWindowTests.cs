using System.Text.RegularExpressions;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>The fixed-step window mode: a window run steps the game exactly as a headless run does.</summary>
public partial class FixedStepWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture x;

    public FixedStepWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    [GeneratedRegex(@"script passed \(\d+ steps, (\d+) frames\)")]
    private static partial Regex Passed();

    private static int Frames(string output)
    {
        var m = Passed().Match(output);
        Assert.True(m.Success, $"no script line in\n{output}");
        return int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_fixed_step_window_run_takes_the_same_frames_as_a_headless_one()
    {
        // On the real clock the first frames (the art rasterised, the glyphs made) would eat game time.
        const string script = "wait 3\nquit\n";
        using var window = x.Start(script);
        var (windowOutput, _) = x.Run(window);
        using var headless = new GameProcess(null, script, "--headless");
        var (headlessOutput, _) = x.Run(headless);

        int frames = Frames(windowOutput);
        Assert.Equal(Frames(headlessOutput), frames);
        Assert.InRange(frames, 180, 182);
    }
}
