/*
 * Updates the grid at once and leaves the visible motion to gs.piecesMovementManager, so cells
 * already hold a piece's final place while it is still on its way. BeginFallingState settles
 * existing pieces, using LandingRow for the distance and MoveReferences for the extra cells of
 * large ones. CreateNewPieces then expects a settled grid, because it looks only above the topmost
 * occupied cell of a column. Both steps work on the GameScript's own cells, where a multi-cell
 * piece sits in its lower-left anchor cell and its other cells hold reference markers pointing to
 * that anchor.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>
/// The falling phase of the move cycle: gravity moves every piece that can fall down the grid, and
/// the refill drops each column's new pieces in from above the board, lowest first.
/// </summary>
public sealed class BoardFall
{
    /// <summary>
    /// World y where a column's first new piece starts; each later one starts SKY_STEP higher, so
    /// they begin at 10, 11.7, 13.4 and so on.
    /// </summary>
    public const float SKY_START_Y = 10f;
    public const float SKY_STEP = 1.7f;
    public const float MARKER_Z = 1f;

    private readonly GameScript gs;
    /// <summary>
    /// Runs parallel to columnNewRows: index k in both describes the same new piece. Both are
    /// refilled for each column, and null entries are kept so the indexes stay matched.
    /// </summary>
    private readonly List<GameObject?> columnNewPieces = new();
    private readonly List<int> columnNewRows = new();
    /// <summary>
    /// Markers placed during the current refill in columns still to be visited; their
    /// createdInSkyFalling flag is taken back at the end.
    /// </summary>
    private readonly List<Piece> skyMarkers = new();

    public BoardFall(GameScript controller) => gs = controller;

    private Cell[,] cells => gs.cells;
    private int columns => gs.columns;
    private int rows => gs.rows;

    /// <summary>Gravity: every piece that can fall is moved down in the grid now; its movement starts with the phase.</summary>
    public void BeginFallingState()
    {
        gs.gameStateManager.FallingPiecesState();
        int W = columns, H = rows;
        // Rows go upwards so that a lower piece has already left its cell when the one above looks
        // for room; a whole stack thus settles in one pass. Row 0 has nowhere to fall.
        for (int y = 1; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                var s = cells[x, y];
                // Reference cells are skipped because their anchor moves them in MoveReferences.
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
                // Only queues the movement, which starts when TriggerMovements runs. Its time
                // depends on the rows fallen: 3 rows take 0.03 * 3 + 0.225 = 0.315 seconds.
                gs.piecesMovementManager.Falling(p, target.screenPosY, distance, isNormal || p.sortZ);
                if (isNormal) target.setNormalPieceGO(p.gameObject);
                else target.setSpecialPieceGO(p.gameObject);
                // The old anchor cell must be freed before MoveReferences, since the marker
                // directly above may move into it.
                s.Clear();
                if (!isNormal && (p.width > 1 || p.height > 1)) MoveReferences(p, x, y, distance);
                if (p.Kind is Piece.MONEY_BAG or Piece.GIANT_MONEY_BAG && p.transform.childCount > 0)
                    p.transform.GetChild(0).DOLocalRotate(new Vector3(0, 0, BoardCosmetics.Of(gs.world).Range(-7, 7)), 0.3f);
            }
        }
    }

    /// <summary>The lowest row a piece <paramref name="width"/> cells wide can fall to from row y, through inactive cells; −1 when it stays.</summary>
    private int LandingRow(int x, int y, int width)
    {
        // Inactive cells in column x are passed over but are no landing place. From row 5, with
        // rows 4 and 3 empty, 2 inactive, 1 empty and 0 occupied, the result is 1. For a wide
        // piece, one blocked or missing column stops the fall at the last row that fitted.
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
        // With height 2 and a fall of 1, the upper marker moves into the cell the lower one just
        // left; the reverse order would overwrite the lower marker before it was read.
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
            // b becomes the topmost occupied row, or 0 when nothing is found above row 0. Markers
            // flagged by a new piece from a column further left do not count, so empty cells
            // beneath them are still filled.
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
            // With b = 5 the fill starts at row 6. With b = 0 it starts at row 0 itself, where the
            // emptiness check below skips an occupied cell.
            for (int i = b == 0 ? 0 : b + 1; i < H; i++)
            {
                var c = cells[x, i];
                if (c.referenceCell)
                {
                    // The result is not used: the cell keeps its marker.
                    gs.piecesGenerator.GetNewPiece(x, i);
                    continue;
                }
                if (!c.active || !c.IsEmpty()) continue;
                var go = gs.piecesGenerator.GetNewPiece(x, i);
                columnNewPieces.Add(go);
                columnNewRows.Add(i);
                var p = go?.GetComponent<Piece>();
                if (go is null || p is null) continue;
                p.Restore();
                p.enabled = true;
                p.posX = x;
                p.posY = i;
                p.SetTouchCallback(gs.pieceClicked);
                p.state = Piece.STATE_NEW_PIECE_FALLING;
                go.SetActive(true);
                if (p.normalPiece)
                {
                    gs.piecesGenerator.normalPiecesIndex.Add(new[] { x, i });
                    c.setNormalPieceGO(go);
                    p.SetDestroyCallback(gs.OnNormalPieceDestroyed);
                }
                else if (p.specialPieceId != PieceTemplates.EMPTY_ID)
                {
                    c.setSpecialPieceGO(go);
                    p.SpecialPieceApparition(Piece.APPEAR_AT_ONCE);
                    p.SetDestroyCallback(gs.OnSpecialPieceDestroyed);
                    p.SetObjectiveCallback(gs.PieceToObjectivesPanel);
                    if (p.hasIdleAnimation)
                    {
                        gs.piecesGenerator.idleAnimationPieces.Add(new[] { x, i });
                        gs.piecesStateManager.SetIdleAnimationPieces(gs.piecesGenerator.idleAnimationPieces);
                        if (p.Kind == Piece.TV) p.hasIdleAnimation = false;
                    }
                }
            }

            // A second pass, so that the fit check of a multi-cell piece sees what the first pass
            // put in the cells above it.
            for (int k = 0; k < columnNewPieces.Count; k++)
            {
                var go = columnNewPieces[k];
                var p = go?.GetComponent<Piece>();
                if (go is null || p is null) continue;
                int i = columnNewRows[k];
                var c = cells[x, i];
                // A refused piece is taken off the grid and hidden, leaving its cell empty, but
                // its k stays used, so later pieces keep their starting heights.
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
                // The distance is in world units and ends exactly at the cell's screenPosY. For a
                // cell at y 2, the first piece drops 8 units in 0.465 seconds.
                gs.piecesMovementManager.SkyFalling(p, startY - c.screenPosY, false);
                anyDrop = true;
            }
        }
        // Cleared only after the last column, so that the next refill counts these markers as
        // occupied cells.
        foreach (var m in skyMarkers) m.createdInSkyFalling = false;
        skyMarkers.Clear();
        // Without a drop, SkyFalling never ran here and the movement manager would have no landing
        // to report, so the end is announced directly.
        if (!anyDrop) gs.OnSkyFallingFinishedCallback();
    }

    /// <summary>
    /// Gives a new multi-cell piece its reference markers. It is refused (false) when a cell of its
    /// rectangle lies outside the board or is not free, so it never covers a neighbour's piece.
    /// </summary>
    private bool PlaceMultiCellRefill(Piece p, int x, int i)
    {
        // The whole rectangle is checked before any marker is built, so a refusal leaves no
        // partial markers. The anchor is skipped because it already holds the piece.
        int w = Math.Max(1, p.width), h = Math.Max(1, p.height);
        for (int a = 0; a < w; a++)
        {
            for (int b = 0; b < h; b++)
            {
                if (a == 0 && b == 0) continue;
                int nx = x + a, ny = i + b;
                if (nx >= columns || ny >= rows || !cells[nx, ny].active || !cells[nx, ny].IsEmpty())
                {
                    gs.world.Log.Warning($"new {p.specialPieceId} at {x},{i} does not fit on the board; left out");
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
                var marker = gs.piecesGenerator.BuildReferenceGO(x, i, nx, ny);
                gs.world.Log.Info("new reference " + nx + "," + ny);
                cells[nx, ny].setReferenceGO(marker, x, i);
                // Only markers in other columns are flagged: column x has already had its surface
                // scan, while those to the right are still to come.
                if (nx != x && marker?.GetComponent<Piece>() is { } mp)
                {
                    mp.createdInSkyFalling = true;
                    skyMarkers.Add(mp);
                }
            }
        }
        return true;
    }
}
