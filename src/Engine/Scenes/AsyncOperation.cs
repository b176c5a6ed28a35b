namespace Caprivolt.Engine.Scenes;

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
