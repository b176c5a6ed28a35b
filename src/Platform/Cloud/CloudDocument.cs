namespace Caprivolt.Platform.Cloud;

/// <summary>The fields of one stored document, in the order they were first written.</summary>
public sealed class CloudDocument
{
    private readonly List<KeyValuePair<string, CloudValue>> fields = new();

    public CloudDocument() { }

    public CloudDocument(IEnumerable<KeyValuePair<string, CloudValue>> entries)
    {
        foreach (var (k, v) in entries) Set(k, v);
    }

    public IReadOnlyList<KeyValuePair<string, CloudValue>> Fields => fields;

    public int Count => fields.Count;

    public CloudValue? Get(string name)
    {
        foreach (var f in fields)
            if (f.Key == name) return f.Value;
        return null;
    }

    /// <summary>Replaces a field in place, or adds it at the end.</summary>
    public void Set(string name, CloudValue value)
    {
        for (int i = 0; i < fields.Count; i++)
        {
            if (fields[i].Key != name) continue;
            fields[i] = new(name, value);
            return;
        }
        fields.Add(new(name, value));
    }

    public CloudDocument Copy() => new(fields);
}
