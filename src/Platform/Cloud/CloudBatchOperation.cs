namespace Caprivolt.Platform.Cloud;

/// <summary>
/// One write of a batch as the plug-in received it: its kind, the document, the field it names
/// (increments and array changes), the fields it writes (sets and updates), the values it adds or
/// removes (array changes), the amount (increments) and what must hold before it is made.
/// </summary>
public sealed record CloudBatchOperation(string Kind, string Path, CloudPrecondition Condition)
{
    public const string Set = "set";
    /// <summary>A set that happens only while the document is missing; otherwise the batch conflicts.</summary>
    public const string Create = "create";
    /// <summary>Writes the given fields of an existing document; a missing one makes the batch conflict.</summary>
    public const string Update = "update";
    public const string Increment = "increment";
    public const string ArrayAdd = "arrayAdd";
    public const string ArrayRemove = "arrayRemove";
    public const string Delete = "delete";

    public static bool IsKind(string kind) => kind is Set or Create or Update or Increment or ArrayAdd or ArrayRemove or Delete;

    public string Field { get; init; } = "";

    public CloudDocument Fields { get; init; } = new();

    public IReadOnlyList<CloudValue> Items { get; init; } = Array.Empty<CloudValue>();

    public CloudValue? Amount { get; init; }
}
