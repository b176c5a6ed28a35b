using System.Numerics;

namespace Caprivolt.Engine.World2D;

/// <summary>
/// The world's enabled renderers, masks, sorting groups and cameras, and the draw order built from
/// them once per frame. Order: sorting layer, sorting order, depth (larger z first), creation order.
/// A sorting group takes one place in its parent's order and its members are sorted inside it.
/// Building reuses its lists, so a warm frame allocates nothing.
/// </summary>
public sealed class WorldRenderList
{
    private readonly List<Renderer> registered = new(256);
    private readonly List<SortingGroup> groups = new();
    private readonly List<SpriteMask> maskList = new();
    private readonly List<Camera> cameraList = new();
    private readonly List<SortNode> rootNodes = new(256);
    private readonly List<Renderer> sorted = new(256);

    public static WorldRenderList Of(World world)
    {
        var list = world.GetService<WorldRenderList>();
        if (list is null)
        {
            list = new WorldRenderList();
            world.SetService(list);
        }
        return list;
    }

    /// <summary>Renderers in draw order (back to front), as of the last <see cref="Build"/>.</summary>
    public IReadOnlyList<Renderer> renderers => sorted;

    /// <summary>Enabled masks (their shapes are current after <see cref="Build"/>).</summary>
    public IReadOnlyList<SpriteMask> masks => maskList;

    /// <summary>Enabled cameras in creation order.</summary>
    public IReadOnlyList<Camera> cameras => cameraList;

    /// <summary>Number of enabled renderers (whether or not built yet).</summary>
    public int registeredCount => registered.Count;

    // ---- registry ---------------------------------------------------------------------------

    internal void Add(Renderer r) => SlotLists.Add(registered, r, static ref int (Renderer x) => ref x.registrySlot);

    internal void Remove(Renderer r)
    {
        if (!SlotLists.Remove(registered, r, static ref int (Renderer x) => ref x.registrySlot)) return;
        r.groupNow = null;
        int s = sorted.IndexOf(r);
        if (s >= 0) sorted.RemoveAt(s);
    }

    internal void Add(SortingGroup g) => SlotLists.Add(groups, g, static ref int (SortingGroup x) => ref x.registrySlot);

    internal void Remove(SortingGroup g)
    {
        if (!SlotLists.Remove(groups, g, static ref int (SortingGroup x) => ref x.registrySlot)) return;
        g.members.Clear();
    }

    internal void Add(SpriteMask m)
    {
        if (m.registrySlot >= 0) return;
        m.registrySlot = 1;
        // Kept in creation order so the backend stencils them the same way each frame.
        int at = maskList.Count;
        while (at > 0 && maskList[at - 1].creationIndex > m.creationIndex) at--;
        maskList.Insert(at, m);
    }

    internal void Remove(SpriteMask m)
    {
        if (m.registrySlot < 0) return;
        maskList.Remove(m);
        m.registrySlot = -1;
    }

    internal void Add(Camera c)
    {
        if (cameraList.Contains(c)) return;
        int at = cameraList.Count;
        while (at > 0 && cameraList[at - 1].creationIndex > c.creationIndex) at--;
        cameraList.Insert(at, c);
    }

    internal void Remove(Camera c) => cameraList.Remove(c);

    // ---- building ---------------------------------------------------------------------------

    /// <summary>Refreshes every renderer's quads and mask shapes and sorts the draw order.</summary>
    public void Build()
    {
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            g.members.Clear();
            g.parentGroupNow = g.transform.parent is { } p ? NearestGroup(p) : null;
        }
        rootNodes.Clear();

        for (int i = 0; i < registered.Count; i++)
        {
            var r = registered[i];
            r.PrepareForDraw();
            var g = NearestGroup(r.transform);
            r.groupNow = g;
            var node = new SortNode(r, null, r.sortingLayer, r.sortingOrder, r.depthNow, r.creationIndex);
            (g?.members ?? rootNodes).Add(node);
        }
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            var node = new SortNode(null, g, g.sortingLayer, g.sortingOrder, g.transform.position.Z, g.creationIndex);
            (g.parentGroupNow?.members ?? rootNodes).Add(node);
        }
        for (int i = 0; i < maskList.Count; i++)
        {
            var m = maskList[i];
            m.PrepareForDraw();
            m.groupNow = NearestGroup(m.transform);
        }

        sorted.Clear();
        Emit(rootNodes);
    }

    private void Emit(List<SortNode> nodes)
    {
        nodes.Sort(SortNodeComparison);
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.renderer is not null) sorted.Add(n.renderer);
            else Emit(n.group!.members);
        }
    }

    private static SortingGroup? NearestGroup(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
        {
            var g = x.gameObject.GetComponent<SortingGroup>();
            if (g is not null && g.isActiveAndEnabled) return g;
        }
        return null;
    }

    // ---- masks ------------------------------------------------------------------------------

    /// <summary>Whether a renderer shows at a world point once masks are applied (as of the last build).</summary>
    public bool IsVisibleAt(Renderer r, Vector2 worldPoint)
    {
        if (r.maskInteraction == SpriteMaskInteraction.None) return true;
        bool covered = false;
        for (int i = 0; i < maskList.Count && !covered; i++)
        {
            var m = maskList[i];
            if (m.AppliesTo(r) && m.Covers(worldPoint)) covered = true;
        }
        return r.maskInteraction == SpriteMaskInteraction.VisibleInsideMask ? covered : !covered;
    }

    /// <summary>Fills <paramref name="into"/> with the masks acting on a renderer; returns how many.</summary>
    public int GetMasksFor(Renderer r, List<SpriteMask> into)
    {
        into.Clear();
        if (r.maskInteraction == SpriteMaskInteraction.None) return 0;
        for (int i = 0; i < maskList.Count; i++)
            if (maskList[i].AppliesTo(r)) into.Add(maskList[i]);
        return into.Count;
    }

    // ---- sorting ----------------------------------------------------------------------------

    internal readonly record struct SortNode(Renderer? renderer, SortingGroup? group, int layer, int order, float z, long creation);

    // A cached delegate: sorting with an IComparer would allocate a delegate on every call.
    private static readonly Comparison<SortNode> SortNodeComparison = CompareNodes;

    private static int CompareNodes(SortNode a, SortNode b)
    {
        if (a.layer != b.layer) return a.layer.CompareTo(b.layer);
        if (a.order != b.order) return a.order.CompareTo(b.order);
        // Larger z is farther from the camera, so it is drawn first.
        if (a.z != b.z) return b.z.CompareTo(a.z);
        return a.creation.CompareTo(b.creation);
    }
}
