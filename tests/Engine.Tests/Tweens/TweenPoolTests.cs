/*
 * Checks that tween objects are recycled through the manager's pool and that running tweens put no
 * load on the garbage collector. The tests read ActiveCount and PooledCount around the points
 * where tweens end or are created. Ended cores return to the pool while the world steps, so a step
 * has to come between a kill and a look at the pool.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Engine.Tests.Tweens;

public class TweenPoolTests
{
    [Fact]
    public void Finished_tweens_and_sequences_go_back_to_the_pool_and_are_reused()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        DOTween.Sequence().Append(t.DOLocalMoveX(1f, 0.1f)).AppendCallback(() => { });
        t.DOScale(2f, 0.1f);
        w.Step(10);
        Assert.Equal(0, w.Tweens.ActiveCount);
        int pooled = w.Tweens.PooledCount;
        // Three cores: the sequence, the move nested in it and the scale.
        Assert.Equal(3, pooled);

        DOTween.Sequence().Append(t.DOLocalMoveX(0f, 0.1f));
        t.DOScale(1f, 0.1f);
        // The same shape again needs three cores and empties the pool as it is built, before any
        // step.
        Assert.Equal(0, w.Tweens.PooledCount);
        w.Step(10);
        Assert.Equal(3, w.Tweens.PooledCount);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame_once_warm()
    {
        using var w = new TweenTestWorld();
        int callbacks = 0;
        float value = 0f;
        for (int i = 0; i < 20; i++)
        {
            var t = TweenTestWorld.Obj("o" + i);
            t.DOLocalMoveX(5f, 0.5f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
            t.DOLocalRotate(new Vector3(0, 0, 360), 1f, RotateMode.FastBeyond360).SetLoops(-1).SetEase(Ease.Linear);
            t.DOScale(1.2f, 0.3f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => callbacks++);
            DOTween.Sequence()
                .Append(t.DOLocalMoveY(1f, 0.2f))
                .AppendCallback(() => callbacks++)
                .Append(t.DOShakePosition(0.3f, 0.2f))
                .Join(DOTween.Sequence().AppendInterval(0.1f).AppendCallback(() => callbacks++))
                .SetLoops(-1);
        }
        DOTween.To(() => value, v => value = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        // Two seconds of warm-up take each tween through at least one full cycle, so one-time
        // allocations happen before the measurement.
        w.Step(120);

        // Counts this thread only, so work on other threads does not disturb the result. The loops
        // are endless, so no tween ends or is created while measuring.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(callbacks > 0);
    }

    [Fact]
    public void A_sequence_killed_with_a_tween_nested_after_it_pools_each_core_once()
    {
        using var w = new TweenTestWorld();
        var a = TweenTestWorld.Obj("a");
        // The sequence stands before the tween in the active list; both die before the next sweep.
        var s = DOTween.Sequence();
        s.Append(a.DOLocalMoveX(1f, 0.5f));
        s.Kill();
        w.Step();
        // One for the sequence and one for its tween. A core pooled twice would give 3 here, and
        // two later tweens could be handed the same object, the second overwriting the first.
        Assert.Equal(2, w.Tweens.PooledCount);

        // Two later tweens must get cores of their own: each runs to its end.
        var b = TweenTestWorld.Obj("b");
        var c = TweenTestWorld.Obj("c");
        bool bDone = false, cDone = false;
        b.DOLocalMoveY(2f, 0.2f).OnComplete(() => bDone = true);
        c.DOLocalMoveY(3f, 0.2f).OnComplete(() => cDone = true);
        Assert.Equal(2, w.Tweens.ActiveCount);
        w.Step(30);
        Assert.True(bDone && cDone);
        Assert.Equal((2f, 3f), (b.localPosition.Y, c.localPosition.Y));
    }
}
