using BenchmarkDotNet.Attributes;
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Bench.Board;

/// <summary>
/// One frame in the middle of a fall on the seeded 9 × 10 level: every piece of the move is moving,
/// nothing lands, is made or destroyed. Such a frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
public class BoardFallBenchmarks
{
    private BoardRig rig = null!;

    [GlobalSetup]
    public void Setup()
    {
        rig = new BoardRig(seed: 11);
        TweenManager.Of(rig.world).Prewarm(512);
        for (int i = 0; i < 40; i++)
        {
            rig.TapBestMove();
            rig.RunUntilSettled();
        }
    }

    [IterationSetup]
    public void StartAFall()
    {
        rig.RunUntilSettled();
        rig.TapBestMove();
        while (rig.script.piecesMovementManager.falling) rig.Step();
        // Two frames into the fall: the tweens have started and the first landing is frames away.
        rig.Step();
        rig.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();

    [Benchmark]
    public void FallingFrame() => rig.Step();
}
