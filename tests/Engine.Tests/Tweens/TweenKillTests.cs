/*
 * Covers the ways a tween can end early: by id, by target, all at once, or because its target was
 * destroyed. The tests count completion, kill and ordinary callbacks and then step well past the
 * original end, so anything that survived a kill would show up. They also check that handles to
 * ended tweens do no harm once the pool reuses their objects, and that one throwing callback does
 * not stop other tweens.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Engine.Tests.Tweens;

public class TweenKillTests
{
    [Fact]
    public void Kill_by_id_without_completing_leaves_the_value_and_runs_no_completion()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        int completes = 0, callbacks = 0, kills = 0;
        DOTween.Sequence().SetId("convert_seq")
            .Append(t.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++))
            .AppendCallback(() => callbacks++)
            .OnComplete(() => completes++)
            .OnKill(() => kills++);
        w.Step(30);
        float x = t.localPosition.X;
        Assert.Equal(5f, x, 3);

        // A different string instance with the same text is the same id.
        int killed = DOTween.Kill(new string("convert_seq".ToCharArray()));
        // The sequence counts as one; the tween nested in it is not counted separately.
        Assert.Equal(1, killed);
        Assert.Equal(x, t.localPosition.X);
        w.Step(90);
        Assert.Equal(x, t.localPosition.X);
        Assert.Equal(0, completes);
        Assert.Equal(0, callbacks);
        Assert.Equal(1, kills);
        Assert.False(DOTween.IsTweening("convert_seq"));
    }

    [Fact]
    public void Stop_with_completion_runs_the_completion_at_once_and_sets_the_end()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        var order = new List<string>();
        t.DOScale(3f, 1f).OnComplete(() => order.Add("scale done"));
        // Still waiting in its 5 s delay when the kill comes in frame 10. Killing with completion
        // skips the rest of the delay and sets the end value anyway.
        t.DOLocalMoveY(-2f, 1f).SetDelay(5f).OnComplete(() => order.Add("move done"));
        w.Step(10);

        int killed = t.DOKill(complete: true);
        order.Add("after kill");

        Assert.Equal(2, killed);
        // The completions run inside DOKill, in the order the tweens were made, so they come
        // before the line that follows the call.
        Assert.Equal(new[] { "scale done", "move done", "after kill" }, order);
        Assert.Equal(new Vector3(3, 3, 3), t.localScale);
        Assert.Equal(-2f, t.localPosition.Y);
        Assert.False(DOTween.IsTweening(t));
        w.Step(60);
        Assert.Equal(3, order.Count);
    }

    [Fact]
    public void Stop_with_completion_of_a_sequence_runs_its_remaining_callbacks_in_order()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        var order = new List<string>();
        // SetTarget ties the sequence itself to t, which lets t.DOKill find it. At frame 10 the
        // move is a third done, so b, c and the completion are all still ahead and must run in
        // timeline order.
        DOTween.Sequence().SetTarget(t)
            .AppendCallback(() => order.Add("a"))
            .Append(t.DOLocalMoveX(1f, 0.5f))
            .AppendCallback(() => order.Add("b"))
            .AppendInterval(1f)
            .AppendCallback(() => order.Add("c"))
            .OnComplete(() => order.Add("done"));
        w.Step(10);
        Assert.Equal(new[] { "a" }, order);
        t.DOKill(true);
        Assert.Equal(new[] { "a", "b", "c", "done" }, order);
        Assert.Equal(1f, t.localPosition.X);
    }

    [Fact]
    public void Destroyed_target_stops_its_tweens_silently()
    {
        using var w = new TweenTestWorld();
        var popup = TweenTestWorld.Obj("popup");
        // A child of the popup, so destroying the popup takes the image with it and ends the
        // tweens on both.
        var image = new GameObject("image", popup).transform;
        int callbacks = 0;
        float alpha = 1f;
        // OnKill increments the same counter, so the unchanged count later shows that a destroyed
        // target skips even the kill callback.
        popup.DOScale(0f, 0.4f).OnComplete(() => callbacks++).OnKill(() => callbacks++).OnUpdate(() => { });
        // The accessors name no engine object. SetTarget links the fade to the image so that it
        // ends with it.
        DOTween.ToAlpha(() => alpha, a => alpha = a, 0f, 0.4f).SetTarget(image).OnComplete(() => callbacks++);
        var seq = DOTween.Sequence()
            .Append(image.DOLocalMoveX(5f, 0.2f))
            .AppendCallback(() => callbacks++)
            .Append(image.DOLocalMoveX(0f, 0.5f))
            .AppendCallback(() => callbacks++);
        w.Step(18); // 0.3 s: the popup goes while its shrink runs
        EngineObject.Destroy(popup.gameObject);
        w.Step();
        Assert.True(popup == null);
        int before = callbacks; // the sequence's first callback ran at 0.2 s
        Assert.Equal(1, before);

        w.Step(60);
        Assert.Equal(before, callbacks);
        Assert.False(seq.IsActive());
        Assert.False(DOTween.IsTweening(popup!));
        Assert.Equal(0, w.Tweens.ActiveCount);
        Assert.DoesNotContain(w.World.Log.Entries, e => e.Level >= Diagnostics.LogLevel.Warning);
    }

    [Fact]
    public void Is_tweening_sees_root_tweens_and_tweens_inside_sequences()
    {
        using var w = new TweenTestWorld();
        var a = TweenTestWorld.Obj("a");
        var b = TweenTestWorld.Obj("b");
        var paused = TweenTestWorld.Obj("paused");
        a.DOLocalMoveX(1f, 0.5f);
        // After one step this sequence is still in its interval, so b is found through a nested
        // tween that has not started yet.
        DOTween.Sequence().AppendInterval(0.25f).Append(b.DOScale(2f, 0.25f));
        paused.DOScale(2f, 1f).Pause();
        w.Step();
        Assert.True(DOTween.IsTweening(a));
        Assert.True(DOTween.IsTweening(b));
        Assert.True(DOTween.IsTweening(paused));
        // A paused tween counts as tweening unless the caller asks for playing ones only.
        Assert.False(DOTween.IsTweening(paused, alsoCheckIfIsPlaying: true));
        w.Step(30);
        Assert.False(DOTween.IsTweening(a));
        Assert.False(DOTween.IsTweening(b));
    }

    [Fact]
    public void A_killed_handle_does_not_reach_the_tween_that_reuses_its_object()
    {
        using var w = new TweenTestWorld();
        var first = TweenTestWorld.Obj("first");
        var second = TweenTestWorld.Obj("second");
        var old = first.DOLocalMoveX(1f, 1f);
        old.Kill();
        w.Step(); // back to the pool
        var fresh = second.DOLocalMoveX(1f, 0.5f).SetEase(Ease.Linear);
        // Both handles now hold the same core, so a handle needs more than that reference to know
        // whether it is still valid.
        Assert.Same(old.core, fresh.core);

        old.Kill();
        old.Pause();
        old.Complete();
        // If any of these reached the fresh tween it would loop, wait 3 s or throw at its end, and
        // the checks below would fail.
        old.SetLoops(-1).SetDelay(3f).OnComplete(() => throw new InvalidOperationException("stale"));
        Assert.False(old.IsActive());
        Assert.Equal(0f, old.Duration());

        Assert.True(fresh.IsActive() && fresh.IsPlaying());
        w.Step(15);
        Assert.Equal(0.5f, second.localPosition.X, 4);
        w.Step(15);
        Assert.Equal(1f, second.localPosition.X);
        // A default handle refers to no tween and must answer like a dead one.
        Assert.False(default(Tween).IsActive());
    }

    [Fact]
    public void Kill_all_with_and_without_completion()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        int completes = 0;
        t.DOLocalMoveX(1f, 1f).OnComplete(() => completes++);
        // A delayed call is a tween as well: KillAll counts it, and completing it runs its
        // callback.
        DOVirtual.DelayedCall(1f, () => completes++);
        w.Step(5);
        Assert.Equal(2, DOTween.KillAll(complete: true));
        Assert.Equal(2, completes);
        // Killed before its first step, so x stays at the 1 set by the completed kill.
        t.DOLocalMoveX(5f, 1f).OnComplete(() => completes++);
        Assert.Equal(1, DOTween.KillAll());
        w.Step(90);
        Assert.Equal(2, completes);
        Assert.Equal(1f, t.localPosition.X);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        using var w = new TweenTestWorld();
        // The test world rethrows errors by default, which would end the test at the throw.
        // Switched off, the error goes to the log and the frame carries on.
        w.World.RethrowErrors = false;
        var t = TweenTestWorld.Obj();
        t.DOLocalMoveX(1f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        t.DOLocalMoveY(1f, 0.5f);
        w.Step(30);
        Assert.True(w.World.Log.Contains("boom", Diagnostics.LogLevel.Error));
        Assert.Equal(new Vector3(1, 1, 0), t.localPosition);
    }
}
