using Caprivolt.Game.Board;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.Tests.Board;

namespace Caprivolt.Game.Tests.Levels;

/// <summary>
/// One game of a shipped level by the greedy player in the board tests' harness, with the board's
/// invariants checked after every frame. It makes the same decisions on the same frames as the
/// level tool's autoplay (<see cref="LevelAutoplay"/>), so the tool's figures are the test's.
/// </summary>
internal static class GreedyPlaythrough
{
    public sealed record Game(int level, int seed, bool won, int movesMade, int movesLeft, int score, int frames, string board);

    public static Game Play(int level, int seed)
    {
        using var h = BoardHarness.Play(level, seed: seed, hero: 1);
        h.checkEveryFrame = true;
        int made = 0, stall = 0, stallLimit = (int)(LevelAutoplay.StallSeconds / LevelAutoplay.FrameTime);
        while (!GreedyPlayer.LevelOver(h.script))
        {
            if (GreedyPlayer.CanMove(h.script))
            {
                var move = GreedyPlayer.ChooseMove(h.script);
                Assert.True(move is not null, $"level {level} seed {seed}: soft-lock, the settled board has no group and no power piece\n{h.Grid()}");
                int before = h.level.moves;
                h.Tap(move!.Value.x, move.Value.y);
                made++;
                stall = 0;
                Assert.True(h.level.moves == before - 1, $"level {level} seed {seed}: the tap on {move.Value.x},{move.Value.y} used no move\n{h.Grid()}");
                continue;
            }
            Assert.True(++stall <= stallLimit,
                $"level {level} seed {seed}: soft-lock, no move possible for {LevelAutoplay.StallSeconds:0} s in state {h.state.GetCurrentState()}\n{h.Grid()}");
            h.Step();
        }
        int movesLeft = Math.Max(0, h.level.moves);
        WatchEnd(h, level, seed, movesLeft);
        AssertSettled(h, level, seed);
        return new Game(level, seed, h.script.levelCompleted, made, movesLeft, h.script.objectivesManager.score, h.frames, h.Grid());
    }

    /// <summary>The ended level is stepped until its board and score have been still for a while: the win sequence fires its powers meanwhile.</summary>
    private static void WatchEnd(BoardHarness h, int level, int seed, int movesLeft)
    {
        float watch = LevelAutoplay.EndWatchSeconds + LevelAutoplay.EndWatchSecondsPerSpareMove * movesLeft;
        int limit = (int)(watch / LevelAutoplay.FrameTime), quiet = (int)(LevelAutoplay.EndQuietSeconds / LevelAutoplay.FrameTime);
        int still = 0, lastScore = h.script.objectivesManager.score;
        for (int i = 0; i < limit && still < quiet; i++)
        {
            h.Step();
            int score = h.script.objectivesManager.score;
            still = h.script.IsBoardSettled() && score == lastScore ? still + 1 : 0;
            lastScore = score;
        }
        Assert.True(still >= quiet, $"level {level} seed {seed}: the ended level did not settle within {watch:0} s\n{h.Grid()}");
    }

    /// <summary>No piece is left falling, appearing or waiting to vanish, and each stands on its cell.</summary>
    private static void AssertSettled(BoardHarness h, int level, int seed)
    {
        foreach (var c in h.cells)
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
            }
        }
    }
}
