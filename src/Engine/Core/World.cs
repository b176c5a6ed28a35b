using System.Runtime.ExceptionServices;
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
    private readonly World? previous;
    private bool disposed;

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

    /// <summary>The focus and pause the host reports (the window's focus, its minimised state).</summary>
    public ApplicationState Application { get; }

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
    private readonly List<object> serviceOrder = new();

    /// <summary>The UI once installed, reached directly by the scene graph's change notes.</summary>
    internal UI.UISystem? ui;

    public bool InFrame { get; private set; }

    /// <summary>The game asked to end (the app's quit); the host stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public World(int seed = 0, Log? log = null)
    {
        Log = log ?? new Log();
        Log.Clock ??= () => (Time.unscaledTime, Time.frameCount);
        Random = new GameRandom(seed);
        Scenes = new SceneManager(this);
        Scheduler = new Scheduler(this);
        Messages = new MessageBus(this);
        Application = new ApplicationState(this);
        previous = current;
        MakeCurrent();
        // Registered up front: a lazy registration from inside a frame system would change the
        // system list while it is being walked.
        Tweens.TweenManager.Of(this);
    }

    public void MakeCurrent() => current = this;

    /// <summary>
    /// Disposes the services the world holds (last registered first, each once) and stops being the
    /// thread's world; a world made before this one on the thread becomes current again.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        DisposeServices();
        if (!ReferenceEquals(current, this)) return;
        var p = previous;
        while (p is not null && p.disposed) p = p.previous;
        current = p;
    }

    // ---- services -------------------------------------------------------------------------

    public void AddSystem(IFrameSystem s)
    {
        // Stable by order, so systems of one order keep the order they were added in.
        int i = systems.Count;
        while (i > 0 && systems[i - 1].Order > s.Order) i--;
        systems.Insert(i, s);
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// Registers a service object (store, resources, tweens, …) reachable by type. The world owns it
    /// from here: a disposable service is disposed with the world, unless it was replaced before.
    /// </summary>
    public void SetService<T>(T service) where T : class
    {
        services[typeof(T)] = service;
        serviceOrder.Remove(service);
        serviceOrder.Add(service);
    }

    /// <summary>Takes a service out of the world; the caller owns it again. False when none was registered.</summary>
    public bool RemoveService(Type type)
    {
        if (!services.Remove(type, out var s)) return false;
        if (!services.Values.Any(v => ReferenceEquals(v, s))) serviceOrder.Remove(s);
        return true;
    }

    private void DisposeServices()
    {
        var held = new HashSet<object>(services.Values, ReferenceEqualityComparer.Instance);
        for (int i = serviceOrder.Count - 1; i >= 0; i--)
        {
            var s = serviceOrder[i];
            if (!held.Remove(s) || s is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception e) { Log.Error($"disposing {s.GetType().Name}: {e.Message}"); }
        }
        serviceOrder.Clear();
    }

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Service<T>() where T : class => GetService<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service in this world");

    // ---- the frame --------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds of real time.</summary>
    public void Step(float deltaTime)
    {
        if (InFrame) throw new InvalidOperationException("Step called from inside a frame");
        MakeCurrent();
        // Destroys asked for between frames happen before the frame, so the objects get no further calls.
        if (endOfFrameDestroys.Count > 0) RunDestroys();
        InFrame = true;
        try
        {
            Time.Advance(deltaTime);

            RunSystems(FramePhase.BeforeUpdate);
            Application.Deliver();
            Messages.Drain();
            RunStarts();

            var list = updateList;
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (b is null || !b.isEnabledNow || !b.started) continue;
                try { b.Update(); }
                catch (Exception e) { ReportError(b, "Update", e); }
            }

            Scheduler.Tick();
            RunSystems(FramePhase.AfterUpdate);

            n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (b is null || !b.isEnabledNow || !b.started) continue;
                try { b.LateUpdate(); }
                catch (Exception e) { ReportError(b, "LateUpdate", e); }
            }

            RunSystems(FramePhase.Late);
            Scheduler.EndOfFrame();
            FinishFrame();
        }
        finally { InFrame = false; }
        RunSystems(FramePhase.AfterFrame);
    }

    private void RunSystems(FramePhase phase)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (s.Phase != phase) continue;
            try { s.Tick(this); }
            catch (Exception e)
            {
                LogUnhandled($"{phase} system {s.GetType().Name} failed: {e.GetType().Name}: {e.Message}", e);
                if (RethrowErrors) ExceptionDispatchInfo.Capture(e).Throw();
            }
        }
    }

    /// <summary>
    /// Starts the behaviours under <paramref name="root"/> that wait for their start now, instead of
    /// after the others already waiting: for a part the rest of the scene reads as it starts.
    /// </summary>
    public void StartNow(GameObject root)
    {
        foreach (var b in root.GetComponentsInChildren<Behaviour>())
        {
            if (!b.startQueued || b.started || b.destroyed || !b.isEnabledNow) continue;
            b.startQueued = false;
            b.started = true;
            Guard(b, "Start", b.Start);
        }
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
            // In the order they were asked for, like the rest of the frame's destroys.
            for (int i = 0; i < delayedDestroys.Count; i++)
            {
                var (o, at) = delayedDestroys[i];
                if (Time.time + Scheduler.TimeTolerance >= at)
                {
                    delayedDestroys.RemoveAt(i--);
                    if (!endOfFrameDestroys.Contains(o)) endOfFrameDestroys.Add(o);
                }
            }
        }
        if (endOfFrameDestroys.Count > 0) RunDestroys();
        Scenes.ProcessPendingLoads();
        if (updateHoles > 64 && updateHoles > updateList.Count / 4) CompactUpdateList();
    }

    private void RunDestroys()
    {
        // Destroy callbacks may ask for more destroys; those run in this pass too.
        while (endOfFrameDestroys.Count > 0)
        {
            var batch = endOfFrameDestroys.ToArray();
            endOfFrameDestroys.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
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
        catch (Exception e) { ReportError(b, what, e); }
    }

    /// <summary>Logs a failure of a component's code with the component and object named; rethrows in tests.</summary>
    internal void ReportError(Component? c, string what, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        var who = c is null ? "engine" : $"{c.GetType().Name} on '{Describe(c)}'";
        LogUnhandled($"{what} of {who} failed: {e.GetType().Name}: {e.Message}", e);
        if (RethrowErrors) ExceptionDispatchInfo.Capture(e).Throw();
    }

    /// <summary>
    /// Raised on the main thread for every exception that the game's code let escape into the engine
    /// (a component, a task, a tween, a posted call): the message logged with it, then the exception.
    /// The engine goes on after it; a crash reporter listens here.
    /// </summary>
    public event Action<string, Exception>? UnhandledException;

    /// <summary>Logs an exception that escaped the game's code and raises <see cref="UnhandledException"/>.</summary>
    public void LogUnhandled(string message, Exception e)
    {
        Log.Error(message, e);
        var handlers = UnhandledException;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            // A failing reporter must neither take the frame down nor report itself in a loop.
            try { ((Action<string, Exception>)d)(message, e); }
            catch (Exception inner) { Log.Warning($"unhandled-exception listener failed: {inner.GetType().Name}: {inner.Message}"); }
        }
    }

    /// <summary>The object's path from its root ("Canvas/Popup/Close"), for log lines.</summary>
    internal static string Describe(Component c)
    {
        if (!c.IsAttached) return "(detached)";
        var t = c.gameObject.transform;
        var path = t.gameObject.name;
        for (var p = t.parent; p is not null; p = p.parent) path = p.gameObject.name + "/" + path;
        return path;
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
        b.gameObject.transform.NoteUIChange();
        if (b.updateSlot < 0 && TicksEveryFrame(b.GetType()))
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

    // Most components (renderers, images, sound sources) have no per-frame code; leaving them out
    // of the frame loops saves two empty calls each per frame. Worlds run on parallel threads in tests.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> ticksEveryFrame = new();

    private static bool TicksEveryFrame(Type t) => ticksEveryFrame.GetOrAdd(t, static type =>
        Overrides(type, nameof(Behaviour.Update)) || Overrides(type, nameof(Behaviour.LateUpdate)));

    private static bool Overrides(Type type, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags | System.Reflection.BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }

    private void DisableNow(Behaviour b)
    {
        if (!b.isEnabledNow) return;
        b.isEnabledNow = false;
        b.gameObject.transform.NoteUIChange();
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
        if (o is Transform) throw new InvalidOperationException("destroy the object, not its transform");
        if (delay <= 0f || float.IsNaN(delay)) { if (!endOfFrameDestroys.Contains(o)) endOfFrameDestroys.Add(o); }
        else delayedDestroys.Add((o, Time.time + delay));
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
        go.transform.NoteUIChange();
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

    /// <summary>
    /// A name finds the first object of that name anywhere (depth first, scenes in load order, kept
    /// objects last); a path with slashes ("Canvas/Popup/Close") starts at a root of that name. Only
    /// objects active in the hierarchy are found unless <paramref name="includeInactive"/> is set.
    /// </summary>
    public GameObject? FindGameObject(string nameOrPath, bool includeInactive = false)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) return null;
            foreach (var root in Scenes.AllRoots())
            {
                var f = FindByPath(root, parts, 0, includeInactive);
                if (f is not null) return f;
            }
            return null;
        }
        foreach (var root in Scenes.AllRoots())
        {
            var f = FindByName(root, nameOrPath, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    // Several siblings may share a name; the path is tried through each of them.
    private static GameObject? FindByPath(GameObject go, string[] parts, int i, bool includeInactive)
    {
        if (go.destroyed || go.name != parts[i] || (!includeInactive && !go.activeSelf)) return null;
        if (i == parts.Length - 1) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindByPath(c.gameObject, parts, i + 1, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string n, bool includeInactive)
    {
        if (go.destroyed || (!includeInactive && !go.activeSelf)) return null;
        if (go.name == n) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindByName(c.gameObject, n, includeInactive);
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

