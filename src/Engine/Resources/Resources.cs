namespace Caprivolt.Engine;

/// <summary>Static access to the current world's <see cref="GameResources"/>, as game code expects it.</summary>
public static class Resources
{
    private static GameResources Service
        => World.Current.GetService<GameResources>() ?? throw new InvalidOperationException("no GameResources service in this world");

    /// <summary>A packaged text file ("Data/levels/1"), or null (logged) when missing.</summary>
    public static TextAsset? Load(string path)
    {
        var text = Service.LoadText(path);
        return text is null ? null : new TextAsset(Path.GetFileNameWithoutExtension(path.Replace('\\', '/').Split('/')[^1]), text);
    }

    public static string? LoadText(string path) => Service.LoadText(path);

    public static T? LoadJson<T>(string path) => Service.LoadJson<T>(path);

    public static IReadOnlyList<string> ListFiles(string folder) => Service.ListFiles(folder);

    /// <summary>The writable data folder.</summary>
    public static string DataFolder => Service.DataFolder;
}
