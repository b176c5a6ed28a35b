using Caprivolt.Game.DevTools;

namespace Caprivolt.Game.Tests.Board;

/// <summary>A shipped level played to its end by the greedy player, optionally with the board's invariants checked every frame.</summary>
internal static class AutoplayRunner
{
    public static AutoplayResult Play(int level, int seed, bool checkEveryFrame)
    {
        Action<LevelAutoplay>? check = null;
        if (checkEveryFrame)
        {
            check = a =>
            {
                var problems = BoardHarness.CheckInvariants(a.script.cells);
                if (problems.Count > 0)
                    throw new InvalidOperationException($"level {level} seed {seed} frame {a.frames}: " + string.Join("; ", problems) + "\n" + a.BoardText());
            };
        }
        return LevelAutoplay.Play(level, seed, afterFrame: check);
    }
}
