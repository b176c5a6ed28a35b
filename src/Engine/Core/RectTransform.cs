using System.Numerics;

namespace Caprivolt.Engine;

/// <summary>
/// A transform placed inside its parent's rectangle by anchors, pivot, anchored position and size delta.
/// Units are canvas reference units (the canvas is 1080 wide).
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMinV = new(0.5f, 0.5f);
    private Vector2 anchorMaxV = new(0.5f, 0.5f);
    private Vector2 pivotV = new(0.5f, 0.5f);
    private Vector2 anchoredPos;
    private Vector2 sizeDeltaV = new(100, 100);

    public Vector2 anchorMin { get => anchorMinV; set { anchorMinV = value; Touch(); } }
    public Vector2 anchorMax { get => anchorMaxV; set { anchorMaxV = value; Touch(); } }
    public Vector2 pivot { get => pivotV; set { pivotV = value; Touch(); } }
    public Vector2 anchoredPosition { get => anchoredPos; set { anchoredPos = value; Touch(); } }
    public Vector2 sizeDelta { get => sizeDeltaV; set { sizeDeltaV = value; Touch(); } }

    /// <summary>Size of the parent's rectangle, or of the canvas for a root.</summary>
    public Vector2 ParentSize => parent is RectTransform p ? p.rect.Size : RootSize;

    /// <summary>Size given to a root rect (a canvas sets this to its scaled screen size).</summary>
    public Vector2 RootSize { get; set; } = new(1080, 1920);

    /// <summary>The rectangle in local space (origin at the pivot).</summary>
    public Rect rect
    {
        get
        {
            var ps = ParentSize;
            var size = (anchorMaxV - anchorMinV) * ps + sizeDeltaV;
            return new Rect(-pivotV * size, size);
        }
    }

    /// <summary>Anchored position plus the anchor reference point, relative to the parent's pivot.</summary>
    public Vector2 LocalOffset
    {
        get
        {
            if (parent is not RectTransform p) return anchoredPos;
            var pr = p.rect;
            var ps = pr.Size;
            // Reference point: where the pivot would sit between the anchors.
            var anchorRef = pr.Min + (anchorMinV + (anchorMaxV - anchorMinV) * pivotV) * ps;
            return anchorRef + anchoredPos;
        }
    }

    /// <summary>Local position derived from the anchors; setting it moves the anchored position.</summary>
    public override Vector3 localPosition
    {
        get => new(LocalOffset, RawLocalPosition.Z);
        set
        {
            var off = LocalOffset;
            anchoredPos += new Vector2(value.X - off.X, value.Y - off.Y);
            RawLocalPosition = new Vector3(0, 0, value.Z);
        }
    }

    public override Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(EulerToQuaternion(localEulerAngles))
        * Matrix4x4.CreateTranslation(localPosition);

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

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var ps = ParentSize;
        var sd = sizeDeltaV;
        if (axis == Axis.Horizontal) sd.X = size - (anchorMaxV.X - anchorMinV.X) * ps.X;
        else sd.Y = size - (anchorMaxV.Y - anchorMinV.Y) * ps.Y;
        sizeDelta = sd;
    }

    public enum Axis { Horizontal, Vertical }
}

/// <summary>An axis-aligned rectangle, y up.</summary>
public readonly record struct Rect(Vector2 Min, Vector2 Size)
{
    public Rect(float x, float y, float w, float h) : this(new Vector2(x, y), new Vector2(w, h)) { }
    public float x => Min.X;
    public float y => Min.Y;
    public float width => Size.X;
    public float height => Size.Y;
    public Vector2 Max => Min + Size;
    public Vector2 center => Min + Size * 0.5f;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Min.X + Size.X && p.Y <= Min.Y + Size.Y;
}
