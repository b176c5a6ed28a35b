using System.Diagnostics;
using System.Globalization;

namespace Caprivolt.Engine.Hosting;

/// <summary>
/// The figures of one host run, printed at exit as one line of key=value pairs: seconds from process
/// start to the first presented frame, frames, frames a second (median and 1 % low: the rate at the
/// 99th-percentile frame time), the mean milliseconds a frame spent updating, drawing and presenting,
/// draw calls and fill a frame, the share of frames drawn over the still layer and the times it was made, garbage collections by generation and the peak resident memory.
/// Frame times are kept as a histogram, so a long run does not grow the memory it measures.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Width of a frame-time bucket: a percentile is the mean of its bucket, within this of the exact one.</summary>
    public const double BucketSeconds = 10e-6;

    // Frame times cluster, so few buckets are ever made.
    private readonly Dictionary<long, (int Count, double Sum)> buckets = new();
    private int intervals;
    private double update, draw, present, fill;
    private long drawCalls;
    private int costFrames, stillFrames, stillMade;

    /// <summary>Seconds from the process start to the end of the first frame's present; null before it.</summary>
    public double? FirstFrameSeconds { get; private set; }

    public int Frames { get; private set; }

    /// <summary>Records a stepped and presented frame: its update seconds and the backend's cost, if it reports one.</summary>
    public void Frame(double updateSeconds, FrameCost? cost)
    {
        Frames++;
        update += updateSeconds;
        if (cost is { } c)
        {
            costFrames++;
            draw += c.DrawSeconds;
            present += c.PresentSeconds;
            drawCalls += c.DrawCalls;
            fill += c.Fill;
            if (c.FromStill) stillFrames++;
            if (c.StillMade) stillMade++;
        }
        // The first frame ends when it is shown, not after the wait for the next frame's slot.
        FirstFrameSeconds ??= SinceProcessStart() - (cost is { PresentedAt: > 0 } p ? Stopwatch.GetElapsedTime(p.PresentedAt).TotalSeconds : 0);
    }

    /// <summary>Records the real time from one frame's start to the next one's.</summary>
    public void Interval(double seconds)
    {
        if (seconds <= 0) return;
        intervals++;
        long b = (long)(seconds / BucketSeconds);
        buckets.TryGetValue(b, out var c);
        buckets[b] = (c.Count + 1, c.Sum + seconds);
    }

    /// <summary>Frames a second at the median frame time.</summary>
    public double MedianFps => Rate(Percentile(0.5));

    /// <summary>Frames a second at the 99th-percentile frame time (1 % of frames were slower).</summary>
    public double LowFps => Rate(Percentile(0.99));

    private static double Rate(double seconds) => seconds > 0 ? 1 / seconds : 0;

    /// <summary>The frame time at rank ceil(p·n) of the n sorted ones, as the mean of its bucket.</summary>
    private double Percentile(double p)
    {
        if (intervals == 0) return 0;
        int rank = Math.Clamp((int)Math.Ceiling(p * intervals), 1, intervals);
        var keys = buckets.Keys.ToArray();
        Array.Sort(keys);
        int seen = 0;
        foreach (var k in keys)
        {
            var (count, sum) = buckets[k];
            seen += count;
            if (seen >= rank) return sum / count;
        }
        return 0;
    }

    /// <summary>The line printed at exit.</summary>
    public string Line()
    {
        static double PerFrame(double total, int n) => n > 0 ? 1000 * total / n : 0;
        long peak;
        using (var self = Process.GetCurrentProcess()) peak = self.PeakWorkingSet64;
        return string.Create(CultureInfo.InvariantCulture,
            $"stats first_frame_s={FirstFrameSeconds ?? 0:0.000} frames={Frames} fps_median={MedianFps:0.0} fps_low1={LowFps:0.0} " +
            $"update_ms={PerFrame(update, Frames):0.000} draw_ms={PerFrame(draw, costFrames):0.000} present_ms={PerFrame(present, costFrames):0.000} " +
            $"draw_calls={(costFrames > 0 ? (double)drawCalls / costFrames : 0):0.0} fill={(costFrames > 0 ? fill / costFrames : 0):0.00} " +
            $"still={(costFrames > 0 ? (double)stillFrames / costFrames : 0):0.00} still_made={stillMade} " +
            $"gc0={GC.CollectionCount(0)} gc1={GC.CollectionCount(1)} gc2={GC.CollectionCount(2)} peak_rss_mb={peak / (1024.0 * 1024.0):0.0}");
    }

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }
}
