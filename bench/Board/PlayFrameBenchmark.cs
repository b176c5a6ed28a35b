using BenchmarkDotNet.Attributes;
using Caprivolt.Game.DevTools;

namespace Caprivolt.Bench.Board;

/// <summary>
/// Cost and allocation of one frame of play on level 50: a steady frame (the board settled, waiting
/// for a tap: idle animations, pieces' own steps, the displays) and the average frame of a move
/// (a tap and the frames of destruction, falls and refill until the board settles). Target: no
/// allocation in a steady frame.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBenchmark
{
    private const int FramesPerInvoke = 600;
    private const int MovesPerInvoke = 60;

    private LevelAutoplay steady = null!;
    private LevelAutoplay moving = null!;
    private int seed;

    [GlobalSetup]
    public void Setup()
    {
        steady = EndlessGame.Open(50, 7);
        // Past the first idle animations and pool growth, so only the steady state is measured.
        for (int i = 0; i < 3; i++) EndlessGame.Move(steady);
        steady.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => steady.Dispose();

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void SteadyFrame() => steady.Step(FramesPerInvoke);

    [IterationSetup(Target = nameof(MoveFrames))]
    public void OpenMoving()
    {
        moving = EndlessGame.Open(50, ++seed);
        for (int i = 0; i < 3; i++) EndlessGame.Move(moving);
    }

    [IterationCleanup(Target = nameof(MoveFrames))]
    public void CloseMoving() => moving.Dispose();

    /// <summary>Sixty moves; the report's time and allocation are per move (about 117 frames of 1/60 s each on this level).</summary>
    [Benchmark(OperationsPerInvoke = MovesPerInvoke)]
    public int MoveFrames()
    {
        int start = moving.frames;
        for (int i = 0; i < MovesPerInvoke; i++)
            if (!EndlessGame.Move(moving)) throw new InvalidOperationException("no move");
        return moving.frames - start;
    }
}
