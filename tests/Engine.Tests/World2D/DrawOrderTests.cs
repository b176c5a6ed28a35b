/*
 * Checks the order in which a world's sprite renderers are drawn and the quads they produce. Make
 * creates renderers, and Order rebuilds the world's WorldRenderList and joins the names from back
 * to front, so an expected string reads as the paint order. Sorting goes by layer, then order,
 * then world z with larger values further back, then creation; a SortingGroup takes its subtree
 * through that comparison as one item. The quad tests read GetWorldQuad directly and compare
 * corners through AssertNear.
 */
using System.Numerics;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Engine.Tests.World2D;

public class DrawOrderTests
{
    /// <summary>
    /// 100×100 px makes one unit square, and the tests that only look at order share it.
    /// </summary>
    private static readonly Sprite Square = new("square", new Vector2(100, 100));

    private static SpriteRenderer Make(string name, int order, float z, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(0, 0, z);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Square;
        r.sortingOrder = order;
        return r;
    }

    private static string Order(World w)
    {
        // The list has to be built again after a change; its renderers are read only after Build.
        var list = WorldRenderList.Of(w);
        list.Build();
        return string.Join(",", list.renderers.Select(r => r.name));
    }

    /// <summary>
    /// In the fourth row b comes first with order -1; a and d tie at z 0 and keep their creation
    /// order; c has z -1, nearer to the viewer, and is drawn last.
    /// </summary>
    [Theory]
    // name:order:z, in creation order; expected back-to-front
    [InlineData("a:0:0,b:0:0,c:0:0", "a,b,c")]
    [InlineData("a:0:1,b:0:0,c:0:2", "c,a,b")]
    [InlineData("a:2:0,b:0:5,c:1:-3", "b,c,a")]
    [InlineData("a:0:0,b:-1:0,c:0:-1,d:0:0", "b,a,d,c")]
    [InlineData("a:5:-1,b:5:-1,c:5:3,d:5:-1", "c,a,b,d")]
    public void Renderers_sort_by_order_then_depth_then_creation(string setup, string expected)
    {
        using var w = new World();
        foreach (var spec in setup.Split(','))
        {
            var p = spec.Split(':');
            Make(p[0], int.Parse(p[1]), float.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, Order(w));
    }

    [Fact]
    public void Ties_follow_creation_not_hierarchy_and_depth_is_the_world_z()
    {
        using var w = new World();
        var holder = new GameObject("holder");
        holder.transform.position = new Vector3(0, 0, 5);
        var late = Make("late", 0, 0);
        var early = Make("early", 0, 0);
        // SetParent with false keeps the local position, so local z 0 becomes world z 5. If local
        // z were compared, "front" with its 4 would be drawn first instead of last.
        early.transform.SetParent(holder.transform, false); // world z 5: behind
        late.transform.SetParent(holder.transform, false);
        late.transform.SetAsFirstSibling();
        var front = Make("front", 0, 4);
        Assert.Equal("late,early,front", Order(w));
    }

    [Fact]
    public void Sorting_layer_comes_before_order()
    {
        using var w = new World();
        Make("high order", 100, 0);
        var top = Make("top layer", -100, 0);
        // Layer 1 wins over the default layer even though the orders, -100 against 100, say the
        // opposite.
        top.sortingLayer = 1;
        Assert.Equal("high order,top layer", Order(w));
    }

    [Fact]
    public void Disabled_and_inactive_renderers_are_left_out_and_come_back_in_place()
    {
        using var w = new World();
        var a = Make("a", 0, 0);
        var b = Make("b", 0, 0);
        Make("c", 0, 0);
        a.enabled = false;
        b.gameObject.SetActive(false);
        Assert.Equal("c", Order(w));
        // They are switched on in reverse, b before a, to show that the place comes from creation
        // and not from the moment of enabling.
        b.gameObject.SetActive(true);
        a.enabled = true;
        Assert.Equal("a,b,c", Order(w));
        // No frame is stepped here, so the destroyed renderer must be gone by the very next build.
        EngineObject.DestroyImmediate(b.gameObject);
        Assert.Equal("a,c", Order(w));
    }

    [Fact]
    public void A_sorting_group_sorts_its_subtree_as_one_unit()
    {
        using var w = new World();
        var figure = new GameObject("figure");
        var g = figure.AddComponent<SortingGroup>();
        // The figure as a whole has order 1, between "back" at 0 and "middle" at 5. The -5 and 10
        // of its parts only rank them against each other.
        g.sortingOrder = 1;
        Make("arm", 10, 0, figure.transform);
        Make("body", -5, 0, figure.transform);
        Make("middle", 5, 0);
        Make("back", 0, 0);
        // Without the group "body" would be first and "arm" last.
        Assert.Equal("back,body,arm,middle", Order(w));

        g.enabled = false;
        // Without the group the four compare directly: -5, 0, 5, 10.
        Assert.Equal("body,back,middle,arm", Order(w));
    }

    [Fact]
    public void Nested_groups_and_group_depth()
    {
        using var w = new World();
        var outer = new GameObject("outer");
        outer.AddComponent<SortingGroup>();
        outer.transform.position = new Vector3(0, 0, -1); // in front of z 0 at the same order
        var inner = new GameObject("inner", outer.transform);
        // Order -1 places the inner group before "outer a" within the outer group. The 50 of
        // "inner a" counts only inside the inner group, so it does not lift the renderer above
        // "outer a".
        inner.AddComponent<SortingGroup>().sortingOrder = -1;
        Make("inner a", 50, 0, inner.transform);
        Make("outer a", 0, 0, outer.transform);
        Make("plain", 0, 0);
        Assert.Equal("plain,inner a,outer a", Order(w));
        // A renderer reports the nearest group above it, not the outermost.
        Assert.Same(inner.GetComponent<SortingGroup>(), w.FindGameObject("inner a")!.GetComponent<SpriteRenderer>()!.sortingGroup);
    }

    [Fact]
    public void Copies_sort_as_newly_created()
    {
        using var w = new World();
        var a = Make("a", 0, 0);
        Make("b", 0, 0);
        // The copy has the same order and depth as "a" but was created last, so it goes after "b"
        // and not beside its source.
        var copy = EngineObject.Instantiate(a.gameObject);
        copy.name = "a copy";
        Assert.Equal("a,b,a copy", Order(w));
    }

    [Fact]
    public void Quad_takes_sprite_size_at_100_pixels_per_unit_times_world_scale_with_flips_about_the_pivot()
    {
        using var w = new World();
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(2, 2, 1);
        var go = new GameObject("s", parent.transform);
        go.transform.localPosition = new Vector3(1, 1, 0); // world (2, 2)
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = new Sprite("wide", new Vector2(200, 100), pivot: new Vector2(0.25f, 0.5f));
        r.color = new Color(1, 0, 0, 0.5f);

        // The pivot is at world (2, 2) with 1 unit of the width to its left and 3 to its right. A
        // pixel is 0.01 units, doubled by the parent's scale.
        var q = r.GetWorldQuad();
        // 2×1 units, doubled: 4×2, pivot a quarter from the left.
        AssertNear(new Vector2(1, 1), q.bottomLeft);
        AssertNear(new Vector2(5, 1), q.bottomRight);
        AssertNear(new Vector2(5, 3), q.topRight);
        Assert.Equal(new Color(1, 0, 0, 0.5f), q.color);
        AssertNear(new Vector2(0.02f, 0.02f), q.pixelsToWorld);

        // Corners keep their sprite names when flipped: the left edge moves from 1 unit left of
        // the pivot to 1 unit right (x 3), and the right edge from 5 to -1.
        r.flipX = true;
        q = r.GetWorldQuad();
        AssertNear(new Vector2(3, 1), q.bottomLeft);
        AssertNear(new Vector2(-1, 1), q.bottomRight);

        r.flipX = false;
        r.flipY = true;
        go.transform.localEulerAngles = new Vector3(0, 0, 90);
        // The flip acts in the sprite's own axes, before the turn. The bottom-right offset (3, -1)
        // flips to (3, 1), turns to (-1, 3) and, added to the pivot at (2, 2), gives (1, 5).
        q = r.GetWorldQuad();
        // Rotated a quarter turn counter-clockwise, then mirrored top to bottom.
        AssertNear(new Vector2(1, 1), q.bottomLeft);
        AssertNear(new Vector2(1, 5), q.bottomRight);
    }

    [Fact]
    public void Sliced_mode_keeps_its_own_size_and_the_list_reports_quads_only_with_a_sprite()
    {
        using var w = new World();
        var r = Make("panel", 0, 0);
        r.drawMode = SpriteDrawMode.Sliced;
        // The renderer's size replaces the sprite's 1×1 units, so with a centred pivot the corner
        // is at half of it, (-1.5, -0.25).
        r.size = new Vector2(3, 0.5f);
        var q = r.GetWorldQuad();
        AssertNear(new Vector2(-1.5f, -0.25f), q.bottomLeft);
        Assert.Equal(SpriteDrawMode.Sliced, q.drawMode);

        var empty = new GameObject("empty").AddComponent<SpriteRenderer>();
        var list = WorldRenderList.Of(w);
        // The counts are read after a build, which is when the list reports them.
        list.Build();
        Assert.Equal(1, r.quadCount);
        Assert.Equal(0, empty.quadCount);
    }

    [Fact]
    public void Building_a_warm_list_allocates_nothing()
    {
        using var w = new World();
        var g = new GameObject("group");
        g.AddComponent<SortingGroup>();
        // Mixed orders and depths, with half of the renderers inside a group, make the build do
        // real sorting. The first two builds let buffers grow before the measurement starts.
        for (int i = 0; i < 200; i++) Make("r" + i, i % 7, i % 3, i % 2 == 0 ? g.transform : null);
        var list = WorldRenderList.Of(w);
        list.Build();
        list.Build();
        // The counter covers this thread only, so allocations by tests running on other threads do
        // not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) list.Build();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Allows for float rounding in scales and rotations; the distance must be strictly below the
    /// tolerance.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, float tol = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }
}
