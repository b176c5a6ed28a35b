/*
 * Records analytics events, user properties and the user id in memory first, then passes each as
 * one JSON line to Append, which writes it if there is a path. Line supplies the outer braces,
 * while Member, Name, Text and Number write the pieces inside them. The collections have no lock,
 * so calls must come from one thread at a time.
 */
using System.Globalization;
using System.Text;

namespace Caprivolt.Game.Core;

/// <summary>
/// Keeps every event in memory and, when given a file, appends each as one JSON line
/// ({"event": name, "params": {...}} with the parameters in their order). User properties and the
/// user id go to the same file as {"user_property": name, "value": text} and {"user_id": text}.
/// </summary>
public sealed class AnalyticsRecorder : IAnalyticsSink
{
    private readonly List<AnalyticsEvent> events = new();
    private readonly string? jsonLinesPath;
    /// <summary>
    /// Silences only repeated warnings; later lines still try the file, so writing resumes if the
    /// file becomes available again.
    /// </summary>
    private bool writeFailed;

    public AnalyticsRecorder(string? jsonLinesPath = null) => this.jsonLinesPath = jsonLinesPath;

    /// <summary>
    /// A live view, not a copy: logging an event while looping over it makes the loop throw.
    /// </summary>
    public IReadOnlyList<AnalyticsEvent> Events => events;

    public Dictionary<string, string?> UserProperties { get; } = new();

    public string? UserId { get; private set; }

    public IEnumerable<AnalyticsEvent> Named(string name) => events.Where(e => e.name == name);

    public void LogEvent(AnalyticsEvent e)
    {
        // Added before the line is built, so an event whose number ToJsonLine rejects stays in
        // memory although the exception reaches the caller, with or without a file.
        events.Add(e);
        Append(ToJsonLine(e));
    }

    public void SetUserProperty(string name, string? value)
    {
        // A null value is stored under its key and written as null; it does not remove the
        // property.
        UserProperties[name] = value;
        Append(Line(sb =>
        {
            Member(sb, "user_property", name);
            sb.Append(',');
            Member(sb, "value", value);
        }));
    }

    public void SetUserId(string? id)
    {
        UserId = id;
        Append(Line(sb => Member(sb, "user_id", id)));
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
            // Outside a world the warning is dropped, and the flag set above keeps it from
            // appearing later.
            Caprivolt.Engine.World.CurrentOrNull?.Log.Warning($"analytics log {jsonLinesPath} cannot be written: {ex.Message}");
        }
    }

    private static string Line(Action<StringBuilder> members)
    {
        var sb = new StringBuilder("{");
        members(sb);
        return sb.Append('}').ToString();
    }

    /// <summary>
    /// An event "win" with level 5 and hero "Zudi" gives
    /// {"event":"win","params":{"level":5,"hero":"Zudi"}}; without parameters, params is {}.
    /// </summary>
    public static string ToJsonLine(AnalyticsEvent e) => Line(sb =>
    {
        Member(sb, "event", e.name);
        sb.Append(',');
        Name(sb, "params");
        sb.Append('{');
        bool first = true;
        foreach (var (k, v) in e.parameters)
        {
            if (!first) sb.Append(',');
            first = false;
            Name(sb, k);
            switch (v)
            {
                case long l: sb.Append(l.ToString(CultureInfo.InvariantCulture)); break;
                case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
                case double d: sb.Append(Number(d)); break;
                // Kept apart from double, since widening 0.1f would write 0.10000000149011612
                // instead of 0.1.
                case float f: sb.Append(Number(f)); break;
                // Other types become quoted text, so a bool true is written as "True".
                default: Text(sb, v?.ToString()); break;
            }
        }
        sb.Append('}');
    });

    // The lines keep the form earlier versions wrote: the shortest round-trip numbers, and strings
    // with every character outside printable ASCII, and " & ' + < > ` \, written as \u escapes.
    private static void Member(StringBuilder sb, string name, string? value)
    {
        Name(sb, name);
        Text(sb, value);
    }

    private static void Name(StringBuilder sb, string name)
    {
        Text(sb, name);
        sb.Append(':');
    }

    private static string Number(double d) => double.IsFinite(d)
        ? d.ToString("R", CultureInfo.InvariantCulture)
        : throw new ArgumentException($"analytics: {d} is not a number JSON can carry", nameof(d));

    private static string Number(float f) => float.IsFinite(f)
        ? f.ToString("R", CultureInfo.InvariantCulture)
        : throw new ArgumentException($"analytics: {f} is not a number JSON can carry", nameof(f));

    private static void Text(StringBuilder sb, string? s)
    {
        if (s is null)
        {
            sb.Append("null");
            return;
        }
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\\': sb.Append("\\\\"); break;
                case >= ' ' and < (char)0x7F and not ('"' or '&' or '\'' or '+' or '<' or '>' or '`'): sb.Append(c); break;
                default: sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)); break;
            }
        }
        sb.Append('"');
    }
}
