namespace Caprivolt.Engine.UI;

/// <summary>
/// The graphics one sorting group draws: a root canvas with its inline nested canvases, or a nested
/// canvas that overrides sorting. <see cref="items"/> are in drawing order (first drawn first).
/// </summary>
public sealed class UICanvasBatch
{
    internal readonly List<UIDrawItem> list = new();

    public Canvas canvas { get; internal set; } = null!;

    public RenderMode renderMode { get; internal set; }

    public int sortingOrder { get; internal set; }

    /// <summary>Screen pixels per canvas unit of the root canvas.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>Plane distance of the root canvas (camera canvases).</summary>
    public float planeDistance { get; internal set; }

    public IReadOnlyList<UIDrawItem> items => list;

    internal int treeIndex;

    public override string ToString() => $"{canvas?.name} order {sortingOrder} ({list.Count} items)";
}
