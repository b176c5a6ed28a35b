using BenchmarkDotNet.Attributes;

namespace Caprivolt.Bench.Game;

/// <summary>The shipped game's menu standing idle, through the composition root and the host's loop; per frame.</summary>
[MemoryDiagnoser]
public class MenuFrameBenchmark
{
    private const int FramesPerInvoke = 600;

    private RealGame idleMenu = null!;

    [GlobalSetup(Targets = [nameof(IdleMenuFrame)])]
    public void OpenIdleMenu()
    {
        idleMenu = new RealGame(50, 7);
        idleMenu.Step(600);
    }

    [GlobalCleanup(Targets = [nameof(IdleMenuFrame)])]
    public void CloseIdleMenu() => idleMenu.Dispose();

    /// <summary>One frame of the menu standing idle.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void IdleMenuFrame() => idleMenu.Step(FramesPerInvoke);
}
