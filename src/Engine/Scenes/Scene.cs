namespace Caprivolt.Engine.Scenes;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    /// <summary>The stand-in scene that holds objects while no registered scene is loaded.</summary>
    internal bool placeholder;

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots.ToArray();

    public int rootCount => roots.Count;

    public override string ToString() => name;
}

public enum LoadSceneMode { Single, Additive }

/// <summary>The handle of a background load or unload, polled each frame.</summary>
public sealed class AsyncOperation
{
    /// <summary>When false the load stops at 0.9 and waits; setting it true lets the scene activate.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; internal set; }

    public float progress { get; internal set; }

    internal int framesLeft;
    internal int totalFrames;
    internal string sceneName = "";
    internal LoadSceneMode mode;
    internal bool unload;
    private Action<AsyncOperation>? onCompleted;

    /// <summary>Raised when the operation is done; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (value is null) return;
            if (isDone) value(this);
            else onCompleted += value;
        }
        remove => onCompleted -= value;
    }

    internal void Complete()
    {
        isDone = true;
        progress = 1f;
        var handlers = onCompleted;
        onCompleted = null;
        handlers?.Invoke(this);
    }
}
