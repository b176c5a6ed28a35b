using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.Scenes;
using Caprivolt.Engine.Scheduling;

namespace Caprivolt.Engine;

/// <summary>
/// One running game: the scene graph, time, scheduler and the engine services. The host steps it
/// one frame at a time; tests make one per test. The world of the calling thread is <see cref="Current"/>.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? current;

    public static World Current => current ?? throw new InvalidOperationException("no engine world on this thread");

    public static World? CurrentOrNull => current;

    public GameTime Time { get; } = new();
    public SceneManager Scenes { get; }
    public Scheduler Scheduler { get; }
    public Templates Templates { get; } = new();
    public MessageBus Messages { get; }
    public Log Log { get; }
    public GameRandom Random { get; }
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();

    /// <summary>Per-frame hooks of engine services (tweens, input, UI), run in the frame phases below.</summary>
    private readonly List<IFrameSystem> systems = new();

    private readonly List<Behaviour?> updateList = new(256);
    private int updateHoles;
    private readonly List<Behaviour> startQueue = new(64);
    private readonly List<Behaviour> startBatch = new(64);
    private readonly List<(EngineObject obj, double at)> delayedDestroys = new();
    private readonly List<EngineObject> endOfFrameDestroys = new();
    private int buildDepth;
    private readonly List<Behaviour> pendingAwake = new();
    private readonly Dictionary<Type, object> services = new();

    public bool InFrame { get; private set; }

    public World(int seed = 0, Log? log = null)
    {
        Log = log ?? new Log();
        Random = new GameRandom(seed);
        Scenes = new SceneManager(this);
        Scheduler = new Scheduler(this);
        Messages = new MessageBus(this);
        MakeCurrent();
    }

    public void MakeCurrent() => current = this;

    public void Dispose()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    // ---- services -------------------------------------------------------------------------

    public void AddSystem(IFrameSystem s)
    {
        systems.Add(s);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Registers a service object (store, resources, tweens, …) reachable by type.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Service<T>() where T : class => GetService<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service in this world");

    // ---- the frame --------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds of real time.</summary>
    public void Step(float deltaTime)
    {
        MakeCurrent();
        InFrame = true;
        Time.Advance(deltaTime);

        RunSystems(FramePhase.BeforeUpdate);
        Messages.Drain();
        RunStarts();

        var list = updateList;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b.isEnabledNow || !b.started) continue;
            b.Update();
        }

        Scheduler.Tick();
        RunSystems(FramePhase.AfterUpdate);

        n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b.isEnabledNow || !b.started) continue;
            b.LateUpdate();
        }

        RunSystems(FramePhase.Late);
        Scheduler.EndOfFrame();
        FinishFrame();
        InFrame = false;
        RunSystems(FramePhase.AfterFrame);
    }

    private void RunSystems(FramePhase phase)
    {
        for (int i = 0; i < systems.Count; i++)
            if (systems[i].Phase == phase) systems[i].Tick(this);
    }

    private void RunStarts()
    {
        // Starts queued while running these starts (objects enabled inside Start) run too, in order.
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var b in startBatch)
            {
                b.startQueued = false;
                if (b.destroyed || b.started) continue;
                if (!b.isEnabledNow) continue; // re-queued when enabled again
                b.started = true;
                Guard(b, "Start", b.Start);
            }
        }
        startBatch.Clear();
    }

    private void FinishFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (o, at) = delayedDestroys[i];
                if (Time.time + 1e-6 >= at)
                {
                    delayedDestroys.RemoveAt(i);
                    endOfFrameDestroys.Add(o);
                }
            }
        }
        if (endOfFrameDestroys.Count > 0)
        {
            var batch = endOfFrameDestroys.ToArray();
            endOfFrameDestroys.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
        Scenes.ProcessPendingLoads();
        if (updateHoles > 64 && updateHoles > updateList.Count / 4) CompactUpdateList();
    }

    private void CompactUpdateList()
    {
        int w = 0;
        for (int r = 0; r < updateList.Count; r++)
        {
            var b = updateList[r];
            if (b is null) continue;
            b.updateSlot = w;
            updateList[w++] = b;
        }
        updateList.RemoveRange(w, updateList.Count - w);
        updateHoles = 0;
    }

    internal void Guard(Behaviour b, string what, Action a)
    {
        try { a(); }
        catch (Exception e)
        {
            Log.Error($"{what} of {b.GetType().Name} on '{b.name}' failed: {e.GetType().Name}: {e.Message}", e);
            if (RethrowErrors) throw;
        }
    }

    /// <summary>Tests set this so that an exception in a component fails the test instead of only being logged.</summary>
    public bool RethrowErrors { get; set; }

    // ---- building ---------------------------------------------------------------------------

    /// <summary>
    /// Defers creation calls while a tree is built, so components see their finished object tree
    /// when they wake. Nested builds wake everything when the outermost one ends.
    /// </summary>
    public BuildScope BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        if (--buildDepth > 0) return;
        while (pendingAwake.Count > 0)
        {
            var batch = pendingAwake.ToArray();
            pendingAwake.Clear();
            foreach (var b in batch)
                if (!b.destroyed && !b.awoken && b.gameObject.activeInHierarchy) Activate(b);
        }
    }

    public readonly struct BuildScope : IDisposable
    {
        private readonly World w;
        internal BuildScope(World w) => this.w = w;
        public void Dispose() => w.EndBuild();
    }

    // ---- lifecycle --------------------------------------------------------------------------

    internal void OnBehaviourAdded(Behaviour b)
    {
        if (!b.gameObject.activeInHierarchy) return;
        if (buildDepth > 0) { pendingAwake.Add(b); return; }
        Activate(b);
    }

    private void Activate(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            Guard(b, "Awake", b.Awake);
            if (b.destroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (b.enabled && !b.isEnabledNow) EnableNow(b);
    }

    private void EnableNow(Behaviour b)
    {
        b.isEnabledNow = true;
        if (b.updateSlot < 0)
        {
            b.updateSlot = updateList.Count;
            updateList.Add(b);
        }
        Guard(b, "OnEnable", b.OnEnable);
        if (!b.started && !b.startQueued && !b.destroyed)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }
    }

    private void DisableNow(Behaviour b)
    {
        if (!b.isEnabledNow) return;
        b.isEnabledNow = false;
        if (b.updateSlot >= 0)
        {
            updateList[b.updateSlot] = null;
            b.updateSlot = -1;
            updateHoles++;
        }
        Guard(b, "OnDisable", b.OnDisable);
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.destroyed) return;
        bool shouldRun = b.enabled && b.gameObject.activeInHierarchy;
        if (shouldRun && !b.awoken) { OnBehaviourAdded(b); return; }
        if (shouldRun && !b.isEnabledNow) EnableNow(b);
        else if (!shouldRun && b.isEnabledNow) DisableNow(b);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool nowActive, bool selfChanged = true)
    {
        if (nowActive) ActivateTree(go);
        else DeactivateTree(go);
    }

    private void ActivateTree(GameObject go)
    {
        if (go.destroyed || !go.activeSelf) return;
        // Copy: components may add or destroy components while waking.
        var comps = go.components.ToArray();
        foreach (var c in comps)
        {
            if (go.destroyed) return;
            if (c is not Behaviour b || b.destroyed) continue;
            if (!go.activeInHierarchy) return;
            if (buildDepth > 0 && !b.awoken) { pendingAwake.Add(b); continue; }
            Activate(b);
        }
        foreach (var child in go.transform.children.ToArray())
            if (!go.destroyed && go.activeInHierarchy) ActivateTree(child.gameObject);
    }

    private void DeactivateTree(GameObject go)
    {
        foreach (var c in go.components.ToArray())
            if (c is Behaviour b)
            {
                DisableNow(b);
                // Step-wise tasks end with their object's activity; delayed calls run on.
                Scheduler.StopAll(b);
            }
        foreach (var child in go.transform.children.ToArray())
            if (child.gameObject.activeSelf) DeactivateTree(child.gameObject);
    }

    // ---- destruction ------------------------------------------------------------------------

    internal void ScheduleDestroy(EngineObject o, float delay)
    {
        if (delay <= 0f) { if (!endOfFrameDestroys.Contains(o)) endOfFrameDestroys.Add(o); }
        else delayedDestroys.Add((o, Time.time + delay));
        if (!InFrame && delay <= 0f && buildDepth == 0) { /* destroyed at the end of the next frame */ }
    }

    internal void DestroyNow(EngineObject o)
    {
        if (o.destroyed) return;
        switch (o)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform:
                throw new InvalidOperationException("destroy the object, not its transform");
            case Component c:
                DestroyComponent(c);
                c.gameObject.RemoveComponent(c);
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        // Children first lose their lifecycle, then this object; the tree is then cut loose.
        foreach (var c in go.components.ToArray())
            if (c is Behaviour b) DisableNow(b);
        foreach (var child in go.transform.children.ToArray())
            DestroyGameObject(child.gameObject);
        foreach (var c in go.components.ToArray())
            DestroyComponent(c);
        go.destroyed = true;
        var p = go.transform.parent;
        if (p is not null) p.children.Remove(go.transform);
        else Scenes.RemoveRoot(go);
        go.transform.SetParentRaw(null);
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            DisableNow(b);
            if (b.awoken) Guard(b, "OnDestroy", b.OnDestroy);
        }
        c.InternalDestroy();
        c.destroyed = true;
    }

    // ---- lookups ----------------------------------------------------------------------------

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var root in Scenes.AllRoots())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var root in Scenes.AllRoots()) root.CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>A name finds an active object anywhere; a path starting with a root name walks down from it.</summary>
    public GameObject? FindGameObject(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var root in Scenes.AllRoots())
            {
                if (root.name != parts[0]) continue;
                var t = parts.Length > 1 ? root.transform.Find(parts[1]) : root.transform;
                if (t is not null) return t.gameObject;
            }
            return null;
        }
        foreach (var root in Scenes.AllRoots())
        {
            var f = FindByName(root, nameOrPath);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string n)
    {
        if (!go.activeSelf) return null;
        if (go.name == n) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindByName(c.gameObject, n);
            if (f is not null) return f;
        }
        return null;
    }

    public GameObject? FindWithTag(string t)
    {
        foreach (var root in Scenes.AllRoots())
        {
            var f = FindTag(root, t);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindTag(GameObject go, string t)
    {
        if (!go.activeSelf) return null;
        if (go.tag == t) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindTag(c.gameObject, t);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Number of behaviours that get per-frame calls (for diagnostics and benchmarks).</summary>
    public int ActiveBehaviourCount => updateList.Count - updateHoles;
}

public enum FramePhase
{
    /// <summary>Before messages, starts and updates: input and pointer events.</summary>
    BeforeUpdate,
    /// <summary>After updates and step-wise tasks: tweens, particles, figures.</summary>
    AfterUpdate,
    /// <summary>After late updates: layout.</summary>
    Late,
    /// <summary>After the frame's destructions and scene loads: drawing.</summary>
    AfterFrame,
}

/// <summary>An engine service that runs once per frame in one phase.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    int Order => 0;
    void Tick(World world);
}
