namespace Caprivolt.Engine;

/// <summary>
/// Whether the application has the input focus and whether it is paused (minimised), as the host
/// reports them. A change reported between frames reaches the components at the start of the next
/// frame, on the main thread: the enabled components implementing
/// <see cref="IApplicationFocusHandler"/> or <see cref="IApplicationPauseHandler"/>, then the events.
/// Going away, the focus is lost before the pause; coming back, the pause ends before the focus returns.
/// </summary>
public sealed class ApplicationState
{
    private readonly World world;
    private bool reportedFocus = true;
    private bool reportedPause;
    private bool quitDelivered;

    internal ApplicationState(World world) => this.world = world;

    /// <summary>The focus as the components were last told it.</summary>
    public bool isFocused { get; private set; } = true;

    /// <summary>The pause as the components were last told it.</summary>
    public bool isPaused { get; private set; }

    public event Action<bool>? focusChanged;

    public event Action<bool>? pauseChanged;

    /// <summary>Reports the focus; safe to call every frame with the same value.</summary>
    public void SetFocus(bool hasFocus) => reportedFocus = hasFocus;

    /// <summary>Reports the pause; safe to call every frame with the same value.</summary>
    public void SetPaused(bool paused) => reportedPause = paused;

    /// <summary>
    /// The application is ending: the enabled components implementing <see cref="IApplicationQuitHandler"/>
    /// are told at once, before the host's last save. Only the first call delivers.
    /// </summary>
    public void Quit()
    {
        if (quitDelivered) return;
        quitDelivered = true;
        world.Log.Info("quitting: components told");
        foreach (var h in world.FindObjectsOfType<IApplicationQuitHandler>(false))
            if (h is Behaviour { isActiveAndEnabled: true } b) world.Guard(b, "OnApplicationQuit", h.OnApplicationQuit);
    }

    // Called every frame: the common case returns before anything that allocates.
    internal void Deliver()
    {
        if (reportedFocus != isFocused || reportedPause != isPaused) DeliverChanges(reportedFocus, reportedPause);
    }

    private void DeliverChanges(bool focus, bool pause)
    {
        if (!focus && isFocused) ChangeFocus(false);
        if (pause != isPaused) ChangePause(pause);
        if (focus && !isFocused) ChangeFocus(true);
    }

    private void ChangePause(bool pause)
    {
        isPaused = pause;
        world.Log.Info(pause ? "application paused" : "application resumed");
        foreach (var h in world.FindObjectsOfType<IApplicationPauseHandler>(false))
            if (h is Behaviour { isActiveAndEnabled: true } b) world.Guard(b, "OnApplicationPause", () => h.OnApplicationPause(pause));
        Raise(pauseChanged, pause);
    }

    private void ChangeFocus(bool focus)
    {
        isFocused = focus;
        world.Log.Info(focus ? "application focus regained" : "application focus lost");
        foreach (var h in world.FindObjectsOfType<IApplicationFocusHandler>(false))
            if (h is Behaviour { isActiveAndEnabled: true } b) world.Guard(b, "OnApplicationFocus", () => h.OnApplicationFocus(focus));
        Raise(focusChanged, focus);
    }

    private void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<bool>)d)(value); }
            catch (Exception e) { world.ReportError(null, "application state listener", e); }
        }
    }
}
