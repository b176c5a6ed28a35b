using BenchmarkDotNet.Attributes;
using Caprivolt.Engine;

namespace Caprivolt.Bench.Game;

/// <summary>
/// What the store costs the shipped game's frames, through the composition root and the host's
/// loop, per frame: the menu standing idle with its store page (twelve cards on a scroll view), the
/// same menu with the store page's cards taken out, and the menu with the store popup open too.
/// </summary>
[MemoryDiagnoser]
public class StoreFrameBenchmark
{
    private const int FramesPerInvoke = 600;
    private const string StoreCards = "Main Menu/Menu Container/View/Store Panel/Container";

    private RealGame game = null!;

    private void Open(bool withoutStoreCards = false, bool popup = false)
    {
        game = new RealGame(50, 7);
        game.Step(600);
        if (withoutStoreCards) EngineObject.DestroyImmediate(Engine.Hosting.ScenePath.Find(game.World, StoreCards));
        if (popup) game.OpenStore();
        game.Step(120);
    }

    [GlobalSetup(Targets = [nameof(MenuFrame)])]
    public void OpenMenu() => Open();

    [GlobalSetup(Targets = [nameof(MenuWithoutStoreCardsFrame)])]
    public void OpenMenuWithoutStoreCards() => Open(withoutStoreCards: true);

    [GlobalSetup(Targets = [nameof(StorePopupFrame)])]
    public void OpenStorePopup() => Open(popup: true);

    [GlobalCleanup]
    public void Close() => game.Dispose();

    /// <summary>The menu standing idle, its store page among its pages.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerInvoke)]
    public void MenuFrame() => game.Step(FramesPerInvoke);

    /// <summary>The same menu without the store page's cards.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void MenuWithoutStoreCardsFrame() => game.Step(FramesPerInvoke);

    /// <summary>The menu with the store popup open over it and still.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void StorePopupFrame() => game.Step(FramesPerInvoke);
}
