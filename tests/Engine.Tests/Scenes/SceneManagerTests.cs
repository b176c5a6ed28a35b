/*
 * Pins when scenes are built, swapped and torn down relative to frames. WithScenes registers three
 * scenes whose roots record their callbacks with the frame number, and the tests load them
 * directly or from components, step frames and read the record. Loads asked outside a frame take
 * effect at once, those asked in a frame wait for its end, and background loads spread over
 * several frames. The small MonoBehaviour classes exist to ask for a load or make an object at an
 * exact point of the life cycle.
 */
using System.Collections;
using Caprivolt.Engine.Scenes;
using Caprivolt.Engine.Tests.Support;

namespace Caprivolt.Engine.Tests.Scenes;

public class SceneManagerTests
{
    /// <summary>A world with scenes "Startup", "Menu" and "Chests", each with one recorded root named after it.</summary>
    private static World WithScenes()
    {
        var w = Frames.NewWorld();
        // The registration order sets the build indexes, so Menu is 1, which the reload test
        // expects.
        foreach (var name in new[] { "Startup", "Menu", "Chests" })
            w.Scenes.Register(name, _ => new GameObject(name + "Root").AddComponent<Recorder>().recordUpdates = false);
        return w;
    }

    private sealed class LoadOnUpdate : MonoBehaviour
    {
        public string scene = "";
        protected internal override void Update()
        {
            // An empty name means nothing to load. It is emptied again after asking, so one
            // assignment gives one load.
            if (scene.Length == 0) return;
            world.Scenes.LoadScene(scene);
            scene = "";
        }
    }

    [Fact]
    public void A_single_load_asked_in_a_frame_replaces_the_scene_at_the_end_of_that_frame()
    {
        using var w = WithScenes();
        w.Scenes.LoadScene("Startup");
        Assert.Equal("Startup", w.Scenes.ActiveScene.name);
        var trigger = GameObject.Find("StartupRoot")!.AddComponent<LoadOnUpdate>();
        // Frame 1 runs Start on the old root, so that the load in frame 2 replaces a scene already
        // running.
        Frames.Run(w, 1);
        trigger.scene = "Menu";
        Frames.Run(w, 1);

        Assert.Equal("Menu", w.Scenes.ActiveScene.name);
        Assert.Single(w.Scenes.LoadedScenes);
        Assert.Null(GameObject.Find("StartupRoot"));
        var log = EventLog.Of(w);
        // The number after @ is the frame: woken before the first frame at 0, started in 1, and
        // disabled then destroyed in 2, when the load was asked.
        Assert.Equal(["StartupRoot.Awake@0", "StartupRoot.OnEnable@0", "StartupRoot.Start@1", "StartupRoot.OnDisable@2", "StartupRoot.OnDestroy@2"],
            log.Of("StartupRoot"));
        // The new scene's objects wake in the frame of the load and start in the next one.
        Assert.Equal(["MenuRoot.Awake@2", "MenuRoot.OnEnable@2"], log.Of("MenuRoot"));
        Frames.Run(w, 1);
        Assert.Equal("MenuRoot.Start@3", log.Of("MenuRoot")[^1]);
    }

    [Fact]
    public void Kept_objects_survive_single_loads_with_their_children()
    {
        using var w = WithScenes();
        w.Scenes.LoadScene("Startup");
        var manager = new GameObject("GameLoadManager");
        EngineObject.DontDestroyOnLoad(manager);
        var splash = GameObject.Find("StartupRoot")!;
        // Moving the root under a kept object takes it out of the Startup scene and into the
        // persistent one, so the later loads spare it and its child.
        splash.transform.SetParent(manager.transform);
        var grandchild = new GameObject("Logo", splash.transform);

        w.Scenes.LoadScene("Menu");
        w.Scenes.LoadScene("Startup");
        Frames.Run(w, 1);

        Assert.False(manager == null);
        Assert.False(grandchild == null);
        Assert.Same(splash.transform, manager.transform.GetChild(0));
        Assert.Same(w.Scenes.Persistent, splash.scene);
        Assert.Equal(0, EventLog.Of(w).Count("StartupRoot", "OnDestroy"));
        Assert.Equal(2, EventLog.Of(w).Count("StartupRoot", "Awake")); // the kept one and the second load's own
        // There are now two objects named StartupRoot, so the full path is what singles out the
        // kept one.
        Assert.NotNull(GameObject.Find("GameLoadManager/StartupRoot/Logo"));
    }

    [Fact]
    public void Additive_load_and_unload_leave_the_other_scenes_alone_and_run_destroy_callbacks()
    {
        using var w = WithScenes();
        var loaded = new List<string>();
        var unloaded = new List<string>();
        w.Scenes.sceneLoaded += (s, m) => loaded.Add($"{s.name}:{m}");
        w.Scenes.sceneUnloaded += s => unloaded.Add(s.name);

        w.Scenes.LoadScene("Menu");
        w.Scenes.LoadScene("Chests", LoadSceneMode.Additive);
        Assert.Equal(["Menu", "Chests"], w.Scenes.LoadedScenes.Select(s => s.name));
        // An additive load adds the scene but leaves the active one as it was.
        Assert.Equal("Menu", w.Scenes.ActiveScene.name);
        var chest = GameObject.Find("ChestsRoot")!;
        Assert.Equal("Chests", chest.scene.name);

        var op = w.Scenes.UnloadSceneAsync("Chests");
        // The unload does not happen inside the call; it completes after two frames, as the next
        // assertion counts.
        Assert.False(op.isDone);
        Assert.Equal(2, Frames.RunUntil(w, () => op.isDone));
        // The variable still holds a reference, but a destroyed object compares equal to null with
        // ==. Assert.Null would test the reference and fail here.
        Assert.True(chest == null);
        Assert.Equal(1, EventLog.Of(w).Count("ChestsRoot", "OnDestroy"));
        Assert.NotNull(GameObject.Find("MenuRoot"));
        Assert.Equal(["Menu"], w.Scenes.LoadedScenes.Select(s => s.name));
        Assert.Equal(["Menu:Single", "Chests:Additive"], loaded);
        Assert.Equal(["Chests"], unloaded);
    }

    [Fact]
    public void A_background_load_reports_progress_and_holds_at_the_gate_until_allowed()
    {
        using var w = WithScenes();
        w.Scenes.LoadScene("Startup");
        var op = w.Scenes.LoadSceneAsync("Menu");
        // Set before any frame runs, so the load cannot pass the gate early.
        op.allowSceneActivation = false;
        int completedAt = -1;
        op.completed += _ => completedAt = w.Time.frameCount;

        float last = -1;
        for (int i = 0; i < 30; i++)
        {
            Frames.Run(w, 1);
            // Progress may stand still but must not go back; starting at -1 lets the first reading
            // pass.
            Assert.True(op.progress >= last);
            last = op.progress;
        }
        Assert.False(op.isDone);
        // While activation is refused, progress stops at 0.9 and the old scene stays active with
        // nothing of the new one built.
        Assert.Equal(0.9f, op.progress);
        Assert.Equal("Startup", w.Scenes.ActiveScene.name);
        Assert.Null(GameObject.Find("MenuRoot"));

        op.allowSceneActivation = true;
        Frames.Run(w, 1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        // Thirty held frames and one after the gate opens make 31.
        Assert.Equal(31, completedAt);
        Assert.Equal("Menu", w.Scenes.ActiveScene.name);
        Assert.NotNull(GameObject.Find("MenuRoot"));

        // A handler added after completion runs at once.
        bool late = false;
        op.completed += _ => late = true;
        Assert.True(late);
    }

    private sealed class Loader : MonoBehaviour
    {
        public int doneAt = -1;
        protected internal override void Start() => StartCoroutine(Load());

        private IEnumerator Load()
        {
            var op = world.Scenes.LoadSceneAsync("Menu");
            while (!op.isDone) yield return null;
            doneAt = world.Time.frameCount;
        }
    }

    [Fact]
    public void A_task_polling_a_background_load_sees_it_done_after_the_load_frames()
    {
        using var w = WithScenes();
        w.Scenes.LoadScene("Startup");
        var keeper = new GameObject("Loader");
        // The load replaces the Startup scene, and the object must outlive it for its coroutine to
        // notice the end.
        EngineObject.DontDestroyOnLoad(keeper);
        var loader = keeper.AddComponent<Loader>();
        Frames.Run(w, 10);
        // The load is asked in Start, in frame 1, so done cannot be seen before frame 2; the upper
        // bound leaves two frames beyond the load's own. A coroutine that did not finish leaves -1
        // and fails the range.
        Assert.InRange(loader.doneAt, 2, 1 + w.Scenes.BackgroundLoadFrames + 2);
        Assert.Equal("Menu", w.Scenes.ActiveScene.name);
    }

    [Fact]
    public void Reloading_by_build_index_rebuilds_the_active_scene()
    {
        using var w = WithScenes();
        w.Scenes.LoadScene("Menu");
        var first = GameObject.Find("MenuRoot")!;
        int index = w.Scenes.ActiveScene.buildIndex;
        Assert.Equal(1, index);
        // Replaces the builder under the same name; the reload must use the new one.
        w.Scenes.Register("Menu", _ => new GameObject("MenuRoot"));
        Assert.Equal(index, w.Scenes.GetBuildIndex("Menu")); // re-registering keeps the index

        w.Scenes.LoadScene(w.Scenes.ActiveScene.buildIndex);
        // The reload makes a new object even though the scene is the same, and the old one is
        // destroyed.
        Assert.True(first == null);
        var second = GameObject.Find("MenuRoot");
        Assert.NotNull(second);
        Assert.Equal("Menu", w.Scenes.ActiveScene.name);
        Assert.Single(w.Scenes.LoadedScenes);
        // An index or a name that was not registered throws instead of being ignored.
        Assert.Throws<ArgumentException>(() => w.Scenes.LoadScene(42));
        Assert.Throws<ArgumentException>(() => w.Scenes.LoadScene("Nowhere"));
    }

    private sealed class SpawnsOnDestroy : MonoBehaviour
    {
        /// <summary>
        /// Runs while the old scene is being torn down, the moment at which the owner of a new
        /// object is in question.
        /// </summary>
        protected internal override void OnDestroy() => new GameObject("Spawned");
    }

    [Fact]
    public void An_object_made_by_a_destroy_callback_during_a_single_load_lands_in_the_new_scene()
    {
        using var w = WithScenes();
        w.Scenes.LoadScene("Startup");
        GameObject.Find("StartupRoot")!.AddComponent<SpawnsOnDestroy>();
        w.Scenes.LoadScene("Menu");
        var spawned = GameObject.Find("Spawned");
        Assert.NotNull(spawned);
        Assert.Equal("Menu", spawned!.scene.name);
        // Had the object stayed with Startup, that scene would have to linger; one loaded scene
        // shows it is gone.
        Assert.Single(w.Scenes.LoadedScenes);
    }

    private sealed class Bootstrap : MonoBehaviour
    {
        /// <summary>
        /// Awake runs inside AddComponent, so the request comes while Boot's builder is still at
        /// its first statement.
        /// </summary>
        protected internal override void Awake() => world.Scenes.LoadScene("Menu");
    }

    [Fact]
    public void A_load_asked_while_a_scene_is_built_waits_until_that_scene_is_finished()
    {
        using var w = WithScenes();
        w.Scenes.Register("Boot", _ =>
        {
            new GameObject("BootRoot").AddComponent<Bootstrap>();
            new GameObject("BootLater");
        });
        w.Scenes.LoadScene("Boot");
        // Boot was completed first, BootLater included, and the Menu load is still pending when
        // LoadScene returns.
        Assert.Equal("Boot", w.Scenes.ActiveScene.name);
        Assert.NotNull(GameObject.Find("BootLater"));
        // The pending load is carried out in this frame and takes the objects of Boot with it.
        Frames.Run(w, 1);
        Assert.Equal("Menu", w.Scenes.ActiveScene.name);
        Assert.Null(GameObject.Find("BootLater"));
        Assert.Single(w.Scenes.LoadedScenes);
    }
}
