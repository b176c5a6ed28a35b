using BenchmarkDotNet.Attributes;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.Hosting;

namespace Caprivolt.Bench.Board;

/// <summary>
/// Level load to the first playable frame, headless: a new world, the level scene, the level's set-up
/// through the game's loader (the file, the catalogues, the board and its pools) and the intro's
/// frames until the board takes its first tap. On the largest shipped level; target under 20 ms.
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBenchmark
{
    /// <summary>The shipped level with the most cells, hidden rows included.</summary>
    public int Level { get; private set; }

    private int seed;

    [GlobalSetup]
    public void Setup()
    {
        GameParams.RELEASE_MODE = false;
        int most = 0;
        for (int n = 1; n <= 100; n++)
        {
            var b = LevelWorld.LoadPackaged(n)?.currBoard;
            if (b is null || b.width * b.height <= most) continue;
            most = b.width * b.height;
            Level = n;
        }
        Console.WriteLine($"// largest level: {Level} ({most} cells)");
    }

    [Benchmark]
    public int LoadToFirstPlayableFrame()
    {
        using var game = LevelAutoplay.Open(Level, ++seed);
        if (!GreedyPlayer.CanMove(game.script)) throw new InvalidOperationException("the level does not take a move after its intro");
        return game.frames;
    }
}
