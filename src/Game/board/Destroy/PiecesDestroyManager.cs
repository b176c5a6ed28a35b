using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Board;

/// <summary>
/// Every removal from the board goes through here. The one elementary operation is the hit of a
/// cell; every pattern is built from it. A hit changes the cells at once (slots cleared, lives
/// lowered, powers taken off) and the pieces later, through the pieces' own delayed destroys and
/// this manager's queue of delayed actions, ticked once a frame.
/// </summary>
public sealed partial class PiecesDestroyManager
{
    public const int MULTICOLOR_ADJACENT_DESTROY = -1;
    public const int SPECIAL_PIECE_ADJACENT_DESTROY = -2;
    public const int BOMB_SIZE = 3;
    public const int DOUBLE_BOMB_SIZE = 7;

    /// <summary>One entry of the delayed-action queue.</summary>
    public sealed class DelayedDestroyAction
    {
        public Action? runnableAction;
        public Action<int>? runnableActionWithParam;
        public Action<Piece>? action;
        public Piece? piece;
        public float delay;
        public int param;
        internal bool done;

        public DelayedDestroyAction() { }

        public DelayedDestroyAction(Action runnableAction, float delay) => Set(runnableAction, delay);

        public DelayedDestroyAction(Action<Piece> action, Piece piece, float delay) => Set(action, piece, delay);

        public DelayedDestroyAction(Action<int> runnableActionWithParam, float delay, int param) => Set(runnableActionWithParam, delay, param);

        internal DelayedDestroyAction Set(Action a, float d)
        {
            Clear();
            runnableAction = a;
            delay = d;
            return this;
        }

        internal DelayedDestroyAction Set(Action<Piece> a, Piece p, float d)
        {
            Clear();
            action = a;
            piece = p;
            delay = d;
            return this;
        }

        internal DelayedDestroyAction Set(Action<int> a, float d, int prm)
        {
            Clear();
            runnableActionWithParam = a;
            delay = d;
            param = prm;
            return this;
        }

        internal void Clear()
        {
            runnableAction = null;
            runnableActionWithParam = null;
            action = null;
            piece = null;
            delay = 0f;
            param = 0;
            done = false;
        }
    }

    public Cell[,] cells;
    public PiecesStateManager piecesStateManager;
    public PiecesMovementManager piecesMovementManager;
    public ObjectivesManager? objectivesManager;
    public Action? villainPieceCallback;
    public readonly List<DelayedDestroyAction> delayedActions = new();
    public bool multiCellPieceHit;
    public Action<int[]>? onToxicityDestroyedCallback;
    public GameStateManager? gameStateManager;
    public readonly List<int[]> multiCellHitIndex = new();

    private readonly int W, H;
    private readonly Stack<DelayedDestroyAction> freeActions = new();

    // Delegates made once, so queuing a hit allocates nothing.
    private readonly Action<Piece> destroySpecialBlock = p => p.DestroySpecialBlock();
    private readonly Action<Piece> hitWithoutColour = p => p.Hit(MULTICOLOR_ADJACENT_DESTROY);
    private readonly Action<int> villainHit;

    public PiecesDestroyManager(Cell[,] cells, PiecesStateManager stateManager, PiecesMovementManager movementManager,
        ObjectivesManager? objectivesManager, Action? villainPieceCallback, GameStateManager? gameStateManager)
    {
        this.cells = cells;
        W = cells.GetLength(0);
        H = cells.GetLength(1);
        piecesStateManager = stateManager;
        piecesMovementManager = movementManager;
        this.objectivesManager = objectivesManager;
        this.villainPieceCallback = villainPieceCallback;
        this.gameStateManager = gameStateManager;
        villainHit = _ => this.villainPieceCallback?.Invoke();
    }

    public void SetToxicityDestroyedCallback(Action<int[]>? callback) => onToxicityDestroyedCallback = callback;

    /// <summary>Starts a new hit set: multi-cell pieces and the villain may be hit once more.</summary>
    public void Begin()
    {
        multiCellHitIndex.Clear();
        multiCellPieceHit = false;
    }

    public bool IsInside(int x, int y) => x >= 0 && y >= 0 && x < W && y < H;

    // ---- the queue --------------------------------------------------------------------------------

    public void Queue(Action action, float delay) => delayedActions.Add(Take().Set(action, delay));

    public void Queue(Action<Piece> action, Piece piece, float delay) => delayedActions.Add(Take().Set(action, piece, delay));

    public void Queue(Action<int> action, float delay, int param) => delayedActions.Add(Take().Set(action, delay, param));

    private DelayedDestroyAction Take() => freeActions.Count > 0 ? freeActions.Pop() : new DelayedDestroyAction();

    /// <summary>Nothing is waiting in the queue.</summary>
    public bool IsIdle => delayedActions.Count == 0;

    /// <summary>
    /// The per-frame step: every entry, those added during the walk included, loses the frame time
    /// and runs once its time has come; entries still waiting keep their order.
    /// </summary>
    public void Update(float dt)
    {
        if (delayedActions.Count == 0) return;
        for (int i = 0; i < delayedActions.Count; i++)
        {
            var e = delayedActions[i];
            e.delay -= dt;
            if (!BoardTime.IsUp(e.delay)) continue;
            e.done = true;
            if (e.action is not null)
            {
                if (e.piece is not null) e.action(e.piece);
            }
            else
            {
                e.runnableAction?.Invoke();
                e.runnableActionWithParam?.Invoke(e.param);
            }
            if (e.piece?.specialPieceId is Piece.BOMB or Piece.HORIZONTAL_ROCKET or Piece.VERTICAL_ROCKET
                && gameStateManager?.GetCurrentState() == GameStateManager.MERGING_PIECES)
                PlayerTasksManager.instance?.boosterUsed(e.piece.specialPieceId);
        }
        int w = 0;
        for (int r = 0; r < delayedActions.Count; r++)
        {
            var e = delayedActions[r];
            if (e.done)
            {
                e.Clear();
                freeActions.Push(e);
                continue;
            }
            delayedActions[w++] = e;
        }
        delayedActions.RemoveRange(w, delayedActions.Count - w);
    }

    // ---- the cell hit ------------------------------------------------------------------------------

    /// <summary>
    /// Hits one cell after <paramref name="delay"/> seconds with a group colour (0–5) or a hit code
    /// (−1 chain, −2 explosion). The cell's slots change now; the pieces react at the delay.
    /// </summary>
    public void DestroyCell(Cell cell, float delay, int adjacentColor)
    {
        // The falling phase never starts before a scheduled hit has happened, whatever hold the
        // pattern itself set, so no piece falls into a cell that is still to be hit.
        piecesMovementManager.Lock(delay);

        var normal = PiecesStateManager.NormalPieceOf(cell);
        if (normal is not null)
        {
            RemoveOverlay(cell, delay, true);
            if (objectivesManager?.IsObjectivePiece(normal.normalPieceId) == true)
                objectivesManager.ObjectiveSoul(normal.transform.position, normal.normalPieceId, delay, true);
            normal.SetDelayedDestroy(normal.DestroyBlock, delay);
            objectivesManager?.UpdateInternalObjectiveCounter(normal.normalPieceId);
            cell.clearNormalPieceGO();
        }

        var piece = piecesStateManager.PieceToHit(cell);
        if (piece is null) return;

        if (piece.isVillain)
        {
            if (HitBefore(piece)) return;
            AddHit(piece);
            Queue(villainHit, delay, 0);
            return;
        }
        if (!piece.isDestroyable) return;

        if (piece.isClickable)
        {
            RemoveOverlay(cell, delay, true);
            TriggerSpecialPiece(piece, delay);
            cell.ClearSpecialPieceGO();
            return;
        }

        if (piece.Kind == Piece.TOXICITY) onToxicityDestroyedCallback?.Invoke(new[] { piece.posX, piece.posY });

        if (piece.isContainer)
        {
            Queue(hitWithoutColour, piece, delay);
            return;
        }

        bool multiCell = piece.width > 1 || piece.height >= 2;
        if (piece.currentLife >= 2)
        {
            if (!multiCell || piece.destroyableByAdjacent)
            {
                if (piece.multiColorContainer)
                {
                    if (!piece.ValidHit(adjacentColor)) return;
                    piece.currentLife -= 1;
                    int colour = adjacentColor;
                    Queue(p => p.Hit(colour), piece, delay);
                }
                else
                {
                    piece.currentLife -= 1;
                    Queue(hitWithoutColour, piece, delay);
                }
            }
            else
            {
                if (HitBefore(piece)) return;
                AddHit(piece);
                piece.currentLife -= 1;
                Queue(hitWithoutColour, piece, delay);
            }
            return;
        }

        if (multiCell && !piece.destroyableByAdjacent)
        {
            if (HitBefore(piece)) return;
            DestroySpecial(piece, delay);
            return;
        }
        if (piece.multiColorContainer && !piece.ValidHit(adjacentColor)) return;
        if (piece.destroyableByAdjacent && piece.independentAdjacentHit)
        {
            piecesMovementManager.Lock(delay + 0.1f);
            var chain = new List<Piece>(piecesStateManager.GetAdjacentDestroyableSpecialPieces(piece));
            foreach (var member in chain)
            {
                member.destroyableByAdjacent = false;
                member.currentLife = 0;
                if (IsInside(member.posX, member.posY)) DestroyCell(cells[member.posX, member.posY], delay, MULTICOLOR_ADJACENT_DESTROY);
            }
            return;
        }
        DestroySpecial(piece, delay);
    }

    /// <summary>The destroy of a special piece: soul, delayed destruction, counter, and every cell it covers emptied now.</summary>
    private void DestroySpecial(Piece piece, float delay)
    {
        var id = piece.specialPieceId ?? "";
        if (objectivesManager?.IsObjectivePiece(id) == true)
        {
            var p = piece.transform.position;
            var centre = new Vector3(p.X + piece.width * 0.5f - 0.5f, p.Y + piece.height * 0.5f - 0.5f, p.Z);
            objectivesManager.ObjectiveSoul(centre, id, delay, true);
        }
        piece.SetDelayedDestroy(piece.DestroySpecialBlock, delay);
        objectivesManager?.UpdateInternalObjectiveCounter(id);
        for (int x = piece.posX; x < piece.posX + piece.width; x++)
            for (int y = piece.posY; y < piece.posY + piece.height; y++)
                if (IsInside(x, y)) cells[x, y].ClearSpecialPieceGO();
    }

    /// <summary>An overlay goes with what is under it: soul, its destruction queued, counter, slot emptied now.</summary>
    internal void RemoveOverlay(Cell cell, float delay, bool sound)
    {
        if (!cell.overlayPiece || cell.overlayPieceGO is null) return;
        var overlay = cell.overlayPieceGO.GetComponent<Piece>();
        cell.clearOverlayPieceGO();
        if (overlay is null) return;
        var id = overlay.specialPieceId ?? "";
        if (objectivesManager?.IsObjectivePiece(id) == true)
            objectivesManager.ObjectiveSoul(overlay.transform.position, id, delay, sound);
        Queue(destroySpecialBlock, overlay, delay);
        objectivesManager?.UpdateInternalObjectiveCounter(id);
    }

    private bool HitBefore(Piece piece)
    {
        foreach (var a in multiCellHitIndex)
            if (a[0] == piece.posX && a[1] == piece.posY) return true;
        return false;
    }

    private void AddHit(Piece piece)
    {
        multiCellHitIndex.Add(new[] { piece.posX, piece.posY });
        multiCellPieceHit = true;
    }

    /// <summary>
    /// The blockers next to a group (or a ball's targets) take one hit each time a member touches
    /// them: below, above, left, right of every member in order.
    /// </summary>
    public void DestroyAdjacentSpecialPieces(List<Piece> piecesList, int colorID, float delay)
    {
        for (int i = 0; i < piecesList.Count; i++)
        {
            var p = piecesList[i];
            int x = p.posX, y = p.posY;
            HitIfAdjacent(x, y - 1, colorID, delay);
            HitIfAdjacent(x, y + 1, colorID, delay);
            HitIfAdjacent(x - 1, y, colorID, delay);
            HitIfAdjacent(x + 1, y, colorID, delay);
        }
    }

    private void HitIfAdjacent(int x, int y, int colorID, float delay)
    {
        if (!IsInside(x, y)) return;
        if (piecesStateManager.HasAdjacentDestroyablePiece(x, y, colorID)) DestroyCell(cells[x, y], delay, colorID);
    }

    /// <summary>The piece at the anchor a reference cell names, or null.</summary>
    public Piece? FindSpecialPiece(Cell cell) => piecesStateManager.FindSpecialPiece(cell);
}
