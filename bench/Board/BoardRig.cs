/*
 * Builds a level in code and plays it by setting pointer state and stepping the world directly.
 * The constructor runs set-up, start and intro in that order, so callers receive a board ready for
 * a tap. A move is then TapBestMove, which presses for one frame, followed by RunUntilSettled,
 * which steps until Settled holds. Both act on the one world that the rig's LevelWorld holds until
 * Dispose.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.Hosting;

namespace Caprivolt.Bench.Board;

/// <summary>
/// A level scene with a seeded 9 × 10 board of four colours played headless at 1/60 s a frame:
/// taps go through the pointer, and the level never ends (no objectives, moves to spare).
/// </summary>
internal sealed class BoardRig : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly LevelWorld game;
    public readonly World world;
    public readonly GameScript script;

    public BoardRig(int seed)
    {
        game = LevelWorld.Open(new LevelWorld.Options { Seed = seed, Level = 1, RethrowErrors = false });
        world = game.World;
        script = game.Script;
        game.SetUp(LevelWorld.Loaded(NineByTen(), withCatalogues: true));
        game.StartLevel();
        RunUntilSettled();
    }

    private static LevelGO NineByTen()
    {
        var cells = new CellGO?[9][];
        // Indexed column first, [x][y], so the outer length must match the board's width and the
        // inner its height.
        for (int x = 0; x < 9; x++)
        {
            cells[x] = new CellGO?[10];
            for (int y = 0; y < 10; y++) cells[x][y] = new CellGO { active = true, normalPiece = true, normalPieceId = Piece.RANDOM_BLOCK };
        }
        var level = new LevelGO
        {
            moves = 1_000_000,
            oneStarScore = 1000,
            twoStarsFactorScore = 2f,
            threeStarsFactorScore = 3f,
            objectives = Array.Empty<ObjectiveGO>(),
            boards = new[] { new BoardGO { width = 9, height = 10, visibleHeight = 10, cells = cells } },
        };
        for (int c = 0; c < 4; c++) level.SetColorWeight(c, 1f);
        return level;
    }

    /// <summary>
    /// Advances one frame with the button up, so the first call after TapBestMove also releases its
    /// press.
    /// </summary>
    public void Step()
    {
        world.Input.BeginFrame();
        world.Input.SetPointerButton(false);
        world.Step(Dt);
    }

    public bool Settled => script.introFinished && script.IsBoardSettled() && script.gameStateManager.GetCurrentState() == GameStateManager.IN_GAME;

    /// <summary>
    /// Returns the frames stepped, 0 if already settled; the tap's own frame is not counted. The
    /// limit is 3600 frames, 60 s of game time, and the next one throws.
    /// </summary>
    public int RunUntilSettled()
    {
        int n = 0;
        while (!Settled)
        {
            Step();
            if (++n > 60 * 60) throw new InvalidOperationException("the board did not settle");
        }
        return n;
    }

    /// <summary>The greedy player's move pressed through the pointer (one frame); false when there is none.</summary>
    public bool TapBestMove()
    {
        var move = GreedyPlayer.ChooseMove(script);
        if (move is null) return false;
        var p = GreedyPlayer.ScreenPointOf(script, move.Value.x, move.Value.y)!.Value;
        world.Input.BeginFrame();
        world.Input.SetPointer(p, true);
        world.Input.SetPointerButton(true);
        world.Step(Dt);
        return true;
    }

    public void Dispose() => game.Dispose();
}
