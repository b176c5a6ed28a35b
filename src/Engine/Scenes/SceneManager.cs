namespace Caprivolt.Engine.Scenes;

/// <summary>
/// Scenes registered by name and built by code. A single load happens at the end of the frame
/// it was asked in (at once when asked outside a frame); a background load takes a few frames
/// and can be held at 0.9 by its activation gate.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<string, (int index, Action<Scene> build)> registry = new();
    private readonly List<Scene> loaded = new();
    private readonly List<(string name, LoadSceneMode mode)> pendingSync = new();
    private readonly List<AsyncOperation> pendingAsync = new();
    private Scene? active;
    private Scene? building;

    /// <summary>Objects kept across scene loads live here.</summary>
    public Scene Persistent { get; }

    /// <summary>Frames a background load takes before it can activate.</summary>
    public int BackgroundLoadFrames { get; set; } = 3;

    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    internal SceneManager(World w)
    {
        world = w;
        Persistent = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        var untitled = new Scene("Untitled", -1) { isLoaded = true, placeholder = true };
        loaded.Add(untitled);
        active = untitled;
    }

    /// <summary>Registers a scene builder; the build index is the registration order (kept when re-registered).</summary>
    public void Register(string name, Action<Scene> build)
        => registry[name] = (registry.TryGetValue(name, out var old) ? old.index : registry.Count, build);

    public bool IsRegistered(string name) => registry.ContainsKey(name);

    public Scene ActiveScene => active!;

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public Scene? GetSceneByName(string name) => loaded.Find(s => s.name == name);

    public void SetActiveScene(Scene s)
    {
        if (loaded.Contains(s)) active = s;
    }

    /// <summary>
    /// Loads now when outside a frame, else at the end of the current frame. Asked while a scene is
    /// being built (from a builder or a creation call), it waits for the end of the next frame, so the
    /// scene under construction is finished first.
    /// </summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!registry.ContainsKey(name)) throw new ArgumentException($"scene '{name}' is not registered");
        if (world.InFrame || building is not null) pendingSync.Add((name, mode));
        else DoLoad(name, mode);
    }

    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        foreach (var (n, v) in registry)
            if (v.index == buildIndex) { LoadScene(n, mode); return; }
        throw new ArgumentException($"no scene with index {buildIndex}");
    }

    public int GetBuildIndex(string name) => registry.TryGetValue(name, out var v) ? v.index : -1;

    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!registry.ContainsKey(name)) throw new ArgumentException($"scene '{name}' is not registered");
        int frames = Math.Max(0, BackgroundLoadFrames);
        var op = new AsyncOperation { sceneName = name, mode = mode, framesLeft = frames, totalFrames = frames };
        pendingAsync.Add(op);
        return op;
    }

    public AsyncOperation UnloadSceneAsync(string name)
    {
        var op = new AsyncOperation { sceneName = name, unload = true, framesLeft = 1, totalFrames = 1 };
        pendingAsync.Add(op);
        return op;
    }

    public void UnloadScene(string name)
    {
        var s = GetSceneByName(name);
        if (s is not null) Unload(s);
    }

    internal void ProcessPendingLoads()
    {
        if (pendingSync.Count > 0)
        {
            var batch = pendingSync.ToArray();
            pendingSync.Clear();
            foreach (var (n, m) in batch) DoLoad(n, m);
        }
        for (int i = 0; i < pendingAsync.Count; i++)
        {
            var op = pendingAsync[i];
            if (op.framesLeft > 0)
            {
                op.framesLeft--;
                op.progress = op.unload ? 0.5f : 0.9f * (1f - op.framesLeft / (float)Math.Max(1, op.totalFrames));
                continue;
            }
            if (op.unload)
            {
                var s = GetSceneByName(op.sceneName);
                if (s is not null) Unload(s);
            }
            else
            {
                op.progress = 0.9f;
                if (!op.allowSceneActivation) continue;
                DoLoad(op.sceneName, op.mode);
            }
            pendingAsync.RemoveAt(i--);
            try { op.Complete(); }
            catch (Exception e) { world.ReportError(null, $"completion of loading '{op.sceneName}'", e); }
        }
    }

    private void DoLoad(string name, LoadSceneMode mode)
    {
        var (index, build) = registry[name];
        if (mode == LoadSceneMode.Single) world.Screen.NewScene();
        var scene = new Scene(name, index) { isLoaded = true };
        // The new scene is loaded and active before the old ones go, so objects made by their
        // destroy callbacks land in it rather than in a scene being torn down.
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single || active is null || !loaded.Contains(active)) active = scene;
        if (mode == LoadSceneMode.Single)
            foreach (var old in loaded.ToArray())
                if (!ReferenceEquals(old, scene)) Unload(old);
        var prev = building;
        building = scene;
        try
        {
            using (world.BeginBuild()) build(scene);
        }
        catch (Exception e)
        {
            world.LogUnhandled($"building scene '{name}' failed: {e.GetType().Name}: {e.Message}", e);
            if (world.RethrowErrors) throw;
        }
        finally { building = prev; }
        sceneLoaded?.Invoke(scene, mode);
    }

    private void Unload(Scene s)
    {
        if (!s.isLoaded) return;
        loaded.Remove(s);
        if (ReferenceEquals(active, s)) active = loaded.Count > 0 ? loaded[^1] : null;
        if (active is null)
        {
            var untitled = new Scene("Untitled", -1) { isLoaded = true, placeholder = true };
            loaded.Add(untitled);
            active = untitled;
        }
        foreach (var go in s.roots.ToArray()) world.DestroyNow(go);
        s.roots.Clear();
        s.isLoaded = false;
        if (!s.placeholder) sceneUnloaded?.Invoke(s);
    }

    internal void AdoptNewRoot(GameObject go) => AdoptRoot(go, building ?? active!);

    internal void AdoptRoot(GameObject go, Scene s)
    {
        if (!s.isLoaded && !ReferenceEquals(s, Persistent)) s = building ?? active!;
        go.sceneRef = s;
        s.roots.Add(go);
    }

    internal void SetRootIndex(GameObject go, int index)
    {
        var roots = go.sceneRef?.roots;
        if (roots is null || !roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void RemoveRoot(GameObject go)
    {
        go.sceneRef?.roots.Remove(go);
    }

    internal int RootIndex(GameObject go) => go.sceneRef?.roots.IndexOf(go) ?? -1;

    internal void MarkPersistent(GameObject go)
    {
        var root = go.transform.root.gameObject;
        // Kept roots come last in the tree order the UI sorts canvases by.
        root.transform.NoteUIChange();
        root.sceneRef?.roots.Remove(root);
        root.sceneRef = Persistent;
        Persistent.roots.Add(root);
    }

    /// <summary>Numbers the roots in the order of <see cref="AllRoots"/>, without copying anything (the UI does it every frame).</summary>
    internal void NumberRoots(Dictionary<GameObject, int> into)
    {
        int n = 0;
        for (int i = 0; i < loaded.Count; i++)
        {
            var roots = loaded[i].roots;
            for (int j = 0; j < roots.Count; j++) into[roots[j]] = n++;
        }
        for (int j = 0; j < Persistent.roots.Count; j++) into[Persistent.roots[j]] = n++;
    }

    /// <summary>Root objects of every loaded scene, kept objects last.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var s in loaded.ToArray())
            foreach (var r in s.roots.ToArray()) yield return r;
        foreach (var r in Persistent.roots.ToArray()) yield return r;
    }
}
