/*
 * Covers repeating tweens and the controls that act on a running one: complete, restart, pause,
 * play and the time queries. The tests step a world at 1/60 s and read the value at chosen frames,
 * mostly with a linear ease so that the expected number can be worked out by hand. Several also
 * step past the end, or stop one frame short of it, to catch an early or repeated completion.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Engine.Tests.Tweens;

public class TweenLoopTests
{
    /// <summary>
    /// A cycle is 30 frames, so frame 45 is half way through the second. Incremental adds 10 for
    /// each finished cycle: 10 + 5 = 15 there, and 3 * 10 = 30 at the end.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 45, 5f, 60, 10f)]    // second cycle from the start again
    [InlineData(LoopType.Yoyo, 2, 45, 5f, 60, 0f)]        // back halfway, then home
    [InlineData(LoopType.Yoyo, 3, 75, 5f, 90, 10f)]       // odd count ends at the end value
    [InlineData(LoopType.Incremental, 3, 45, 15f, 90, 30f)]
    public void Finite_loops(LoopType type, int loops, int midFrame, float midX, int endFrame, float endX)
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        int done = -1;
        t.DOLocalMoveX(10f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => done = w.Frame);
        w.StepTo(midFrame);
        Assert.Equal(midX, t.localPosition.X, 3);
        // One frame short of the end, to prove that completion does not come early.
        w.StepTo(endFrame - 1);
        Assert.Equal(-1, done);
        w.Step();
        Assert.Equal(endFrame, done);
        Assert.Equal(endX, t.localPosition.X);
    }

    [Fact]
    public void Endless_yoyo_keeps_running_between_its_ends()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        bool completed = false;
        var tw = t.DOScale(2f, 0.4f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        float min = float.MaxValue, max = float.MinValue;
        // 20 s at 24 frames each way is 50 passes, enough for a drift in the turning points to
        // show. The default ease does not overshoot, so 1 and 2 are hard limits.
        for (int i = 0; i < 60 * 20; i++)
        {
            w.Step();
            min = Math.Min(min, t.localScale.X);
            max = Math.Max(max, t.localScale.X);
        }
        Assert.True(tw.IsActive() && tw.IsPlaying());
        Assert.False(completed);
        Assert.InRange(min, 1f, 1.01f);
        Assert.InRange(max, 1.99f, 2f);
        Assert.Equal(float.PositiveInfinity, tw.Duration());
    }

    [Fact]
    public void Completing_an_endless_loop_does_nothing_and_kill_with_completion_just_stops_it()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        int completes = 0;
        var tw = t.DOLocalMoveX(1f, 1f).SetLoops(-1).OnComplete(() => completes++);
        w.Step(30);
        float x = t.localPosition.X;
        // An endless loop has no end value to jump to, so the call leaves the tween running where
        // it is.
        tw.Complete();
        Assert.True(tw.IsActive());
        Assert.Equal(x, t.localPosition.X);
        t.DOKill(complete: true);
        Assert.False(tw.IsActive());
        Assert.Equal(0, completes);
        Assert.Equal(x, t.localPosition.X);
    }

    [Fact]
    public void Kept_tween_survives_completion_and_restarts()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        int completes = 0;
        var tw = t.DOLocalMoveX(4f, 0.5f).SetAutoKill(false).OnComplete(() => completes++);
        w.Step(40);
        // The tween finished in frame 30 but keeps its handle valid. It is active and complete,
        // yet neither playing nor counted as tweening.
        Assert.True(tw.IsActive());
        Assert.False(tw.IsPlaying());
        Assert.True(tw.IsComplete());
        Assert.False(DOTween.IsTweening(t));

        tw.Restart();
        // Restart puts the start value back at once, without waiting for a step.
        Assert.Equal(0f, t.localPosition.X);
        Assert.True(tw.IsPlaying());
        w.Step(30);
        Assert.Equal(4f, t.localPosition.X);
        Assert.Equal(2, completes);
        tw.Kill();
        Assert.False(tw.IsActive());
    }

    [Fact]
    public void Pause_holds_the_value_and_time_until_play()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        var tw = t.DOLocalMoveX(1f, 0.5f).SetEase(Ease.Linear);
        w.Step(15);
        tw.Pause();
        w.Step(60);
        Assert.Equal(0.5f, t.localPosition.X, 4);
        // The 60 paused frames add nothing to the elapsed time, so 15 more frames finish the
        // tween.
        Assert.Equal(0.25f, tw.Elapsed(), 4);
        Assert.False(tw.IsPlaying());
        tw.Play();
        w.Step(15);
        Assert.Equal(1f, t.localPosition.X);
        Assert.False(tw.IsActive());
    }

    [Fact]
    public void Elapsed_and_duration_with_and_without_loops()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        var tw = t.DOLocalMoveX(1f, 0.5f).SetLoops(3).SetDelay(0.25f);
        // The first 15 frames are the delay, which counts neither as elapsed time nor as duration.
        // The other 45 are 0.75 s: one full cycle of 0.5 s and 0.25 s of the second.
        w.Step(15 + 45);
        Assert.Equal(1.5f, tw.Duration());
        Assert.Equal(0.5f, tw.Duration(includeLoops: false));
        Assert.Equal(0.75f, tw.Elapsed(), 3);
        Assert.Equal(0.25f, tw.Elapsed(includeLoops: false), 3);
    }
}
