using System.Diagnostics;
using System.Globalization;

namespace Caprivolt.Engine.Hosting;

/// <summary>
/// The figures of one host run, printed at exit as one line of key=value pairs: seconds from process
/// start to the first presented frame, frames, frames a second (median and 1 % low: the rate at the
/// 99th-percentile frame time), the mean milliseconds a frame spent updating, drawing and presenting,
/// draw calls a frame, garbage collections by generation and the peak resident memory.
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> frameSeconds = new(4096);
    private double update, draw, present;
    private long drawCalls;
    private int costFrames;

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
        }
        FirstFrameSeconds ??= SinceProcessStart();
    }

    /// <summary>Records the real time from one frame's start to the next one's.</summary>
    public void Interval(double seconds)
    {
        if (seconds > 0) frameSeconds.Add(seconds);
    }

    /// <summary>Frames a second at the median frame time.</summary>
    public double MedianFps => Rate(Percentile(0.5));

    /// <summary>Frames a second at the 99th-percentile frame time (1 % of frames were slower).</summary>
    public double LowFps => Rate(Percentile(0.99));

    private static double Rate(double seconds) => seconds > 0 ? 1 / seconds : 0;

    private double Percentile(double p)
    {
        if (frameSeconds.Count == 0) return 0;
        var sorted = frameSeconds.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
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
            $"draw_calls={(costFrames > 0 ? (double)drawCalls / costFrames : 0):0.0} " +
            $"gc0={GC.CollectionCount(0)} gc1={GC.CollectionCount(1)} gc2={GC.CollectionCount(2)} peak_rss_mb={peak / (1024.0 * 1024.0):0.0}");
    }

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }
}
