using BenchmarkDotNet.Attributes;

namespace Caprivolt.Bench.Game;

/// <summary>
/// The shipped game's frames of a move on level 50 (a greedy tap through the host's own script step
/// and every frame until the board takes the next one), through the composition root; per move.
/// </summary>
[MemoryDiagnoser]
public class MoveFramesBenchmark
{
    private const int MovesPerInvoke = 5;
    private const int Level = 50;

    private RealGame moving = null!;
    private int seed = 100;

    [IterationSetup(Target = nameof(MoveFrames))]
    public void OpenMoving()
    {
        moving = new RealGame(Level, ++seed);
        moving.PlayLevel(Level);
        moving.Move();
    }

    [IterationCleanup(Target = nameof(MoveFrames))]
    public void CloseMoving() => moving.Dispose();

    /// <summary>All the frames of one move (a tap until the board takes the next), per move.</summary>
    [Benchmark(OperationsPerInvoke = MovesPerInvoke)]
    public int MoveFrames()
    {
        int start = moving.Frames;
        for (int i = 0; i < MovesPerInvoke; i++)
            if (!moving.Move()) throw new InvalidOperationException("no move");
        return moving.Frames - start;
    }
}
