using BenchmarkDotNet.Attributes;

namespace Caprivolt.Bench.Game;

/// <summary>
/// The shipped game's frames through the composition root and the host's loop: a level standing
/// idle (board settled, waiting for a tap), the menu standing idle, the menu with the store popup
/// open on its twelve cards, and a move on level 50 (a greedy tap and every frame until the board
/// takes the next one). Idle figures are per frame; the move figure is per move.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private const int FramesPerInvoke = 600;
    private const int MovesPerInvoke = 5;
    private const int Level = 50;

    private RealGame idleLevel = null!;
    private RealGame idleMenu = null!;
    private RealGame moving = null!;
    private int seed = 100;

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

    [GlobalSetup(Targets = [nameof(IdleMenuFrame)])]
    public void OpenIdleMenu()
    {
        idleMenu = new RealGame(Level, 7);
        idleMenu.Step(600);
    }

    [GlobalCleanup(Targets = [nameof(IdleMenuFrame)])]
    public void CloseIdleMenu() => idleMenu.Dispose();

    /// <summary>One frame of the menu standing idle.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void IdleMenuFrame() => idleMenu.Step(FramesPerInvoke);

    private RealGame store = null!;

    [GlobalSetup(Targets = [nameof(StoreOpenFrame)])]
    public void OpenStore()
    {
        store = new RealGame(Level, 7);
        store.Step(600);
        store.OpenStore();
        store.Step(120);
    }

    [GlobalCleanup(Targets = [nameof(StoreOpenFrame)])]
    public void CloseStore() => store.Dispose();

    /// <summary>One frame of the menu with the store popup open and still.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void StoreOpenFrame() => store.Step(FramesPerInvoke);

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
