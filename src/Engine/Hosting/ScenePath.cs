namespace Caprivolt.Engine.Hosting;

/// <summary>
/// Scene paths of host scripts: the first segment names a root object of any loaded scene (kept
/// objects included), the rest is the child path below it ("Canvas/Popup/OK Button").
/// </summary>
public static class ScenePath
{
    /// <summary>The object at <paramref name="path"/>; when several match, the first active one.</summary>
    public static GameObject? Find(World world, string path)
    {
        var parts = path.Trim('/').Split('/', 2);
        GameObject? firstInactive = null;
        foreach (var root in world.Scenes.AllRoots())
        {
            if (root.name != parts[0] || root.destroyed) continue;
            var t = parts.Length > 1 ? root.transform.Find(parts[1]) : root.transform;
            if (t is null) continue;
            if (t.gameObject.activeInHierarchy) return t.gameObject;
            firstInactive ??= t.gameObject;
        }
        return firstInactive;
    }
}
