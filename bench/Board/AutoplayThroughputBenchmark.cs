using BenchmarkDotNet.Attributes;
using Caprivolt.Game.DevTools;

namespace Caprivolt.Bench.Board;

/// <summary>
/// Autoplay throughput: greedy moves, each played until the board has settled and takes the next
/// tap (frames of 1/60 s, headless), on one core. The time per operation is the time per move; a
/// settled move should cost well under 1 ms of CPU. <see cref="ChooseMove"/> is the greedy player's own
/// share of a move: looking over the settled board for its tap.
/// </summary>
[MemoryDiagnoser]
public class AutoplayThroughputBenchmark
{
    private const int MovesPerInvoke = 20;

    [Params(10, 50, 100)]
    public int Level;

    private LevelAutoplay game = null!;

    // One endless game for the whole run, past its first moves (pool growth, first idle
    // animations), so every measured move is a warm one.
    [GlobalSetup]
    public void OpenGame()
    {
        game = EndlessGame.Open(Level, 7);
        for (int i = 0; i < 50; i++)
            if (!EndlessGame.Move(game)) throw new InvalidOperationException($"level {Level}: no move during warm-up");
    }

    [GlobalCleanup]
    public void CloseGame() => game.Dispose();

    [Benchmark(OperationsPerInvoke = MovesPerInvoke)]
    public int SettledMove()
    {
        int made = 0;
        for (int i = 0; i < MovesPerInvoke && EndlessGame.Move(game); i++) made++;
        if (made < MovesPerInvoke) throw new InvalidOperationException($"level {Level}: only {made} moves could be made");
        return made;
    }

    [Benchmark]
    public object? ChooseMove() => GreedyPlayer.ChooseMove(game.script);
}
