using Caprivolt.Engine;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// A simple player for autoplay: once the board has settled and takes taps, it picks the group or
/// power piece that clears the most cells (the first such cell in board order on a tie). It reads
/// the board only and draws nothing from the rules' generator, so watching a game never changes it.
/// </summary>
public static class GreedyPlayer
{
    /// <summary>The level takes a move now: set up, intro over, board settled and open, moves left, not over.</summary>
    public static bool CanMove(GameScript level)
    {
        if (!level.isSetUp || level.setUpFailed || !level.introFinished) return false;
        var state = level.gameStateManager;
        if (state.GetCurrentState() != GameStateManager.IN_GAME || state.IsClickLocked()) return false;
        if (level.level.moves <= 0 || level.levelCompleted || level.levelFailed) return false;
        return level.IsBoardSettled();
    }

    /// <summary>
    /// The screen point to press to follow a running tutorial: the tappable piece it lifted, or the
    /// button its step waits for (the popup's, the armed powerup's, the superpower's). Null while the
    /// tutorial waits for nothing or the board is still moving.
    /// </summary>
    public static System.Numerics.Vector2? TutorialPress(GameScript level) => TutorialPress(level, out _);

    /// <summary>As <see cref="TutorialPress(GameScript)"/>; <paramref name="isMove"/> tells whether the press taps a piece (and so spends a move).</summary>
    public static System.Numerics.Vector2? TutorialPress(GameScript level, out bool isMove)
    {
        isMove = false;
        if (!level.isSetUp || level.setUpFailed || !level.introFinished || !level.tutorialActive) return null;
        if (level.GetComponent<LevelScreen.LevelTutorial>()?.tutorialManagerScript is not { } tutorial || !level.IsBoardSettled()) return null;
        if (level.levelCompleted || level.levelFailed) return null;
        var target = tutorial.NextPress(out var cell);
        if (cell is { } c)
        {
            var state = level.gameStateManager;
            if (state.IsClickLocked() || !(state.pieceTutorial || state.powerupTutorial)) return null;
            isMove = state.pieceTutorial;
            return ScreenPointOf(level, c.x, c.y);
        }
        if (target is null || !target || !target.activeInHierarchy) return null;
        return level.world.Service<IScreenLocator>().ScreenPointOf(target);
    }

    /// <summary>The level has ended (won or lost) or its set-up failed.</summary>
    public static bool LevelOver(GameScript level)
        => level.setUpFailed || level.levelCompleted || level.levelFailed
           || (level.isSetUp && level.gameStateManager.GetCurrentState() is GameStateManager.LEVEL_COMPLETED or GameStateManager.LEVEL_FAILED);

    /// <summary>The best cell to tap, or null when no tap would make a move.</summary>
    public static (int x, int y)? ChooseMove(GameScript level)
    {
        var cells = level.cells;
        int W = cells.GetLength(0), H = cells.GetLength(1);
        var seen = new bool[W, H];
        (int x, int y)? best = null;
        int bestValue = 1;
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                var c = cells[x, y];
                int value = 0;
                if (PiecesStateManager.NormalPieceOf(c) is { } n)
                {
                    if (seen[x, y]) continue;
                    value = GroupSize(cells, seen, x, y, n.normalPieceId);
                }
                else if (PiecesStateManager.SpecialPieceOf(c) is { isClickable: true } p)
                {
                    value = PowerValue(cells, p) + 1;
                }
                if (value > bestValue)
                {
                    bestValue = value;
                    best = (x, y);
                }
            }
        }
        return best;
    }

    private static int GroupSize(Cell[,] cells, bool[,] seen, int sx, int sy, int colour)
    {
        int W = cells.GetLength(0), H = cells.GetLength(1);
        var stack = new Stack<(int, int)>();
        stack.Push((sx, sy));
        seen[sx, sy] = true;
        int n = 0;
        while (stack.Count > 0)
        {
            var (x, y) = stack.Pop();
            n++;
            foreach (var (nx, ny) in (ReadOnlySpan<(int, int)>)[(x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1)])
            {
                if (nx < 0 || ny < 0 || nx >= W || ny >= H || seen[nx, ny]) continue;
                var c = cells[nx, ny];
                if (!c.active || PiecesStateManager.NormalPieceOf(c) is not { } p || p.normalPieceId != colour) continue;
                seen[nx, ny] = true;
                stack.Push((nx, ny));
            }
        }
        return n;
    }

    /// <summary>Roughly what a power piece clears alone: the cells holding something along its pattern.</summary>
    private static int PowerValue(Cell[,] cells, Piece p)
    {
        int W = cells.GetLength(0), H = cells.GetLength(1);
        bool Occupied(int x, int y) => x >= 0 && y >= 0 && x < W && y < H && cells[x, y].active && !cells[x, y].IsEmpty();
        int n = 0;
        switch (p.specialPieceId)
        {
            case Piece.HORIZONTAL_ROCKET:
                for (int x = 0; x < W; x++) if (Occupied(x, p.posY)) n++;
                break;
            case Piece.VERTICAL_ROCKET:
                for (int y = 0; y < H; y++) if (Occupied(p.posX, y)) n++;
                break;
            case Piece.BOMB:
                for (int x = p.posX - 1; x <= p.posX + 1; x++)
                    for (int y = p.posY - 1; y <= p.posY + 1; y++)
                        if (Occupied(x, y)) n++;
                break;
            case Piece.BALL:
                for (int x = 0; x < W; x++)
                    for (int y = 0; y < H; y++)
                        if (PiecesStateManager.NormalPieceOf(cells[x, y]) is { } q && q.normalPieceId == p.normalPieceId) n++;
                break;
        }
        return n;
    }

    /// <summary>The logical screen point at the centre of a cell, through the board camera.</summary>
    public static System.Numerics.Vector2? ScreenPointOf(GameScript level, int x, int y)
    {
        var cam = Engine.World2D.Camera.MainOf(level.world);
        if (cam is null || x < 0 || y < 0 || x >= level.columns || y >= level.rows) return null;
        var c = level.cells[x, y];
        var p = cam.WorldToScreenPoint(new System.Numerics.Vector3(c.screenPosX, c.screenPosY, 0));
        return new System.Numerics.Vector2(p.X, p.Y);
    }
}
