namespace Caprivolt.Platform.Cloud;

/// <summary>
/// A collection read as the cloud database answers it: every condition must hold, results are in
/// the sorts' order (a range condition without sorts orders by its field), then by document id;
/// documents without a sorted field are left out; a limit above 0 keeps the first ones.
/// </summary>
public static class CloudQuery
{
    public static List<(string id, CloudDocument doc)> Run(IEnumerable<(string id, CloudDocument doc)> docs,
        IReadOnlyList<CloudCondition> conditions, IReadOnlyList<CloudSort> sorts, long limit)
    {
        var order = sorts.Count > 0 ? sorts.ToList() : new List<CloudSort>();
        if (order.Count == 0 && conditions.FirstOrDefault(c => c.IsRange) is { } range) order.Add(new CloudSort(range.Field, false));

        var hits = docs.Where(x => conditions.All(c => c.Matches(x.doc)) && order.All(s => x.doc.Get(s.Field) is not null)).ToList();
        hits.Sort((a, b) =>
        {
            foreach (var s in order)
            {
                var c = Compare(a.doc.Get(s.Field)!, b.doc.Get(s.Field)!);
                if (c != 0) return s.Descending ? -c : c;
            }
            return string.CompareOrdinal(a.id, b.id);
        });
        if (limit > 0 && hits.Count > limit) hits.RemoveRange((int)limit, hits.Count - (int)limit);
        return hits;
    }

    // Values of different kinds order by kind, as the cloud database orders mixed fields.
    private static int Compare(CloudValue a, CloudValue b)
        => a.CompareTo(b) ?? Rank(a).CompareTo(Rank(b));

    private static int Rank(CloudValue v) => v.Kind switch
    {
        CloudValueKind.Boolean => 0,
        CloudValueKind.Integer or CloudValueKind.Double => 1,
        CloudValueKind.Timestamp => 2,
        CloudValueKind.Text => 3,
        _ => 4,
    };
}
