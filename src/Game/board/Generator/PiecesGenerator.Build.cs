/*
 * Turns the board definition into pooled piece objects placed in the runtime cells, and fills the
 * lists and flags that describe the built board. BuildInitialBoard walks the grid and hands each
 * cell to BuildCell, which lays an overlay if one is named and then a normal piece, a power, a
 * special piece or an empty placeholder. Special pieces go through BuildSpecial, which dresses
 * some of them by their neighbours in the definition and passes villains to BuildVillainPiece. The
 * cells, pools and callbacks must be set beforehand, because each piece is given its callbacks as
 * it is placed.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

public sealed partial class PiecesGenerator
{
    public Cell[,]? cells;
    public List<int> boardColorsList = new();
    /// <summary>
    /// Entries are {x, y} pairs. A booster takes entry 0 after a shuffle and removes it, so a cell
    /// that already received one cannot be picked again.
    /// </summary>
    public List<int[]> normalPiecesIndex = new();
    public List<int[]> toxicityPiecesIndex = new();
    public List<int[]> idleAnimationPieces = new();
    public List<Piece> containerPieces = new();
    public int gravityPiecesCount;
    public bool hasGravityPieces;
    public bool hasToxicity;
    public bool hasVillain;
    /// <summary>
    /// -1 until a villain is built; 0 is a valid villain number, so test for &gt;= 0.
    /// </summary>
    public int CURRENT_VILLAIN_ID = -1;
    public GameObject? villainPiece;

    public const float OVERLAY_Z = GameParams.BUBBLE_SOAP_ZINDEX;
    public const float SPECIAL_Z = GameParams.SPECIAL_PIECES_ZINDEX;
    public const float PLACEHOLDER_Z = 1f;

    /// <summary>Depth of a normal piece (or a special one with sortZ) on row y of an H-row board: each row drawn over the one below.</summary>
    public static float NormalDepth(int rows, int y) => rows + GameParams.NORMAL_PIECE_STARTING_ZINDEX - y;

    /// <summary>Turns the visible part of the board definition into pieces, column by column, bottom to top.</summary>
    public void BuildInitialBoard()
    {
        var b = currBoard;
        var grid = cells;
        if (b is null || grid is null)
        {
            World.CurrentOrNull?.Log.Error("BuildInitialBoard: no board or no cells");
            return;
        }
        int W = grid.GetLength(0), H = grid.GetLength(1);

        // Colours 0 to 5 with a positive share are listed in ascending order. This is the only
        // list emptied here: the index lists and the gravity counter are only added to, so they
        // must start out empty or a second build would count its pieces twice.
        boardColorsList.Clear();
        for (int c = 0; c < 6; c++)
            if (piecesPoolManager.GetApparitionPercentForColor(c, true) > 0f) boardColorsList.Add(c);

        if (b.colorSequence is not null)
        {
            piecesStateManager?.SetColorStateSequence(b.colorSequence);
            Log("setting color sequence!");
        }

        // The lower-left anchor of a 2×2 piece is visited before the three cells it covers, so the
        // references it writes are already in place when the loop reaches those cells.
        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
                BuildCell(b, grid, x, y, W, H);
    }

    private void BuildCell(BoardGO b, Cell[,] grid, int x, int y, int W, int H)
    {
        var d = b.GetCell(x, y);
        var c = grid[x, y];
        if (d is null || !d.active || c is null) return;

        // The overlay has its own slot in the cell, so the piece underneath is still built below.
        if (d.overlayId == Piece.BUBBLE_SOAP)
        {
            var go = GetPieceFromPool(Piece.BUBBLE_SOAP);
            var p = go?.GetComponent<Piece>();
            if (go is not null && p is not null)
            {
                Activate(go, p);
                p.posX = x;
                p.posY = y;
                p.width = 1;
                p.height = 1;
                p.SetDestroyCallback(specialPieceCallback);
                Place(go, c, OVERLAY_Z);
                c.setOverlayGO(go);
                if (p.hasIdleAnimation) idleAnimationPieces.Add(new[] { x, y });
            }
        }
        else if (d.overlayId is not null)
        {
            World.CurrentOrNull?.Log.Warning($"cell {x},{y}: overlay '{d.overlayId}' is not built");
        }

        if (d.normalPiece)
        {
            var go = GetPieceFromPool(d.normalPieceId);
            var p = go?.GetComponent<Piece>();
            if (go is null || p is null) return;
            Activate(go, p);
            p.posX = x;
            p.posY = y;
            p.SetTouchCallback(clickCallback);
            // Ids up to RANDOM_BLOCK are ordinary pieces and go in the normal slot and the index.
            // Higher ids fill the special slot, use the special destroy callback and stay out of
            // the index, so no booster can replace them.
            if (d.normalPieceId <= Piece.RANDOM_BLOCK)
            {
                normalPiecesIndex.Add(new[] { x, y });
                Place(go, c, NormalDepth(H, y));
                c.setNormalPieceGO(go);
                p.SetDestroyCallback(normalPieceCallback);
            }
            else
            {
                p.SetDestroyCallback(specialPieceCallback);
                Place(go, c, SPECIAL_Z);
                c.setSpecialPieceGO(go);
                p.SpecialPieceApparition(Piece.APPEAR_AT_ONCE);
            }
        }
        else if (d.specialPiece)
        {
            // A reserved cell gets neither a piece nor a placeholder of its own, which would clash
            // with the reference left by the piece covering it.
            if (d.specialPieceReserved) return;
            BuildSpecial(b, grid, d, c, x, y, W, H);
        }
        else
        {
            // An empty cell still gets an object that carries its position and the touch callback,
            // so a touch there can be reported.
            var pool = piecesPoolManager.GetEmptyPiecePoolScript();
            var go = pool?.GetPooledObject();
            var p = go?.GetComponent<Piece>();
            if (go is null) return;
            if (p is not null)
            {
                p.SetTouchCallback(clickCallback);
                p.posX = x;
                p.posY = y;
            }
            Place(go, c, PLACEHOLDER_Z);
            c.setEmptyGO(go);
        }
    }

    private void BuildSpecial(BoardGO b, Cell[,] grid, CellGO d, Cell c, int x, int y, int W, int H)
    {
        // Lowercased so that it matches the piece constants in the switches below; a missing id
        // becomes an empty string.
        var id = (d.specialPieceId ?? "").ToLowerInvariant();
        int villain = VillainPiece.VillainNumber(id);
        if (villain >= 0)
        {
            BuildVillainPiece(villain, c, x, y);
            return;
        }

        GameObject? go;
        switch (id)
        {
            case Piece.SINGLE_BLOCK:
            case Piece.DOUBLE_BLOCK:
                // Blocks alternate between two variants by row: y = 0 takes suffix _1, y = 1 takes
                // _2, y = 2 takes _1 again.
                go = GetPieceFromPool(id + "_" + (y % 2 == 0 ? 1 : 2));
                break;
            default:
                go = GetPieceFromPool(id);
                break;
        }
        if (go is null)
        {
            if (id == Piece.DISCO_FLOOR) World.CurrentOrNull?.Log.Error("POTION pieceGO NUL");
            return;
        }
        var p = go.GetComponent<Piece>();
        if (p is null)
        {
            if (id == Piece.DISCO_FLOOR) World.CurrentOrNull?.Log.Error("POTION PIECE NUL");
            return;
        }

        switch (id)
        {
            case Piece.WALL:
                // A side gets an edge at the board's border or where no wall joins. A corner is
                // needed only when both sides beside it are joined but the diagonal is not: a wall
                // at (2, 2) joined to (1, 2) and (2, 3) but not to (1, 3) has no left or top edge,
                // yet topLeft is true.
                bool J(int nx, int ny) => HasWallAdjacent(d, x, y, nx, ny);
                bool wallLeft = x == 0 || !J(x - 1, y);
                bool wallRight = x == W - 1 || !J(x + 1, y);
                bool wallBottom = y == 0 || !J(x, y - 1);
                bool wallTop = y == H - 1 || !J(x, y + 1);
                bool topLeft = !wallLeft && !wallTop && !J(x - 1, y + 1);
                bool topRight = !wallRight && !wallTop && !J(x + 1, y + 1);
                bool bottomLeft = !wallLeft && !wallBottom && !J(x - 1, y - 1);
                bool bottomRight = !wallRight && !wallBottom && !J(x + 1, y - 1);
                p.SetWallSprites(wallTop, wallLeft, wallRight, wallBottom, topLeft, topRight, bottomLeft, bottomRight);
                break;
            case Piece.SINGLE_BLOCK:
            case Piece.DOUBLE_BLOCK:
                SetBlockCaps(b, p, x, y, W, H);
                break;
            case Piece.DISCO_BALL:
                p.SetDiscoBallSprites(boardColorsList);
                break;
            case Piece.DISCO_FLOOR:
                var seq = b.colorSequence;
                int start = d.startingColorSequenceIndex;
                if (seq is not null && start >= 0 && start < seq.Length) p.ChangeColorState(start, seq[start]);
                else World.CurrentOrNull?.Log.Error($"led_floor at {x},{y}: no colour sequence entry {start}");
                break;
            case Piece.SOAP:
            case Piece.SOAP_DISPENSER:
                p.SetContainerHitCallback(containerHitCallback);
                break;
        }

        Activate(go, p);
        if (p.isContainer) containerPieces.Add(p);
        p.SetTouchCallback(clickCallback);
        p.SetDestroyCallback(specialPieceCallback);
        p.SetObjectiveCallback(objectivePieceCallback);
        p.posX = x;
        p.posY = y;

        // Later assignments win: sortZ replaces the special depth with the row depth, and bubble
        // soap goes to overlay depth whatever its sortZ.
        float depth = SPECIAL_Z;
        if (p.sortZ) depth = NormalDepth(H, y);
        if (id == Piece.BUBBLE_SOAP) depth = OVERLAY_Z;

        if (id == Piece.TOXICITY)
        {
            hasToxicity = true;
            p.SpecialPieceApparition(Piece.APPEAR_AT_ONCE);
            toxicityPiecesIndex.Add(new[] { x, y });
        }
        if (id == Piece.MONEY_BAG)
        {
            hasGravityPieces = true;
            gravityPiecesCount++;
        }
        if (IsTwoByTwo(id))
        {
            // The three covered cells point back to the anchor (x, y). With the anchor in the last
            // column, the two cells to its right are logged and skipped, which keeps the grid
            // access in range.
            foreach (var (nx, ny) in new[] { (x, y + 1), (x + 1, y + 1), (x + 1, y) })
            {
                if (nx >= W || ny >= H)
                {
                    World.CurrentOrNull?.Log.Error($"{id} at {x},{y} reaches outside the board");
                    continue;
                }
                var marker = BuildReferenceGO(x, y, nx, ny);
                grid[nx, ny].setReferenceGO(marker, x, y);
            }
        }
        if (id == Piece.BIRD_CAGE) p.SetParticlesToObjectivesCallback(objectiveParticlesCallback);
        if (id == Piece.DISCO_FLOOR) piecesStateManager?.AddPieceToTurnListener(p);

        Place(go, c, depth);
        c.setSpecialPieceGO(go);

        if (p.hasIdleAnimation)
        {
            idleAnimationPieces.Add(new[] { x, y });
            // The flag is cleared only after the cell is listed; clearing it earlier would keep
            // the TV out of idleAnimationPieces.
            if (id == Piece.TV) p.hasIdleAnimation = false;
        }
    }

    /// <summary>The four kinds that cover 2×2 cells from their lower-left anchor.</summary>
    public static bool IsTwoByTwo(string? id) => id is Piece.PIZZA or Piece.BIRD_CAGE or Piece.GIANT_MONEY_BAG or Piece.DISCO_BALL;

    /// <summary>
    /// Only the top block of a stack is capped, and only at the ends of its row. In a top row
    /// spanning x = 2 to 4, block 2 gets the left sprites, block 4 the right ones and block 3 none;
    /// a block open on both sides counts as a left end.
    /// </summary>
    private void SetBlockCaps(BoardGO b, Piece p, int x, int y, int W, int H)
    {
        bool Open(int nx, int ny)
        {
            var n = b.GetCell(nx, ny);
            return n is null || !n.active || (!n.normalPiece && !n.specialPiece);
        }
        bool leftEnd = x == 0 || Open(x - 1, y);
        bool rightEnd = !leftEnd && (x == W - 1 || Open(x + 1, y));
        var above = b.GetCell(x, y + 1);
        bool capped = y == H - 1 || above is null || (!above.normalPiece && !above.specialPiece);
        if (!capped) return;
        if (leftEnd) p.SetTopLeftPieceSprites();
        else if (rightEnd) p.SetTopRightPieceSprites();
    }

    /// <summary>Whether the wall in <paramref name="cellGO"/> joins the definition cell (adjX, adjY).</summary>
    public bool HasWallAdjacent(CellGO cellGO, int cellX, int cellY, int adjX, int adjY)
    {
        var adj = currBoard?.GetCell(adjX, adjY);
        if (adj is null || !adj.specialPiece || adj.specialPieceId != Piece.WALL) return false;
        // Without a link list a wall joins every neighbouring wall. With one, it joins only the
        // listed {x, y} pairs, so an empty list joins none.
        if (cellGO.adjacentLinkReference is null) return true;
        foreach (var pair in cellGO.adjacentLinkReference)
            if (pair is { Length: >= 2 } && pair[0] == adjX && pair[1] == adjY) return true;
        return false;
    }

    /// <summary>An invisible marker for cell (i, j) naming the anchor (refX, refY) of the piece covering it.</summary>
    public GameObject? BuildReferenceGO(int refX, int refY, int i, int j)
    {
        // The marker comes from the same pool as the empty-cell placeholders. The caller must
        // check that (i, j) is on the board, as the cell is read without a bounds test.
        var go = piecesPoolManager.GetEmptyPiecePoolScript()?.GetPooledObject();
        if (go is null || cells is null) return null;
        var p = go.GetComponent<Piece>();
        if (p is not null)
        {
            p.SetTouchCallback(clickCallback);
            p.posX = i;
            p.posY = j;
        }
        Place(go, cells[i, j], PLACEHOLDER_Z);
        go.name = "ref to " + refX + "," + refY;
        return go;
    }

    /// <summary>Places the level's villain with its anchor at (i, j); its other three cells are references without markers.</summary>
    public void BuildVillainPiece(int villainID, Cell cell, int i, int j)
    {
        var grid = cells!;
        foreach (var (nx, ny) in new[] { (i + 1, j), (i, j + 1), (i + 1, j + 1) })
        {
            if (nx < grid.GetLength(0) && ny < grid.GetLength(1)) grid[nx, ny].setReferenceGO(null, i, j);
            else World.CurrentOrNull?.Log.Error($"villain at {i},{j} reaches outside the board");
        }
        // Both values are set before the request callback runs, so its handler can already read
        // which villain is wanted. The object is taken from villainPiece only after the callback
        // returns.
        hasVillain = true;
        CURRENT_VILLAIN_ID = villainID;
        villainPieceRequestCallback?.Invoke();
        var go = villainPiece;
        if (go is null)
        {
            World.CurrentOrNull?.Log.Error("no villain object was made");
            return;
        }
        go.SetActive(true);
        go.GetComponent<VillainPiece>()?.Init(villainID);
        Place(go, cell, GameParams.VILLAIN_ZINDEX);
        var p = go.GetComponent<Piece>();
        if (p is not null)
        {
            p.posX = cell.cellPosX;
            p.posY = cell.cellPosY;
            p.SetTouchCallback(clickCallback);
        }
        cell.setSpecialPieceGO(go);
    }

    private static void Activate(GameObject go, Piece p)
    {
        go.SetActive(true);
        p.enabled = true;
    }

    /// <summary>
    /// Takes x and y from the cell's screen position; only the depth differs between kinds of
    /// piece.
    /// </summary>
    private static void Place(GameObject go, Cell c, float z) => go.transform.position = new Vector3(c.screenPosX, c.screenPosY, z);
}
