/*
 * Turns the canvas hierarchy into batches of draw items, either whole (Build) or for one subtree
 * (Refresh). Both go through the recursive Walk, which appends items in a build and overwrites
 * existing slots in a refresh. A build with a non-zero stamp leaves a UIHitPlace on each transform
 * reached, and Refresh needs those records, so such a build must come first. The mode, stamp and
 * failure flag are instance fields shared by the recursion, so one builder handles one walk at a
 * time.
 */
using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>
/// Walks every root canvas top-down once, carrying the world matrix, the parent rect, the opacity and
/// the clip rect, so each element costs one matrix product instead of a walk to the root.
/// </summary>
internal sealed class UIDrawListBuilder
{
    private readonly UISystem ui;
    private readonly List<Canvas> roots = new();
    /// <summary>
    /// Zero means no UIHitPlace is recorded or updated during the walk.
    /// </summary>
    private int stamp;
    // Re-walking a moved subtree of the kept hit list: items are rewritten where they are.
    private bool refreshing;
    /// <summary>
    /// Set at the first mismatch; it also stops the sibling loops, so the refresh unwinds early and
    /// may leave some items already rewritten.
    /// </summary>
    private bool refreshFailed;

    public UIDrawListBuilder(UISystem ui) => this.ui = ui;

    /// <summary>
    /// Passed by value, so what a transform changes reaches its descendants but not its siblings. A
    /// UIHitPlace keeps a copy as the starting point for a refresh.
    /// </summary>
    internal struct State
    {
        public Matrix4x4 parentWorld;
        public Rect parentRect;
        public float alpha;
        public bool clipped;
        public Rect clip;
        public UICanvasBatch batch;
        public Canvas owner;
        public GraphicRaycaster? raycaster;
    }

    /// <param name="stamp">Non-zero: the hit list's build number, written on every transform walked (and the ancestors of root canvases).</param>
    public void Build(UIDrawList list, int stamp = 0)
    {
        this.stamp = stamp;
        list.Clear();
        ui.UpdateCanvases();
        ui.CollectRootCanvases(roots);
        foreach (var root in roots)
        {
            var rt = root.rectTransform;
            // Walk starts at the canvas itself, so the transforms above it are stamped here.
            if (stamp != 0)
                for (var up = rt.parent; up is not null; up = up.parent) up.uiStamp = stamp;
            var batch = list.NewBatch(root, root.renderMode, root.sortingOrder, root.scaleFactor, root.planeDistance);
            var st = new State
            {
                parentWorld = rt.parent?.localToWorldMatrix ?? Matrix4x4.Identity,
                alpha = rt.parent is { } above ? CanvasGroup.InheritedAlpha(above.gameObject) : 1f,
                batch = batch,
                owner = root,
                raycaster = Raycaster(root),
            };
            Walk(list, rt, st, true);
        }
        // Batches were added in hierarchy order, and the stable sort keeps that order for ties.
        // Mode is compared first: a camera canvas with order 5 still precedes an overlay with
        // order 0. Only batches move, so the item indices held in UIHitPlace stay valid.
        StableSort.Sort(list.list, (a, b) =>
        {
            int ma = a.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0, mb = b.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
            if (ma != mb) return ma.CompareTo(mb);
            return a.sortingOrder.CompareTo(b.sortingOrder);
        });
        // Numbering runs on across batches and must follow the sort: batches of 3 and 2 items get
        // depths 0–2 and 3–4.
        int depth = 0;
        foreach (var b in list.list)
        {
            var items = b.list;
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                it.depth = depth++;
                // The item is a struct copy, so it has to be written back.
                items[i] = it;
            }
        }
    }

    private static GraphicRaycaster? Raycaster(Canvas c) => c.gameObject.GetComponent<GraphicRaycaster>();

    /// <summary>
    /// Brings the items of <paramref name="t"/>'s subtree in the hit list up to date after a change of
    /// placement only (nothing shown, hidden, added or reordered since the list was built), with the
    /// same results as a full build. False when the subtree no longer matches the list (build afresh).
    /// </summary>
    internal bool Refresh(UIDrawList list, Transform t, int build)
    {
        var place = t.hitPlace;
        if (place is null || place.isRoot) return false;
        // An inactive transform put no items in the list, so there is nothing to update.
        if (!place.active) return true;
        stamp = build;
        refreshing = true;
        refreshFailed = false;
        // The flag is reset even if the walk throws; otherwise the next Build would try to
        // overwrite slots instead of adding items.
        try { Walk(list, t, place.entry, false); }
        finally { refreshing = false; }
        return !refreshFailed;
    }

    private void Walk(UIDrawList list, Transform t, State st, bool isRoot)
    {
        var go = t.gameObject;
        UIHitPlace? place = null;
        if (stamp != 0)
        {
            t.uiStamp = stamp;
            place = t.hitPlace ??= new UIHitPlace();
            if (refreshing)
            {
                if (place.active != go.activeSelf) { refreshFailed = true; return; }
                // Below the moved transform the arriving state changed too; a later refresh starts from it.
                place.entry = st;
            }
            else
            {
                place.entry = st;
                place.isRoot = isRoot;
                place.active = go.activeSelf;
                place.count = 0;
            }
        }
        if (!go.activeSelf) return;
        Matrix4x4 local;
        Rect rect;
        if (t is RectTransform rt)
        {
            if (isRoot)
            {
                rect = rt.rect;
                local = rt.LocalMatrix;
            }
            else
            {
                // Size and placement come from the parent rect carried down, not from a walk up
                // the hierarchy.
                rect = rt.ComputeRect(st.parentRect.Size);
                local = rt.LocalMatrixIn(st.parentRect);
            }
        }
        else
        {
            rect = default;
            local = t.LocalMatrix;
        }
        // Row-vector order: the local map applies first, then the parent's.
        var world = local * st.parentWorld;
        var comps = go.components;

        bool masks = false, hideOwnGraphic = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas cv when !isRoot:
                    // Leaves before any graphic or child is handled, so a disabled nested canvas
                    // hides its whole subtree.
                    if (!cv.enabled) return;
                    st.owner = cv;
                    st.raycaster = Raycaster(cv);
                    if (cv.overrideSorting)
                    {
                        var root = st.batch;
                        // A refresh reuses the recorded batch, because NewBatch would append
                        // another one to a list already sorted.
                        st.batch = refreshing ? place!.batch! : list.NewBatch(cv, root.renderMode, cv.sortingOrder, root.scaleFactor, root.planeDistance);
                        // A canvas with its own sorting escapes the masks above it, while
                        // inherited alpha still applies.
                        st.clipped = false;
                    }
                    break;
                case CanvasGroup g when g.enabled:
                    // With 0.5 inherited and a group alpha of 0.5 the result is 0.25, or 0.5 when
                    // the group ignores its parents.
                    st.alpha = g.ignoreParentGroups ? g.alpha : st.alpha * g.alpha;
                    break;
                case Mask m when m.enabled && m.MaskEnabled():
                    masks = true;
                    if (!m.showMaskGraphic) hideOwnGraphic = true;
                    break;
                case RectMask2D r2 when r2.enabled:
                    masks = true;
                    break;
            }
        }

        var affine = Affine2D.FromMatrix(world);
        bool invertible = affine.TryInvert(out var inverse);
        int written = 0;
        if (place is not null && !refreshing)
        {
            place.batch = st.batch;
            place.first = st.batch.list.Count;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.enabled) continue;
            var tint = g.rendererColor;
            tint.a *= st.alpha;
            var col = g.color * tint;
            var item = new UIDrawItem
            {
                graphic = g,
                canvas = st.owner,
                raycaster = st.raycaster,
                toScreen = affine,
                fromScreen = inverse,
                invertible = invertible,
                rect = rect,
                color = col,
                tint = tint,
                groupAlpha = st.alpha,
                clipped = st.clipped,
                clipRect = st.clip,
            };
            // Text is judged by tint alone, since single characters can have colours that don't
            // depend on the label's alpha.
            bool seen = (g is Text ? tint.a : col.a) > 0f && !hideOwnGraphic;
            if (seen && st.clipped) seen = st.clip.Overlaps(affine.Bounds(rect));
            item.visible = seen;
            if (refreshing)
            {
                // Checked before the slot is touched: going past the recorded count would
                // overwrite another transform's item.
                if (written >= place!.count || !ReferenceEquals(place.batch, st.batch)) { refreshFailed = true; return; }
                var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(st.batch.list);
                ref var slot = ref items[place.first + written];
                if (!ReferenceEquals(slot.graphic, g)) { refreshFailed = true; return; }
                // Depth is assigned only by Build, so the slot's number is carried over.
                item.depth = slot.depth;
                slot = item;
            }
            else st.batch.list.Add(item);
            written++;
        }
        if (place is not null)
        {
            if (!refreshing) place.count = written;
            else if (written != place.count) { refreshFailed = true; return; }
        }

        // Applied after the element's own graphics, so a mask cuts its descendants but not itself.
        // The clip is the axis-aligned bounds, so a rotated mask clips to its enclosing box.
        if (masks)
        {
            var bounds = affine.Bounds(rect);
            st.clip = st.clipped ? st.clip.Intersect(bounds) : bounds;
            st.clipped = true;
        }
        if (t.children.Count == 0) return;
        st.parentWorld = world;
        st.parentRect = rect;
        var children = t.children;
        for (int i = 0; i < children.Count && !refreshFailed; i++) Walk(list, children[i], st, false);
    }
}
