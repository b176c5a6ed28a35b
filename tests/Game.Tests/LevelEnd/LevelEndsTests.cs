/*
 * Lets the greedy player play levels 1 to 30 to their end, settling the board before each tap.
 * Once a level is over it waits for one of the two end popups, then checks that a single matching
 * analytics event was sent and, after a win, that the player record moved on to the next level.
 */
using Caprivolt.Game.Board;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.LevelEnd;

/// <summary>The shipped levels 1 to 30 played by the greedy player to their end, with the board checked every frame.</summary>
public class LevelEndsTests
{
    [Theory]
    [InlineData(1, 10)]
    [InlineData(11, 20)]
    [InlineData(21, 30)]
    public void Every_level_ends_in_the_complete_popup_or_the_out_of_moves_offer(int from, int to)
    {
        for (int level = from; level <= to; level++)
        {
            using var r = LevelEndRig.Play(level, hero: level % 7, seed: level);
            r.h.checkEveryFrame = true;
            while (!GreedyPlayer.LevelOver(r.s))
            {
                r.h.RunUntilSettled(120f);
                // Settling can itself end the level, so this is asked again before a missing move
                // counts as a failure.
                if (GreedyPlayer.LevelOver(r.s)) break;
                var m = GreedyPlayer.ChooseMove(r.s);
                Assert.True(m is not null, $"level {level}: no move on a settled board");
                r.h.Tap(m!.Value.x, m.Value.y);
            }
            r.Until(() => LevelEndRig.Alive(r.s.EndPopups().levelCompletePopupGO) || LevelEndRig.Alive(r.s.EndPopups().noMovementsPopupGO), 90f);
            if (r.s.levelCompleted)
            {
                Assert.Single(r.events.Named("level_completed"));
                Assert.Equal(level + 1L, r.pdm.getLevel());
            }
            else Assert.Single(r.events.Named("level_failed"));
        }
    }
}
