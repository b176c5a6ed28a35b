using System.Text.Json;

namespace Caprivolt.Game;

/// <summary>
/// Keeps every event in memory and, when given a file, appends each as one JSON line
/// ({"event": name, "params": {...}} with the parameters in their order). User properties and the
/// user id go to the same file as {"user_property": name, "value": text} and {"user_id": text}.
/// </summary>
public sealed class AnalyticsRecorder : IAnalyticsSink
{
    private readonly List<AnalyticsEvent> events = new();
    private readonly string? jsonLinesPath;
    private bool writeFailed;

    public AnalyticsRecorder(string? jsonLinesPath = null) => this.jsonLinesPath = jsonLinesPath;

    public IReadOnlyList<AnalyticsEvent> Events => events;

    public Dictionary<string, string?> UserProperties { get; } = new();

    public string? UserId { get; private set; }

    public IEnumerable<AnalyticsEvent> Named(string name) => events.Where(e => e.name == name);

    public void LogEvent(AnalyticsEvent e)
    {
        events.Add(e);
        Append(ToJsonLine(e));
    }

    public void SetUserProperty(string name, string? value)
    {
        UserProperties[name] = value;
        Append(Line(w =>
        {
            w.WriteString("user_property", name);
            w.WriteString("value", value);
        }));
    }

    public void SetUserId(string? id)
    {
        UserId = id;
        Append(Line(w => w.WriteString("user_id", id)));
    }

    private void Append(string line)
    {
        if (jsonLinesPath is null) return;
        try
        {
            File.AppendAllText(jsonLinesPath, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Analytics never stop the game; say so once and keep the events in memory.
            if (writeFailed) return;
            writeFailed = true;
            Caprivolt.Engine.World.CurrentOrNull?.Log.Warning($"analytics log {jsonLinesPath} cannot be written: {ex.Message}");
        }
    }

    private static string Line(Action<Utf8JsonWriter> members)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    public static string ToJsonLine(AnalyticsEvent e)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("event", e.name);
            w.WriteStartObject("params");
            foreach (var (k, v) in e.parameters)
            {
                switch (v)
                {
                    case long l: w.WriteNumber(k, l); break;
                    case int i: w.WriteNumber(k, i); break;
                    case double d: w.WriteNumber(k, d); break;
                    case float f: w.WriteNumber(k, f); break;
                    default: w.WriteString(k, v?.ToString()); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
