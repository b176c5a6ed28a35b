/*
 * Checks how FrameStats turns frame times and backend costs into figures, first on the class
 * itself and then through the host. Interval feeds the frame rate percentiles, while Frame feeds
 * the means, the frame count and the first frame time. Parse reads the text line back into
 * numbers, for a line made directly by Line and for one printed by a whole run. The last test
 * covers a host whose options do not ask for stats.
 */
using System.Diagnostics;
using System.Globalization;
using Caprivolt.Desktop.Tests.Fixtures;
using Caprivolt.Engine;
using Caprivolt.Engine.Hosting;

namespace Caprivolt.Desktop.Tests.Hosting;

/// <summary>The --stats figures and the one line a script reads them from.</summary>
public class FrameStatsTests
{
    /// <summary>
    /// The names a stats line must hold, in this order: the comparison with the parsed keys is by
    /// sequence, so adding or moving a figure means changing this list too.
    /// </summary>
    private static readonly string[] Keys =
        ["first_frame_s", "frames", "fps_median", "fps_low1", "update_ms", "draw_ms", "present_ms", "draw_calls", "fill", "still", "still_made", "gc0", "gc1", "gc2", "peak_rss_mb"];

    /// <summary>
    /// Splits "stats a=1 b=2" at the spaces and then at the equals signs. The invariant culture
    /// keeps the decimal point readable under any system language, and a figure printed twice makes
    /// ToDictionary throw.
    /// </summary>
    private static Dictionary<string, double> Parse(string line)
    {
        var parts = line.Trim().Split(' ');
        Assert.Equal("stats", parts[0]);
        return parts.Skip(1).Select(p => p.Split('=')).ToDictionary(kv => kv[0], kv => double.Parse(kv[1], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Median_and_one_percent_low_come_from_the_frame_times()
    {
        var stats = new FrameStats();
        // 99 frames of 1/60 s and one of 1/10 s: the median stays at 60, the slowest 1 % is the long one.
        for (int i = 0; i < 99; i++) stats.Interval(1 / 60.0);
        stats.Interval(0.1);
        Assert.Equal(60, stats.MedianFps, 3);
        Assert.Equal(60, stats.LowFps, 3);
        // With 100 times the 99th percentile is the 99th in order, still 1/60 s. With 101 it is
        // number 100, as 99.99 rounds up, and that is the first of the two long frames: 0.1 s, or
        // 10 frames a second.
        stats.Interval(0.1);
        Assert.Equal(10, stats.LowFps, 3);
    }

    [Fact]
    public void Percentiles_of_a_long_run_are_within_a_bucket_of_the_sorted_times()
    {
        var stats = new FrameStats();
        var random = new System.Random(3);
        var times = new List<double>();
        for (int i = 0; i < 50_000; i++)
        {
            // Mostly near 1/60 s, some slow frames, a few stalls past any bucket range.
            double t = i % 1000 == 7 ? 2.5 + random.NextDouble() : i % 10 == 0 ? 0.03 + 0.02 * random.NextDouble() : 0.016 + 0.002 * random.NextDouble();
            times.Add(t);
            stats.Interval(t);
        }
        times.Sort();
        // Nearest rank on the sorted list: for 50,000 times the median is number 25,000 and the
        // 99th percentile number 49,500, less one for the index.
        double Exact(double p) => times[(int)Math.Ceiling(p * times.Count) - 1];
        // The tolerance is one bucket of time turned into frames a second at that point, because
        // the same step in time is a larger step in rate when frames are short.
        Assert.Equal(1 / Exact(0.5), stats.MedianFps, 1 / Exact(0.5) - 1 / (Exact(0.5) + FrameStats.BucketSeconds));
        Assert.Equal(1 / Exact(0.99), stats.LowFps, 1 / Exact(0.99) - 1 / (Exact(0.99) + FrameStats.BucketSeconds));
        // The 2000 stalls are nearly 4 % of the 52,000 times, so the slowest 1 % now lies wholly
        // among times of seconds and the low must follow them.
        for (int i = 0; i < 2000; i++) stats.Interval(3.0);
        Assert.Equal(1 / 3.0, stats.LowFps, 0.01);
    }

    [Fact]
    public void A_frame_with_a_backend_cost_adds_to_the_draw_and_present_means()
    {
        var stats = new FrameStats();
        stats.Frame(0.001, new FrameCost(0.004, 0.002, 10, 1.5, FromStill: true, StillMade: true));
        stats.Frame(0.003, new FrameCost(0.002, 0.004, 20, 2.5));
        // The times go in as seconds and come out as mean milliseconds: update (1 + 3) / 2 = 2,
        // draw (4 + 2) / 2 = 3. One of two frames came from a still, giving 0.5, whereas
        // still_made is a plain count.
        var v = Parse(stats.Line());
        Assert.Equal(2, v["frames"]);
        Assert.Equal(2, v["update_ms"], 3);
        Assert.Equal(3, v["draw_ms"], 3);
        Assert.Equal(3, v["present_ms"], 3);
        Assert.Equal(15, v["draw_calls"], 3);
        Assert.Equal(2, v["fill"], 3);
        Assert.Equal(0.5, v["still"], 3);
        Assert.Equal(1, v["still_made"]);
        Assert.True(v["first_frame_s"] > 0);
        Assert.True(v["peak_rss_mb"] > 1);
    }

    [Fact]
    public void The_first_frame_ends_when_it_is_presented_not_after_the_wait_for_its_slot()
    {
        var told = new FrameStats();
        var untold = new FrameStats();
        // Presented half a second ago, then waited for its slot.
        long presented = Stopwatch.GetTimestamp() - Stopwatch.Frequency / 2;
        told.Frame(0.001, new FrameCost(0.004, 0.002, 10, 1, PresentedAt: presented));
        untold.Frame(0.001, new FrameCost(0.004, 0.002, 10, 1));
        // The two differ only in PresentedAt, half a second in the past, so the gap should be
        // about 0.5 s. The range leaves room for the time between the calls.
        Assert.InRange(untold.FirstFrameSeconds!.Value - told.FirstFrameSeconds!.Value, 0.45, 0.6);
    }

    [Fact]
    public void A_run_with_stats_prints_one_line_of_every_figure_at_exit()
    {
        using var run = new HostRun();
        var output = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "30", "--stats", "--data-dir", run.Folder], output, TextWriter.Null, ButtonScene.Register);
        Assert.Equal(0, code);
        var line = Assert.Single(output.ToString().Split('\n'), l => l.StartsWith("stats ", StringComparison.Ordinal));
        var v = Parse(line);
        // Even a headless run, which has no draw calls to report, prints all the figures.
        Assert.Equal(Keys, v.Keys);
        Assert.Equal(30, v["frames"]);
        Assert.True(v["fps_median"] > 0);
        Assert.Equal(0, v["draw_calls"]);
    }

    [Fact]
    public void Without_the_option_nothing_is_measured()
    {
        using var world = new World(1);
        var host = new GameHost(world, new FakeBackend(), new HostOptions { Headless = true, Frames = 3 });
        Assert.Equal(0, host.Run());
        Assert.Null(host.Stats);
    }
}
