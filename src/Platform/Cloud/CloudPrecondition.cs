namespace Caprivolt.Platform.Cloud;

/// <summary>
/// What must hold of a document for one write of a batch to go ahead: nothing, that it exists,
/// that it is missing, or that it exists and the named fields still hold the values the writer read.
/// Fields compare as the reader of an answer sees them: a missing field, an empty text and an empty
/// list are all "no value", because an answer never carries an empty value.
/// </summary>
public sealed record CloudPrecondition(string Kind, CloudDocument Expected)
{
    public const string None = "";
    public const string Exists = "exists";
    public const string Missing = "missing";
    public const string Equal = "equal";

    public static readonly CloudPrecondition Always = new(None, new CloudDocument());

    public static bool IsKind(string kind) => kind is None or Exists or Missing or Equal;

    public bool Holds(CloudDocument? current) => Kind switch
    {
        Exists => current is not null,
        Missing => current is null,
        Equal => current is not null && Expected.Fields.All(f => Same(current.Get(f.Key), f.Value)),
        _ => true,
    };

    private static bool Same(CloudValue? stored, CloudValue expected)
    {
        if (IsNoValue(expected)) return stored is null || IsNoValue(stored);
        return stored is not null && stored.Equals(expected);
    }

    private static bool IsNoValue(CloudValue v)
        => (v.Kind == CloudValueKind.Text && v.TextValue!.Length == 0) || (v.Kind == CloudValueKind.Array && v.Items.Count == 0);
}
