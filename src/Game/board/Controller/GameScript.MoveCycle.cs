using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Game.Board;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game;

// The move cycle: the falling phase (gravity, refill from the hidden rows), the end of the cycle
// (shuffle or idle, gravity objectives, win before loss) and the shuffle's recolour fallback.
public sealed partial class GameScript
{
    public const float SKY_START_Y = 10f;
    public const float SKY_STEP = 1.7f;
    public const float MARKER_Z = 1f;

    private readonly List<GameObject?> columnNewPieces = new();
    private readonly List<int> columnNewRows = new();
    private readonly List<Piece> skyMarkers = new();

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
    public void BeginFallingState()
    {
        gameStateManager.FallingPiecesState();
        int W = columns, H = rows;
        for (int y = 1; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                var s = cells[x, y];
                if (!s.active || s.referenceCell) continue;
                var p = PiecesStateManager.NormalPieceOf(s);
                bool isNormal = p is not null;
                if (p is null)
                {
                    var sp = PiecesStateManager.SpecialPieceOf(s);
                    if (sp is null || !sp.hasGravity) continue;
                    p = sp;
                }
                int landing = LandingRow(x, y, Math.Max(1, p.width));
                if (landing < 0) continue;
                int distance = y - landing;
                p.posY -= distance;
                if (p.state == Piece.STATE_IDLE) p.state = Piece.STATE_FALLING;
                if (p.Kind == Piece.MONEY_BAG) GameScreenAudioManager.instance?.moneybagGrabbed();
                var target = cells[x, landing];
                piecesMovementManager.Falling(p, target.screenPosY, distance, isNormal || p.sortZ);
                if (isNormal) target.setNormalPieceGO(p.gameObject);
                else target.setSpecialPieceGO(p.gameObject);
                s.Clear();
                if (!isNormal && (p.width > 1 || p.height > 1)) MoveReferences(p, x, y, distance);
                if (p.Kind is Piece.MONEY_BAG or Piece.GIANT_MONEY_BAG && p.transform.childCount > 0)
                    p.transform.GetChild(0).DOLocalRotate(new Vector3(0, 0, BoardCosmetics.Of(world).Range(-7, 7)), 0.3f);
            }
        }
    }

    /// <summary>The lowest row a piece <paramref name="width"/> cells wide can fall to from row y, through inactive cells; −1 when it stays.</summary>
    private int LandingRow(int x, int y, int width)
    {
        int landing = -1;
        for (int k = y - 1; k >= 0; k--)
        {
            if (!cells[x, k].active) continue;
            for (int i = 0; i < width; i++)
            {
                int cx = x + i;
                if (cx >= columns || !cells[cx, k].IsEmpty()) return landing;
            }
            landing = k;
        }
        return landing;
    }

    /// <summary>A multi-cell piece's reference markers move down with it, lowest first.</summary>
    private void MoveReferences(Piece p, int ax, int ay, int distance)
    {
        int newY = ay - distance;
        for (int j = 0; j < p.height; j++)
        {
            for (int i = 0; i < p.width; i++)
            {
                if (i == 0 && j == 0) continue;
                int ox = ax + i, oy = ay + j;
                if (ox >= columns || oy >= rows) continue;
                var old = cells[ox, oy];
                if (!old.referenceCell)
                {
                    old.ClearSpecialPieceGO();
                    continue;
                }
                var marker = old.referenceGO;
                old.ClearReferenceGO();
                var to = cells[ox, oy - distance];
                if (marker is not null)
                {
                    var mp = marker.GetComponent<Piece>();
                    if (mp is not null)
                    {
                        mp.posX = ox;
                        mp.posY = oy - distance;
                    }
                    marker.transform.position = new Vector3(to.screenPosX, to.screenPosY, MARKER_Z);
                    marker.name = "ref to " + ax + "," + newY;
                }
                to.setReferenceGO(marker, ax, newY);
            }
        }
    }

    /// <summary>
    /// The refill, column by column: every empty cell above the column's surface gets the column's
    /// next new piece (hidden rows lowest first, then the template, then the colour draw), and the new
    /// pieces drop in from above the board, lowest first.
    /// </summary>
    public void CreateNewPieces()
    {
        int W = columns, H = rows;
        bool anyDrop = false;
        skyMarkers.Clear();
        for (int x = 0; x < W; x++)
        {
            int b = 0;
            for (int y = H - 1; y >= 1; y--)
            {
                var c = cells[x, y];
                if (c.IsEmpty()) continue;
                if (c.referenceCell && c.referenceGO?.GetComponent<Piece>() is { createdInSkyFalling: true }) continue;
                b = y;
                break;
            }

            columnNewPieces.Clear();
            columnNewRows.Clear();
            for (int i = b == 0 ? 0 : b + 1; i < H; i++)
            {
                var c = cells[x, i];
                if (c.referenceCell)
                {
                    piecesGenerator.GetNewPiece(x, i);
                    continue;
                }
                if (!c.active || !c.IsEmpty()) continue;
                var go = piecesGenerator.GetNewPiece(x, i);
                columnNewPieces.Add(go);
                columnNewRows.Add(i);
                var p = go?.GetComponent<Piece>();
                if (go is null || p is null) continue;
                p.Restore();
                p.enabled = true;
                p.posX = x;
                p.posY = i;
                p.SetTouchCallback(pieceClicked);
                p.state = Piece.STATE_NEW_PIECE_FALLING;
                go.SetActive(true);
                if (p.normalPiece)
                {
                    piecesGenerator.normalPiecesIndex.Add(new[] { x, i });
                    c.setNormalPieceGO(go);
                    p.SetDestroyCallback(OnNormalPieceDestroyed);
                }
                else if (p.specialPieceId != PieceTemplates.EMPTY_ID)
                {
                    c.setSpecialPieceGO(go);
                    p.SpecialPieceApparition(Piece.APPEAR_AT_ONCE);
                    p.SetDestroyCallback(OnSpecialPieceDestroyed);
                    p.SetObjectiveCallback(PieceToObjectivesPanel);
                    if (p.hasIdleAnimation)
                    {
                        piecesGenerator.idleAnimationPieces.Add(new[] { x, i });
                        piecesStateManager.SetIdleAnimationPieces(piecesGenerator.idleAnimationPieces);
                        if (p.Kind == Piece.TV) p.hasIdleAnimation = false;
                    }
                }
            }

            for (int k = 0; k < columnNewPieces.Count; k++)
            {
                var go = columnNewPieces[k];
                var p = go?.GetComponent<Piece>();
                if (go is null || p is null) continue;
                int i = columnNewRows[k];
                var c = cells[x, i];
                if ((p.width > 1 || p.height > 1) && !PlaceMultiCellRefill(p, x, i))
                {
                    c.ClearSpecialPieceGO();
                    go.SetActive(false);
                    continue;
                }
                p.StopTweensWithCompletion();
                float depth = p.normalPiece || p.Kind == Piece.TV ? PiecesGenerator.NormalDepth(H, i) : GameParams.SPECIAL_PIECES_ZINDEX;
                float startY = SKY_START_Y + SKY_STEP * k;
                go.transform.position = new Vector3(c.screenPosX, startY, depth);
                piecesMovementManager.SkyFalling(p, startY - c.screenPosY, false);
                anyDrop = true;
            }
        }
        foreach (var m in skyMarkers) m.createdInSkyFalling = false;
        skyMarkers.Clear();
        if (!anyDrop) OnSkyFallingFinishedCallback();
    }

    /// <summary>
    /// Gives a new multi-cell piece its reference markers. It is refused (false) when a cell of its
    /// rectangle lies outside the board or is not free, so it never covers a neighbour's piece.
    /// </summary>
    private bool PlaceMultiCellRefill(Piece p, int x, int i)
    {
        int w = Math.Max(1, p.width), h = Math.Max(1, p.height);
        for (int a = 0; a < w; a++)
        {
            for (int b = 0; b < h; b++)
            {
                if (a == 0 && b == 0) continue;
                int nx = x + a, ny = i + b;
                if (nx >= columns || ny >= rows || !cells[nx, ny].active || !cells[nx, ny].IsEmpty())
                {
                    world.Log.Warning($"new {p.specialPieceId} at {x},{i} does not fit on the board; left out");
                    return false;
                }
            }
        }
        for (int a = 0; a < w; a++)
        {
            for (int b = 0; b < h; b++)
            {
                if (a == 0 && b == 0) continue;
                int nx = x + a, ny = i + b;
                var marker = piecesGenerator.BuildReferenceGO(x, i, nx, ny);
                world.Log.Info("new reference " + nx + "," + ny);
                cells[nx, ny].setReferenceGO(marker, x, i);
                if (nx != x && marker?.GetComponent<Piece>() is { } mp)
                {
                    mp.createdInSkyFalling = true;
                    skyMarkers.Add(mp);
                }
            }
        }
        return true;
    }

    /// <summary>The end of the cycle: the new pieces have landed (or none dropped).</summary>
    public void OnSkyFallingFinishedCallback()
    {
        if (levelCompleted && movesPowersCreated && !movesPowersSkipped)
        {
            ShowLevelCompletedAnimation();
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
        BuildLevelFailedPopup(LevelFailedAnimation.Reason.NoMatches);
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
