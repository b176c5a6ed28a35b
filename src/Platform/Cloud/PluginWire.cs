using System.Globalization;
using System.Text;

namespace Caprivolt.Platform.Cloud;

/// <summary>
/// The plug-in's side of the protocol texts: it reads what the wrapper writes (field maps with the
/// wrapper's type names, array elements, conditions, sorts) and writes the field payloads of its
/// answers with the answer-side type names.
/// </summary>
public static class PluginWire
{
    public const string FieldSeparator = "\\,";
    public const string ListTypeName = "System.Collections.Generic.List`1[System.Object]";

    public const string JavaString = "java.lang.String";
    public const string JavaLong = "java.lang.Long";
    public const string JavaDouble = "java.lang.Double";
    public const string JavaBoolean = "java.lang.Boolean";
    public const string JavaTimestamp = "com.google.firebase.Timestamp";
    public const string JavaArray = "java.util.ArrayList";

    /// <summary>
    /// A field map as the wrapper writes it. Pieces that cannot be read are left out and described
    /// in <paramref name="problems"/>; the rest of the map still counts.
    /// </summary>
    public static CloudDocument ReadFieldMap(string? data, List<string>? problems = null)
    {
        var doc = new CloudDocument();
        if (string.IsNullOrEmpty(data)) return doc;
        foreach (var piece in data.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // Kept empty: an emptied list or string is written with an empty value and must
            // replace what the document held, not be dropped.
            var parts = piece.Split(FieldSeparator);
            if (parts.Length != 3)
            {
                problems?.Add($"field piece '{piece}' has {parts.Length} parts");
                continue;
            }
            var v = parts[1] == ListTypeName ? ReadList(parts[2], problems) : ReadScalar(parts[1], parts[2]);
            if (v is null)
            {
                problems?.Add($"field '{parts[0]}' of type {parts[1]} cannot be read");
                continue;
            }
            doc.Set(parts[0], v);
        }
        return doc;
    }

    private static CloudValue? ReadList(string text, List<string>? problems)
    {
        var pieces = text.Split('%');
        var items = new List<CloudValue>();
        for (int i = 0; i + 1 < pieces.Length; i += 2)
        {
            var v = ReadScalar(pieces[i], pieces[i + 1]);
            if (v is null) problems?.Add($"list element of type {pieces[i]} cannot be read");
            else items.Add(v);
        }
        return CloudValue.Array(items);
    }

    /// <summary>A scalar by the wrapper's type name; null for an unknown name or an unreadable text.</summary>
    public static CloudValue? ReadScalar(string typeName, string text)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (typeName)
        {
            case "System.String":
                return CloudValue.Text(WireText.Decode(text));
            case "System.Int32":
            case "System.Int64":
            case "System.Int16":
            case "System.Byte":
                return long.TryParse(text, NumberStyles.AllowLeadingSign, inv, out var l) ? CloudValue.Integer(l) : null;
            case "System.Double":
            case "System.Single":
                return double.TryParse(text, NumberStyles.Float, inv, out var d) ? CloudValue.Double(d) : null;
            case "System.Boolean":
                return bool.TryParse(text, out var b) ? CloudValue.Boolean(b) : null;
            case "System.DateTime":
                return long.TryParse(text, NumberStyles.AllowLeadingSign, inv, out var ms) ? CloudValue.Timestamp(ms) : null;
            default:
                return null;
        }
    }

    /// <summary>Array elements: per element its type name, one backslash, its text, then ";".</summary>
    public static List<CloudValue> ReadArrayElements(string? text, List<string>? problems = null)
    {
        var items = new List<CloudValue>();
        if (string.IsNullOrEmpty(text)) return items;
        foreach (var piece in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int cut = piece.IndexOf('\\');
            var v = cut < 0 ? null : ReadScalar(piece[..cut], piece[(cut + 1)..]);
            if (v is null) problems?.Add($"array element '{piece}' cannot be read");
            else items.Add(v);
        }
        return items;
    }

    /// <summary>Conditions: per condition field, operator name, type name and value joined by ";", then "#".</summary>
    public static List<CloudCondition> ReadConditions(string? text, List<string>? problems = null)
    {
        var list = new List<CloudCondition>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var piece in text.Split('#', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = piece.Split(';');
            var v = p.Length == 4 ? ReadScalar(p[2], p[3]) : null;
            if (v is null || !CloudCondition.Operators.Contains(p[1]))
            {
                problems?.Add($"condition '{piece}' cannot be read");
                continue;
            }
            list.Add(new CloudCondition(p[0], p[1], v));
        }
        return list;
    }

    /// <summary>Sorts: per sort field and "ascending" or "descending" joined by ";", then "#".</summary>
    public static List<CloudSort> ReadSorts(string? text, List<string>? problems = null)
    {
        var list = new List<CloudSort>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var piece in text.Split('#', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = piece.Split(';');
            if (p.Length != 2 || p[1] is not ("ascending" or "descending"))
            {
                problems?.Add($"sort '{piece}' cannot be read");
                continue;
            }
            list.Add(new CloudSort(p[0], p[1] == "descending"));
        }
        return list;
    }

    /// <summary>
    /// A batch of writes: operations joined by "#", each its kind, path id, field name, data,
    /// condition and condition data joined by "|". The data is a field map (set, create, update),
    /// array elements (array changes) or one array element holding the amount (increment); the
    /// condition is empty, "exists", "missing" or "equal" with a field map of the expected values.
    /// Null when any piece cannot be read: a batch is taken whole or not at all.
    /// </summary>
    public static List<CloudBatchOperation>? ReadBatch(string? text, List<string> problems)
    {
        var batch = new List<CloudBatchOperation>();
        if (string.IsNullOrEmpty(text))
        {
            problems.Add("the batch is empty");
            return null;
        }
        foreach (var piece in text.Split('#', StringSplitOptions.RemoveEmptyEntries))
        {
            int before = problems.Count;
            var op = ReadBatchOperation(piece, problems);
            if (op is null || problems.Count > before)
            {
                if (problems.Count == before) problems.Add($"batch write '{piece}' cannot be read");
                return null;
            }
            batch.Add(op);
        }
        return batch;
    }

    private static CloudBatchOperation? ReadBatchOperation(string piece, List<string> problems)
    {
        var p = piece.Split('|');
        if (p.Length != 6 || !CloudBatchOperation.IsKind(p[0]) || !CloudPrecondition.IsKind(p[4]) || !CloudPath.IsDocument(p[1])) return null;
        var condition = p[4] == CloudPrecondition.None ? CloudPrecondition.Always : new CloudPrecondition(p[4], ReadFieldMap(p[5], problems));
        var op = new CloudBatchOperation(p[0], p[1], condition);
        switch (p[0])
        {
            case CloudBatchOperation.Set:
            case CloudBatchOperation.Create:
            case CloudBatchOperation.Update:
                return op with { Fields = ReadFieldMap(p[3], problems) };
            case CloudBatchOperation.Increment:
                var amount = ReadArrayElements(p[3], problems);
                if (p[2].Length == 0 || amount.Count != 1 || !amount[0].IsNumber) return null;
                return op with { Field = p[2], Amount = amount[0] };
            case CloudBatchOperation.ArrayAdd:
            case CloudBatchOperation.ArrayRemove:
                if (p[2].Length == 0) return null;
                return op with { Field = p[2], Items = ReadArrayElements(p[3], problems) };
            default:
                return op;
        }
    }

    /// <summary>A document as the field payload of an answer.</summary>
    public static string WritePayload(CloudDocument doc)
    {
        var sb = new StringBuilder();
        foreach (var (name, v) in doc.Fields)
        {
            var text = ValueText(v);
            if (text.Length == 0) continue; // the reader would drop it anyway
            sb.Append(name).Append(FieldSeparator).Append(TypeName(v)).Append(FieldSeparator).Append(text).Append(';');
        }
        return sb.ToString();
    }

    private static string TypeName(CloudValue v) => v.Kind switch
    {
        CloudValueKind.Text => JavaString,
        CloudValueKind.Integer => JavaLong,
        CloudValueKind.Double => JavaDouble,
        CloudValueKind.Boolean => JavaBoolean,
        CloudValueKind.Timestamp => JavaTimestamp,
        _ => JavaArray,
    };

    private static string ValueText(CloudValue v)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (v.Kind)
        {
            case CloudValueKind.Text: return WireText.Encode(v.TextValue!);
            case CloudValueKind.Integer:
            case CloudValueKind.Timestamp: return v.IntegerValue.ToString(inv);
            case CloudValueKind.Double: return v.DoubleValue.ToString("R", inv);
            case CloudValueKind.Boolean: return v.BooleanValue ? "true" : "false";
        }
        var sb = new StringBuilder();
        foreach (var item in v.Items) sb.Append(TypeName(item)).Append('%').Append(ValueText(item)).Append('%');
        return sb.ToString();
    }
}
