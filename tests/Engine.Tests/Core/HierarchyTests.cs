/*
 * Exercises the object tree: lookup by index, path, name and component type, active state
 * inherited from ancestors, sibling order, and reparenting. Most tests build a small tree in a
 * fresh world, change one thing and read the result straight away, since these operations take
 * effect without running a frame. Two search families behave differently: a Transform looks only
 * below itself and ignores active state, while GameObject.Find searches the world and skips
 * inactive objects. The last test joins several loaded scenes and the persistent one.
 */
using System.Numerics;
using Caprivolt.Engine.Tests.Support;

namespace Caprivolt.Engine.Tests.Core;

public class HierarchyTests
{
    /// <summary>
    /// Builds Popup with the children Layout and Close, and Layout/Level Label/Level Text below.
    /// Creation order sets sibling order, so Layout is child 0 and Close child 1. Close has no out
    /// parameter because it is only checked by name.
    /// </summary>
    private static GameObject Tree(out GameObject layout, out GameObject label, out GameObject text)
    {
        var root = new GameObject("Popup");
        layout = new GameObject("Layout", root.transform);
        label = new GameObject("Level Label", layout.transform);
        text = new GameObject("Level Text", label.transform);
        new GameObject("Close", root.transform);
        return root;
    }

    [Fact]
    public void Children_are_reached_by_index_and_by_slash_path_inactive_ones_included()
    {
        using var w = Frames.NewWorld();
        var root = Tree(out var layout, out var label, out var text);
        label.SetActive(false);

        Assert.Equal(2, root.transform.childCount);
        Assert.Same(layout.transform, root.transform.GetChild(0));
        Assert.Equal("Close", root.transform.GetChild(1).gameObject.name);
        Assert.Same(text.transform, root.transform.Find("Layout/Level Label/Level Text"));
        Assert.Same(label.transform, root.transform.Find("Layout/Level Label"));
        Assert.Null(root.transform.Find("Layout/Missing"));
        Assert.Null(root.transform.Find("Level Text")); // a path starts at the direct children
        // Two children, so the valid indices are 0 and 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => root.transform.GetChild(2));
    }

    [Fact]
    public void Find_by_name_or_path_sees_only_objects_active_in_the_hierarchy()
    {
        using var w = Frames.NewWorld();
        var root = Tree(out _, out var label, out var text);
        // A name without a slash matches at any depth; with a slash it is a path from a root, and
        // the leading slash makes no difference.
        Assert.Same(text, GameObject.Find("Level Text"));
        Assert.Same(text, GameObject.Find("Popup/Layout/Level Label/Level Text"));
        Assert.Same(text, GameObject.Find("/Popup/Layout/Level Label/Level Text"));
        Assert.Null(GameObject.Find("Layout/Level Label")); // a path starts at a root

        label.SetActive(false);
        // The text's own flag is still on; its switched-off parent alone hides it from both forms
        // of Find.
        Assert.Null(GameObject.Find("Level Text"));
        Assert.Null(GameObject.Find("Popup/Layout/Level Label/Level Text"));
        Assert.Same(text, w.FindGameObject("Popup/Layout/Level Label/Level Text", includeInactive: true));
        Assert.True(root.activeInHierarchy);
    }

    [Fact]
    public void A_path_is_tried_through_every_sibling_of_the_same_name()
    {
        using var w = Frames.NewWorld();
        var root = new GameObject("Root");
        var off = new GameObject("Item", root.transform);
        new GameObject("Icon", off.transform);
        // The first Item matches by name but is inactive, so the search has to go on to the second
        // one instead of giving up at the first match.
        off.SetActive(false);
        var on = new GameObject("Item", root.transform);
        var icon = new GameObject("Icon", on.transform);
        Assert.Same(icon, GameObject.Find("Root/Item/Icon"));
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_ancestor()
    {
        using var w = Frames.NewWorld();
        var root = Tree(out var layout, out var label, out var text);
        layout.SetActive(false);
        Assert.False(text.activeInHierarchy);
        Assert.True(text.activeSelf);
        // Switched off while an ancestor already hides it. The flag is remembered, so turning
        // Layout back on revives the label but not the text.
        text.SetActive(false);
        layout.SetActive(true);
        Assert.True(label.activeInHierarchy);
        Assert.False(text.activeInHierarchy);
        EngineObject.DestroyImmediate(root);
        // Destroying the root takes its descendants along, and a reference still held to one of
        // them reports it as inactive.
        Assert.False(layout.activeInHierarchy);
    }

    [Fact]
    public void Sibling_order_can_be_changed_for_children_and_roots()
    {
        using var w = Frames.NewWorld();
        var parent = new GameObject("P");
        var a = new GameObject("a", parent.transform).transform;
        var b = new GameObject("b", parent.transform).transform;
        var c = new GameObject("c", parent.transform).transform;
        // Enumerating a Transform yields its direct children in sibling order, so the joined names
        // spell that order.
        string Order() => string.Concat(parent.transform.Select(t => t.gameObject.name));

        c.SetAsFirstSibling();
        Assert.Equal("cab", Order());
        c.SetAsLastSibling();
        Assert.Equal("abc", Order());
        // The index is the place after the move: taking a out of "abc" leaves "bc", and inserting
        // it at 1 gives "bac".
        a.SetSiblingIndex(1);
        Assert.Equal("bac", Order());
        // An index past the end is clamped to the last place, so "bac" becomes "acb" and b ends at
        // 2.
        b.SetSiblingIndex(99);
        Assert.Equal("acb", Order());
        Assert.Equal(2, b.GetSiblingIndex());
        // 3 - 2 = 1, where c already stands, so the order must not change.
        c.SetSiblingIndex(b.parent!.childCount - 2); // second-to-last
        Assert.Equal("acb", Order());

        var r1 = new GameObject("r1");
        var r2 = new GameObject("r2");
        // Roots have an order of their own; r2 was created last and moves ahead of both P and r1.
        r2.transform.SetAsFirstSibling();
        Assert.True(r2.transform.GetSiblingIndex() < r1.transform.GetSiblingIndex());
        Assert.Equal(0, r2.transform.GetSiblingIndex());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_placement_or_the_local_one(bool worldPositionStays)
    {
        using var w = Frames.NewWorld();
        var from = new GameObject("from");
        from.transform.localPosition = new Vector3(10, 0, 0);
        var to = new GameObject("to");
        to.transform.localPosition = new Vector3(0, 5, 0);
        to.transform.localScale = new Vector3(2, 2, 1);
        to.transform.localEulerAngles = new Vector3(0, 0, 90);
        var item = new GameObject("item", from.transform).transform;
        item.localPosition = new Vector3(1, 0, 0);
        // 10 from the parent plus 1 local puts the item at (11, 0, 0) in the world.
        var worldBefore = item.position;

        item.SetParent(to.transform, worldPositionStays);

        Assert.Same(to.transform, item.parent);
        // The item is the first child of its new parent and must also have left the old one's
        // list.
        Assert.Equal(0, item.GetSiblingIndex());
        Assert.Empty(from.transform);
        if (worldPositionStays)
        {
            AssertNear(worldBefore, item.position);
            AssertNear(Vector3.One, item.lossyScale);
            // The new parent doubles x and y, so the local scale must halve to keep a world scale
            // of 1; z is not scaled and stays 1. The parent's 90° turn has to be cancelled in the
            // same way.
            AssertNear(new Vector3(0.5f, 0.5f, 1), item.localScale);
            AssertNear(Vector3.Zero, item.eulerAngles);
        }
        else
        {
            AssertNear(new Vector3(1, 0, 0), item.localPosition);
            // (1,0) scaled by 2 and turned by 90° about z, then moved up by 5.
            AssertNear(new Vector3(0, 7, 0), item.position);
        }
    }

    /// <summary>
    /// Compares by distance, because rotation and scaling leave small float errors that exact
    /// equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        using var w = Frames.NewWorld();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var item = new GameObject("I");
        // Leaves update calls out of the record, so the list below holds only wake, enable and
        // disable events.
        item.AddComponent<Recorder>().recordUpdates = false;
        item.transform.SetParent(hidden.transform, false);
        Assert.False(item.activeInHierarchy);
        item.transform.SetParent(null);
        Assert.True(item.activeInHierarchy);
        // Moving under a hidden parent disables the component and moving out enables it again, but
        // Awake is not repeated. No frame has run, so the stamps are all 0.
        Assert.Equal(["I.Awake@0", "I.OnEnable@0", "I.OnDisable@0", "I.OnEnable@0"], EventLog.Of(w).Of("I"));
    }

    [Fact]
    public void An_object_cannot_be_parented_under_itself_or_its_descendant()
    {
        using var w = Frames.NewWorld();
        var root = Tree(out var layout, out _, out var text);
        Assert.Throws<InvalidOperationException>(() => layout.transform.SetParent(text.transform));
        Assert.Throws<InvalidOperationException>(() => root.transform.SetParent(root.transform));
        // The refused move must leave the tree as it was.
        Assert.Same(root.transform, layout.transform.parent);
    }

    [Fact]
    public void A_child_detached_from_a_kept_object_stays_kept()
    {
        using var w = Frames.NewWorld();
        var keeper = new GameObject("Keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var child = new GameObject("Child", keeper.transform);
        // Detaching makes the child a root of the scene it is in, here the persistent one it
        // shares with its parent, not of the ordinary scene.
        child.transform.SetParent(null);
        Assert.Same(w.Scenes.Persistent, child.scene);
        Assert.Contains(child, w.Scenes.Persistent.GetRootGameObjects());
    }

    private sealed class Marker : MonoBehaviour { }

    /// <summary>
    /// Put on no object, so a search for it must return null.
    /// </summary>
    private sealed class OtherMarker : MonoBehaviour { }

    [Fact]
    public void Components_are_found_by_type_on_below_above_and_in_every_loaded_scene()
    {
        using var w = Frames.NewWorld();
        w.Scenes.Register("Main", _ =>
        {
            var root = new GameObject("MainRoot");
            new GameObject("m1", root.transform).AddComponent<Marker>();
        });
        w.Scenes.Register("Extra", _ =>
        {
            // Created before e1, so it comes between m1 and e1 when inactive objects are included.
            var off = new GameObject("off");
            off.AddComponent<Marker>();
            off.SetActive(false);
            new GameObject("e1").AddComponent<Marker>();
        });
        w.Scenes.LoadScene("Main");
        // Additive loading leaves Main in place; m1 could not be found below otherwise.
        w.Scenes.LoadScene("Extra", Caprivolt.Engine.Scenes.LoadSceneMode.Additive);
        var kept = new GameObject("kept");
        kept.AddComponent<Marker>();
        EngineObject.DontDestroyOnLoad(kept);

        var main = GameObject.Find("MainRoot")!;
        Assert.Null(main.GetComponent<Marker>());
        var below = main.GetComponentInChildren<Marker>();
        Assert.NotNull(below);
        Assert.Same(below, below!.GetComponent<Marker>());
        // The search upwards starts at the object itself: it returns m1's own Transform, whose
        // parent is MainRoot. Starting one level higher would return MainRoot's, which has no
        // parent.
        Assert.Same(main.transform, below.GetComponentInParent<Transform>()!.parent);
        Assert.Null(main.GetComponentInChildren<OtherMarker>());

        // Results follow scene load order, then the persistent scene, so "kept" comes last.
        Assert.Equal(["m1", "e1", "kept"], EngineObject.FindObjectsOfType<Marker>().Select(m => m.gameObject.name));
        Assert.Equal(["m1", "off", "e1", "kept"], EngineObject.FindObjectsOfType<Marker>(includeInactive: true).Select(m => m.gameObject.name));
        Assert.Equal("m1", EngineObject.FindObjectOfType<Marker>()!.gameObject.name);

        var off = w.FindGameObject("off", includeInactive: true)!;
        // The marker is on the object itself, which the search covers, but the object is inactive
        // and is skipped unless asked for.
        Assert.Null(off.GetComponentInChildren<Marker>());
        Assert.NotNull(off.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Single(off.GetComponentsInChildren<Marker>(includeInactive: true));
    }
}
