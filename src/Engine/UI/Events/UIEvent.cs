namespace Caprivolt.Engine.UI;

/// <summary>
/// A list of parameterless listeners (a button's click, a trigger's entry). Listeners run in the order
/// they were added; one added or removed while the event runs takes effect from the next run.
/// </summary>
public class UIEvent
{
    private List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action call) => listeners.Add(call ?? throw new ArgumentNullException(nameof(call)));

    public void RemoveListener(Action call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray()) l();
    }

    /// <summary>An independent event with the same listeners (object copies must not share one list).</summary>
    public UIEvent Clone()
    {
        var c = (UIEvent)MemberwiseClone();
        c.listeners = new List<Action>(listeners);
        return c;
    }
}
