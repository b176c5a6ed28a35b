/*
 * Drives BoardHarness with taps picked by GreedyPlayer, always letting the board settle before the
 * next choice. The 500-move test goes through Play, which checks the move counter after each tap
 * and the resting pieces after each settle. The repeatability test has its own short loop and
 * compares the final grid and score of two runs.
 */
using Caprivolt.Game.Board;
using Caprivolt.Game.DevTools;

namespace Caprivolt.Game.Tests.Board;

/// <summary>The greedy player over the shipped levels, with the board's invariants checked every frame.</summary>
public class AutoplayTests
{
    /// <summary>Plays levels 1 to 10 in turn (again from 1 when all are over) until <paramref name="moves"/> moves are made.</summary>
    private static (int moves, int won, int lost, int frames) Play(int seed, int moves)
    {
        int made = 0, won = 0, lost = 0, frames = 0;
        // The move budget is tested in all three loops, so play stops at exactly the requested
        // count. A level cut short by it counts as neither won nor lost.
        for (int round = 0; made < moves; round++)
        {
            for (int level = 1; level <= 10 && made < moves; level++)
            {
                // Each level in each round gets its own seed: with seed 7, round 0 level 10 gives
                // 7010 and round 1 level 1 gives 7011. Seeds of neighbouring runs start to overlap
                // only after 100 rounds.
                using var h = BoardHarness.Play(level, seed: seed * 1000 + round * 10 + level);
                h.checkEveryFrame = true;
                while (made < moves && !GreedyPlayer.LevelOver(h.script))
                {
                    Assert.True(GreedyPlayer.CanMove(h.script), $"level {level}: the settled board takes no move\n{h.Grid()}");
                    var move = GreedyPlayer.ChooseMove(h.script);
                    if (move is null) break;
                    // Must be read before the tap, because Tap already steps the frame of the
                    // press. The counter has to drop by exactly one within that frame, so a press
                    // that costs nothing fails here.
                    int before = h.level.moves;
                    h.Tap(move.Value.x, move.Value.y);
                    Assert.Equal(before - 1, h.level.moves);
                    made++;
                    h.RunUntilSettled();
                    AssertSettled(h);
                }
                if (h.script.levelCompleted) won++;
                else if (GreedyPlayer.LevelOver(h.script)) lost++;
                frames += h.frames;
            }
        }
        return (made, won, lost, frames);
    }

    /// <summary>Once settled no piece in a cell is still moving, appearing or waiting to vanish.</summary>
    private static void AssertSettled(BoardHarness h)
    {
        foreach (var c in h.cells)
        {
            // A cell covered by a larger piece holds no object of its own, so such a piece is
            // checked at its anchor cell.
            foreach (var go in new[] { c.normalPieceGO, c.specialPieceGO })
            {
                var p = go?.GetComponent<Piece>();
                if (p is null) continue;
                Assert.True(p.state == Piece.STATE_IDLE, $"{go!.name} at {p.posX},{p.posY} is in state {p.state} on a settled board");
                Assert.False(p.DelayedDestroyPending);
                Assert.Equal(c.screenPosX, p.transform.position.X, 3);
                Assert.Equal(c.screenPosY, p.transform.position.Y, 3);
            }
        }
    }

    [Fact]
    public void Five_hundred_seeded_moves_over_levels_1_to_10_keep_the_board_sound()
    {
        var (moves, won, lost, _) = Play(seed: 7, moves: 500);
        Assert.Equal(500, moves);
        Assert.True(won > 0, "the greedy player won no level");
        Assert.True(won + lost >= 10, $"only {won + lost} levels ended");
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        string Run()
        {
            using var h = BoardHarness.Play(7, seed: 3);
            // Ends before eight moves if no move can be chosen.
            for (int i = 0; i < 8 && GreedyPlayer.ChooseMove(h.script) is { } m; i++)
            {
                h.Tap(m.x, m.y);
                h.RunUntilSettled();
            }
            return h.Grid() + h.script.objectivesManager.score;
        }
        Assert.Equal(Run(), Run());
    }
}
