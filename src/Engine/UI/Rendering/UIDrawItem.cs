using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>
/// One graphic as it stands this frame. <see cref="toScreen"/> maps the graphic's local rect space
/// (canvas units, origin at the pivot) to logical screen pixels (origin bottom-left, y up); the corners
/// are <see cref="rect"/> through it. <see cref="color"/> already holds the graphic's colour, its state
/// tint and the alpha of the opacity groups above; text runs multiply their own colours by
/// <see cref="tint"/>. Draw only inside <see cref="clipRect"/> when <see cref="clipped"/>.
/// </summary>
public struct UIDrawItem
{
    public Graphic graphic;

    /// <summary>The nearest canvas above the graphic (whose raycaster hit-tests it).</summary>
    public Canvas canvas;

    internal GraphicRaycaster? raycaster;

    public Affine2D toScreen;

    /// <summary>The inverse of <see cref="toScreen"/>, when <see cref="invertible"/> (kept for hit tests).</summary>
    internal Affine2D fromScreen;

    internal bool invertible;

    public Rect rect;

    public Color color;

    public Color tint;

    /// <summary>Product of the opacity-group alphas acting on the graphic.</summary>
    public float groupAlpha;

    public bool clipped;

    /// <summary>Screen rectangle the graphic is cut to (intersection of the masks above it).</summary>
    public Rect clipRect;

    /// <summary>False when nothing of it would show (transparent, hidden mask graphic, or clipped away).</summary>
    public bool visible;

    /// <summary>Index in the frame's draw order.</summary>
    public int depth;

    public readonly Vector2 BottomLeft => toScreen.Transform(rect.min);
    public readonly Vector2 TopLeft => toScreen.Transform(new Vector2(rect.xMin, rect.yMax));
    public readonly Vector2 TopRight => toScreen.Transform(rect.max);
    public readonly Vector2 BottomRight => toScreen.Transform(new Vector2(rect.xMax, rect.yMin));

    /// <summary>Axis-aligned screen bounds of the quad.</summary>
    public readonly Rect ScreenBounds => toScreen.Bounds(rect);

    public readonly Image? image => graphic as Image;

    public readonly Text? text => graphic as Text;

    public override readonly string ToString() => $"{graphic?.name} {graphic?.GetType().Name} {ScreenBounds}{(visible ? "" : " hidden")}";
}
