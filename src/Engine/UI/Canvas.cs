using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>
/// The root of a tree of UI elements. A root canvas covers the logical screen: its rect is the screen
/// size divided by the scale factor (from a <see cref="CanvasScaler"/> on the same object), and its
/// transform scales canvas units to screen pixels, so every element's world position is its screen
/// position. A nested canvas with <see cref="overrideSorting"/> draws (and is hit-tested) in its own
/// sorting order instead of inline with its parent.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float rootScale = 1f;
    private RenderMode renderModeV = RenderMode.ScreenSpaceOverlay;
    private int sortingOrderV;
    private bool overrideSortingV;
    private float planeDistanceV = 100f;

    public RenderMode renderMode
    {
        get => renderModeV;
        set { if (renderModeV != value) { renderModeV = value; Changed(); } }
    }

    /// <summary>Draw order among canvases: higher draws later, on top, and is hit first.</summary>
    public int sortingOrder
    {
        get => sortingOrderV;
        set { if (sortingOrderV != value) { sortingOrderV = value; Changed(); } }
    }

    /// <summary>On a nested canvas: sort by its own <see cref="sortingOrder"/> rather than its parent's.</summary>
    public bool overrideSorting
    {
        get => overrideSortingV;
        set { if (overrideSortingV != value) { overrideSortingV = value; Changed(); } }
    }

    /// <summary>Distance from the camera of a screen-space-camera canvas (depth against world sprites).</summary>
    public float planeDistance
    {
        get => planeDistanceV;
        set { if (planeDistanceV != value) { planeDistanceV = value; Changed(); } }
    }

    // The order of what the pointer hits follows these settings.
    private void Changed()
    {
        if (IsAttached) transform.NoteUIChange();
    }

    /// <summary>The camera a screen-space-camera canvas renders through (the world camera component), or null.</summary>
    public Component? worldCamera { get; set; }

    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Screen pixels per canvas unit (the root canvas's, for a nested one).</summary>
    public float scaleFactor
    {
        get => rootCanvas is { } r && !ReferenceEquals(r, this) ? r.scaleFactor : rootScale;
        set => rootScale = value > 0 && float.IsFinite(value) ? value : 1f;
    }

    public RectTransform rectTransform => EnsureRect();

    public bool isRootCanvas => FindParentCanvas() is null;

    /// <summary>The outermost canvas above (or this one).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = FindParentCanvas(); p is not null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The sorting order this canvas draws with: its own when root or overriding, else its parent's.</summary>
    public int effectiveSortingOrder
    {
        get
        {
            if (overrideSorting) return sortingOrder;
            var p = FindParentCanvas();
            return p is null ? sortingOrder : p.effectiveSortingOrder;
        }
    }

    internal Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Logical screen point of a point in root-canvas units (origin bottom-left of the screen).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * scaleFactor;

    /// <summary>Root-canvas units (origin bottom-left) of a logical screen point.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / scaleFactor;

    /// <summary>Runs pending layout now, so positions read right after building are final.</summary>
    public static void ForceUpdateCanvases() => UISystem.Get(World.Current)?.ForceLayout();

    protected internal override void OnEnable()
    {
        EnsureRect();
        UISystem.Install(world).Register(this);
        if (isRootCanvas) DriveRoot(world.Screen);
    }

    protected internal override void OnDisable() => UISystem.Get(world)?.Unregister(this);

    private RectTransform EnsureRect()
    {
        if (transform is RectTransform rt) return rt;
        return (RectTransform)gameObject.AddComponent(new RectTransform());
    }

    /// <summary>Places a root canvas over the logical screen at its scale.</summary>
    internal void DriveRoot(ScreenInfo screen)
    {
        var scaler = gameObject.GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.enabled) scaleFactor = scaler.ComputeScaleFactor(screen.width, screen.height);
        float s = rootScale;
        var rt = EnsureRect();
        var size = new Vector2(screen.width, screen.height) / s;
        rt.RootSize = size;
        if (rt.anchorMin != rt.anchorMax) rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = size;
        var parentScale = rt.parent?.lossyScale ?? Vector3.One;
        var scale = new Vector3(s / Nz(parentScale.X), s / Nz(parentScale.Y), rt.localScale.Z);
        if (rt.localScale != scale) rt.localScale = scale;
        if (rt.localEulerAngles != Vector3.Zero) rt.localEulerAngles = Vector3.Zero;
        var target = new Vector3(rt.pivot * new Vector2(screen.width, screen.height), rt.position.Z);
        if (Vector3.DistanceSquared(rt.position, target) > 1e-8f) rt.position = target;
    }

    private static float Nz(float v) => v == 0 ? 1 : v;
}
