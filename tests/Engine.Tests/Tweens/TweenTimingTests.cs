/*
 * Checks that tweens and delayed calls start, progress and finish in the exact frame their time is
 * reached, and land exactly on their end values. Most tests step a world at 1/60 s, so a duration
 * in seconds times 60 is the expected number of frames. Others cover the time scale, delays,
 * relative and from tweens, and how tweens write to transforms, rects, rotations and plain
 * accessors. End values are mostly compared without a tolerance, because a tween must finish on
 * the given number and not merely near it.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Engine.Tests.Tweens;

public class TweenTimingTests
{
    [Fact]
    public void Out_back_scale_reaches_its_end_value_exactly_at_its_duration()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        t.localScale = Vector3.Zero;
        int completedAt = -1;
        t.DOScale(1f, 0.75f).SetEase(Ease.OutBack).OnComplete(() => completedAt = w.Frame);

        // 0.75 s is 45 frames, so frame 44 must still be off the end value.
        w.StepTo(44);
        Assert.NotEqual(Vector3.One, t.localScale);
        w.Step();
        Assert.Equal(45, completedAt);
        Assert.Equal(Vector3.One, t.localScale);
    }

    [Fact]
    public void Out_back_overshoots_before_settling()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        t.localScale = Vector3.Zero;
        t.DOScale(1f, 0.75f).SetEase(Ease.OutBack, 3f);
        float max = 0;
        for (int i = 0; i < 45; i++)
        {
            w.Step();
            max = Math.Max(max, t.localScale.X);
        }
        // A back parameter of 3 peaks near 1.25, well clear of the 1.1 that the classic value
        // reaches.
        Assert.True(max > 1.1f, $"peak {max}");
        Assert.Equal(1f, t.localScale.X);
    }

    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_lands_exactly_on_the_end_value(Ease ease)
    {
        using var w = new TweenTestWorld();
        // Neither 1.3 nor 3.7 is exact in binary, so start + (end - start) could miss the end by a
        // rounding error. The exact comparison below rules that out.
        var t = TweenTestWorld.Obj(position: new Vector3(1.3f, 0, 0));
        t.DOLocalMoveX(3.7f, 0.5f).SetEase(ease);
        w.Step(30);
        Assert.Equal(3.7f, t.localPosition.X);
    }

    [Fact]
    public void A_tween_made_during_a_frame_counts_from_the_next_frame_like_a_delayed_call()
    {
        using var w = new TweenTestWorld();
        int tweenDone = -1, callDone = -1;
        var starter = new GameObject("starter").AddComponent<StartsOnFrame>();
        starter.frame = 5;
        starter.action = () =>
        {
            starter.transform.DOLocalMoveX(1f, 0.5f).OnComplete(() => tweenDone = w.Frame);
            w.World.Scheduler.Delay(0.5f, () => callDone = w.Frame);
        };
        w.Step(60);
        // Made in frame 5 and counted from frame 6, 30 frames end in frame 35. Counting frame 5
        // itself would give 34 and put tweens out of step with the scheduler.
        Assert.Equal(35, tweenDone);
        Assert.Equal(callDone, tweenDone);
    }

    [Fact]
    public void Delay_postpones_the_start_and_start_values_are_read_when_it_ends()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        int started = -1, done = -1;
        t.DOLocalMoveX(10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnStart(() => started = w.Frame)
            .OnComplete(() => done = w.Frame);
        w.Step(15);
        // Moved in the middle of the delay. The tween reads its start in frame 30, so it runs from
        // 4 to 10 and is at 7 half way; a start read at creation would give 5.
        t.localPosition = new Vector3(4, 0, 0);
        w.Step(14);
        Assert.Equal(4f, t.localPosition.X);
        Assert.Equal(-1, started);
        w.Step();
        Assert.Equal(30, started);
        w.Step(15);
        Assert.Equal(7f, t.localPosition.X, 3);
        w.StepTo(60);
        Assert.Equal(60, done);
        Assert.Equal(10f, t.localPosition.X);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_but_not_independent_ones()
    {
        using var w = new TweenTestWorld();
        var scaled = TweenTestWorld.Obj("scaled");
        var independent = TweenTestWorld.Obj("independent");
        int scaledDone = 0, independentDone = 0, delayedScaled = 0, delayedUnscaled = 0;
        scaled.DOLocalMoveX(1f, 0.5f).OnComplete(() => scaledDone++);
        // SetUpdate(true) makes the tween follow unscaled time, as ignoreTimeScale does for the
        // delayed call below.
        independent.DOLocalMoveX(1f, 0.5f).SetUpdate(true).OnComplete(() => independentDone++);
        DOVirtual.DelayedCall(0.3f, () => delayedScaled++);
        DOVirtual.DelayedCall(0.3f, () => delayedUnscaled++, ignoreTimeScale: true);
        w.World.Time.timeScale = 0f;

        w.Step(60);
        Assert.Equal(0f, scaled.localPosition.X);
        Assert.Equal(0, scaledDone);
        Assert.Equal(0, delayedScaled);
        Assert.Equal(1f, independent.localPosition.X);
        Assert.Equal(1, independentDone);
        Assert.Equal(1, delayedUnscaled);

        w.World.Time.timeScale = 1f;
        // Exactly one full duration after the freeze: the scaled tween completes only now, so none
        // of the frozen frames counted.
        w.Step(30);
        Assert.Equal(1f, scaled.localPosition.X);
        Assert.Equal(1, scaledDone);
        Assert.Equal(1, delayedScaled);
    }

    [Theory]
    [InlineData(60, 18)]
    [InlineData(50, 15)] // 1/50f is a little under 0.02: without a tolerance the end would slip a frame
    public void Tweens_and_sequence_callbacks_end_on_the_frame_their_time_is_reached(int fps, int frame)
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        int tweenDone = -1, callbackAt = -1, delayedAt = -1;
        t.DOLocalMoveX(1f, 0.3f).OnComplete(() => tweenDone = w.Frame);
        // The callback lies beyond the 0.2 s interval, so the sequence has to run on to 0.3 s to
        // reach it.
        DOTween.Sequence().AppendInterval(0.2f).InsertCallback(0.3f, () => callbackAt = w.Frame);
        // A delay of 0.2 s plus a call after 0.1 s also adds up to 0.3 s.
        DOVirtual.DelayedCall(0.1f, () => { }).OnComplete(() => delayedAt = w.Frame).SetDelay(0.2f);
        // Steps the world directly, because the helper's Step is fixed at 1/60 s.
        for (int i = 0; i < frame + 5; i++) w.World.Step(1f / fps);
        Assert.Equal(frame, tweenDone);
        Assert.Equal(frame, callbackAt);
        Assert.Equal(frame, delayedAt);
        Assert.Equal(1f, t.localPosition.X);
    }

    [Fact]
    public void Delayed_call_runs_once_on_the_frame_its_time_is_reached()
    {
        using var w = new TweenTestWorld();
        var frames = new List<int>();
        DOVirtual.DelayedCall(0.3f, () => frames.Add(w.Frame));
        w.Step(60);
        // A list of frames shows both the right time and that the call ran once.
        Assert.Equal(new[] { 18 }, frames);
    }

    [Fact]
    public void Virtual_float_passes_every_value_and_ends_on_the_target()
    {
        using var w = new TweenTestWorld();
        var values = new List<float>();
        DOVirtual.Float(10f, 20f, 0.25f, values.Add).SetEase(Ease.Linear);
        w.Step(20);
        // One value for each of the 15 frames of 0.25 s. The start value is not sent separately,
        // and the five steps after the end add nothing.
        Assert.Equal(15, values.Count);
        Assert.Equal(20f, values[^1]);
        Assert.True(values.Zip(values.Skip(1)).All(p => p.First < p.Second));
    }

    [Fact]
    public void Generic_accessors_and_alpha_fade_stay_in_range_under_overshoot()
    {
        using var w = new TweenTestWorld();
        float alpha = 0f, size = 2f;
        float maxAlpha = 0f;
        // With a parameter of 4 the curve itself rises to about 1.38. The setter records the
        // largest alpha it is given, which shows that the value is limited to 1 on the way and not
        // just at the end.
        DOTween.ToAlpha(() => alpha, a => { alpha = a; maxAlpha = Math.Max(maxAlpha, a); }, 1f, 0.5f).SetEase(Ease.OutBack, 4f);
        DOTween.To(() => size, s => size = s, 5f, 0.5f);
        w.Step(30);
        Assert.Equal(1f, alpha);
        Assert.Equal(1f, maxAlpha);
        Assert.Equal(5f, size);
    }

    [Fact]
    public void Relative_and_from_tweens()
    {
        using var w = new TweenTestWorld();
        var rel = TweenTestWorld.Obj("rel", new Vector3(3, 1, 0));
        // Relative makes the target an offset: 3 + 2 = 5.
        rel.DOLocalMoveX(2f, 0.5f).SetRelative();
        var from = TweenTestWorld.Obj("from");
        from.localScale = new Vector3(2, 2, 2);
        // From swaps the direction: the scale jumps to 0 at once, before any step, and then grows
        // back to the 2 it had.
        from.DOScale(0f, 0.5f).From();
        Assert.Equal(Vector3.Zero, from.localScale);

        w.Step(30);
        Assert.Equal(new Vector3(5, 1, 0), rel.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), from.localScale);
    }

    [Fact]
    public void Single_axis_moves_leave_the_other_axes_to_other_tweens()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj(position: new Vector3(0, 0, 5));
        // Outlasts the y tween by 15 frames. If it wrote the whole vector from its own start it
        // would put y back to 0, so each tween may write its own axis only.
        t.DOLocalMoveX(1f, 0.5f);
        t.DOLocalMoveY(2f, 0.25f);
        w.Step(30);
        Assert.Equal(new Vector3(1, 2, 5), t.localPosition);
    }

    [Fact]
    public void Rect_transform_anchored_position_and_size()
    {
        using var w = new TweenTestWorld();
        var rt = (RectTransform)GameObject.CreateUI("panel").transform;
        rt.anchoredPosition = new Vector2(10, 20);
        rt.DOAnchorPosX(-100f, 0.5f);
        rt.DOSizeDelta(new Vector2(300, 40), 0.5f);
        w.Step(30);
        Assert.Equal(new Vector2(-100, 20), rt.anchoredPosition);
        Assert.Equal(new Vector2(300, 40), rt.sizeDelta);
    }

    [Fact]
    public void World_move_of_a_child_lands_on_the_world_point()
    {
        using var w = new TweenTestWorld();
        var parent = TweenTestWorld.Obj("parent", new Vector3(10, 0, 0));
        var child = new GameObject("child", parent).transform;
        // The target is in world space; with the parent at x = 10 the child ends at local 12 - 10
        // = 2.
        child.DOMove(new Vector3(12, 3, 0), 0.5f);
        w.Step(30);
        Assert.Equal(new Vector3(2, 3, 0), child.localPosition);
    }

    [Fact]
    public void Rotation_modes_shortest_way_versus_full_turns()
    {
        using var w = new TweenTestWorld();
        var fast = TweenTestWorld.Obj("fast");
        fast.localEulerAngles = new Vector3(0, 0, 350);
        fast.DOLocalRotate(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        var spin = TweenTestWorld.Obj("spin");
        // FastBeyond360 keeps the full turn. By the shortest way 0 and 360 are the same angle and
        // nothing would spin.
        spin.DOLocalRotate(new Vector3(0, 0, 360), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);

        w.Step(30);
        Assert.Equal(360f, fast.localEulerAngles.Z, 3); // through 0, not back across 180
        Assert.Equal(180f, spin.localEulerAngles.Z, 3);
        w.Step(30);
        // Passing through 360 would naturally end at 370, but the finished tween leaves the angle
        // that was asked for.
        Assert.Equal(10f, fast.localEulerAngles.Z);
        // 375 frames in total are six full turns and 15 frames, a quarter of the seventh: 90
        // degrees.
        w.Step(15 + 60 * 5);
        Assert.Equal(90f, spin.localEulerAngles.Z, 2);
    }

    /// <summary>
    /// Runs its action from Update in the one frame whose number matches, so a test can create
    /// tweens in the middle of a frame. Both fields have to be set before that frame is stepped.
    /// </summary>
    private sealed class StartsOnFrame : MonoBehaviour
    {
        public int frame;
        public Action? action;

        protected internal override void Update()
        {
            if (world.Time.frameCount == frame) action?.Invoke();
        }
    }
}
