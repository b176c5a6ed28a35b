using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.Board;

/// <summary>
/// Touches on the board: a press that no display took reaches the piece drawn under it, which
/// reports it to the tap rule only while idle. Pieces are hit where they are drawn (a 2×2 piece on
/// its whole square); the invisible markers and placeholders only take presses no piece took.
/// </summary>
public sealed class BoardInput : MonoBehaviour
{
    private WorldPointerRouter? router;

    /// <summary>Presses that reached a piece, for tests and tools.</summary>
    public int touches { get; private set; }

    protected override void OnEnable()
    {
        router = UISystem.Install(world).worldPointer;
        router.OnUnhandledPointer += OnPointer;
    }

    protected override void OnDisable()
    {
        if (router is not null) router.OnUnhandledPointer -= OnPointer;
        router = null;
    }

    private void OnPointer(WorldPointerPhase phase, Vector2 screenPoint)
    {
        if (phase != WorldPointerPhase.Down) return;
        var level = GameScript.instance;
        var cam = Camera.MainOf(world);
        if (level is null || !level.isSetUp || cam is null) return;
        var p = cam.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        var piece = PieceAt(level.cells, new Vector2(p.X, p.Y));
        if (piece is null) return;
        touches++;
        piece.OnMouseDown();
    }

    /// <summary>The touchable piece drawn frontmost at a world point (smaller depth is in front), else the cell's marker or placeholder.</summary>
    public static Piece? PieceAt(Cell[,] cells, Vector2 point)
    {
        Piece? best = null;
        float bestZ = float.MaxValue;
        int W = cells.GetLength(0), H = cells.GetLength(1);
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                var c = cells[x, y];
                Consider(c.normalPiece ? c.normalPieceGO : null);
                Consider(c.specialPiece ? c.specialPieceGO : null);
            }
        }
        if (best is not null) return best;
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                var c = cells[x, y];
                if (!Inside(new Vector2(c.screenPosX, c.screenPosY), 1, 1, point)) continue;
                var marker = c.referenceCell ? c.referenceGO : c.emptyGO;
                var m = marker is not null && marker.activeInHierarchy ? marker.GetComponent<Piece>() : null;
                if (m is not null && m.isTouchable) return m;
            }
        }
        return null;

        void Consider(GameObject? go)
        {
            if (go is null || !go.activeInHierarchy) return;
            var piece = go.GetComponent<Piece>();
            if (piece is null || !piece.isTouchable) return;
            var at = go.transform.position;
            if (!Inside(new Vector2(at.X, at.Y), Math.Max(1, piece.width), Math.Max(1, piece.height), point)) return;
            if (at.Z < bestZ)
            {
                bestZ = at.Z;
                best = piece;
            }
        }
    }

    private static bool Inside(Vector2 anchorCentre, int w, int h, Vector2 p)
        => p.X >= anchorCentre.X - 0.5f && p.X < anchorCentre.X - 0.5f + w && p.Y >= anchorCentre.Y - 0.5f && p.Y < anchorCentre.Y - 0.5f + h;
}
