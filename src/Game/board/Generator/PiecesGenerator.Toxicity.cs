using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

// The two special pieces that grow during play: toxicity takes over a neighbouring cell after a
// move that destroyed none of it, and bubble soap flies onto cells from dispensers and soaps.
public sealed partial class PiecesGenerator
{
    public const float TOXIC_REPLACE_DELAY = 0.2f;
    public const float BUBBLE_START_SCALE = 0.25f;
    public const float DISPENSER_GROW = 0.6f;
    public const float DISPENSER_FLIGHT = 0.5f;
    public const float AREA_GROW = 0.3f;
    public const float AREA_FLIGHT = 0.25f;

    public bool hasPendingToxicity;
    public int[] pendingToxicityPos = new int[2];

    // ---- toxicity --------------------------------------------------------------------------------

    /// <summary>A cell toxicity can take: it holds a normal piece, or it is empty and part of the field.</summary>
    private static bool AcceptsToxicity(Cell c) => c.normalPiece || (c.IsEmpty() && c.active);

    /// <summary>One spread step: a random toxic piece takes over a random accepting neighbour.</summary>
    public void AddToxicityPiece(Action? toxicityAddedCallback)
    {
        var grid = cells;
        if (grid is null) return;
        int W = grid.GetLength(0), H = grid.GetLength(1);
        Shuffle(toxicityPiecesIndex);
        int[]? found = null;
        foreach (var e in toxicityPiecesIndex)
        {
            var dirs = new List<int[]> { new[] { e[0], e[1] - 1 }, new[] { e[0], e[1] + 1 }, new[] { e[0] - 1, e[1] }, new[] { e[0] + 1, e[1] } };
            Shuffle(dirs);
            foreach (var d in dirs)
            {
                if (d[0] < 0 || d[1] < 0 || d[0] >= W || d[1] >= H) continue;
                if (!AcceptsToxicity(grid[d[0], d[1]])) continue;
                found = d;
                break;
            }
            if (found is not null) break;
        }
        if (found is null) return;

        var t = grid[found[0], found[1]];
        if (t.normalPiece && t.normalPieceGO?.GetComponent<Piece>() is { } falling
            && (falling.state == Piece.STATE_FALLING || falling.state == Piece.STATE_NEW_PIECE_FALLING))
        {
            pendingToxicityPos = new[] { found[0], found[1] };
            hasPendingToxicity = true;
            return;
        }
        ReplaceNormalPiece(t);
        toxicityAddedCallback?.Invoke();
        PlaceToxic(t, found[0], found[1]);
    }

    /// <summary>
    /// Completes a spread that waited for its target to land. A cell that took a special piece in
    /// the meantime (a power made by a merge, a booster) keeps it: the spread is dropped rather than
    /// putting a second piece in the cell.
    /// </summary>
    public void PendingToxicityPiece(Action? toxicityAddedCallback)
    {
        hasPendingToxicity = false;
        var grid = cells;
        if (grid is null) return;
        int x = pendingToxicityPos[0], y = pendingToxicityPos[1];
        if (x < 0 || y < 0 || x >= grid.GetLength(0) || y >= grid.GetLength(1)) return;
        var c = grid[x, y];
        if (c.specialPiece || c.referenceCell || !c.active)
        {
            Log("pending toxicity dropped: " + x + "," + y + " holds a special piece");
            return;
        }
        ReplaceNormalPiece(c);
        PlaceToxic(c, x, y);
        toxicityAddedCallback?.Invoke();
    }

    /// <summary>The normal piece standing where toxicity arrives goes 0.2 s later, without effect.</summary>
    private static void ReplaceNormalPiece(Cell c)
    {
        if (!c.normalPiece) return;
        var old = c.normalPieceGO?.GetComponent<Piece>();
        old?.SetDelayedDestroy(old.DestroyBlockWithoutAnimation, TOXIC_REPLACE_DELAY);
        c.clearNormalPieceGO();
    }

    private void PlaceToxic(Cell c, int x, int y)
    {
        var go = GetPieceFromPool(Piece.TOXICITY);
        var p = go?.GetComponent<Piece>();
        if (go is null || p is null) return;
        go.SetActive(true);
        p.enabled = true;
        p.SetTouchCallback(clickCallback);
        p.SetDestroyCallback(specialPieceCallback);
        p.posX = x;
        p.posY = y;
        p.Restore();
        int rows = cells!.GetLength(1);
        go.transform.position = new Vector3(c.screenPosX, c.screenPosY, rows + GameParams.NORMAL_PIECE_STARTING_ZINDEX - y);
        c.setSpecialPieceGO(go);
        toxicityPiecesIndex.Add(new[] { x, y });
    }

    // ---- bubble soap ------------------------------------------------------------------------------------

    /// <summary>One bubble from a dispenser at <paramref name="origin"/> onto a random normal piece without an overlay.</summary>
    public void AddBubbleSoapPiece(Vector2 origin, Action? bubbleSoapAddedCallback)
    {
        BuildNormalPiecesIndex();
        NormalPiecesIndexSort();
        var grid = cells!;
        Cell? target = null;
        int tx = 0, ty = 0;
        foreach (var e in normalPiecesIndex)
        {
            var c = grid[e[0], e[1]];
            if (!c.normalPiece || c.overlayPiece) continue;
            target = c;
            tx = e[0];
            ty = e[1];
            break;
        }
        if (target is null) return;
        if (Bubble(target, tx, ty, new Vector3(origin.X, origin.Y, OVERLAY_Z), DISPENSER_GROW, DISPENSER_FLIGHT))
            bubbleSoapAddedCallback?.Invoke();
    }

    /// <summary>Bubbles onto the 3 × 3 cells around a soap, whatever they hold; the listener gets how many.</summary>
    public void AddBubbleSoapArea(int posX, int posY, Action<int>? bubbleSoapAddedCallback)
    {
        var grid = cells!;
        int W = grid.GetLength(0), H = grid.GetLength(1);
        var from = grid[posX, posY];
        var start = new Vector3(from.screenPosX, from.screenPosY, OVERLAY_Z);
        int placed = 0;
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                int x = posX + dx, y = posY + dy;
                if (x < 0 || y < 0 || x >= W || y >= H) continue;
                var c = grid[x, y];
                if (!c.active || c.overlayPiece) continue;
                if (Bubble(c, x, y, start, AREA_GROW, AREA_FLIGHT)) placed++;
            }
        }
        bubbleSoapAddedCallback?.Invoke(placed);
    }

    /// <summary>A bubble stored at once as the cell's overlay, growing while it flies there from <paramref name="start"/>.</summary>
    private bool Bubble(Cell c, int x, int y, Vector3 start, float grow, float flight)
    {
        var go = GetPieceFromPool(Piece.BUBBLE_SOAP);
        var p = go?.GetComponent<Piece>();
        if (go is null || p is null) return false;
        go.SetActive(true);
        p.enabled = true;
        p.SetTouchCallback(clickCallback);
        p.SetDestroyCallback(specialPieceCallback);
        p.posX = x;
        p.posY = y;
        p.Restore();
        go.transform.position = start;
        if (go.transform.childCount > 0)
        {
            var first = go.transform.GetChild(0);
            first.localScale = new Vector3(BUBBLE_START_SCALE, BUBBLE_START_SCALE, 1f);
            first.DOScale(Vector3.One, grow).SetEase(Ease.OutBack);
        }
        go.transform.DOMove(new Vector3(c.screenPosX, c.screenPosY, OVERLAY_Z), flight).SetEase(Ease.OutSine)
            .OnComplete(() => BubbleLanded(p));
        c.setOverlayGO(go);
        return true;
    }

    private static void BubbleLanded(Piece p) => p.PlayReceiveAnimation();
}
