using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.Hosting;

namespace Caprivolt.Bench.Board;

/// <summary>
/// A shipped level that never ends, for measuring play: its moves and objectives are made too large to
/// run out or be met, and a villain gets lives enough, so every measured move is an ordinary settled move.
/// </summary>
internal static class EndlessGame
{
    public static LevelAutoplay Open(int level, int seed)
    {
        LoadedLevel loaded;
        GameParams.RELEASE_MODE = false;
        loaded = LevelWorld.LoadPackaged(level) ?? throw new InvalidOperationException("level " + level + " does not load");
        loaded.level.moves = 1_000_000;
        foreach (var o in loaded.level.objectives ?? Array.Empty<ObjectiveGO>()) o.amount = 1_000_000;
        var game = LevelAutoplay.Open(level, seed, hero: 1, loaded);
        if (game.script.villainPiece?.GetComponent<VillainPiece>() is { } villain) villain.currentLifes = 1_000_000;
        return game;
    }

    /// <summary>One greedy move and the frames until the board takes the next one; false when no move can be made.</summary>
    public static bool Move(LevelAutoplay game)
    {
        if (GreedyPlayer.ChooseMove(game.script) is not { } m || !game.Tap(m.x, m.y)) return false;
        for (int i = 0; i < 60 * 60 && !GreedyPlayer.CanMove(game.script); i++) game.Step();
        return GreedyPlayer.CanMove(game.script);
    }
}
