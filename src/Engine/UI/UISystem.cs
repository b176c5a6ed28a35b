using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>
/// The UI of one world: the canvases, the pointer event system (before updates), layout (late in the
/// frame), the draw list the backend reads, and the screen locator scripted clicks go through.
/// <see cref="Install"/> sets it up; the first enabled canvas installs it too.
/// </summary>
public sealed class UISystem
{
    private readonly List<Canvas> canvases = new();
    internal readonly List<Behaviour> layoutControllers = new();
    private readonly UIDrawList drawList = new();
    private readonly UIDrawList hitList = new();
    private readonly UIDrawListBuilder builder;
    private readonly List<RaycastResult> scratchResults = new();
    private readonly Dictionary<GameObject, int> rootIndex = new(ReferenceEqualityComparer.Instance);

    // The hit list is rebuilt only after a change that can move, show, hide or reorder an element:
    // each build stamps the transforms it walks with its number, and a change to a transform that
    // holds the current number (or a canvas coming or going) marks the list stale.
    private int hitBuild = 1;
    private bool hitStale = true;
    // Transforms of the current build whose own placement changed since: their items are updated in place.
    private readonly List<Transform> hitMoved = new();

    public World world { get; }

    public EventSystem eventSystem { get; }

    /// <summary>Pointer presses no UI element took (for the board and other world objects).</summary>
    public WorldPointerRouter worldPointer { get; }

    internal LayoutSystem layout { get; }

    /// <summary>
    /// Alpha (0..1) of a sprite at a point given in sprite coordinates (0..1 from its bottom-left), for
    /// images with an alpha hit threshold. Unset, the world's <see cref="World2D.ISpriteAlphaSource"/>
    /// answers; with neither, those images hit on their whole drawn rect.
    /// </summary>
    public Func<Sprite, Vector2, float>? AlphaSampler { get; set; }

    public ITextMeasurer textMeasurer => world.GetService<ITextMeasurer>() ?? ApproximateTextMeasurer.Instance;

    private UISystem(World w)
    {
        world = w;
        builder = new UIDrawListBuilder(this);
        eventSystem = new EventSystem(this);
        worldPointer = new WorldPointerRouter(w);
        layout = new LayoutSystem(this);
    }

    /// <summary>Sets the UI up for <paramref name="w"/> once; later calls return the same instance.</summary>
    public static UISystem Install(World w)
    {
        var ui = w.GetService<UISystem>();
        if (ui is not null) return ui;
        ui = new UISystem(w);
        w.SetService(ui);
        w.ui = ui;
        w.SetService(ui.eventSystem);
        w.SetService(ui.worldPointer);
        w.AddSystem(ui.eventSystem);
        w.AddSystem(ui.layout);
        w.SetService<IScreenLocator>(new UIScreenLocator(w.GetService<IScreenLocator>()));
        if (w.GetService<ITextMeasurer>() is null) w.SetService<ITextMeasurer>(ApproximateTextMeasurer.Instance);
        return ui;
    }

    public static UISystem? Get(World w) => w.GetService<UISystem>();

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        hitStale = true;
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
        hitStale = true;
    }

    /// <summary>A transform walked by build <paramref name="stamp"/> changed.</summary>
    internal void NoteChange(int stamp)
    {
        if (stamp == hitBuild) hitStale = true;
    }

    /// <summary>The placement or size of <paramref name="t"/> itself changed, and nothing else about it.</summary>
    internal void NoteMoved(Transform t)
    {
        if (t.uiStamp != hitBuild || hitStale) return;
        var place = t.hitPlace;
        if (place is null || place.isRoot)
        {
            hitStale = true;
            return;
        }
        if (place.queued) return;
        place.queued = true;
        hitMoved.Add(t);
    }

    /// <summary>Full builds of the hit list so far (for tests of what is updated in place).</summary>
    internal int HitListBuilds => hitBuild - 1;

    /// <summary>Whether the next hit test rebuilds or updates its list (for tests of what marks it stale).</summary>
    internal bool HitListStale
    {
        get
        {
            UpdateCanvases();
            return hitStale || hitMoved.Count > 0;
        }
    }

    internal void RegisterLayout(Behaviour b)
    {
        if (!layoutControllers.Contains(b)) layoutControllers.Add(b);
    }

    internal void UnregisterLayout(Behaviour b) => layoutControllers.Remove(b);

    /// <summary>Enabled canvases on active objects, roots and nested.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Places every root canvas over the logical screen (size and scale follow the screen and scaler).</summary>
    public void UpdateCanvases()
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.isRootCanvas) continue;
            c.DriveRoot(world.Screen);
        }
    }

    /// <summary>Root canvases in hierarchy order (scene roots in order, then depth-first).</summary>
    internal void CollectRootCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in canvases)
            if (!c.IsDestroyed && c.isActiveAndEnabled && c.isRootCanvas) into.Add(c);
        if (into.Count < 2) return;
        SortInTreeOrder(into);
    }

    // Reused every frame, so ordering several root canvases allocates nothing once warmed up.
    private readonly Dictionary<Canvas, List<int>> treePaths = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<int>> freePaths = new();
    private Comparison<Canvas>? byTreePath;

    private void SortInTreeOrder(List<Canvas> into)
    {
        rootIndex.Clear();
        world.Scenes.NumberRoots(rootIndex);
        foreach (var c in into) treePaths[c] = TreePath(c.transform);
        byTreePath ??= (a, b) => ComparePaths(treePaths[a], treePaths[b]);
        StableSort.Sort(into, byTreePath);
        foreach (var path in treePaths.Values) freePaths.Push(path);
        treePaths.Clear();
    }

    private List<int> TreePath(Transform t)
    {
        var path = freePaths.Count > 0 ? freePaths.Pop() : new List<int>(8);
        path.Clear();
        for (var x = t; x is not null; x = x.parent)
            path.Add(x.parent is null ? rootIndex.GetValueOrDefault(x.gameObject, int.MaxValue) : x.parent.children.IndexOf(x));
        path.Reverse();
        return path;
    }

    private static int ComparePaths(List<int> a, List<int> b)
    {
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Count.CompareTo(b.Count);
    }

    /// <summary>
    /// What the UI draws now, batches in drawing order. The list is reused: read it before the next
    /// call. The backend calls this once per drawn frame, after the world's step.
    /// </summary>
    public UIDrawList BuildDrawList()
    {
        builder.Build(drawList);
        return drawList;
    }

    /// <summary>
    /// The snapshot the event system hit-tests against, rebuilt when something it depends on changed.
    /// Only its geometry, order and membership are kept current: colours are those of its last build.
    /// </summary>
    internal UIDrawList BuildHitList()
    {
        // A new screen size reaches the root canvases here, and marks the list stale if it moved them.
        UpdateCanvases();
        if (!hitStale && hitMoved.Count > 0 && !RefreshMoved()) hitStale = true;
        ClearMoved();
        if (!hitStale) return hitList;
        hitStale = false;
        builder.Build(hitList, ++hitBuild);
        return hitList;
    }

    /// <summary>Re-walks each moved subtree (an ancestor's re-walk covers its moved descendants).</summary>
    private bool RefreshMoved()
    {
        foreach (var t in hitMoved)
        {
            if (t.destroyed) return false;
            bool covered = false;
            for (var up = t.parent; up is not null && !covered; up = up.parent)
                covered = up.uiStamp == hitBuild && up.hitPlace is { queued: true };
            if (covered) continue;
            if (!builder.Refresh(hitList, t, hitBuild)) return false;
        }
        return true;
    }

    private void ClearMoved()
    {
        foreach (var t in hitMoved)
            if (t.hitPlace is { } p) p.queued = false;
        hitMoved.Clear();
    }

    /// <summary>
    /// How the kept hit list differs from one built afresh now, in what the hit test reads (order,
    /// members, their maps, rects and clips); null when it does not. A self-check for tests and debugging.
    /// </summary>
    public string? HitListDifference()
    {
        var kept = BuildHitList().list;
        var fresh = new UIDrawList();
        builder.Build(fresh);
        var now = fresh.list;
        if (kept.Count != now.Count) return $"{kept.Count} batches kept, {now.Count} now";
        for (int b = 0; b < now.Count; b++)
        {
            var (k, n) = (kept[b], now[b]);
            if (!ReferenceEquals(k.canvas, n.canvas) || k.sortingOrder != n.sortingOrder || k.renderMode != n.renderMode)
                return $"batch {b}: kept {k}, now {n}";
            if (k.list.Count != n.list.Count) return $"batch {b} ({n}): {k.list.Count} items kept, {n.list.Count} now";
            for (int i = 0; i < n.list.Count; i++)
            {
                var (a, c) = (k.list[i], n.list[i]);
                if (!ReferenceEquals(a.graphic, c.graphic) || !ReferenceEquals(a.canvas, c.canvas) || !ReferenceEquals(a.raycaster, c.raycaster)
                    || a.toScreen != c.toScreen || a.rect != c.rect || a.clipped != c.clipped || (c.clipped && a.clipRect != c.clipRect))
                    return $"batch {b} item {i}: kept {a}, now {c}";
            }
        }
        return null;
    }

    /// <summary>Every UI graphic that would take a pointer at <paramref name="screenPoint"/>, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        RaycastAll(BuildHitList(), screenPoint, results);
        return results;
    }

    /// <summary>The topmost UI object at a screen point, or null when the point reaches the world.</summary>
    public GameObject? TopmostAt(Vector2 screenPoint)
    {
        scratchResults.Clear();
        RaycastAll(BuildHitList(), screenPoint, scratchResults);
        return scratchResults.Count > 0 ? scratchResults[0].gameObject : null;
    }

    internal void RaycastAll(UIDrawList from, Vector2 p, List<RaycastResult> results)
    {
        var batches = from.list;
        for (int bi = batches.Count - 1; bi >= 0; bi--)
        {
            var b = batches[bi];
            var items = b.list;
            for (int ii = items.Count - 1; ii >= 0; ii--)
            {
                var it = items[ii];
                var g = it.graphic;
                if (!g.raycastTarget || it.raycaster is null || !it.raycaster.isActiveAndEnabled) continue;
                if (it.clipped && !it.clipRect.Contains(p)) continue;
                if (!it.invertible || !it.rect.Contains(it.fromScreen.Transform(p))) continue;
                if (g.IsDestroyed || !g.Raycast(p)) continue;
                results.Add(new RaycastResult
                {
                    gameObject = g.gameObject,
                    graphic = g,
                    canvas = it.canvas,
                    module = it.raycaster,
                    screenPosition = p,
                    sortingOrder = b.sortingOrder,
                    depth = it.depth,
                });
            }
        }
    }

    /// <summary>Runs layout for every layout group and size fitter now.</summary>
    public void ForceLayout()
    {
        UpdateCanvases();
        layout.Run();
    }
}
