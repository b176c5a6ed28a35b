using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Bench;

/// <summary>
/// One frame of a busy scene: 1,000 objects with per-frame components, 300 running tweens (endless
/// loops, some inside sequences with callbacks), 100 step-wise tasks waiting on a condition or a
/// long wait, and short tweens and tasks started and finished inside the measured frames.
/// Target: under 0.5 ms per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameStepBenchmark
{
    private const float Dt = 1f / 60f;

    private World world = null!;
    private bool gate;
    private int callbacks;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(seed: 1);
        gate = false;
        var root = new GameObject("Scene").transform;
        var objects = new List<Transform>(1000);
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("obj " + i, root);
            go.transform.localPosition = new Vector3(i % 40, i / 40, 0);
            go.AddComponent<Ticker>();
            objects.Add(go.transform);
        }

        // 270 root tweens of the kinds the game uses most, plus 15 sequences of two tweens each.
        for (int i = 0; i < 270; i++)
        {
            var t = objects[i];
            switch (i % 5)
            {
                case 0: t.DOLocalMoveY(t.localPosition.Y + 1f, 0.5f + i * 0.001f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine); break;
                case 1: t.DOScale(1.2f, 0.4f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack); break;
                case 2: t.DOLocalRotate(new Vector3(0, 0, 360), 2f, RotateMode.FastBeyond360).SetLoops(-1).SetEase(Ease.Linear); break;
                case 3: t.DOLocalMoveX(t.localPosition.X + 0.5f, 0.3f).SetLoops(-1, LoopType.Yoyo); break;
                default:
                {
                    var ticker = t.GetComponent<Ticker>()!;
                    DOTween.To(() => ticker.alpha, a => ticker.alpha = a, 0f, 0.6f).SetTarget(ticker).SetLoops(-1, LoopType.Yoyo);
                    break;
                }
            }
        }
        for (int i = 0; i < 15; i++)
        {
            var t = objects[270 + i];
            DOTween.Sequence()
                .Append(t.DOScale(1.1f, 0.25f))
                .AppendCallback(() => callbacks++)
                .Append(t.DOScale(1f, 0.25f).SetEase(Ease.OutElastic, 1.5f))
                .SetLoops(-1);
        }

        // 100 tasks that stay pending: half wait on a condition, half on a long timer.
        var host = objects[999].GetComponent<Ticker>()!;
        for (int i = 0; i < 50; i++) host.StartCoroutine(WaitForGate());
        for (int i = 0; i < 50; i++) host.StartCoroutine(WaitLong());

        churn = objects.Skip(900).Take(60).ToArray();
        churnHost = objects[998].GetComponent<Ticker>()!;

        // Warm up: starts run, pools and lists reach their size, the code is jitted.
        for (int i = 0; i < 240; i++) world.Step(Dt);

        // The scene must really be this busy, or the figures mean nothing.
        var tweens = TweenManager.Of(world);
        if (world.ActiveBehaviourCount != 1000 || tweens.ActiveCount != 285 || world.Scheduler.RunningCount != 100 || callbacks == 0)
            throw new InvalidOperationException(
                $"scene not as planned: {world.ActiveBehaviourCount} behaviours, {tweens.ActiveCount} tweens, {world.Scheduler.RunningCount} tasks");
    }

    private IEnumerator WaitForGate()
    {
        yield return new WaitUntil(() => gate);
    }

    private static IEnumerator WaitLong()
    {
        yield return new WaitForSeconds(1e9f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>
    /// One frame, in which two short tweens and one short task also start, and as many made in
    /// earlier frames finish: the cost of tweens and tasks coming and going, not only running.
    /// </summary>
    [Benchmark]
    public void Step()
    {
        var t = churn[frame++ % churn.Length];
        t.DOScale(1.05f, 3 * Dt);
        t.DOLocalMoveX(t.localPosition.X, 2 * Dt);
        churnHost.StartCoroutine(ShortTask());
        world.Step(Dt);
    }

    private Transform[] churn = [];
    private Ticker churnHost = null!;
    private int frame;

    private static IEnumerator ShortTask()
    {
        yield return null;
        yield return null;
    }

    private sealed class Ticker : MonoBehaviour
    {
        public float alpha = 1f;
        private float acc;

        protected internal override void Update()
        {
            acc += world.Time.deltaTime;
            if (acc > 1f) acc -= 1f;
        }
    }
}
