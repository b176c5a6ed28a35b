/*
 * Checks where a sequence places its tweens, intervals and callbacks, and in which frame each one
 * takes effect. Each test builds a sequence in a fresh TweenTestWorld, steps it at 1/60 s and
 * compares frame numbers, so a time in seconds times 60 is the expected frame. The world has to
 * exist before objects and tweens are made, since none of them is handed one. Callbacks record
 * w.Frame at the moment they run, which shows both their order and their timing.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Engine.Tests.Tweens;

public class SequenceTests
{
    [Fact]
    public void Callbacks_run_once_in_the_frame_whose_time_reaches_their_place()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        var log = new List<(string what, int frame)>();
        DOTween.Sequence()
            .AppendCallback(() => log.Add(("start", w.Frame)))
            .Append(t.DOLocalMoveX(1f, 0.5f))
            .AppendCallback(() => log.Add(("moved", w.Frame)))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add(("waited", w.Frame)))
            .InsertCallback(0.3f, () => log.Add(("at 0.3", w.Frame)))
            .InsertCallback(0.3f, () => log.Add(("also at 0.3", w.Frame)))
            .OnComplete(() => log.Add(("done", w.Frame)));
        w.Step(120);
        // The callback at time 0 runs in frame 1, the first one stepped; 0.3 s is frame 18, 0.5 s
        // is 30 and 0.75 s is 45. OrderBy is a stable sort, so entries of the same frame keep the
        // order they ran in: the two at 0.3 s as inserted, and "waited" before "done".
        Assert.Equal(new[]
        {
            ("start", 1), ("at 0.3", 18), ("also at 0.3", 18), ("moved", 30), ("waited", 45), ("done", 45),
        }, log.OrderBy(e => e.frame).ToArray());
        Assert.Equal(1f, t.localPosition.X);
    }

    [Fact]
    public void Callback_of_a_sequence_made_during_a_frame_keeps_its_time()
    {
        using var w = new TweenTestWorld();
        int at = -1;
        w.Step(7);
        var go = new GameObject("maker");
        // Seven frames have run, so the component's first Update falls in frame 8. The sequence
        // counts from there, and its callback is due 0.75 * 60 = 45 frames later, in frame 53.
        go.AddComponent<MakesSequence>().onFrame = () => DOTween.Sequence().InsertCallback(0.75f, () => at = w.Frame);
        w.Step(120);
        Assert.Equal(8 + 45, at);
    }

    [Fact]
    public void Append_join_insert_and_intervals_place_entries_on_the_timeline()
    {
        using var w = new TweenTestWorld();
        var a = TweenTestWorld.Obj("a");
        var b = TweenTestWorld.Obj("b");
        var c = TweenTestWorld.Obj("c");
        var d = TweenTestWorld.Obj("d");
        var starts = new Dictionary<string, int>();
        // Before the prepend, a and b start at 0, the interval ends at 0.75, c waits out its delay
        // until 1.0 and ends at 1.25, and d sits at 0.1. PrependInterval then moves all of them by
        // 0.5 s, which also makes the total 1.75 s.
        var seq = DOTween.Sequence()
            .Append(a.DOLocalMoveX(1f, 0.5f).OnStart(() => starts["a"] = w.Frame))
            .Join(b.DOLocalMoveX(1f, 0.25f).OnStart(() => starts["b"] = w.Frame))
            .AppendInterval(0.25f)
            .Append(c.DOLocalMoveX(1f, 0.25f).SetDelay(0.25f).OnStart(() => starts["c"] = w.Frame))
            .Insert(0.1f, d.DOLocalMoveX(1f, 0.1f).OnStart(() => starts["d"] = w.Frame))
            .PrependInterval(0.5f);
        Assert.Equal(1.75f, seq.Duration());

        w.Step(150);
        // Started in the first frame whose time reaches their place (0.5, 0.5, 1.5, 0.6 s).
        Assert.Equal(30, starts["a"]);
        Assert.Equal(30, starts["b"]);
        Assert.Equal(90, starts["c"]);
        Assert.Equal(36, starts["d"]);
        Assert.All(new[] { a, b, c, d }, t => Assert.Equal(1f, t.localPosition.X));
    }

    /// <summary>
    /// Both tweens are created while x is 0, yet the second must run from 4 to 2. It therefore has
    /// to read its start value when its turn comes; half way it is at 3, whereas a start of 0 would
    /// give 1.
    /// </summary>
    [Fact]
    public void Tweens_in_a_row_chain_from_where_the_previous_ended()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        DOTween.Sequence()
            .Append(t.DOLocalMoveX(4f, 0.5f).SetEase(Ease.Linear))
            .Append(t.DOLocalMoveX(2f, 0.5f).SetEase(Ease.Linear));
        w.Step(30);
        Assert.Equal(4f, t.localPosition.X);
        w.Step(15);
        Assert.Equal(3f, t.localPosition.X, 3);
        w.Step(15);
        Assert.Equal(2f, t.localPosition.X);
    }

    [Fact]
    public void Endless_sequence_restarts_its_tweens_and_runs_each_callback_once_a_cycle()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        var ticks = new List<int>();
        var seq = DOTween.Sequence()
            .Append(t.DOLocalMoveX(4f, 0.5f))
            .Append(t.DOLocalMoveX(2f, 0.5f))
            .InsertCallback(0.25f, () => ticks.Add(w.Frame))
            .SetLoops(-1).SetId("moves_seq");
        // One cycle is 1 s or 60 frames, so frame 75 is 0.25 s into the second cycle. Out-quad
        // from 0 to 4 is then at 4 * 0.75 = 3; starting from the leftover 2 would give 3.5.
        w.StepTo(60 + 15);
        // After a restart the first tween goes again from its own start (0), not from 2: out-quad half way.
        Assert.Equal(3f, t.localPosition.X, 3);
        w.StepTo(60 * 3 + 30);
        // One callback per cycle, at 15 + 60n. Frame 210 lies in the fourth cycle, hence four
        // entries.
        Assert.Equal(new[] { 15, 75, 135, 195 }, ticks);
        Assert.Equal(4f, t.localPosition.X, 3);
        Assert.True(seq.IsPlaying());
        DOTween.Kill("moves_seq");
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Yoyo_sequence_plays_back_and_runs_callbacks_on_the_way_back()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        var log = new List<int>();
        DOTween.Sequence()
            .Append(t.DOLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => log.Add(w.Frame))
            .AppendCallback(() => log.Add(-w.Frame))
            .SetLoops(2, LoopType.Yoyo);
        // Each direction takes 30 frames, so frame 45 is half way back. The callback at 0.25 s is
        // passed there a second time, while the one at the end runs once although both cycles
        // touch that point.
        w.Step(45);
        Assert.Equal(0.5f, t.localPosition.X, 3);
        w.Step(30);
        Assert.Equal(0f, t.localPosition.X);
        // Quarter point forward, end once at the turn, quarter point on the way back.
        Assert.Equal(new[] { 15, -30, 45 }, log);
    }

    [Fact]
    public void Nested_sequences_keep_their_times_and_loop_with_the_outer_one()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        var log = new List<(string, int)>();
        var inner = DOTween.Sequence()
            .AppendCallback(() => log.Add(("inner start", w.Frame)))
            .Append(t.DOLocalMoveX(1f, 0.25f))
            .AppendCallback(() => log.Add(("inner end", w.Frame)));
        int outerDone = -1;
        // The outer cycle is 0.25 s of waiting, 0.25 s of inner sequence and 0.25 s of scaling, 45
        // frames in all. The inner callbacks therefore run in frames 15 and 30, then 45 later in
        // 60 and 75, and the outer sequence completes in frame 90.
        var outer = DOTween.Sequence()
            .AppendInterval(0.25f)
            .Append(inner)
            .Append(t.DOScale(2f, 0.25f))
            .SetLoops(2)
            .OnComplete(() => outerDone = w.Frame);
        Assert.Equal(0.75f, outer.Duration(includeLoops: false));
        inner.SetLoops(5); // a nested sequence's timing is fixed
        // Still one pass: five loops would have made it 1.25 s.
        Assert.Equal(0.25f, inner.Duration());

        w.Step(30);
        Assert.Equal(1f, t.localPosition.X);
        w.Step(60);
        Assert.Equal(new[]
        {
            ("inner start", 15), ("inner end", 30), ("inner start", 60), ("inner end", 75),
        }, log);
        Assert.Equal(90, outerDone);
        Assert.Equal(new Vector3(1, 0, 0), t.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), t.localScale);
    }

    [Fact]
    public void Entries_cannot_be_added_once_the_sequence_plays()
    {
        using var w = new TweenTestWorld();
        int runs = 0;
        var seq = DOTween.Sequence().AppendInterval(1f);
        // The first step starts the sequence and so closes it to new entries. The late callback is
        // dropped with a warning instead of an exception, and stepping past the 1 s end shows that
        // it does not run.
        w.Step();
        seq.AppendCallback(() => runs++);
        w.Step(90);
        Assert.Equal(0, runs);
        Assert.True(w.World.Log.Contains("ignored", Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void Empty_or_callback_only_sequence_completes_on_its_first_frame()
    {
        using var w = new TweenTestWorld();
        var log = new List<string>();
        // With a length of zero an endless loop has no time to fill, so the sequence completes
        // after one pass despite SetLoops(-1). The ten further steps confirm that it does not
        // start again.
        DOTween.Sequence().AppendCallback(() => log.Add("cb")).OnComplete(() => log.Add("done")).SetLoops(-1);
        DOTween.Sequence().OnComplete(() => log.Add("empty"));
        w.Step();
        Assert.Equal(new[] { "cb", "done", "empty" }, log);
        w.Step(10);
        Assert.Equal(3, log.Count);
    }

    /// <summary>
    /// Runs an action from inside a frame's Update, once: the field is cleared after the call, so
    /// later frames do nothing until it is set again.
    /// </summary>
    private sealed class MakesSequence : MonoBehaviour
    {
        public Action? onFrame;

        protected internal override void Update()
        {
            onFrame?.Invoke();
            onFrame = null;
        }
    }
}
