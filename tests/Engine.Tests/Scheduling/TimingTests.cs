/*
 * Checks delayed and repeating calls, and the world clock they depend on, by the frame numbers at
 * which they fire. Timed.Fire records the current frame and can schedule itself again, while
 * Frames.Run advances the world by 1/60 s a step, so a delay in seconds times 60 gives the
 * expected frame. A world has to exist before NewTimed is called, as the object is not handed one.
 * Time scale is changed between runs to separate scaled from real time.
 */
using Caprivolt.Engine.Tests.Support;

namespace Caprivolt.Engine.Tests.Scheduling;

public class TimingTests
{
    private sealed class Timed : MonoBehaviour
    {
        public readonly List<int> calls = new();
        /// <summary>
        /// Delay in seconds after which Fire schedules itself again; 0, the default, leaves it a
        /// single call.
        /// </summary>
        public float rearm;

        public void Fire()
        {
            calls.Add(world.Time.frameCount);
            if (rearm > 0) Invoke(nameof(Fire), rearm);
        }
    }

    private static Timed NewTimed() => new GameObject("timed").AddComponent<Timed>();

    // The first frame at which the scaled time reached the delay, never one later through float sums.
    [Theory]
    [InlineData(0.3f, 18)]
    [InlineData(0.05f, 3)]
    [InlineData(0.75f, 45)]
    [InlineData(1f, 60)]
    [InlineData(10f, 600)]
    [InlineData(0.01f, 1)]
    [InlineData(0f, 1)]
    public void A_delayed_call_runs_on_the_first_frame_its_delay_has_passed(float delay, int frame)
    {
        using var w = Frames.NewWorld();
        var t = NewTimed();
        t.Invoke(nameof(Timed.Fire), delay);
        Frames.Run(w, frame + 5);
        Assert.Equal([frame], t.calls);
    }

    [Fact]
    public void A_delayed_call_rearmed_from_itself_keeps_to_whole_frames()
    {
        using var w = Frames.NewWorld();
        var t = NewTimed();
        t.rearm = 0.3f;
        t.Invoke(nameof(Timed.Fire), 0.3f);
        // 900 frames hold 50 calls, 18 frames apart. A rounding error of one frame in any round
        // would shift all the later ones.
        Frames.Run(w, 18 * 50);
        Assert.Equal(Enumerable.Range(1, 50).Select(i => i * 18), t.calls);
    }

    [Fact]
    public void A_repeating_call_runs_first_after_its_delay_then_every_period_until_cancelled()
    {
        using var w = Frames.NewWorld();
        var t = NewTimed();
        t.InvokeRepeating(nameof(Timed.Fire), 10f, 10f);
        Assert.True(t.IsInvoking(nameof(Timed.Fire)));
        // Stops one frame short of the sixth call, due at 3600, so the cancel has a pending call
        // to remove.
        Frames.Run(w, 3599);
        Assert.Equal([600, 1200, 1800, 2400, 3000], t.calls);
        t.CancelInvoke(nameof(Timed.Fire));
        Assert.False(t.IsInvoking(nameof(Timed.Fire)));
        Frames.Run(w, 1200);
        Assert.Equal(5, t.calls.Count);

        // Restarted (as at each sign-in), it counts from the restart.
        t.InvokeRepeating(nameof(Timed.Fire), 10f, 10f);
        Frames.Run(w, 600);
        // The restart happens at frame 3599 + 1200 = 4799, so its first call is due 600 frames
        // later.
        Assert.Equal(4799 + 600, t.calls[^1]);
    }

    [Fact]
    public void Scaled_delays_follow_the_time_scale_and_realtime_ones_do_not()
    {
        using var w = Frames.NewWorld();
        var t = NewTimed();
        var real = new List<int>();
        t.Invoke(nameof(Timed.Fire), 0.3f);
        w.Scheduler.Delay(0.3f, () => real.Add(w.Time.frameCount), realtime: true);
        // Set after both delays were scheduled, so a pending scaled delay must follow later
        // changes of the scale.
        w.Time.timeScale = 0;
        Frames.Run(w, 100);
        Assert.Empty(t.calls);
        Assert.Equal([18], real);
        w.Time.timeScale = 0.5f;
        Frames.Run(w, 40);
        // None of the 0.3 s had passed by frame 100; at half speed it takes 36 frames, which gives
        // 136.
        Assert.Equal([136], t.calls);
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Time.timeScale = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Time.timeScale = float.NaN);
    }

    [Fact]
    public void Delayed_calls_stop_with_their_destroyed_owner_but_not_when_it_is_switched_off()
    {
        using var w = Frames.NewWorld();
        var off = NewTimed();
        var gone = NewTimed();
        off.Invoke(nameof(Timed.Fire), 0.1f);
        gone.Invoke(nameof(Timed.Fire), 0.1f);
        off.gameObject.SetActive(false);
        // The call is due at frame 6, well after the destroyed object is gone.
        EngineObject.Destroy(gone.gameObject);
        Frames.Run(w, 10);
        Assert.Equal([6], off.calls);
        Assert.Empty(gone.calls);
    }

    [Fact]
    public void An_unknown_method_name_is_logged_and_ignored()
    {
        using var w = Frames.NewWorld();
        var t = NewTimed();
        t.Invoke("Nope", 0.1f);
        Frames.Run(w, 10);
        Assert.True(w.Log.Contains("Nope", Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void Frame_time_scaled_and_unscaled_and_frame_count_add_up()
    {
        using var w = Frames.NewWorld();
        Frames.Run(w, 30);
        w.Time.timeScale = 0;
        Frames.Run(w, 30);
        // A step of NaN or of negative length counts as a frame but adds no time: 30 + 30 + 2 = 62
        // frames, with 0.5 s scaled and 1.0 s unscaled.
        w.Step(float.NaN);
        w.Step(-1);
        Assert.Equal(62, w.Time.frameCount);
        Assert.Equal(0.5, w.Time.time, 5);
        Assert.Equal(1.0, w.Time.unscaledTime, 5);
        Assert.Equal(0f, w.Time.deltaTime);
        Assert.Equal(0f, w.Time.unscaledDeltaTime);
    }
}
