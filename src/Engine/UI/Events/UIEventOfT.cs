namespace Caprivolt.Engine.UI;

/// <summary>A list of listeners taking one argument (a toggle's new state, a field's text, a scroll position).</summary>
public class UIEvent<T>
{
    private List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> call) => listeners.Add(call ?? throw new ArgumentNullException(nameof(call)));

    public void RemoveListener(Action<T> call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray()) l(value);
    }

    /// <summary>An independent event with the same listeners (object copies must not share one list).</summary>
    public UIEvent<T> Clone()
    {
        var c = (UIEvent<T>)MemberwiseClone();
        c.listeners = new List<Action<T>>(listeners);
        return c;
    }
}
