/*
 * Turns a player record into one JSON object and back, driven by the field table in
 * PlayerDataFields, so a field's kind decides how it is written and what is accepted on reading.
 * Write walks the table; Read walks the members it finds, passes each through Value and sets only
 * what fits on a new record. FormatDate and TryParseDate must agree on the suffixes, because the
 * suffix alone carries a date's kind.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Caprivolt.Game.Core;

/// <summary>
/// The local form of the player record. Dates are ISO 8601 text with seven fractional digits: "Z"
/// for UTC, the offset for local time, nothing for unspecified; the clock reading is kept exactly,
/// so a round trip keeps both the tick count and the kind.
/// </summary>
internal static class PlayerDataJson
{
    /// <summary>
    /// Seven digits reach down to a single tick. There is no zone part, since FormatDate appends
    /// it.
    /// </summary>
    private const string ReadingFormat = "yyyy-MM-ddTHH:mm:ss.fffffff";

    public static string Write(PlayerDataGO p)
    {
        using var sw = new StringWriter(CultureInfo.InvariantCulture);
        // The inner using ends before the text is taken, so the writer has been flushed and closed
        // by then.
        using (var w = new JsonTextWriter(sw) { Formatting = Formatting.None })
        {
            w.WriteStartObject();
            foreach (var f in PlayerDataFields.All)
            {
                w.WritePropertyName(f.name);
                var v = f.get(p);
                // These casts unbox, so a getter must return exactly its kind's type: a boxed int
                // under Int64 would throw.
                switch (f.kind)
                {
                    case PlayerFieldKind.Text: w.WriteValue((string?)v); break;
                    case PlayerFieldKind.Flag: w.WriteValue((bool)v!); break;
                    case PlayerFieldKind.Int64: w.WriteValue((long)v!); break;
                    case PlayerFieldKind.Double: w.WriteValue((double)v!); break;
                    case PlayerFieldKind.DateTime: w.WriteValue(FormatDate((DateTime)v!)); break;
                    case PlayerFieldKind.List:
                        w.WriteStartArray();
                        // Integers of any width become plain JSON numbers; entries TryLong refuses
                        // are left out.
                        foreach (var e in (List<object>)v!)
                            if (PlayerDataLists.TryLong(e, out var n)) w.WriteValue(n);
                        w.WriteEndArray();
                        break;
                }
            }
            w.WriteEndObject();
        }
        return sw.ToString();
    }

    public static PlayerDataGO? Read(string json) => Read(json, null);

    /// <summary>
    /// The record; a member of the wrong kind keeps its default and is named in
    /// <paramref name="problems"/> (when given), as is a current level below 1.
    /// </summary>
    public static PlayerDataGO? Read(string json, List<string>? problems)
    {
        JObject obj;
        try
        {
            // Without DateParseHandling.None, date-like text would arrive as Date tokens, which
            // Value rejects because it expects strings.
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
            if (JToken.ReadFrom(reader) is not JObject o) return null;
            obj = o;
        }
        catch (JsonException)
        {
            // Malformed or empty text ends here, while valid JSON that is not an object returned
            // null above.
            return null;
        }

        var p = new PlayerDataGO();
        foreach (var prop in obj.Properties())
        {
            // Unknown names are skipped without a report.
            if (!PlayerDataFields.ByName.TryGetValue(prop.Name, out var f)) continue;
            var v = Value(f.kind, prop.Value);
            // Null from Value means a mismatch, except that JSON null is a legitimate stored value
            // for Text.
            if (v is not null || (f.kind == PlayerFieldKind.Text && prop.Value.Type == JTokenType.Null))
            {
                f.set(p, v);
                // The usable entries are already set: [1,"a",2] gives a list of 2 against 3
                // tokens, which is reported.
                if (f.kind == PlayerFieldKind.List && prop.Value is JArray all && ((List<object>)v!).Count != all.Count)
                    Problem($"'{prop.Name}' holds entries that are not whole numbers");
            }
            else Problem($"'{prop.Name}' is not a {f.kind}");
        }
        if (p.currLevel < 1)
        {
            Problem($"'currLevel' is {p.currLevel.ToString(CultureInfo.InvariantCulture)}, not a level");
            p.currLevel = 1;
        }
        return p;

        void Problem(string what)
        {
            if (problems is not null) problems.Add(what);
            else Caprivolt.Engine.World.CurrentOrNull?.Log.Warning($"player record: stored member {what}, kept the default");
        }
    }

    /// <summary>
    /// Returns the boxed value, or null when the token does not fit; text such as "5" is not
    /// converted to a number.
    /// </summary>
    private static object? Value(PlayerFieldKind kind, JToken t)
    {
        switch (kind)
        {
            case PlayerFieldKind.Text:
                return t.Type == JTokenType.String ? (string?)t : null;
            case PlayerFieldKind.Flag:
                return t.Type == JTokenType.Boolean ? (bool)t : null;
            case PlayerFieldKind.Int64:
                return t.Type == JTokenType.Integer && TryInt64(t, out var l) ? l : null;
            case PlayerFieldKind.Double:
                // A whole number such as 3 also fits a Double, but 3.0 does not fit Int64.
                return t.Type is JTokenType.Float or JTokenType.Integer ? (double)t : null;
            case PlayerFieldKind.DateTime:
                return t.Type == JTokenType.String && TryParseDate((string)t!, out var d) ? d : null;
            case PlayerFieldKind.List:
                if (t is not JArray a) return null;
                var list = new List<object>(a.Count);
                foreach (var e in a)
                    if (e.Type == JTokenType.Integer && TryInt64(e, out var n)) list.Add(n);
                return list;
            default:
                return null;
        }
    }

    /// <summary>
    /// Integer tokens can exceed 64 bits: 9223372036854775808 overflows the cast and is refused.
    /// </summary>
    private static bool TryInt64(JToken t, out long value)
    {
        try
        {
            value = (long)t;
            return true;
        }
        catch (OverflowException)
        {
            value = 0;
            return false;
        }
    }

    /// <summary>
    /// Only the suffix depends on the kind: local noon at two hours ahead ends in
    /// "T12:00:00.0000000+02:00".
    /// </summary>
    public static string FormatDate(DateTime d)
    {
        var reading = d.ToString(ReadingFormat, CultureInfo.InvariantCulture);
        return d.Kind switch
        {
            DateTimeKind.Utc => reading + "Z",
            DateTimeKind.Local => reading + FormatOffset(LocalOffset(d)),
            _ => reading,
        };
    }

    public static bool TryParseDate(string text, out DateTime value)
    {
        var kind = DateTimeKind.Unspecified;
        var reading = text;
        if (text.EndsWith('Z'))
        {
            kind = DateTimeKind.Utc;
            reading = text[..^1];
        }
        else if (text.Length > 6 && text[^3] == ':' && text[^6] is '+' or '-' && text.IndexOf('T') is > 0 and var tAt && text.Length - 6 > tAt)
        {
            // The six-character offset is dropped, not applied, so noon stays noon even if the
            // device's zone has changed. Its sign must follow the 'T', which keeps date hyphens
            // from matching.
            kind = DateTimeKind.Local;
            reading = text[..^6];
        }
        // A zone left after stripping, as in "+01:00Z", makes TryParse return a Local time, so
        // such text is refused.
        if (!DateTime.TryParse(reading, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed)
            || parsed.Kind != DateTimeKind.Unspecified)
        {
            value = default;
            return false;
        }
        value = DateTime.SpecifyKind(parsed, kind);
        return true;
    }

    private static TimeSpan LocalOffset(DateTime local)
    {
        try
        {
            return TimeZoneInfo.Local.GetUtcOffset(local);
        }
        catch (ArgumentException)
        {
            // Even "+00:00" still marks the date as local when read back.
            return TimeSpan.Zero;
        }
    }

    private static string FormatOffset(TimeSpan o)
    {
        var sign = o < TimeSpan.Zero ? "-" : "+";
        // Hours and Minutes are negative in a negative span, so the sign is split off first: minus
        // 3:30 gives "-03:30".
        var a = o.Duration();
        return $"{sign}{a.Hours:00}:{a.Minutes:00}";
    }
}
