using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

public sealed partial class PiecesStateManager
{
    public Cell[,] cells = new Cell[0, 0];
    public PiecesMovementManager? piecesMovementManager;
    public Action<bool>? requestNormalPieceChangeCallback;

    /// <summary>Search marks: 0 not visited; after <see cref="RecalculateAdjacentPieces"/> each grouped normal piece's group size.</summary>
    public int[,] adjacentCellsNumerals = new int[0, 0];

    public int leftBorder, rightBorder, topBorder, bottomBorder;

    /// <summary>The last group found. Every search empties and refills this one list.</summary>
    public readonly List<Piece> joinedPieces = new();

    /// <summary>The last flood over special pieces.</summary>
    public readonly List<Piece> adjacentSpecialPieces = new();

    public float delta;
    public bool HAS_IDLE_ANIMATIONS;
    public int lastInvisibleRowChanged;

    private int W, H;

    public PiecesStateManager() { }

    public PiecesStateManager(Cell[,] cells, PiecesMovementManager? movementManager, Action<bool>? requestNormalPieceChange)
        => Init(cells, movementManager, requestNormalPieceChange);

    /// <summary>Binds the analysis to the level's grid, movement queue and recolour handler.</summary>
    public void Init(Cell[,] cells, PiecesMovementManager? movementManager, Action<bool>? requestNormalPieceChange)
    {
        this.cells = cells;
        W = cells.GetLength(0);
        H = cells.GetLength(1);
        piecesMovementManager = movementManager;
        requestNormalPieceChangeCallback = requestNormalPieceChange;
        adjacentCellsNumerals = new int[W, H];
        colorStateSequence ??= new[] { 0, 1, 2, 3, 4, 5 };
    }

    /// <summary>The normal piece of a cell, or null.</summary>
    public static Piece? NormalPieceOf(Cell c) => c.normalPiece && c.normalPieceGO is not null ? c.normalPieceGO.GetComponent<Piece>() : null;

    /// <summary>The special piece standing in a cell itself (not through a reference), or null.</summary>
    public static Piece? SpecialPieceOf(Cell c) => c.specialPiece && c.specialPieceGO is not null ? c.specialPieceGO.GetComponent<Piece>() : null;

    private void ClearMarks() => Array.Clear(adjacentCellsNumerals);

    // ---- groups -------------------------------------------------------------------------------

    /// <summary>The group of the normal piece at (x, y), tapped piece first; empty when the cell is inactive or holds none.</summary>
    public List<Piece> getLinkedPieces(int posX, int posY)
    {
        ClearMarks();
        joinedPieces.Clear();
        if (posX < 0 || posY < 0 || posX >= W || posY >= H) return joinedPieces;
        var c = cells[posX, posY];
        var p = c.active ? NormalPieceOf(c) : null;
        if (p is null) return joinedPieces;
        leftBorder = rightBorder = posX;
        bottomBorder = topBorder = posY;
        adjacentCellsNumerals[posX, posY] = 1;
        joinedPieces.Add(p);
        int id = p.normalPieceId;
        addAdjacentPieces(posX - 1, posY, id);
        addAdjacentPieces(posX + 1, posY, id);
        addAdjacentPieces(posX, posY - 1, id);
        addAdjacentPieces(posX, posY + 1, id);
        return joinedPieces;
    }

    /// <summary>One step of the group flood: this cell and, while it matches, the cells above it.</summary>
    public void addAdjacentPieces(int posX, int posY, int pieceId)
    {
        if (posX < 0) return;
        int x = posX, y = posY;
        while (y >= 0)
        {
            if (x >= W || y >= H || adjacentCellsNumerals[x, y] != 0) return;
            var c = cells[x, y];
            var p = c.active ? NormalPieceOf(c) : null;
            if (p is null || p.normalPieceId != pieceId) return;
            adjacentCellsNumerals[x, y] = 1;
            joinedPieces.Add(p);
            if (x < leftBorder) leftBorder = x;
            if (x > rightBorder) rightBorder = x;
            if (y < bottomBorder) bottomBorder = y;
            if (y > topBorder) topBorder = y;
            addAdjacentPieces(x - 1, y, pieceId);
            addAdjacentPieces(x, y - 1, pieceId);
            addAdjacentPieces(x + 1, y, pieceId);
            y++;
        }
    }

    /// <summary>
    /// The board walk's step: the group starting at (x, y) into <see cref="joinedPieces"/>, unless the
    /// cell is inactive, already in a group or holds no normal piece. Returns whether it found one.
    /// </summary>
    private bool FloodGroupAt(int x, int y)
    {
        joinedPieces.Clear();
        leftBorder = rightBorder = x;
        bottomBorder = topBorder = y;
        var c = cells[x, y];
        if (!c.active || adjacentCellsNumerals[x, y] != 0) return false;
        var p = NormalPieceOf(c);
        if (p is null) return false;
        adjacentCellsNumerals[x, y] = 1;
        joinedPieces.Add(p);
        int id = p.normalPieceId;
        addAdjacentPieces(x - 1, y, id);
        addAdjacentPieces(x, y - 1, id);
        addAdjacentPieces(x + 1, y, id);
        addAdjacentPieces(x, y + 1, id);
        return true;
    }

    /// <summary>
    /// Finds every group, gives every normal piece the hint of the power its group would make, and
    /// answers whether no group has more than <paramref name="requiredAmount"/> pieces (with 1: the
    /// board has no move). Draws one uniform value per scanned cell.
    /// </summary>
    public bool RecalculateAdjacentPieces(int requiredAmount)
    {
        ClearMarks();
        bool result = true;
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                FloodGroupAt(x, y);
                float r = RulesRandom.value;
                int n = joinedPieces.Count;
                if (n == 0) continue;
                int memory = OrientationMemory();
                int hint = HintFor(n, r, memory);
                for (int i = 0; i < n; i++)
                {
                    var m = joinedPieces[i];
                    adjacentCellsNumerals[m.posX, m.posY] = n;
                    m.SetCombinationPiece(hint);
                }
                result = result && n <= requiredAmount;
            }
        }
        return result;
    }

    /// <summary>A random rocket direction the whole group still carries, or 0.</summary>
    private int OrientationMemory()
    {
        if (joinedPieces.Count == 0) return 0;
        int first = joinedPieces[0].power;
        if (first != Piece.POWER_RANDOM_HORIZONTAL_ROCKET && first != Piece.POWER_RANDOM_VERTICAL_ROCKET) return 0;
        for (int i = 1; i < joinedPieces.Count; i++)
            if (joinedPieces[i].power != first) return 0;
        return first;
    }

    private int HintFor(int n, float r, int memory)
    {
        if (n <= 4) return Piece.POWER_NORMAL;
        if (n <= 6)
        {
            int w = rightBorder - leftBorder + 1, h = topBorder - bottomBorder + 1;
            if (w > h) return Piece.POWER_HORIZONTAL_ROCKET;
            if (h > w) return Piece.POWER_VERTICAL_ROCKET;
            if (memory != 0) return memory;
            return r >= 0.5f ? Piece.POWER_RANDOM_HORIZONTAL_ROCKET : Piece.POWER_RANDOM_VERTICAL_ROCKET;
        }
        if (n <= 8) return Piece.POWER_BOMB;
        return Piece.POWER_BALL;
    }

    // ---- colour floors, idle animations, overlays ------------------------------------------------

    /// <summary>After a move that was used: every colour floor takes its next colour of the sequence.</summary>
    public void MoveUsed()
    {
        var seq = colorStateSequence;
        if (seq is null || seq.Length == 0) return;
        for (int i = 0; i < turnListenerPieces.Count; i++)
        {
            var p = turnListenerPieces[i];
            int index = p.GetCurrentColorState() + 1;
            if (index >= seq.Length || index < 0) index = 0;
            World.CurrentOrNull?.Log.Info("setting state " + index);
            p.ChangeColorState(index, seq[index]);
        }
    }

    public void OverlayReceiveAnimation(int posX, int posY)
    {
        if (posX < 0 || posY < 0 || posX >= W || posY >= H) return;
        var c = cells[posX, posY];
        if (!c.overlayPiece || c.overlayPieceGO is null) return;
        var p = c.overlayPieceGO.GetComponent<Piece>();
        if (p is not null && p.hasReceiveAnimation) p.PlayReceiveAnimation();
    }

    /// <summary>The per-frame step: a pending shuffle, then one idle animation every 2 s.</summary>
    public void Update(float dt)
    {
        StepPendingShuffle(dt);
        if (!HAS_IDLE_ANIMATIONS || idleAnimationPieces.Count == 0) return;
        delta += dt;
        if (delta < 2f) return;
        int index = RulesRandom.Range(0, idleAnimationPieces.Count);
        var pos = idleAnimationPieces[index];
        if (pos is not { Length: >= 2 } || pos[0] < 0 || pos[1] < 0 || pos[0] >= W || pos[1] >= H)
        {
            idleAnimationPieces.RemoveAt(index);
            return;
        }
        var c = cells[pos[0], pos[1]];
        var special = SpecialPieceOf(c);
        if (special is not null)
        {
            if (special.hasIdleAnimation)
            {
                special.ShowIdleAnimation();
                delta = 0f;
            }
            return;
        }
        if (c.overlayPiece && c.overlayPieceGO is not null)
        {
            c.overlayPieceGO.GetComponent<Piece>()?.ShowIdleAnimation();
            delta = 0f;
            return;
        }
        idleAnimationPieces.RemoveAt(index);
    }
}
