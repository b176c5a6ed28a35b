/*
 * Lays out the registered groups and fitters, once per frame through Tick or on demand through
 * Run. Run climbs from each active controller to its outermost enclosing group, so a nested tree
 * is handled once, from its root. Each root then gets four recursive passes: CalcH, SetH, CalcV
 * and SetV. The order matters, since the vertical measurements may depend on the widths just set,
 * and the later passes reuse the child lists gathered in CalcH.
 */
namespace Caprivolt.Engine.UI;

/// <summary>
/// Runs layout after the late updates each frame. Outermost layout roots go first; within one, sizes
/// are computed bottom-up and set top-down, widths before heights (a label's height needs its width).
/// </summary>
internal sealed class LayoutSystem : IFrameSystem
{
    private readonly UISystem ui;
    private readonly List<(RectTransform rt, int depth)> roots = new();
    private readonly HashSet<RectTransform> seen = new(ReferenceEqualityComparer.Instance);
    private bool running;

    public LayoutSystem(UISystem ui) => this.ui = ui;

    public FramePhase Phase => FramePhase.Late;

    public void Tick(World world)
    {
        // Canvases are brought up to date first because layout reads rect sizes.
        ui.UpdateCanvases();
        Run();
    }

    public void Run()
    {
        var controllers = ui.layoutControllers;
        // A call made while layout is already running returns at once, as it would otherwise clear
        // the shared lists being walked.
        if (controllers.Count == 0 || running) return;
        running = true;
        try
        {
            roots.Clear();
            seen.Clear();
            foreach (var c in controllers)
            {
                if (c.IsDestroyed || !c.isActiveAndEnabled || c.transform is not RectTransform rt) continue;
                // The climb stops at a parent without an enabled group, or at an object that opts
                // out of its parent's layout and so becomes a root of its own.
                var top = rt;
                while (top.parent is RectTransform p && GroupOf(p) is not null && !LayoutUtility.IgnoresLayout(top)) top = p;
                // Several controllers can lead to the same root; only the first adds it.
                if (seen.Add(top)) roots.Add((top, Depth(top)));
            }
            // Shallow roots go first, so a deeper root sees the sizes its ancestors have just
            // received.
            StableSort.Sort(roots, (a, b) => a.depth.CompareTo(b.depth));
            foreach (var (rt, _) in roots)
            {
                CalcH(rt);
                SetH(rt);
                CalcV(rt);
                SetV(rt);
            }
        }
        finally { running = false; }
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    private static LayoutGroup? GroupOf(RectTransform rt)
    {
        foreach (var c in rt.gameObject.components)
            if (c is LayoutGroup g && g.enabled) return g;
        return null;
    }

    private static ContentSizeFitter? FitterOf(RectTransform rt)
    {
        foreach (var c in rt.gameObject.components)
            if (c is ContentSizeFitter f && f.enabled) return f;
        return null;
    }

    private static void CalcH(RectTransform rt)
    {
        var g = GroupOf(rt);
        if (g is null) return;
        // Children must be gathered before the recursion, since the group's own horizontal
        // calculation comes only after theirs.
        g.CollectChildren();
        foreach (var child in g.Children) CalcH(child);
        g.CalculateLayoutInputHorizontal();
    }

    private static void CalcV(RectTransform rt)
    {
        var g = GroupOf(rt);
        if (g is null) return;
        foreach (var child in g.Children) CalcV(child);
        g.CalculateLayoutInputVertical();
    }

    private static void SetH(RectTransform rt)
    {
        // The fitter resizes the rect before the group divides that size among its children; the
        // vertical pass does the same.
        FitterOf(rt)?.SetLayoutHorizontal();
        var g = GroupOf(rt);
        if (g is null) return;
        g.SetLayoutHorizontal();
        foreach (var child in g.Children) SetH(child);
    }

    private static void SetV(RectTransform rt)
    {
        FitterOf(rt)?.SetLayoutVertical();
        var g = GroupOf(rt);
        if (g is null) return;
        g.SetLayoutVertical();
        foreach (var child in g.Children) SetV(child);
    }
}
