using System.Collections;
using Caprivolt.Engine.Tests.Support;

namespace Caprivolt.Engine.Tests.Core;

public class LifecycleTests
{
    public enum SwitchedOnFrom { BetweenFrames, Task, Update, Start }

    /// <summary>Switches on the listed objects, in order, from wherever the case says.</summary>
    private sealed class Switcher : MonoBehaviour
    {
        public SwitchedOnFrom from;
        public GameObject[] targets = [];

        private void SwitchOn()
        {
            foreach (var t in targets) t.SetActive(true);
            // Emptied so that the Update case, which comes here every frame, switches the objects
            // on just once.
            targets = [];
        }

        protected internal override void Start()
        {
            if (from == SwitchedOnFrom.Start) SwitchOn();
            if (from == SwitchedOnFrom.Task) StartCoroutine(Later());
        }

        /// <summary>
        /// Begun in Start on frame 1 and held by one yield, so the switch falls on frame 2; by then
        /// that frame's starts are over, and the first start and update come on frame 3.
        /// </summary>
        private IEnumerator Later()
        {
            yield return null;
            SwitchOn();
        }

        protected internal override void Update()
        {
            if (from == SwitchedOnFrom.Update) SwitchOn();
        }
    }

    // Objects switched on on frame F are created and enabled at once, in the order switched on
    // (a child after its parent); their starts run in that order before their first updates: on F
    // when that part of the frame is still ahead (switched on from a Start), else on the next frame.
    [Theory]
    [InlineData(SwitchedOnFrom.BetweenFrames, 0, 1)]
    [InlineData(SwitchedOnFrom.Start, 1, 1)]
    [InlineData(SwitchedOnFrom.Update, 1, 2)]
    [InlineData(SwitchedOnFrom.Task, 2, 3)]
    public void Objects_switched_on_in_one_frame_run_the_lifecycle_in_order(SwitchedOnFrom from, int on, int first)
    {
        using var w = Frames.NewWorld();
        var a = new GameObject("A");
        var b = new GameObject("B");
        // C keeps its own switch on and is inactive only through B, so switching on B alone must
        // bring C up as well.
        var c = new GameObject("C", b.transform);
        a.SetActive(false);
        b.SetActive(false);
        foreach (var go in new[] { a, b, c }) go.AddComponent<Recorder>();

        if (from == SwitchedOnFrom.BetweenFrames)
        {
            a.SetActive(true);
            b.SetActive(true);
        }
        else
        {
            // Made active, so its own Start and first Update come on frame 1. Its fields are set
            // after AddComponent, which is early enough because only Start and later callbacks
            // read them.
            var s = new GameObject("switcher").AddComponent<Switcher>();
            s.from = from;
            s.targets = [a, b];
        }
        Frames.Run(w, 3);

        // Awake and OnEnable come in pairs, object by object, while the later calls are grouped by
        // phase: every Start precedes the first Update, and every Update the first LateUpdate.
        string[] expected =
        [
            $"A.Awake@{on}", $"A.OnEnable@{on}", $"B.Awake@{on}", $"B.OnEnable@{on}", $"C.Awake@{on}", $"C.OnEnable@{on}",
            $"A.Start@{first}", $"B.Start@{first}", $"C.Start@{first}",
            $"A.Update@{first}", $"B.Update@{first}", $"C.Update@{first}",
            $"A.LateUpdate@{first}", $"B.LateUpdate@{first}", $"C.LateUpdate@{first}",
        ];
        // The log goes on with the updates of later frames, so only its first entries, as many as
        // expected, are compared.
        Assert.Equal(expected, EventLog.Of(w).Of("A", "B", "C").Take(expected.Length));
        // C updates on each frame from its first to frame 3, both included: a first frame of 2
        // gives 3 - 2 + 1 = 2 updates.
        Assert.Equal(3 - first + 1, EventLog.Of(w).Count("C", "Update"));
    }

    /// <summary>The first instance registers itself; a later one destroys its own object at creation.</summary>
    private sealed class Manager : Recorder
    {
        /// <summary>
        /// Held as a service of the world, so it must be set before any Manager wakes: Awake reads
        /// it without a null check.
        /// </summary>
        public sealed class Registry { public Manager? instance; }

        protected internal override void Awake()
        {
            // Logged before the duplicate check, so that a duplicate still leaves its Awake entry
            // ahead of its OnDestroy.
            base.Awake();
            var reg = world.GetService<Registry>()!;
            if (reg.instance != null && reg.instance != this)
            {
                DestroyImmediate(gameObject);
                // Leaving here keeps the first instance registered; going on would replace it with
                // the object just destroyed.
                return;
            }
            reg.instance = this;
        }
    }

    /// <summary>
    /// Sits behind the Manager on the duplicate object. A count of 0 proves that destroying the
    /// object in the Manager's Awake also cancels the creation of the components after it.
    /// </summary>
    private sealed class Other : MonoBehaviour
    {
        public int calls;
        protected internal override void Awake() => calls++;
        protected internal override void OnEnable() => calls++;
        protected internal override void Start() => calls++;
        protected internal override void Update() => calls++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_duplicate_destroying_itself_at_creation_leaves_the_first_intact_and_never_runs(bool switchedOnInATask)
    {
        using var w = Frames.NewWorld();
        var reg = new Manager.Registry();
        w.SetService(reg);
        var first = new GameObject("First");
        var dup = new GameObject("Dup");
        var dupChild = new GameObject("DupChild", dup.transform);
        first.SetActive(false);
        dup.SetActive(false);
        first.AddComponent<Manager>();
        dup.AddComponent<Manager>();
        var dupOther = dup.AddComponent<Other>();
        dupChild.AddComponent<Recorder>();

        IEnumerator SwitchOn()
        {
            first.SetActive(true);
            dup.SetActive(true);
            yield break;
        }
        // The task has no wait in it and runs inside Scheduler.Start, so both cases switch the
        // objects on at frame 0 and share one expected log.
        if (switchedOnInATask) w.Scheduler.Start(SwitchOn());
        else
        {
            first.SetActive(true);
            dup.SetActive(true);
        }
        Frames.Run(w, 3);

        Assert.True(dup == null);
        Assert.True(dupChild == null);
        Assert.True(dupOther == null);
        // The destroyed component compares as null, but its managed instance is still there and
        // its counter can be read.
        Assert.Equal(0, dupOther!.calls);
        Assert.False(first == null);
        Assert.Same(first.GetComponent<Manager>(), reg.instance);
        var log = EventLog.Of(w);
        // No OnEnable or OnDisable appears, because the object went away during Awake, before it
        // was enabled.
        Assert.Equal(["Dup.Awake@0", "Dup.OnDestroy@0"], log.Of("Dup"));
        // The child was never created, so it gets no OnDestroy either.
        Assert.Empty(log.Of("DupChild"));
        Assert.Equal(1, log.Count("First", "Start"));
        Assert.Equal(3, log.Count("First", "Update"));
    }

    [Fact]
    public void A_duplicate_added_to_an_active_object_is_gone_before_add_component_returns()
    {
        using var w = Frames.NewWorld();
        w.SetService(new Manager.Registry());
        var first = new GameObject("First").AddComponent<Manager>();
        // The object is active, so Awake runs inside AddComponent and the returned reference is
        // already destroyed.
        var dup = new GameObject("Dup").AddComponent<Manager>();
        Assert.True(dup == null);
        Frames.Run(w, 1);
        Assert.Equal(["Dup.Awake@0", "Dup.OnDestroy@0"], EventLog.Of(w).Of("Dup"));
        Assert.Same(first, w.GetService<Manager.Registry>()!.instance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_runs_once_even_after_disable_and_enable(bool throughObject)
    {
        using var w = Frames.NewWorld();
        var go = new GameObject("S");
        var r = go.AddComponent<Recorder>();
        r.recordUpdates = false;
        // Switches either the whole object or just the component; both ways must give the same
        // counts.
        void Set(bool on)
        {
            if (throughObject) go.SetActive(on);
            else r.enabled = on;
        }
        Frames.Run(w, 1);
        Set(false);
        Frames.Run(w, 1);
        Set(true);
        Frames.Run(w, 1);
        // Off and on again with no frame between: both callbacks still run at once. With the
        // creation and the earlier switch this makes 3 OnEnable and 2 OnDisable calls.
        Set(false);
        Set(true);
        Frames.Run(w, 1);

        var log = EventLog.Of(w);
        Assert.Equal(1, log.Count("S", "Start"));
        Assert.Equal(1, log.Count("S", "Awake"));
        Assert.Equal(3, log.Count("S", "OnEnable"));
        Assert.Equal(2, log.Count("S", "OnDisable"));
    }

    [Fact]
    public void A_component_disabled_before_its_start_starts_when_enabled_again()
    {
        using var w = Frames.NewWorld();
        var r = new GameObject("S").AddComponent<Recorder>();
        // Disabled while its start is still waiting. Frames 1 and 2 pass without it, and enabling
        // it at frame 2 puts the start on frame 3.
        r.enabled = false;
        Frames.Run(w, 2);
        r.enabled = true;
        Frames.Run(w, 1);
        Assert.Equal(["S.Awake@0", "S.OnEnable@0", "S.OnDisable@0", "S.OnEnable@2", "S.Start@3", "S.Update@3", "S.LateUpdate@3"],
            EventLog.Of(w).Of("S"));
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_waits_to_be_created_until_the_object_is_on()
    {
        using var w = Frames.NewWorld();
        var parent = new GameObject("P");
        var child = new GameObject("K", parent.transform);
        parent.SetActive(false);
        child.AddComponent<Recorder>();
        Frames.Run(w, 2);
        Assert.Empty(EventLog.Of(w).Of("K"));
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        parent.SetActive(true);
        Assert.True(child.activeInHierarchy);
        Assert.Equal(["K.Awake@2", "K.OnEnable@2"], EventLog.Of(w).Of("K"));
    }

    private sealed class SelfDestroyer : Recorder
    {
        public bool immediate;
        public bool aliveRightAfter;

        protected internal override void Update()
        {
            base.Update();
            // Limits the request to frame 1. In the deferred case the object lives on until the
            // end of that frame, so LateUpdate still follows.
            if (world.Time.frameCount != 1) return;
            if (immediate) DestroyImmediate(gameObject);
            else Destroy(gameObject);
            // Read straight after the call: true when the destruction is deferred, false when it
            // is immediate.
            aliveRightAfter = gameObject != null;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroy_immediate_does_not(bool immediate)
    {
        using var w = Frames.NewWorld();
        var go = new GameObject("D");
        var d = go.AddComponent<SelfDestroyer>();
        d.immediate = immediate;
        var child = new GameObject("DC", go.transform);
        child.AddComponent<Recorder>().recordUpdates = false;
        Frames.Run(w, 3);

        Assert.Equal(!immediate, d.aliveRightAfter);
        Assert.True(go == null);
        Assert.True(child == null);
        var log = EventLog.Of(w);
        // Deferred: the rest of the frame still runs (late update included), then disable and destroy.
        string[] expected = immediate
            ? ["D.Awake@0", "D.OnEnable@0", "D.Start@1", "D.Update@1", "D.OnDisable@1", "D.OnDestroy@1"]
            : ["D.Awake@0", "D.OnEnable@0", "D.Start@1", "D.Update@1", "D.LateUpdate@1", "D.OnDisable@1", "D.OnDestroy@1"];
        Assert.Equal(expected, log.Of("D"));
        // The child goes with its parent in both cases, and is told so only once.
        Assert.Equal(1, log.Count("DC", "OnDestroy"));
    }

    [Fact]
    public void Destroy_asked_between_frames_happens_before_the_next_frame_runs()
    {
        using var w = Frames.NewWorld();
        var go = new GameObject("D");
        go.AddComponent<Recorder>();
        Frames.Run(w, 1);
        EngineObject.Destroy(go);
        Assert.False(go == null);
        Frames.Run(w, 1);
        Assert.True(go == null);
        // The only update is that of frame 1, so the object was removed before frame 2 reached its
        // updates.
        Assert.Equal(1, EventLog.Of(w).Count("D", "Update"));
    }

    [Theory]
    [InlineData(0.75f, 45)]
    [InlineData(0.3f, 18)]
    [InlineData(1f / 60f, 1)]
    public void Destroy_with_a_delay_happens_on_the_frame_the_delay_is_reached(float delay, int frame)
    {
        using var w = Frames.NewWorld();
        var go = new GameObject("D");
        EngineObject.Destroy(go, delay);
        // A frame lasts 1/60 s here, so the expected frame is the delay times 60: 0.75 s gives 45
        // and 0.3 s gives 18.
        Assert.Equal(frame, Frames.RunUntil(w, () => go == null));
    }

    [Fact]
    public void A_destroyed_object_compares_as_gone_in_every_form()
    {
        using var w = Frames.NewWorld();
        var go = new GameObject("G");
        var r = go.AddComponent<Recorder>();
        // The == operator is chosen by the declared type, so the same object is also held as its
        // base type to check that comparison.
        EngineObject held = go;
        EngineObject.DestroyImmediate(go);

        Assert.True(go == null);
        Assert.True(r == null);
        Assert.True(held == null);
        Assert.False(go != null);
        Assert.False(go);
        Assert.True(go!.Equals(null));
        Assert.True(go!.IsDestroyed);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.Null(GameObject.Find("G"));
        // Destroying what is gone again is harmless.
        EngineObject.Destroy(go);
        EngineObject.DestroyImmediate(r);
        // Destroy is deferred, so a frame has to run before the repeated request could do any
        // damage.
        Frames.Run(w, 1);
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object_and_its_other_components()
    {
        using var w = Frames.NewWorld();
        var go = new GameObject("G");
        var r = go.AddComponent<Recorder>();
        var other = go.AddComponent<Other>();
        EngineObject.Destroy(r);
        // Still found, because the destruction waits for the next frame.
        Assert.Same(r, go.GetComponent<Recorder>());
        Frames.Run(w, 1);
        Assert.True(r == null);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.Same(other, go.GetComponent<Other>());
        Assert.False(go == null);
        // The transform cannot be removed on its own; asking for it throws instead of leaving an
        // object without one.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(go.transform));
    }

    [Fact]
    public void A_component_added_while_disabled_does_not_enable_until_switched_on()
    {
        using var w = Frames.NewWorld();
        // Disabled before it is attached; once attached to an active object it would have been
        // enabled at once.
        var r = new Recorder { enabled = false };
        var go = new GameObject("E");
        go.AddComponent(r);
        Frames.Run(w, 1);
        Assert.Equal(["E.Awake@0"], EventLog.Of(w).Of("E"));
        // A component belongs to one object, so adding the same instance to a second one throws.
        Assert.Throws<InvalidOperationException>(() => new GameObject("F").AddComponent(r));
    }

    private class Ticks : MonoBehaviour
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    /// <summary>
    /// Has no Update of its own, so it gets its calls only if an override in a base class counts as
    /// well.
    /// </summary>
    private sealed class InheritsTicks : Ticks { }

    private sealed class LateOnly : MonoBehaviour
    {
        public int lateUpdates;
        protected internal override void LateUpdate() => lateUpdates++;
    }

    private sealed class Still : MonoBehaviour { }

    [Fact]
    public void Only_components_with_per_frame_code_join_the_frame_loops_and_each_gets_its_calls()
    {
        using var w = Frames.NewWorld();
        var go = new GameObject("G");
        var own = go.AddComponent<Ticks>();
        var inherited = go.AddComponent<InheritsTicks>();
        var late = go.AddComponent<LateOnly>();
        for (int i = 0; i < 50; i++) go.AddComponent<Still>();
        Frames.Run(w, 3);
        Assert.Equal(3, own.updates);
        Assert.Equal(3, inherited.updates);
        Assert.Equal(3, late.lateUpdates);
        // Of the 53 components added, only the three with an Update or LateUpdate count; the 50
        // empty ones stay out of the loops.
        Assert.Equal(3, w.ActiveBehaviourCount);
    }

    private sealed class StartLog : MonoBehaviour
    {
        public List<string> log = [];
        public bool makeChild;
        public bool startChildNow;

        protected internal override void Start()
        {
            log.Add(name);
            if (!makeChild) return;
            var child = new GameObject(name + " child", transform);
            var c = child.AddComponent<StartLog>();
            // The child shares its maker's list, and must get it before StartNow, which runs the
            // child's Start. Its makeChild stays false, so the chain ends there.
            c.log = log;
            // Takes the maker's own object and reaches the child below it; the maker, whose Start
            // is already running, is not started again.
            if (startChildNow) world.StartNow(gameObject);
        }
    }

    // A part made in a Start starts after the starts already waiting, unless its maker starts it at once;
    // either way it starts once.
    [Theory]
    [InlineData(false, new[] { "A", "B", "A child" })]
    [InlineData(true, new[] { "A", "A child", "B" })]
    public void A_part_made_in_a_start_can_be_started_before_the_others_waiting(bool now, string[] order)
    {
        using var w = Frames.NewWorld();
        var log = new List<string>();
        var a = new GameObject("A").AddComponent<StartLog>();
        a.log = log;
        a.makeChild = true;
        a.startChildNow = now;
        var b = new GameObject("B").AddComponent<StartLog>();
        b.log = log;
        // More frames than the starts need, so that a second start of any part would show up as an
        // extra entry.
        Frames.Run(w, 3);
        Assert.Equal(order, log);
    }
}
