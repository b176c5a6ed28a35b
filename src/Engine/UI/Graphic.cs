using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>
/// Something a canvas draws in its object's rect: an image or a label. <see cref="color"/> is the
/// graphic's own colour; <see cref="rendererColor"/> is a second multiplier widgets use for their state
/// tints and fades, so reading <see cref="color"/> back gives what the code set. Alpha does not affect
/// hit testing: a fully transparent graphic with <see cref="raycastTarget"/> still takes the pointer.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color colorV = Color.white;
    private Color rendererColorV = Color.white;

    public virtual Color color
    {
        get => colorV;
        set { if (colorV != value) { colorV = value; SetVerticesDirty(); } }
    }

    /// <summary>Tint applied on top of <see cref="color"/> (button states, toggle marks).</summary>
    public Color rendererColor
    {
        get => rendererColorV;
        set => rendererColorV = value;
    }

    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform
    {
        get
        {
            if (transform is RectTransform rt) return rt;
            return (RectTransform)gameObject.AddComponent(new RectTransform());
        }
    }

    /// <summary>The nearest enabled canvas above (the one whose raycaster hit-tests this graphic).</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.enabled) return c;
            }
            return null;
        }
    }

    /// <summary>Resizes the rect to the content's natural size (an image's sprite size).</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Kept for callers that expect it: graphics are re-read every frame.</summary>
    public virtual void SetVerticesDirty() { }

    public virtual void SetAllDirty() => SetVerticesDirty();

    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    /// <summary>
    /// Whether a pointer at <paramref name="screenPoint"/> may hit this graphic once its rect contains the
    /// point: every raycast filter on this object and above agrees (opacity groups that block, masks
    /// containing the point, alpha tests). The walk stops above a canvas that overrides sorting, and
    /// groups above one with ignoreParentGroups do not count.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (!isActiveAndEnabled) return false;
        bool ignoreParentGroups = false;
        for (var t = transform; t is not null; t = t.parent)
        {
            bool stop = false;
            foreach (var c in t.gameObject.components)
            {
                if (c is Canvas cv && cv.enabled && cv.overrideSorting) stop = true;
                if (c is not ICanvasRaycastFilter filter) continue;
                if (c is CanvasGroup g)
                {
                    if (!g.enabled) continue;
                    if (ignoreParentGroups) continue;
                    if (g.ignoreParentGroups) ignoreParentGroups = true;
                }
                else if (c is Behaviour b && !b.enabled) continue;
                if (!filter.IsRaycastLocationValid(screenPoint)) return false;
            }
            if (stop) break;
        }
        return true;
    }
}
