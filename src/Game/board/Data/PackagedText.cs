using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

/// <summary>
/// Packaged text resources by resource path ("Data/levels/1"): the world's resources when the host
/// provides them, else the files of the nearest data folder (tests). A world may also install its own reader.
/// </summary>
public static class PackagedText
{
    /// <summary>A reader of packaged text by resource path; null when there is none.</summary>
    public delegate string? Reader(string resourcePath);

    private static string? dataRoot;

    /// <summary>The data folder: $CAPRIVOLT_DATA, else the first "data" folder found above the program.</summary>
    public static string? DataRoot
    {
        get
        {
            if (dataRoot is not null) return dataRoot;
            var env = GameResources.RootFromEnvironment();
            if (env is not null && Directory.Exists(env)) return dataRoot = env;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "data");
                if (Directory.Exists(Path.Combine(candidate, "Data"))) return dataRoot = candidate;
            }
            return null;
        }
    }

    public static string? Load(string resourcePath)
    {
        var w = World.CurrentOrNull;
        var custom = w?.GetService<Reader>();
        if (custom is not null) return custom(resourcePath);
        var resources = w?.GetService<GameResources>();
        if (resources is not null) return resources.LoadText(resourcePath);
        return LoadFromDataFolder(resourcePath);
    }

    public static string? LoadFromDataFolder(string resourcePath)
    {
        var root = DataRoot;
        if (root is null || resourcePath.Contains("..", StringComparison.Ordinal)) return null;
        var basePath = Path.Combine(root, resourcePath.Replace('/', Path.DirectorySeparatorChar));
        foreach (var ext in new[] { "", ".json", ".txt" })
        {
            var p = basePath + ext;
            if (File.Exists(p)) return File.ReadAllText(p);
        }
        return null;
    }
}
