namespace Caprivolt.Platform.Cloud;

/// <summary>
/// The document changes of the write calls, the same for a single call and for a write inside a
/// batch. Each takes the current document (null when missing; it may be changed in place) and gives
/// the document to store, or null when nothing is to be written.
/// </summary>
public static class CloudWrites
{
    /// <summary>The given fields over the stored ones; null for a missing document (an update needs it).</summary>
    public static CloudDocument? Update(CloudDocument? current, CloudDocument fields)
    {
        if (current is null) return null;
        foreach (var (k, v) in fields.Fields) current.Set(k, v);
        return current;
    }

    /// <summary>Whole numbers stay whole, a double makes a double, a missing or non-numeric field starts from the amount.</summary>
    public static CloudDocument Increment(CloudDocument? current, string field, CloudValue by)
    {
        var doc = current ?? new CloudDocument();
        var old = doc.Get(field);
        CloudValue next;
        if (old is { Kind: CloudValueKind.Integer } && by.Kind == CloudValueKind.Integer) next = CloudValue.Integer(unchecked(old.IntegerValue + by.IntegerValue));
        else if (old is { IsNumber: true }) next = CloudValue.Double(old.AsDouble + by.AsDouble);
        else next = by;
        doc.Set(field, next);
        return doc;
    }

    /// <summary>
    /// Adding is a union and makes a missing document (a merge); removing takes out every equal
    /// element and changes nothing on a missing document (null).
    /// </summary>
    public static CloudDocument? ArrayChange(CloudDocument? current, string field, IReadOnlyList<CloudValue> items, bool add)
    {
        if (current is null && !add) return null;
        var doc = current ?? new CloudDocument();
        var old = doc.Get(field);
        var list = old is { Kind: CloudValueKind.Array } ? old.Items.ToList() : new List<CloudValue>();
        if (add)
        {
            foreach (var item in items)
                if (!list.Contains(item)) list.Add(item);
        }
        else
        {
            list.RemoveAll(items.Contains);
        }
        doc.Set(field, CloudValue.Array(list));
        return doc;
    }
}
