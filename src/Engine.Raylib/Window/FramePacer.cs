using System.Diagnostics;

namespace Caprivolt.Engine.RaylibBackend.Window;

/// <summary>
/// Holds the frame rate to its target on a fixed schedule: each frame ends at the previous deadline
/// plus one period, so a late wake-up is made up on the next frame instead of lowering the rate.
/// Sleeps most of the wait and spins only the last moment, because sleeps overshoot on a busy machine.
/// </summary>
public sealed class FramePacer
{
    private const double SpinSeconds = 0.0015;

    private readonly double period;
    private long deadline;
    private long lastFrame;

    public FramePacer(int targetFps)
    {
        period = targetFps > 0 ? 1.0 / targetFps : 0;
    }

    /// <summary>Real seconds between the two latest frame starts.</summary>
    public float LastDelta { get; private set; } = 1f / 60f;

    /// <summary>Call when a frame begins: measures the time since the previous one.</summary>
    public void FrameStarted()
    {
        long now = Stopwatch.GetTimestamp();
        if (lastFrame != 0) LastDelta = (float)Stopwatch.GetElapsedTime(lastFrame, now).TotalSeconds;
        lastFrame = now;
    }

    /// <summary>Call when a frame is presented: waits for its slot on the schedule.</summary>
    public void WaitForSlot()
    {
        if (period <= 0) return;
        long now = Stopwatch.GetTimestamp();
        long step = (long)(period * Stopwatch.Frequency);
        if (deadline == 0 || now - deadline > step) deadline = now; // behind by more than a frame: start again
        deadline += step;
        while (true)
        {
            double left = (deadline - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency;
            if (left <= 0) return;
            if (left > SpinSeconds) Thread.Sleep(TimeSpan.FromSeconds(left - SpinSeconds));
            else Thread.Yield();
        }
    }
}
