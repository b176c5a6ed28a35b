using BenchmarkDotNet.Attributes;
using Caprivolt.Engine.Tweens;
using Caprivolt.Game.Board;

namespace Caprivolt.Bench.Board;

/// <summary>
/// The board's costs on a seeded 9 × 10 level: one tap resolved to a settled board (the tap's frame,
/// the merge or clear, the fall, the refill, the end of the cycle), one frame of a settled board, and
/// the full-board group analysis. Targets: under 0.1 ms of CPU per simulated frame, no allocation on
/// a frame where nothing happens, the analysis under 20 µs.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private BoardRig rig = null!;
    private PiecesStateManager analysis = null!;

    /// <summary>Frames one tap took to settle, averaged over the last run (printed at cleanup).</summary>
    private long taps, frames;

    [GlobalSetup]
    public void Setup()
    {
        rig = new BoardRig(seed: 11);
        analysis = rig.script.piecesStateManager;
        TweenManager.Of(rig.world).Prewarm(512);
        // Warm up: pools reach their size and every path is jitted.
        for (int i = 0; i < 40; i++) TapToSettled();
        taps = frames = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (taps > 0) Console.WriteLine($"// {frames / (double)taps:0.0} frames per tap on average ({taps} taps)");
        rig.Dispose();
    }

    [Benchmark]
    public int TapToSettled()
    {
        if (!rig.TapBestMove()) throw new InvalidOperationException("no move on the board");
        int n = 1 + rig.RunUntilSettled();
        taps++;
        frames += n;
        return n;
    }

    [Benchmark]
    public void SettledFrame() => rig.Step();

    [Benchmark]
    public bool GroupAnalysis() => analysis.RecalculateAdjacentPieces(1);
}
