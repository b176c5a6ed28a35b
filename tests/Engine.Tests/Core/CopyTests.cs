/*
 * Checks the two ways of producing a ready object tree: copying an existing one with
 * EngineObject.Instantiate, and building one from a factory registered in the world's Templates.
 * Holder carries one field for each kind of value a copy must treat properly, and BuildOriginal
 * fills it; the tests then compare original and copy by identity and by changing one side. Wake
 * counts held in the components show when Awake ran relative to copying, parenting and activation.
 */
using System.Numerics;
using Caprivolt.Engine.Tests.Support;

namespace Caprivolt.Engine.Tests.Core;

public class CopyTests
{
    private sealed class Holder : MonoBehaviour
    {
        public GameObject? ownChild;
        public Transform? ownChildTransform;
        public Holder? self;
        public GameObject? outside;
        public List<GameObject> items = new();
        /// <summary>
        /// Readonly and built with a case-insensitive comparer: the copy needs its own dictionary
        /// despite the modifier, and lookups in it must still ignore case.
        /// </summary>
        public readonly Dictionary<string, GameObject> byName = new(StringComparer.OrdinalIgnoreCase);
        public int[] numbers = [1, 2, 3];
        public HashSet<string> tags = new(StringComparer.OrdinalIgnoreCase);
        public List<List<int>> rows = new();
        public Action? onTap;
        /// <summary>
        /// An ordinary field, so it is copied too: a copy starts from the original's count, not
        /// from zero.
        /// </summary>
        public int awakes;
        public int taps;

        protected internal override void Awake() => awakes++;

        public void Tap() => taps++;
    }

    /// <summary>
    /// The root is active when Holder is added, so the original has already woken once (awakes is
    /// 1) when this returns. One list holds both an inside and an outside reference, so that
    /// remapping has to be decided per element.
    /// </summary>
    private static Holder BuildOriginal(out GameObject outside)
    {
        outside = new GameObject("Outside");
        var root = new GameObject("Arrow");
        var child = new GameObject("Head", root.transform);
        var h = root.AddComponent<Holder>();
        h.ownChild = child;
        h.ownChildTransform = child.transform;
        h.self = h;
        h.outside = outside;
        h.items.Add(child);
        h.items.Add(outside);
        h.byName["head"] = child;
        h.tags.Add("Red");
        h.rows.Add([7]);
        // The delegate's target is this component, so a copy must get one bound to itself.
        h.onTap = h.Tap;
        return h;
    }

    [Fact]
    public void A_copy_points_inside_itself_keeps_outside_references_and_shares_no_collection()
    {
        using var w = Frames.NewWorld();
        var h = BuildOriginal(out var outside);
        var parent = new GameObject("Parent");
        var copyRoot = EngineObject.Instantiate(h.gameObject, parent.transform);
        var c = copyRoot.GetComponent<Holder>()!;
        var copyChild = copyRoot.transform.GetChild(0).gameObject;

        Assert.NotSame(h, c);
        Assert.Same(parent.transform, copyRoot.transform.parent);
        Assert.Same(copyChild, c.ownChild);
        Assert.Same(copyChild.transform, c.ownChildTransform);
        Assert.Same(c, c.self);
        Assert.Same(outside, c.outside);
        Assert.Equal([copyChild, outside], c.items);
        Assert.Same(copyChild, c.byName["HEAD"]); // comparer kept

        Assert.NotSame(h.items, c.items);
        Assert.NotSame(h.byName, c.byName);
        Assert.NotSame(h.numbers, c.numbers);
        Assert.NotSame(h.tags, c.tags);
        Assert.NotSame(h.rows, c.rows);
        // The inner list must be separate as well; copying only the outer list would let the
        // Add(8) below show up in the original.
        Assert.NotSame(h.rows[0], c.rows[0]);
        c.items.Clear();
        c.numbers[0] = 9;
        c.tags.Add("blue");
        c.rows[0].Add(8);
        Assert.Equal(2, h.items.Count);
        Assert.Equal(1, h.numbers[0]);
        // The set holds "Red", so finding "RED" shows that its comparer survived the copy.
        Assert.Contains("RED", c.tags);
        Assert.Single(h.tags);
        Assert.Equal([7], h.rows[0]);

        // Called through the copy's delegate, the tap is counted on the copy and the original
        // stays at 0.
        c.onTap!();
        Assert.Equal(1, c.taps);
        Assert.Equal(0, h.taps);
    }

    [Fact]
    public void A_copy_wakes_once_with_its_tree_and_its_original_is_not_woken_again()
    {
        using var w = Frames.NewWorld();
        var h = BuildOriginal(out _);
        // Passing a component copies its whole object and returns the matching component of the
        // copy.
        var c = EngineObject.Instantiate(h);
        Assert.Equal(1, h.awakes);
        Assert.Equal(2, c.awakes); // the copied count, plus its own wake
        Assert.Equal("Arrow", c.gameObject.name);

        h.gameObject.SetActive(false);
        var hidden = EngineObject.Instantiate(h);
        Assert.False(hidden.gameObject.activeSelf);
        // An inactive original gives an inactive copy, which has not woken: the 1 is the copied
        // count. Activation adds its own wake, giving 2.
        Assert.Equal(1, hidden.awakes);
        hidden.gameObject.SetActive(true);
        Assert.Equal(2, hidden.awakes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_under_a_parent_keeps_its_local_or_its_world_placement(bool worldPositionStays)
    {
        using var w = Frames.NewWorld();
        var original = new GameObject("O");
        original.transform.localPosition = new Vector3(3, 4, 0);
        var parent = new GameObject("P");
        parent.transform.localPosition = new Vector3(100, 0, 0);
        var copy = EngineObject.Instantiate(original, parent.transform, worldPositionStays);
        // Keeping the world placement leaves (3, 4, 0); keeping the local one adds the parent's
        // offset, 100 + 3 = 103 in x.
        var expected = worldPositionStays ? new Vector3(3, 4, 0) : new Vector3(103, 4, 0);
        Assert.Equal(expected, copy.transform.position);
    }

    [Fact]
    public void A_destroyed_object_cannot_be_copied()
    {
        using var w = Frames.NewWorld();
        var go = new GameObject("gone");
        EngineObject.DestroyImmediate(go);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(go));
    }

    /// <summary>Checks, when it wakes, that its object is already complete and placed.</summary>
    private sealed class Popup : MonoBehaviour
    {
        public Transform? parentAtAwake;
        /// <summary>
        /// Starts at -1 so that an Awake that never ran differs from one that saw no children.
        /// </summary>
        public int childrenAtAwake = -1;
        public int awakes;

        protected internal override void Awake()
        {
            awakes++;
            parentAtAwake = transform.parent;
            childrenAtAwake = transform.childCount;
        }
    }

    [Fact]
    public void A_template_is_built_fresh_under_its_parent_and_wakes_once_placed()
    {
        using var w = Frames.NewWorld();
        // The factory adds Popup before the children and knows nothing of the canvas, yet Awake
        // must see both. Waking therefore has to wait until the factory has returned and the root
        // is parented.
        w.Templates.Register("Popup Prefabs/Settings", () =>
        {
            var root = new GameObject("Settings");
            root.AddComponent<Popup>();
            new GameObject("Close", root.transform);
            new GameObject("Title", root.transform);
            return root;
        });
        var canvas = new GameObject("Canvas");

        var a = w.Templates.Instantiate("Popup Prefabs/Settings", canvas.transform);
        var b = w.Templates.Instantiate("Popup Prefabs/Settings", canvas.transform);
        var pa = a.GetComponent<Popup>()!;
        Assert.NotSame(a, b);
        Assert.Same(canvas.transform, pa.parentAtAwake);
        Assert.Equal(2, pa.childrenAtAwake);
        Assert.Equal(1, pa.awakes);
        // The two instances built so far; the hidden one comes later.
        Assert.Equal(2, canvas.transform.childCount);

        var hidden = w.Templates.Instantiate("Popup Prefabs/Settings", canvas.transform, active: false);
        // Created inactive, so Awake has not run at all.
        Assert.Equal(0, hidden.GetComponent<Popup>()!.awakes);
        // An unknown name throws from Instantiate, while TryInstantiate returns null for it.
        Assert.Throws<KeyNotFoundException>(() => w.Templates.Instantiate("Popup Prefabs/Missing"));
        Assert.Null(w.Templates.TryInstantiate("Popup Prefabs/Missing"));
    }
}
