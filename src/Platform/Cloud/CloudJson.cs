/*
 * Turns a CloudDocument into the text CloudDatabase stores in its fields column, and back. Write
 * and Read mirror each other through WriteValue and ReadValue, so a kind letter or its value form
 * must change on both sides, and rows already stored must stay readable. Read reports bad text as
 * null rather than throwing; the database then flags the document, leaves it out of a list, or
 * aborts the transaction.
 */
using System.Text.Json;

namespace Caprivolt.Platform.Cloud;

/// <summary>
/// How a document's fields are kept in the database: a JSON array of [name, kind, value] in field
/// order, with kinds "s" text, "i" integer, "d" double, "b" boolean, "t" timestamp and "a" array
/// (its value a list of [kind, value]).
/// </summary>
internal static class CloudJson
{
    public static string Write(CloudDocument doc)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so this block must end and flush it before the stream's
        // bytes are taken.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartArray();
            foreach (var (name, v) in doc.Fields)
            {
                w.WriteStartArray();
                w.WriteStringValue(name);
                WriteValue(w, v);
                w.WriteEndArray();
            }
            w.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Writes two bare elements, kind then value, into an array the caller has already opened. An
    /// integer 5 in field "coins" thus becomes ["coins","i",5], while as an array item it becomes
    /// ["i",5].
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, CloudValue v)
    {
        switch (v.Kind)
        {
            case CloudValueKind.Text: w.WriteStringValue("s"); w.WriteStringValue(v.TextValue); break;
            case CloudValueKind.Integer: w.WriteStringValue("i"); w.WriteNumberValue(v.IntegerValue); break;
            case CloudValueKind.Double:
                w.WriteStringValue("d");
                // JSON has no NaN or infinities; keep them as text.
                if (double.IsFinite(v.DoubleValue)) w.WriteNumberValue(v.DoubleValue);
                else w.WriteStringValue(v.DoubleValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case CloudValueKind.Boolean: w.WriteStringValue("b"); w.WriteBooleanValue(v.BooleanValue); break;
            // Shares IntegerValue with the integer kind; only the letter tells the two apart on
            // reading.
            case CloudValueKind.Timestamp: w.WriteStringValue("t"); w.WriteNumberValue(v.IntegerValue); break;
            case CloudValueKind.Array:
                w.WriteStringValue("a");
                w.WriteStartArray();
                foreach (var item in v.Items)
                {
                    w.WriteStartArray();
                    WriteValue(w, item);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
                break;
        }
    }

    /// <summary>The stored document, or null when the text is not a document of this form.</summary>
    public static CloudDocument? Read(string json)
    {
        try
        {
            using var d = JsonDocument.Parse(json);
            if (d.RootElement.ValueKind != JsonValueKind.Array) return null;
            var doc = new CloudDocument();
            foreach (var f in d.RootElement.EnumerateArray())
            {
                if (f.ValueKind != JsonValueKind.Array || f.GetArrayLength() != 3) return null;
                var name = f[0].GetString();
                var v = ReadValue(f[1], f[2]);
                if (name is null || v is null) return null;
                // If a name occurs twice, the later value wins but keeps the first one's position.
                doc.Set(name, v);
            }
            return doc;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // The element getters throw on a mismatch, such as "i" with 1.5 or "b" with a number,
            // so one bad value makes the whole document unreadable.
            return null;
        }
    }

    private static CloudValue? ReadValue(JsonElement kind, JsonElement value)
    {
        switch (kind.GetString())
        {
            case "s": return CloudValue.Text(value.GetString() ?? "");
            case "i": return CloudValue.Integer(value.GetInt64());
            case "d":
                // Text here is how WriteValue keeps NaN and the infinities; both sides use the
                // invariant culture so the machine's locale cannot matter.
                return value.ValueKind == JsonValueKind.String
                    ? CloudValue.Double(double.Parse(value.GetString()!, System.Globalization.CultureInfo.InvariantCulture))
                    : CloudValue.Double(value.GetDouble());
            case "b": return CloudValue.Boolean(value.GetBoolean());
            case "t": return CloudValue.Timestamp(value.GetInt64());
            case "a":
                var items = new List<CloudValue>();
                foreach (var e in value.EnumerateArray())
                {
                    var item = e.GetArrayLength() == 2 ? ReadValue(e[0], e[1]) : null;
                    // An array inside an array is refused, and the null passes up until Read
                    // rejects the document.
                    if (item is null || item.Kind == CloudValueKind.Array) return null;
                    items.Add(item);
                }
                return CloudValue.Array(items);
            default: return null;
        }
    }
}
