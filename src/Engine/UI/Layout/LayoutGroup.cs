using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>
/// Places the active children of its object (those a <see cref="LayoutElement"/> does not exclude).
/// Layout runs late in each frame; children it controls are anchored to the group's top-left corner.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    private Vector2 totalMin, totalPreferred, totalFlexible;

    protected List<RectTransform> rectChildren { get; private set; } = new();

    public RectOffset padding { get; set; } = new();

    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform rectTransform => (RectTransform)transform;

    public virtual float minWidth => totalMin.X;
    public virtual float preferredWidth => totalPreferred.X;
    public virtual float flexibleWidth => totalFlexible.X;
    public virtual float minHeight => totalMin.Y;
    public virtual float preferredHeight => totalPreferred.Y;
    public virtual float flexibleHeight => totalFlexible.Y;
    public virtual int layoutPriority => 0;

    internal IReadOnlyList<RectTransform> Children => rectChildren;

    /// <summary>Collects the children to lay out; the horizontal pass runs first, so it gathers them.</summary>
    public virtual void CalculateLayoutInputHorizontal() => CollectChildren();

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    internal void CollectChildren()
    {
        rectChildren.Clear();
        foreach (var c in transform.children)
            if (c is RectTransform rt && rt.gameObject.activeSelf && !LayoutUtility.IgnoresLayout(rt)) rectChildren.Add(rt);
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { totalMin.X = min; totalPreferred.X = preferred; totalFlexible.X = flexible; }
        else { totalMin.Y = min; totalPreferred.Y = preferred; totalFlexible.Y = flexible; }
    }

    /// <summary>0, 0.5 or 1: where along the axis the alignment puts leftover space.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        float surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the top-left along an axis, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float scaleFactor = 1f)
    {
        float size = axis == 0 ? rect.sizeDelta.X : rect.sizeDelta.Y;
        Place(rect, axis, pos, size, scaleFactor, setSize: false);
    }

    /// <summary>Places and sizes a child along an axis (positions measured from the group's top-left).</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size, float scaleFactor = 1f) =>
        Place(rect, axis, pos, size, scaleFactor, setSize: true);

    private static void Place(RectTransform rect, int axis, float pos, float size, float scaleFactor, bool setSize)
    {
        var up = new Vector2(0, 1);
        rect.anchorMin = up;
        rect.anchorMax = up;
        if (setSize)
        {
            var sd = rect.sizeDelta;
            if (axis == 0) sd.X = size; else sd.Y = size;
            rect.sizeDelta = sd;
        }
        var ap = rect.anchoredPosition;
        if (axis == 0) ap.X = pos + size * rect.pivot.X * scaleFactor;
        else ap.Y = -pos - size * (1f - rect.pivot.Y) * scaleFactor;
        rect.anchoredPosition = ap;
    }

    protected internal override void OnEnable() => UISystem.Install(world).RegisterLayout(this);

    protected internal override void OnDisable() => UISystem.Get(world)?.UnregisterLayout(this);

    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        padding = padding.Clone();
        rectChildren = new List<RectTransform>();
    }
}
