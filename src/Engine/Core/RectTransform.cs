using System.Numerics;

namespace Caprivolt.Engine;

/// <summary>
/// A transform placed inside its parent's rectangle by anchors, pivot, anchored position and size delta.
/// Local units are canvas units; a root canvas scales them to logical screen pixels, so the world
/// position of a UI element is its position on the logical screen (origin bottom-left, y up).
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMinV = new(0.5f, 0.5f);
    private Vector2 anchorMaxV = new(0.5f, 0.5f);
    private Vector2 pivotV = new(0.5f, 0.5f);
    private Vector2 anchoredPos;
    private Vector2 sizeDeltaV = new(100, 100);

    public Vector2 anchorMin { get => anchorMinV; set { if (anchorMinV != value) { anchorMinV = value; Moved(); } } }
    public Vector2 anchorMax { get => anchorMaxV; set { if (anchorMaxV != value) { anchorMaxV = value; Moved(); } } }
    public Vector2 pivot { get => pivotV; set { if (pivotV != value) { pivotV = value; Moved(); } } }
    public Vector2 anchoredPosition { get => anchoredPos; set { if (anchoredPos != value) { anchoredPos = value; Moved(); } } }
    public Vector2 sizeDelta { get => sizeDeltaV; set { if (sizeDeltaV != value) { sizeDeltaV = value; Moved(); } } }

    /// <summary>Anchored position with the local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPos, RawLocalPosition.Z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            if (RawLocalPosition.Z != value.Z) RawLocalPosition = new Vector3(0, 0, value.Z);
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPos - sizeDeltaV * pivotV;
        set
        {
            var offset = value - offsetMin;
            sizeDeltaV -= offset;
            anchoredPos += offset * (Vector2.One - pivotV);
            Moved();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPos + sizeDeltaV * (Vector2.One - pivotV);
        set
        {
            var offset = value - offsetMax;
            sizeDeltaV += offset;
            anchoredPos += offset * pivotV;
            Moved();
        }
    }

    /// <summary>Size of the parent's rectangle, or <see cref="RootSize"/> without a rect parent.</summary>
    public Vector2 ParentSize => parent is RectTransform p ? p.rect.Size : RootSize;

    /// <summary>Size given to a root rect (a canvas sets this to its scaled screen size).</summary>
    public Vector2 RootSize
    {
        get => rootSizeV;
        set { if (rootSizeV != value) { rootSizeV = value; Touch(); } }
    }

    private Vector2 rootSizeV = new(1080, 1920);

    /// <summary>The rectangle in local space (origin at the pivot).</summary>
    public Rect rect => ComputeRect(ParentSize);

    internal Rect ComputeRect(Vector2 parentSize)
    {
        var size = (anchorMaxV - anchorMinV) * parentSize + sizeDeltaV;
        return new Rect(-pivotV * size, size);
    }

    /// <summary>Anchored position plus the anchor reference point, relative to the parent's pivot.</summary>
    public Vector2 LocalOffset => parent is RectTransform p ? LocalOffsetIn(p.rect) : anchoredPos;

    internal Vector2 LocalOffsetIn(Rect parentRect)
    {
        // Reference point: where the pivot would sit between the anchors.
        var anchorRef = parentRect.Min + (anchorMinV + (anchorMaxV - anchorMinV) * pivotV) * parentRect.Size;
        return anchorRef + anchoredPos;
    }

    /// <summary>Local position derived from the anchors; setting it moves the anchored position.</summary>
    public override Vector3 localPosition
    {
        get => new(LocalOffset, RawLocalPosition.Z);
        set
        {
            var off = LocalOffset;
            anchoredPosition = anchoredPos + new Vector2(value.X - off.X, value.Y - off.Y);
            if (RawLocalPosition.Z != value.Z) RawLocalPosition = new Vector3(0, 0, value.Z);
        }
    }

    public override Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(EulerToQuaternion(localEulerAngles))
        * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>The local matrix given the parent's rectangle (saves walking up when the caller walks down).</summary>
    internal Matrix4x4 LocalMatrixIn(Rect parentRect)
    {
        var t = new Vector3(LocalOffsetIn(parentRect), RawLocalPosition.Z);
        var euler = localEulerAngles;
        var scale = localScale;
        // Most UI elements are neither rotated nor scaled: skip the trigonometry.
        if (euler == Vector3.Zero)
        {
            var m = Matrix4x4.CreateScale(scale);
            m.Translation = t;
            return m;
        }
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(EulerToQuaternion(euler)) * Matrix4x4.CreateTranslation(t);
    }

    /// <summary>Corners of <see cref="rect"/> in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] fourCorners)
    {
        if (fourCorners is null || fourCorners.Length < 4) throw new ArgumentException("needs an array of four", nameof(fourCorners));
        var r = rect;
        fourCorners[0] = new Vector3(r.xMin, r.yMin, 0);
        fourCorners[1] = new Vector3(r.xMin, r.yMax, 0);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0);
        fourCorners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>
    /// Corners in world space (logical screen pixels under a canvas), in the order of
    /// <see cref="GetLocalCorners"/>. Rotation about x or y shows as a squash; a z scale of 0 is harmless.
    /// </summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        GetLocalCorners(fourCorners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) fourCorners[i] = Vector3.Transform(fourCorners[i], m);
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var ps = ParentSize;
        var sd = sizeDeltaV;
        if (axis == Axis.Horizontal) sd.X = size - (anchorMaxV.X - anchorMinV.X) * ps.X;
        else sd.Y = size - (anchorMaxV.Y - anchorMinV.Y) * ps.Y;
        sizeDelta = sd;
    }

    /// <summary>Anchors this rect to one edge of its parent, <paramref name="inset"/> from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchorValue = end ? 1 : 0;
        var amin = anchorMinV; var amax = anchorMaxV; var sd = sizeDeltaV; var ap = anchoredPos;
        if (axis == 0) { amin.X = amax.X = anchorValue; sd.X = size; ap.X = end ? -inset - size * (1 - pivotV.X) : inset + size * pivotV.X; }
        else { amin.Y = amax.Y = anchorValue; sd.Y = size; ap.Y = end ? -inset - size * (1 - pivotV.Y) : inset + size * pivotV.Y; }
        anchorMinV = amin; anchorMaxV = amax; sizeDeltaV = sd; anchoredPos = ap;
        Moved();
    }

    /// <summary>Kept for callers that expect it; rects are always computed from current values.</summary>
    public void ForceUpdateRectTransforms() { }

    internal override void CopyValuesFrom(Transform other)
    {
        base.CopyValuesFrom(other);
        if (other is not RectTransform r) return;
        anchorMinV = r.anchorMinV;
        anchorMaxV = r.anchorMaxV;
        pivotV = r.pivotV;
        anchoredPos = r.anchoredPos;
        sizeDeltaV = r.sizeDeltaV;
        RootSize = r.RootSize;
    }

    public enum Axis { Horizontal, Vertical }

    public enum Edge { Left, Right, Top, Bottom }
}
