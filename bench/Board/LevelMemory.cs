using System.Diagnostics;
using System.Globalization;

namespace Caprivolt.Bench.Board;

/// <summary>
/// Memory over a long level: an endless level played by the greedy player for the given minutes of
/// game time, headless, with the resident memory, the managed memory after a full collection (made
/// for the figure) and the objects in the world printed each minute
/// (<c>dotnet run -c Release --project bench -- level-memory [MINUTES] [LEVEL]</c>).
/// </summary>
internal static class LevelMemory
{
    public static void Run(int minutes, int level)
    {
        using var game = EndlessGame.Open(level, 7);
        long framesPerMinute = 60 * 60;
        int moves = 0;
        Print(0, moves);
        for (int minute = 1; minute <= minutes; minute++)
        {
            long until = game.frames + framesPerMinute;
            while (game.frames < until)
            {
                if (EndlessGame.Move(game)) moves++;
                else game.Step();
            }
            Print(minute, moves);
        }
    }

    private static void Print(int minute, int moves)
    {
        using var self = Process.GetCurrentProcess();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"minute={minute} moves={moves} rss_mb={self.WorkingSet64 / 1048576.0:0.0} managed_mb={GC.GetTotalMemory(true) / 1048576.0:0.0} objects={Caprivolt.Engine.GameObject.FindObjectsOfType<Caprivolt.Engine.Transform>(true).Count}"));
    }
}
