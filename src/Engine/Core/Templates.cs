namespace Caprivolt.Engine;

/// <summary>
/// Object templates by resource path ("Popup Prefabs/Settings"). A template is code that builds a
/// fresh tree; instantiating wakes its components once the whole tree exists and is placed.
/// </summary>
public sealed class Templates
{
    private readonly Dictionary<string, Func<GameObject>> builders = new(StringComparer.Ordinal);

    public void Register(string path, Func<GameObject> build) => builders[path] = build;

    public bool Has(string path) => builders.ContainsKey(path);

    public IEnumerable<string> Paths => builders.Keys;

    /// <summary>Builds the template under <paramref name="parent"/> keeping its local placement.</summary>
    public GameObject Instantiate(string path, Transform? parent = null, bool active = true)
    {
        if (!builders.TryGetValue(path, out var build))
            throw new KeyNotFoundException($"no template at '{path}'");
        var w = World.Current;
        using (w.BeginBuild())
        {
            var go = build();
            if (!active) go.SetActive(false);
            if (parent is not null) go.transform.SetParent(parent, false);
            return go;
        }
    }

    public GameObject? TryInstantiate(string path, Transform? parent = null)
        => builders.ContainsKey(path) ? Instantiate(path, parent) : null;
}
