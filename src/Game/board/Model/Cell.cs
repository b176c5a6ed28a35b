using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

/// <summary>
/// One run-time board cell: which scene objects stand on it. At most one of normal piece, special
/// piece and reference marker; an overlay may lie over any of them.
/// </summary>
public sealed class Cell
{
    public int cellPosX;
    public int cellPosY;
    public float screenPosX;
    public float screenPosY;
    public bool active;

    public GameObject? normalPieceGO;
    public GameObject? specialPieceGO;
    public GameObject? overlayPieceGO;
    public GameObject? emptyGO;
    public GameObject? referenceGO;

    public bool normalPiece;
    public bool specialPiece;
    public bool overlayPiece;
    public bool emptyCell;
    public bool referenceCell;

    /// <summary>(x, y) of the anchor of the multi-cell piece covering this cell; null after a clear empties it.</summary>
    public int[]? specialPieceReference = new int[2];

    public Cell() { }

    public Cell(int x, int y, float screenX, float screenY, bool active)
    {
        cellPosX = x;
        cellPosY = y;
        screenPosX = screenX;
        screenPosY = screenY;
        this.active = active;
    }

    /// <summary>No normal piece, no special piece and not covered; overlays and placeholders do not count.</summary>
    public bool IsEmpty() => !normalPiece && !specialPiece && !referenceCell;

    public bool IsNormalPiece() => normalPiece;
    public bool IsSpecialPiece() => specialPiece;
    public bool IsOverlayPiece() => overlayPiece;
    public bool hasOverlay() => overlayPiece;
    public bool IsReferenceCell() => referenceCell;

    public void setNormalPieceGO(GameObject? go)
    {
        normalPieceGO = go;
        normalPiece = true;
    }

    public void setSpecialPieceGO(GameObject? go)
    {
        specialPieceGO = go;
        specialPiece = true;
    }

    public void setOverlayGO(GameObject? go)
    {
        overlayPieceGO = go;
        overlayPiece = true;
    }

    public void setEmptyGO(GameObject? go)
    {
        emptyGO = go;
        emptyCell = true;
    }

    public GameObject? getNormalPieceGO() => normalPieceGO;
    public GameObject? getSpecialPieceGO() => specialPieceGO;
    public GameObject? getOverlayGO() => overlayPieceGO;
    public GameObject? GetReferenceGO() => referenceGO;

    /// <summary>Marks the cell as covered by the piece anchored at (x, y); the marker may be null (villains).</summary>
    public void setReferenceGO(GameObject? go, int x, int y)
    {
        specialPieceReference ??= new int[2];
        specialPieceReference[0] = x;
        specialPieceReference[1] = y;
        referenceCell = true;
        referenceGO = go;
    }

    public void ClearReferenceGO()
    {
        if (referenceGO is not null) referenceGO.name += "-clear";
        referenceGO = null;
        referenceCell = false;
        specialPiece = false;
        specialPieceReference = null;
    }

    public void clearNormalPieceGO()
    {
        normalPieceGO = null;
        normalPiece = false;
    }

    public void clearOverlayPieceGO()
    {
        overlayPieceGO = null;
        overlayPiece = false;
    }

    /// <summary>Clears the special piece; on a reference cell it also hides and frees the marker.</summary>
    public void ClearSpecialPieceGO()
    {
        specialPieceGO = null;
        specialPiece = false;
        if (referenceCell)
        {
            if (referenceGO is not null && referenceGO)
            {
                referenceGO.SetActive(false);
                referenceGO.name += "-destroyed";
            }
            referenceGO = null;
            referenceCell = false;
            specialPieceReference = null;
        }
    }

    /// <summary>Clears the normal piece, the special piece and the reference; the overlay and placeholder stay.</summary>
    public void Clear()
    {
        normalPieceGO = null;
        normalPiece = false;
        specialPieceGO = null;
        specialPiece = false;
        referenceGO = null;
        referenceCell = false;
        specialPieceReference = null;
    }

    /// <summary>True when the cell has no special piece or its special piece falls.</summary>
    public bool HasPhysics()
    {
        if (!specialPiece || specialPieceGO is null) return true;
        var p = specialPieceGO.GetComponent<Piece>();
        return p is null || p.hasGravity;
    }
}
