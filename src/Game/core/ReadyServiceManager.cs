namespace Caprivolt.Game.Core;

/// <summary>
/// A service manager that takes part in the start-up gate: <see cref="isReady"/> is false at
/// creation and set by the manager itself when its own start-up attempt has ended, whatever the
/// outcome. Others only read it; a manager that needs another waits for it one frame at a time.
/// </summary>
public abstract class ReadyServiceManager<T> : ServiceManager<T> where T : ReadyServiceManager<T>
{
    // Volatile: the Firebase check completes on a worker thread and the gate polls on the main one.
    private volatile bool ready;

    public bool isReady
    {
        get => ready;
        protected set => ready = value;
    }

    /// <summary>Ends this manager's start-up. Tests can hold a manager back (see <see cref="ReadinessHolds"/>).</summary>
    protected void MarkReady()
    {
        if (ReadinessHolds.TryDefer(typeof(T), () => ready = true)) return;
        ready = true;
    }

    /// <summary>True when the manager of type <typeparamref name="T"/> exists and is ready.</summary>
    public static bool IsInstanceReady => instance is { isReady: true };
}
