namespace Caprivolt.Engine.UI;

/// <summary>
/// Everything the UI draws this frame: batches in drawing order (screen-space-camera canvases first,
/// then overlay canvases, each group by sorting order, ties in hierarchy order). Rebuilt by
/// <see cref="UISystem.BuildDrawList"/>; the pointer hit test walks the same order backwards.
/// </summary>
public sealed class UIDrawList
{
    internal readonly List<UICanvasBatch> list = new();
    private readonly List<UICanvasBatch> pool = new();

    public IReadOnlyList<UICanvasBatch> batches => list;

    public int itemCount
    {
        get
        {
            int n = 0;
            foreach (var b in list) n += b.list.Count;
            return n;
        }
    }

    internal void Clear()
    {
        foreach (var b in list)
        {
            b.list.Clear();
            pool.Add(b);
        }
        list.Clear();
    }

    internal UICanvasBatch NewBatch(Canvas canvas, RenderMode mode, int order, float scale, float plane)
    {
        UICanvasBatch b;
        if (pool.Count > 0)
        {
            b = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }
        else b = new UICanvasBatch();
        b.canvas = canvas;
        b.renderMode = mode;
        b.sortingOrder = order;
        b.scaleFactor = scale;
        b.planeDistance = plane;
        b.treeIndex = list.Count;
        list.Add(b);
        return b;
    }
}
