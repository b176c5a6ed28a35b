using Caprivolt.Engine;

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
        public List<int> more = new() { 5 };
    }

    [Fact]
    public void A_destroyed_component_empties_its_containers_and_drops_references_but_keeps_numbers()
    {
        using var w = new World { RethrowErrors = true };
        var other = new GameObject("other");
        var list = new List<int> { 1, 2, 3 };
        var h = new GameObject("h").AddComponent<Derived>();
        h.shared = list;
        h.target = other;
        var own = h.Own;
        var counts = h.counts;
        var more = h.more;

        EngineObject.DestroyImmediate(h.gameObject);

        Assert.Empty(list); // the other holder of the list sees it empty
        Assert.Equal(new[] { "p" }, own); // private to a base class: not the derived class's own field
        Assert.Empty(counts);
        Assert.Empty(more);
        Assert.Null(h.shared);
        Assert.Null(h.target);
        Assert.Null(h.label);
        Assert.Null(h.Callback);
        Assert.Null(h.array);
        Assert.Equal(default, h.offset);
        Assert.Equal(LoadingScreen.Content.Static, h.content);
        Assert.Equal(7, h.number);
        Assert.True(h.flag);
        Assert.Equal('q', h.letter);
        Assert.False(other.IsDestroyed);
    }

    [Fact]
    public void A_class_clears_its_own_private_fields()
    {
        using var w = new World { RethrowErrors = true };
        var h = new GameObject("h").AddComponent<Holder>();
        var own = h.Own;
        EngineObject.DestroyImmediate(h.gameObject);
        Assert.Empty(own);
        Assert.Null(h.Own);
    }

    [Fact]
    public void A_component_never_destroyed_keeps_everything()
    {
        using var w = new World { RethrowErrors = true };
        var h = new GameObject("h").AddComponent<Holder>();
        w.Step(1 / 60f);
        Assert.Equal("x", h.label);
        Assert.Single(h.counts);
    }
}
