using BenchmarkDotNet.Attributes;

namespace Caprivolt.Bench.Game;

/// <summary>
/// The shipped game's frames through the composition root and the host's loop: a level standing
/// idle (board settled, waiting for a tap), the menu standing idle, and moves on level 50 (a greedy
/// tap and every frame until the board takes the next one). Idle figures and <see cref="MoveFrame"/>
/// are per frame; <see cref="MoveFrames"/> is per move. The move benchmarks first play
/// <see cref="WarmUpMoves"/> moves on other games, so the figures are those of a session some
/// moves in (code compiled at its final tier), not of the first frames after start.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private const int FramesPerInvoke = 600;
    private const int MovesPerInvoke = 5;
    private const int Level = 50;
    private const int PlayedFrames = 300;
    private const int WarmUpMoves = 60;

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

    [GlobalSetup(Targets = [nameof(MoveFrames), nameof(MoveFrame)])]
    public void WarmUp()
    {
        for (int played = 0, s = 1000; played < WarmUpMoves; s++)
        {
            using var game = new RealGame(Level, s);
            game.PlayLevel(Level);
            while (played < WarmUpMoves && game.Move()) played++;
        }
    }

    [IterationSetup(Targets = [nameof(MoveFrames), nameof(MoveFrame)])]
    public void OpenMoving()
    {
        moving = new RealGame(Level, ++seed);
        moving.PlayLevel(Level);
        moving.Move();
    }

    [IterationCleanup(Targets = [nameof(MoveFrames), nameof(MoveFrame)])]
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

    /// <summary>One frame of play: the greedy player taps whenever the board takes a move, per frame.</summary>
    [Benchmark(OperationsPerInvoke = PlayedFrames)]
    public void MoveFrame()
    {
        if (!moving.PlayFrames(PlayedFrames)) throw new InvalidOperationException("the level ended");
    }
}
