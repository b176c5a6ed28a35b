using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Game.Board;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Board;

// The move cycle: the falling phase (gravity, refill from the hidden rows), the end of the cycle
// (shuffle or idle, gravity objectives, win before loss) and the shuffle's recolour fallback.
public sealed partial class GameScript
{
    private BoardFall? boardFall;

    private BoardFall fall => boardFall ??= new BoardFall(this);

    /// <summary>The falling phase: both holds have run out.</summary>
    public void OnFallingBegin()
    {
        if (level.moves <= 0 && !levelCompleted && !levelFailed) gameStateManager.NoMovementsTouchLock(true);
        objectivesManager.CommitObjectiveSoul();
        BeginFallingState();
        CreateNewPieces();
        SpreadToxicity();
        toxicityPieceDestroyedOnMove = false;
        moveUsed = false;
        piecesStateManager.RecalculateAdjacentPieces(1);
        LinkAdjacentPowers();
    }

    /// <summary>Gravity: every piece that can fall is moved down in the grid now; its movement starts with the phase.</summary>
    public void BeginFallingState() => fall.BeginFallingState();

    /// <summary>The refill from above the board; its end (or no drop at all) ends the cycle.</summary>
    public void CreateNewPieces() => fall.CreateNewPieces();

    /// <summary>The end of the cycle: the new pieces have landed (or none dropped).</summary>
    public void OnSkyFallingFinishedCallback()
    {
        if (levelCompleted && movesPowersCreated && !movesPowersSkipped)
        {
            winPowersSettled?.Invoke();
            return;
        }
        bool noMove = piecesStateManager.RecalculateAdjacentPieces(1);
        // While the tap's power is still marked as exploding the rule as written skips the shuffle and
        // waits for the next cycle; with no power piece left there is no next cycle, so shuffle now.
        if (noMove && (!gameStateManager.exploding || !HasPowerPiece())) needsShuffle = true;
        if (needsShuffle)
        {
            gameStateManager.ShufflingPieces();
            needsShuffle = false;
            piecesStateManager.ShuffleBoard(true);
        }
        else
        {
            gameStateManager.InactiveState();
        }
        if (gameStateManager.isInTutorial()) TutorialNextAction();
        if (CheckForGravityObjectivePieces(false))
        {
            BeginFallingState();
            // The next falling phase, with its refill, follows on the next frame.
            piecesMovementManager.Wait(0f);
        }
        PendingToxicity();
        if (OBJECTIVES_COMPLETED) gameStateManager.LevelCompletedState();
        else if (level.moves <= 0 && !levelCompleted && !levelFailed) gameStateManager.LevelFailedState(true);
    }

    private bool HasPowerPiece()
    {
        for (int x = 0; x < columns; x++)
            for (int y = 0; y < rows; y++)
                if (PiecesStateManager.SpecialPieceOf(cells[x, y]) is { isClickable: true }) return true;
        return false;
    }

    /// <summary>Money bags that reached the bottom (or have nothing under them) leave for the objectives panel.</summary>
    public bool CheckForGravityObjectivePieces(bool withDelay)
    {
        bool any = false;
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                var p = PiecesStateManager.SpecialPieceOf(cells[x, y]);
                if (p is null || !p.hasGravity || p.isDestroyable || p.state is Piece.STATE_DISAPPEARING or Piece.STATE_NEW_PIECE_FALLING) continue;
                if (p.posY != 0 && !NothingBelow(p)) continue;
                var id = p.specialPieceId ?? "";
                PieceToObjectivesPanel(p.gameObject, id, withDelay ? 0.5f : 0f, y == 0);
                p.state = Piece.STATE_DISAPPEARING;
                for (int cx = p.posX; cx < p.posX + p.width && cx < columns; cx++)
                {
                    for (int cy = p.posY; cy < p.posY + p.height && cy < rows; cy++)
                    {
                        var c = cells[cx, cy];
                        // A covered cell's marker goes back to its pool with the reference.
                        if (c.referenceCell) c.ClearSpecialPieceGO();
                        else c.Clear();
                    }
                }
                OnSpecialPieceDestroyed(id);
                any = true;
            }
        }
        return any;
    }

    private bool NothingBelow(Piece p)
    {
        for (int cx = p.posX; cx < p.posX + p.width && cx < columns; cx++)
            for (int cy = 0; cy < p.posY; cy++)
                if (!cells[cx, cy].IsEmpty()) return false;
        return true;
    }

    public void OnShuffleFinishedCallback()
    {
        gameStateManager.ShuffleFinished();
        gameStateManager.InactiveState();
    }

    /// <summary>
    /// Every shuffle failed: a cell in random order takes the colour of its first normal neighbour
    /// (below, above, left, right), then the board is shuffled again. With no such cell the board
    /// ends the shuffle when a power piece can still be fired, and the level fails otherwise.
    /// </summary>
    public void OnRequestNormalPieceChange(bool animate)
    {
        var order = new List<int[]>();
        for (int x = 0; x < columns; x++)
            for (int y = 0; y < rows; y++)
                if (PiecesStateManager.NormalPieceOf(cells[x, y]) is not null) order.Add(new[] { x, y });
        var keys = new Dictionary<int[], float>(ReferenceEqualityComparer.Instance);
        foreach (var e in order) keys[e] = RulesRandom.value;
        StableSort.Sort(order, (a, b) => keys[a].CompareTo(keys[b]));

        foreach (var e in order)
        {
            int x = e[0], y = e[1];
            int colour = NeighbourColour(x, y);
            if (colour < 0) continue;
            world.Log.Info("new piece id " + colour);
            var old = PiecesStateManager.NormalPieceOf(cells[x, y]);
            if (old is not null && piecesPoolManager is not null)
            {
                var fresh = piecesStateManager.ReplaceWithColour(piecesPoolManager, piecesGenerator, old, colour);
                fresh?.SetTouchCallback(pieceClicked);
                fresh?.SetDestroyCallback(OnNormalPieceDestroyed);
            }
            piecesStateManager.ShuffleBoard(animate);
            return;
        }
        if (piecesStateManager.BoardHasPowerPieces())
        {
            OnShuffleFinishedCallback();
            return;
        }
        world.Log.Info("UNABLE TO RESOLVE, LEVEL FAILED()");
        boardStuck?.Invoke();
    }

    private int NeighbourColour(int x, int y)
    {
        foreach (var (nx, ny) in (ReadOnlySpan<(int, int)>)[(x, y - 1), (x, y + 1), (x - 1, y), (x + 1, y)])
        {
            if (nx < 0 || ny < 0 || nx >= columns || ny >= rows) continue;
            if (PiecesStateManager.NormalPieceOf(cells[nx, ny]) is { } n) return n.normalPieceId;
        }
        return -1;
    }

    /// <summary>The objectives are all done: taps lock now, the level is won at the end of the cycle.</summary>
    public void ObjectivesCompletedCallback()
    {
        OBJECTIVES_COMPLETED = true;
        gameStateManager.levelCompleted = true;
    }
}
