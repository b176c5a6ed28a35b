using BenchmarkDotNet.Attributes;

namespace Caprivolt.Bench.Game;

/// <summary>
/// The shipped game's menu with the store popup open on its twelve cards and standing still, through
/// the composition root and the host's loop; per frame. Compare with <see cref="MenuFrameBenchmark"/>.
/// </summary>
[MemoryDiagnoser]
public class StoreFrameBenchmark
{
    private const int FramesPerInvoke = 600;

    private RealGame store = null!;

    [GlobalSetup(Targets = [nameof(StoreOpenFrame)])]
    public void OpenStore()
    {
        store = new RealGame(50, 7);
        store.Step(600);
        store.OpenStore();
        store.Step(120);
    }

    [GlobalCleanup(Targets = [nameof(StoreOpenFrame)])]
    public void CloseStore() => store.Dispose();

    /// <summary>One frame of the menu with the store popup open.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void StoreOpenFrame() => store.Step(FramesPerInvoke);
}
