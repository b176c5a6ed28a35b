/*
 * Checks which fields a BaseBehaviour clears when its component is destroyed. Holder declares one
 * field of many kinds and Derived adds one more; the tests create them on a GameObject, destroy it
 * or let it live, and read the fields afterwards. References are dropped, while the collections
 * and objects they pointed to stay as they were.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Core;

public class BaseBehaviourTests
{
    private class Holder : BaseBehaviour
    {
        public List<int>? shared;
        public Dictionary<string, int> counts = new() { ["a"] = 1 };
        public GameObject? target;
        public string? label = "x";
        public int number = 7;
        public bool flag = true;
        public char letter = 'q';
        public System.Numerics.Vector2 offset = new(3, 4);
        public LoadingScreen.Content content = LoadingScreen.Content.Hero_Mike;
        private List<string> own = new() { "p" };
        protected Action? callback = () => { };
        public int[] array = { 1, 2 };

        public List<string> Own => own;
        public Action? Callback => callback;
    }

    private sealed class Derived : Holder
    {
        /// <summary>
        /// Declared one level below Holder, so the test covers fields of the class itself together
        /// with inherited ones.
        /// </summary>
        public List<int> more = new() { 5 };
    }

    [Fact]
    public void A_destroyed_component_drops_its_references_without_emptying_what_others_hold_and_keeps_numbers()
    {
        using var w = new World { RethrowErrors = true };
        var other = new GameObject("other");
        var list = new List<int> { 1, 2, 3 };
        var h = new GameObject("h").AddComponent<Derived>();
        h.shared = list;
        h.target = other;
        // The collections are taken out before the destroy, since the fields can no longer lead to
        // them afterwards.
        var own = h.Own;
        var counts = h.counts;
        var more = h.more;

        EngineObject.DestroyImmediate(h.gameObject);

        Assert.Equal(new[] { 1, 2, 3 }, list); // the list's other holder keeps its contents
        Assert.Equal(new[] { "p" }, own);
        Assert.Equal(1, counts["a"]);
        Assert.Equal(new[] { 5 }, more);
        Assert.Null(h.shared);
        Assert.Null(h.target);
        Assert.Null(h.label);
        Assert.Null(h.Callback);
        Assert.Null(h.array);
        Assert.Equal(default, h.offset);
        // Enum and struct fields go back to their default value, whereas the int, bool and char
        // below keep theirs.
        Assert.Equal(LoadingScreen.Content.Static, h.content);
        Assert.Equal(7, h.number);
        Assert.True(h.flag);
        Assert.Equal('q', h.letter);
        // Dropping the reference to a target does not destroy the target.
        Assert.False(other.IsDestroyed);
    }

    [Fact]
    public void A_class_clears_its_own_private_fields()
    {
        using var w = new World { RethrowErrors = true };
        // Made as a Holder, not a Derived, so the private list is declared by the component's own
        // class.
        var h = new GameObject("h").AddComponent<Holder>();
        EngineObject.DestroyImmediate(h.gameObject);
        Assert.Null(h.Own);
    }

    [Fact]
    public void A_component_never_destroyed_keeps_everything()
    {
        using var w = new World { RethrowErrors = true };
        var h = new GameObject("h").AddComponent<Holder>();
        // Runs a frame, so that ordinary stepping is shown not to clear anything.
        w.Step(1 / 60f);
        Assert.Equal("x", h.label);
        Assert.Single(h.counts);
    }
}
