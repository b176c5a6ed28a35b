using System.Diagnostics;
using System.Globalization;

namespace Caprivolt.Bench.Board;

/// <summary>
/// Memory over a long level: an endless level played by the greedy player for the given minutes of
/// game time, headless, with the resident and managed memory printed each minute
/// (<c>dotnet run -c Release --project bench -- level-memory [MINUTES] [LEVEL]</c>).
/// </summary>
internal static class LevelMemory
{
    public static void Run(int minutes, int level)
    {
        using var game = EndlessGame.Open(level, 7);
        long framesPerMinute = 60 * 60;
        int moves = 0;
        Print(0, moves, game);
        for (int minute = 1; minute <= minutes; minute++)
        {
            long until = game.frames + framesPerMinute;
            while (game.frames < until)
            {
                if (EndlessGame.Move(game)) moves++;
                else game.Step();
            }
            Print(minute, moves, game);
        }
    }

    private static void Print(int minute, int moves, Caprivolt.Game.DevTools.LevelAutoplay game)
    {
        using var self = Process.GetCurrentProcess();
        var g = game.script.piecesGenerator;
        int cues = game.world.GetService<Caprivolt.Engine.Audio.IAudioBackend>() is Caprivolt.Engine.Audio.HeadlessAudio h ? h.Cues.Count : -1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"minute={minute} moves={moves} rss_mb={self.WorkingSet64 / 1048576.0:0.0} managed_mb={GC.GetTotalMemory(true) / 1048576.0:0.0} gc2={GC.CollectionCount(2)} idle={g.idleAnimationPieces.Count} normal={g.normalPiecesIndex.Count} cues={cues} objs={Caprivolt.Engine.GameObject.FindObjectsOfType<Caprivolt.Engine.Transform>(true).Count}"));
    }
}
