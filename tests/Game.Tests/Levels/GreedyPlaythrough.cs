using Caprivolt.Game.Board;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.Tests.Board;

namespace Caprivolt.Game.Tests.Levels;

/// <summary>
/// One game of a shipped level by the greedy player through the level tool's autoplay, with the
/// board's invariants checked after every frame, so the tool's figures are the test's. At the end
/// no piece may be left moving: every piece idle on its own cell and no piece hanging over a hole.
/// </summary>
internal static class GreedyPlaythrough
{
    public static AutoplayResult Play(int level, int seed)
    {
        using var game = LevelAutoplay.Open(level, seed);
        game.afterFrame = a =>
        {
            var problems = BoardHarness.CheckInvariants(a.script.cells);
            if (problems.Count > 0)
                throw new InvalidOperationException($"level {level} seed {seed} frame {a.frames}: " + string.Join("; ", problems) + "\n" + a.BoardText());
        };
        var r = game.PlayToEnd();
        Assert.True(r.problem is null, $"level {level} seed {seed}: {r.problem}\n{r.board}");
        AssertSettled(game.script.cells, level, seed);
        return r;
    }

    /// <summary>Every piece idle and drawn on its cell; no falling piece over an empty cell it could drop into.</summary>
    private static void AssertSettled(Cell[,] cells, int level, int seed)
    {
        foreach (var c in cells)
        {
            foreach (var go in new[] { c.normalPieceGO, c.specialPieceGO })
            {
                var p = go?.GetComponent<Piece>();
                if (p is null) continue;
                string at = $"level {level} seed {seed}: {go!.name} at {p.posX},{p.posY}";
                Assert.True(p.state == Piece.STATE_IDLE, $"{at} is in state {p.state} at the end");
                Assert.False(p.DelayedDestroyPending, $"{at} is still waiting to vanish at the end");
                Assert.True(Math.Abs(c.screenPosX - p.transform.position.X) < 1e-3f && Math.Abs(c.screenPosY - p.transform.position.Y) < 1e-3f,
                    $"{at} is drawn off its cell at the end");
                Assert.False((p.normalPiece || p.hasGravity) && CouldFall(cells, p), $"{at} hangs over an empty cell at the end");
            }
        }
    }

    /// <summary>Under every column the piece covers, the first field cell below it is empty (pieces fall through cells outside the field).</summary>
    private static bool CouldFall(Cell[,] cells, Piece p)
    {
        for (int x = p.posX; x < p.posX + Math.Max(1, p.width); x++)
        {
            bool open = false;
            for (int y = p.posY - 1; y >= 0; y--)
            {
                if (!cells[x, y].active) continue;
                open = cells[x, y].IsEmpty();
                break;
            }
            if (!open) return false;
        }
        return true;
    }
}
