namespace Caprivolt.Game;

/// <summary>
/// Files shipped with the game (the data/ tree), read by their path relative to it. Until the
/// engine's resources are wired in, the tree is found beside the program or above it.
/// </summary>
internal static class PackagedFiles
{
    private static readonly Lazy<string?> root = new(FindRoot);

    /// <summary>The text of a shipped file, or null when it does not exist or cannot be read.</summary>
    public static string? ReadText(string relativePath)
    {
        var r = root.Value;
        if (r is null) return null;
        var full = Path.Combine(r, relativePath.Replace('\\', '/'));
        try
        {
            return File.Exists(full) ? File.ReadAllText(full) : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static string? FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "data");
            if (Directory.Exists(Path.Combine(candidate, "localization"))) return candidate;
        }
        return null;
    }
}
