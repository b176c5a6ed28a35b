namespace Caprivolt.Engine;

/// <summary>
/// Checks, before a game starts on it, that the writable data folder can take the game's files: it
/// is a folder (made when missing), a file can really be written, flushed and removed in it, and the
/// key-value store's file names are not taken by folders. A real write decides rather than the mode
/// bits, since a privileged user writes into read-only folders.
/// </summary>
public static class DataFolderProbe
{
    /// <summary>Why <paramref name="folder"/> cannot be used, or null when it can. <paramref name="fileNames"/> are further files the game writes there.</summary>
    public static string? Problem(string folder, params string[] fileNames)
    {
        string Unusable(string why) => $"the data folder {folder} cannot be used: {why}";

        if (File.Exists(folder)) return Unusable("it is a file, not a folder");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Unusable("it cannot be made: " + e.Message);
        }

        var store = KeyValueStore.DefaultFileName;
        foreach (var name in new[] { store, store + ".bak", store + ".tmp", DataFolderLock.FileName }.Concat(fileNames))
            if (Directory.Exists(Path.Combine(folder, name))) return Unusable($"'{name}' is a folder where the game keeps a file");

        var probe = Path.Combine(folder, $".write-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write("probe"u8);
                fs.Flush(flushToDisk: true);
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unusable("a file cannot be written in it: " + e.Message);
        }
    }
}
