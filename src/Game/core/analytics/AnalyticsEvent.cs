namespace Caprivolt.Game.Core;

/// <summary>One analytics event as sent: its name and its parameters in order (text, 64-bit integer or double).</summary>
public sealed record AnalyticsEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
{
    public object? this[string parameter]
    {
        get
        {
            foreach (var p in parameters)
                if (p.Key == parameter) return p.Value;
            return null;
        }
    }
}
