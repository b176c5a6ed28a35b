using System.Collections;
using System.Globalization;
using System.Text;
using Caprivolt.Engine;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Game.Core;

/// <summary>The protocol texts the wrapper writes and reads.</summary>
public sealed partial class Firestore
{
    public const string string_empty = "";
    public const string string_true = "true";
    public const string string_false = "false";

    /// <summary>The field separator: a backslash followed by a comma.</summary>
    public const string split_comma = "\\,";

    public static readonly NumberFormatInfo nif = CultureInfo.InvariantCulture.NumberFormat;
    public static readonly DateTime epoch_date = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public const string java_string_class = "java.lang.String";
    public const string java_long_class = "java.lang.Long";
    public const string java_double_class = "java.lang.Double";
    public const string java_boolean_class = "java.lang.Boolean";
    public const string java_timestamp_class = "com.google.firebase.Timestamp";
    public const string java_array_class = "java.util.ArrayList";
    public const string objc_string_class = "NSTaggedPointerString";
    public const string objc_string2_class = "__NSCFString";
    public const string objc_number_class = "__NSCFNumber";
    public const string objc_boolean_class = "__NSCFBoolean";
    public const string objc_timestamp_class = "FIRTimestamp";
    public const string objc_array_class = "__NSArrayM";

    public const string type_string = "System.String";
    public const string type_int32 = "System.Int32";
    public const string type_int64 = "System.Int64";
    public const string type_double = "System.Double";
    public const string type_boolean = "System.Boolean";
    public const string type_datetime = "System.DateTime";
    public const string type_list = "System.Collections.Generic.List`1[System.Object]";

    /// <summary>The path segments joined by ";".</summary>
    public static string collectionPathToId(string[] collectionsAndDocumentsPath) => string.Join(";", collectionsAndDocumentsPath);

    /// <summary>
    /// True when every segment is non-empty and free of the protocol's separators, so its path id
    /// names the path it was built from and every answer can carry it.
    /// </summary>
    public static bool isSendablePath(string[]? path)
    {
        if (path is null || path.Length == 0) return false;
        foreach (var s in path)
            if (string.IsNullOrEmpty(s) || !IsSendableName(s)) return false;
        return true;
    }

    private static bool IsSendableName(string s)
        => s.IndexOfAny(new[] { ';', '|', '#', '%' }) < 0 && !s.Contains(split_comma, StringComparison.Ordinal);

    // ---- writer -------------------------------------------------------------------------------

    /// <summary>
    /// The field map as the plug-in's data text: per non-null entry key, "\,", type name, "\,",
    /// value text, ";". Texts are carried by <see cref="WireText"/>, so no user text can end a field
    /// early or add one. Entries that cannot travel (a name with a separator, a value of another
    /// kind) are left out with a log line.
    /// </summary>
    public static string dictionaryToString(IEnumerable<KeyValuePair<string, object?>>? data)
    {
        if (data is null) return string_empty;
        var sb = new StringBuilder();
        foreach (var (key, value) in data)
        {
            if (value is null) continue;
            if (string.IsNullOrEmpty(key) || !IsSendableName(key))
            {
                Warn($"Firestore: field name '{key}' cannot be sent and is left out");
                continue;
            }
            if (value is IList list)
            {
                sb.Append(key).Append(split_comma).Append(type_list).Append(split_comma);
                foreach (var element in list)
                {
                    if (element is null || element is IList || !TryScalar(element, out var tn, out var tx))
                    {
                        Warn($"Firestore: an element of list '{key}' cannot be sent and is left out");
                        continue;
                    }
                    sb.Append(tn).Append('%').Append(tx).Append('%');
                }
                sb.Append(';');
                continue;
            }
            if (!TryScalar(value, out var typeName, out var text))
            {
                Warn($"Firestore: field '{key}' holds a {value.GetType().Name}, which cannot be sent; left out");
                continue;
            }
            sb.Append(key).Append(split_comma).Append(typeName).Append(split_comma).Append(text).Append(';');
        }
        return sb.ToString();
    }

    /// <summary>Array elements: per non-null element its type name, one backslash, its text, ";".</summary>
    public static string arrayObjectsToString(IEnumerable? objects)
    {
        if (objects is null) return string_empty;
        var sb = new StringBuilder();
        foreach (var o in objects)
        {
            if (o is null) continue;
            if (!TryScalar(o, out var typeName, out var text))
            {
                Warn($"Firestore: an array element of kind {o.GetType().Name} cannot be sent and is left out");
                continue;
            }
            sb.Append(typeName).Append('\\').Append(text).Append(';');
        }
        return sb.ToString();
    }

    /// <summary>Conditions: nothing when absent; per condition name, operator name, type name and value joined by ";", then "#".</summary>
    public static string? conditionArrayToString(List<Condition>? conditions)
    {
        if (conditions is null) return null;
        var sb = new StringBuilder();
        foreach (var c in conditions)
        {
            if (!TryScalar(c.paramValue, out var typeName, out var text))
            {
                Warn($"Firestore: condition on '{c.paramName}' has a value that cannot be sent; left out");
                continue;
            }
            sb.Append(c.paramName).Append(';').Append(c.condition.ToString()).Append(';').Append(typeName).Append(';').Append(text).Append('#');
        }
        return sb.ToString();
    }

    /// <summary>Sorts: nothing when absent; per sort name, ";", "ascending" or "descending", "#".</summary>
    public static string? sortArrayToString(List<Sort>? sorts)
    {
        if (sorts is null) return null;
        var sb = new StringBuilder();
        foreach (var s in sorts) sb.Append(s.paramName).Append(';').Append(s.sortType.ToString()).Append('#');
        return sb.ToString();
    }

    /// <summary>Whole milliseconds from 1970-01-01 00:00:00 to the value's own clock reading, truncated toward zero.</summary>
    public static long toMilliseconds(DateTime value) => (value.Ticks - epoch_date.Ticks) / TimeSpan.TicksPerMillisecond;

    private static bool TryScalar(object value, out string typeName, out string text)
    {
        switch (value)
        {
            case string s: typeName = type_string; text = WireText.Encode(s); return true;
            case int i: typeName = type_int32; text = i.ToString(nif); return true;
            case short i: typeName = type_int32; text = i.ToString(nif); return true;
            case byte i: typeName = type_int32; text = i.ToString(nif); return true;
            case long l: typeName = type_int64; text = l.ToString(nif); return true;
            case uint u: typeName = type_int64; text = u.ToString(nif); return true;
            case double d: typeName = type_double; text = d.ToString("R", nif); return true;
            case float f: typeName = type_double; text = ((double)f).ToString("R", nif); return true;
            case bool b: typeName = type_boolean; text = b ? "True" : "False"; return true;
            case DateTime t: typeName = type_datetime; text = toMilliseconds(t).ToString(nif); return true;
            default: typeName = text = ""; return false;
        }
    }

    private static void Warn(string line) => World.CurrentOrNull?.Log.Warning(line);

    // ---- reader -------------------------------------------------------------------------------

    /// <summary>
    /// A field payload read into a field map. Pieces that are not name, type and value, values that
    /// are empty, of an unknown type or unreadable are left out. Integers come back 64-bit; a
    /// repeated name keeps its last value.
    /// </summary>
    public static OrderedDictionary<string, object?> string2Dictionary(string? payload)
    {
        var map = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(payload)) return map;
        foreach (var piece in payload.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split(split_comma, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3) continue;
            object? value;
            if (parts[1] is java_array_class or objc_array_class) value = ReadList(parts[2]);
            else if (!TryRead(parts[1], parts[2], out value)) continue;
            map[parts[0]] = value;
        }
        return map;
    }

    private static List<object> ReadList(string text)
    {
        var list = new List<object>();
        var pieces = text.Split('%');
        for (int i = 0; i + 1 < pieces.Length; i += 2)
            if (TryRead(pieces[i], pieces[i + 1], out var v) && v is not null) list.Add(v);
        return list;
    }

    /// <summary>One value by its answer-side type name; false for an unknown name or unreadable text.</summary>
    public static bool TryRead(string typeName, string text, out object? value)
    {
        value = null;
        switch (typeName)
        {
            case java_string_class:
            case objc_string_class:
            case objc_string2_class:
                value = WireText.Decode(text);
                return true;
            case java_long_class:
                if (!long.TryParse(text, NumberStyles.AllowLeadingSign, nif, out var l)) return false;
                value = l;
                return true;
            case java_double_class:
                if (!double.TryParse(text, NumberStyles.Float, nif, out var d)) return false;
                value = d;
                return true;
            case java_boolean_class:
                if (!bool.TryParse(text, out var b)) return false;
                value = b;
                return true;
            case java_timestamp_class:
            case objc_timestamp_class:
                if (!long.TryParse(text, NumberStyles.AllowLeadingSign, nif, out var ms)) return false;
                try { value = epoch_date.AddTicks(checked(ms * TimeSpan.TicksPerMillisecond)); }
                catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException) { return false; }
                return true;
            case objc_number_class:
                if (long.TryParse(text, NumberStyles.AllowLeadingSign, nif, out var whole)) value = whole;
                else if (double.TryParse(text, NumberStyles.Float, nif, out var n)) value = n;
                else return false;
                return true;
            case objc_boolean_class:
                if (text == "1") value = true;
                else if (text == "0") value = false;
                else return false;
                return true;
            default:
                return false;
        }
    }
}
