using BenchmarkDotNet.Attributes;

namespace Caprivolt.Bench.Game;

/// <summary>
/// The shipped game's frames through the composition root and the host's loop: a level standing
/// idle: the board settled, waiting for a tap; per frame. Level 1 is where a fresh start lands, so
/// its figure compares with the host's own (`--headless --stats`); level 50 is a large battle board.
/// </summary>
[MemoryDiagnoser]
public class IdleLevelFrameBenchmark
{
    private const int FramesPerInvoke = 600;

    [Params(1, 20, 50)]
    public int Level { get; set; }

    private RealGame idleLevel = null!;

    [GlobalSetup(Targets = [nameof(IdleLevelFrame)])]
    public void OpenIdleLevel()
    {
        idleLevel = new RealGame(Level, 7);
        idleLevel.PlayLevel(Level);
        // Past the intro, the first idle animations and pool growth: only the steady state is measured.
        for (int i = 0; i < 2; i++) idleLevel.Move();
        idleLevel.Step(600);
    }

    [GlobalCleanup(Targets = [nameof(IdleLevelFrame)])]
    public void CloseIdleLevel() => idleLevel.Dispose();

    /// <summary>One frame of a level waiting for a tap.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void IdleLevelFrame() => idleLevel.Step(FramesPerInvoke);
}
