using Caprivolt.Game.Board;

namespace Caprivolt.Game.Tests.Board;

/// <summary>Plays a level with the greedy player until it ends, checking the board's invariants every frame.</summary>
internal static class AutoplayRunner
{
    public sealed record Result(int level, int seed, bool won, bool lost, int moves, int score, int stars, int frames, string grid, string left);

    public static Result Play(int level, int seed, int maxMoves = 200, bool checkEveryFrame = true)
    {
        using var h = BoardHarness.Play(level, seed);
        h.checkEveryFrame = checkEveryFrame;
        int moves = 0;
        while (!GreedyPlayer.LevelOver(h.script) && moves < maxMoves)
        {
            if (!GreedyPlayer.CanMove(h.script))
            {
                h.Step();
                if (h.frames > 60 * 60 * 20) break;
                continue;
            }
            var move = GreedyPlayer.ChooseMove(h.script);
            if (move is null)
            {
                h.Step();
                continue;
            }
            h.Tap(move.Value.x, move.Value.y);
            moves++;
            h.RunUntilSettled(120f);
        }
        // Let a win's spare moves go off and the board settle before reading the result.
        for (int i = 0; i < 60 * 30 && !h.script.IsBoardSettled(); i++) h.Step();
        h.Step(30);
        var problems = h.CheckInvariants();
        if (problems.Count > 0) throw new InvalidOperationException($"level {level} seed {seed}: " + string.Join("; ", problems));
        return new Result(level, seed, h.script.levelCompleted, h.script.levelFailed, moves, h.script.objectivesManager.score,
            h.script.objectivesManager.stars, h.frames, h.Grid(),
            string.Join(",", h.script.objectivesManager.objectives.Select(o => (o.normalPiece ? "c" + o.normalPieceId : o.specialPieceId) + "=" + o.amount)));
    }
}
