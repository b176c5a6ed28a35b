using Caprivolt.Engine.Diagnostics;
using Newtonsoft.Json;

namespace Caprivolt.Engine;

/// <summary>
/// What the game ships and where it may write. Packaged resources are files under the data root
/// (the <c>data/</c> folder), addressed by resource path ("Data/levels/1", with or without the
/// extension). The writable data folder holds the store and other files the game makes.
/// </summary>
public sealed class GameResources
{
    public const string AppFolderName = "caprivolt";

    /// <summary>Names a packaged data folder to read instead of the one found from the program (development).</summary>
    public const string PackagedRootVariable = "CAPRIVOLT_DATA";

    /// <summary>Tried in this order when a resource path names no extension.</summary>
    private static readonly string[] PreferredExtensions = [".json", ".txt", ".properties", ".csv", ".xml", ".bytes"];

    private readonly Log? log;

    /// <summary>The packaged data root, or null when none was found (every load then answers null).</summary>
    public string? Root { get; }

    /// <summary>The writable data folder; it exists.</summary>
    public string DataFolder { get; }

    /// <summary>
    /// <paramref name="root"/> is the packaged data folder (found from the binaries when null);
    /// <paramref name="dataFolder"/> the writable folder (the user's XDG data folder when null).
    /// </summary>
    public GameResources(string? root = null, string? dataFolder = null, Log? log = null)
    {
        this.log = log;
        Root = root is not null ? Path.GetFullPath(root) : RootFromEnvironment() ?? FindPackagedRoot();
        if (Root is null) log?.Warning($"no packaged data folder found from {AppContext.BaseDirectory}; resources will not load");
        else if (!Directory.Exists(Root)) log?.Warning($"packaged data folder {Root} does not exist; resources will not load");
        DataFolder = PrepareDataFolder(dataFolder ?? DefaultDataFolder(), log);
    }

    /// <summary>The folder <see cref="PackagedRootVariable"/> names, made absolute; null when it is unset.</summary>
    public static string? RootFromEnvironment()
    {
        var named = Environment.GetEnvironmentVariable(PackagedRootVariable);
        return string.IsNullOrEmpty(named) ? null : Path.GetFullPath(named);
    }

    /// <summary>Why the packaged data cannot be read (the variable names no folder, or none was found), or null when it can.</summary>
    public static string? PackagedRootProblem()
    {
        var named = RootFromEnvironment();
        if (named is not null)
            return Directory.Exists(named) ? null : $"{PackagedRootVariable} names {named}, which is not a folder";
        return FindPackagedRoot() is null ? $"no data folder found above {AppContext.BaseDirectory}; name one with {PackagedRootVariable}" : null;
    }

    /// <summary>
    /// The <c>data/</c> folder beside the binaries, or in the nearest folder above them that has one
    /// (a build inside the source tree). The filesystem root's own <c>data</c> folder is never taken.
    /// </summary>
    public static string? FindPackagedRoot(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir?.Parent is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "data");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>$XDG_DATA_HOME/caprivolt, or ~/.local/share/caprivolt when that is unset or not absolute.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    private static string PrepareDataFolder(string folder, Log? log)
    {
        var full = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(full);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep running with a folder that works; nothing saved there outlives the machine's temp cleanup.
            var fallback = Path.Combine(Path.GetTempPath(), $"{AppFolderName}-{Environment.UserName}");
            log?.Error($"data folder {full} cannot be created ({e.Message}); using {fallback} instead", e);
            Directory.CreateDirectory(fallback);
            return fallback;
        }
    }

    /// <summary>A path inside the writable data folder ("levels/3.json").</summary>
    public string DataPath(string relative) => Path.Combine(DataFolder, relative);

    // ---- packaged resources --------------------------------------------------------------------

    /// <summary>The file a resource path names, or null (logged) when it names none or leaves the data root.</summary>
    public string? ResolvePath(string resourcePath) => Resolve(resourcePath, logMissing: true);

    public bool Exists(string resourcePath) => Resolve(resourcePath, logMissing: false) is not null;

    /// <summary>The text of a packaged file, or null (logged) when it is missing or unreadable.</summary>
    public string? LoadText(string resourcePath)
    {
        var file = ResolvePath(resourcePath);
        if (file is null) return null;
        try { return File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"resource '{resourcePath}' cannot be read: {e.Message}", e);
            return null;
        }
    }

    public byte[]? LoadBytes(string resourcePath)
    {
        var file = ResolvePath(resourcePath);
        if (file is null) return null;
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"resource '{resourcePath}' cannot be read: {e.Message}", e);
            return null;
        }
    }

    /// <summary>A packaged JSON file read as <typeparamref name="T"/>; default (logged) when missing or malformed.</summary>
    public T? LoadJson<T>(string resourcePath, JsonSerializerSettings? settings = null)
    {
        var text = LoadText(resourcePath);
        if (text is null) return default;
        try { return JsonConvert.DeserializeObject<T>(text, settings); }
        catch (JsonException e)
        {
            log?.Error($"resource '{resourcePath}' is not valid {typeof(T).Name} JSON: {e.Message}", e);
            return default;
        }
    }

    /// <summary>Resource paths (with extension, '/' separated, ordinal order) of the files in a packaged folder.</summary>
    public IReadOnlyList<string> ListFiles(string resourceFolder, bool recursive = false)
    {
        var segments = Segments(resourceFolder, out var problem);
        if (Root is null || segments is null)
        {
            if (problem is not null) log?.Warning($"resource folder '{resourceFolder}' refused: {problem}");
            return [];
        }
        var dir = Path.Combine([Root, .. segments]);
        if (!Directory.Exists(dir)) return [];
        var files = Directory.EnumerateFiles(dir, "*", recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly)
            .Select(f => Path.GetRelativePath(Root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private string? Resolve(string resourcePath, bool logMissing)
    {
        var segments = Segments(resourcePath, out var problem);
        if (segments is null)
        {
            log?.Warning($"resource path '{resourcePath}' refused: {problem}");
            return null;
        }
        if (Root is null)
        {
            if (logMissing) log?.Warning($"resource '{resourcePath}' missing: no packaged data folder");
            return null;
        }
        var full = Path.Combine([Root, .. segments]);
        if (File.Exists(full)) return full;

        // No such file: look for one of that name with an extension.
        var dir = Path.GetDirectoryName(full)!;
        var name = segments[^1];
        if (Directory.Exists(dir))
        {
            string? best = null;
            int bestRank = int.MaxValue;
            foreach (var f in Directory.EnumerateFiles(dir, name + ".*"))
            {
                if (!string.Equals(Path.GetFileNameWithoutExtension(f), name, StringComparison.Ordinal)) continue;
                int rank = Array.IndexOf(PreferredExtensions, Path.GetExtension(f).ToLowerInvariant());
                if (rank < 0) rank = PreferredExtensions.Length;
                if (rank < bestRank || (rank == bestRank && string.CompareOrdinal(f, best) < 0))
                {
                    best = f;
                    bestRank = rank;
                }
            }
            if (best is not null) return best;
        }
        if (logMissing) log?.Warning($"resource '{resourcePath}' missing under {Root}");
        return null;
    }

    // A resource path is relative to the root (a leading '/' is allowed) and stays inside it:
    // no drive names, no "..", no empty names.
    private static string[]? Segments(string resourcePath, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(resourcePath)) { problem = "empty"; return null; }
        if (resourcePath.Contains('\0') || resourcePath.Contains(':')) { problem = "invalid character"; return null; }
        var parts = resourcePath.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var p in parts)
            if (p is "." or "..") { problem = "leaves the data folder"; return null; }
        if (parts.Length == 0) { problem = "empty"; return null; }
        return parts;
    }
}
