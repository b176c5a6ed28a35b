using System.Text.Json;
using System.Text.Json.Nodes;

namespace Caprivolt.Platform;

/// <summary>
/// A small JSON file where a stand-in keeps what its real service would remember on the device
/// (a signed-in user, a session). Written whole through a temporary file and a rename, so a crash
/// leaves the old or the new text, never half of one. Without a path it keeps nothing.
/// </summary>
internal sealed class StateFile(string? path)
{
    public string? Path { get; } = path;

    /// <summary>The stored object; null when there is none or it cannot be read (a broken file is kept aside, not lost).</summary>
    public JsonObject? Read(Action<string>? warn = null)
    {
        if (Path is null) return null;
        if (Directory.Exists(Path))
        {
            // Nothing can be kept there, and nothing is lost by leaving the folder be.
            if (!folderReported) warn?.Invoke($"{System.IO.Path.GetFileName(Path)} is a folder, not a file; nothing is kept in it this run");
            folderReported = true;
            return null;
        }
        if (!File.Exists(Path)) return null;
        try
        {
            if (new FileInfo(Path).Length > Caprivolt.Engine.SmallFile.MaxBytes) throw new JsonException("larger than a state file can be");
            return JsonNode.Parse(File.ReadAllText(Path)) as JsonObject ?? throw new JsonException("not an object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = Path + ".unreadable";
            warn?.Invoke($"{System.IO.Path.GetFileName(Path)} cannot be read ({e.Message}); kept as {System.IO.Path.GetFileName(aside)}, starting afresh");
            try { File.Move(Path, aside, overwrite: true); }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException) { }
            return null;
        }
    }

    private bool folderReported;

    public void Write(JsonObject? value, Action<string>? warn = null)
    {
        if (Path is null) return;
        if (Directory.Exists(Path))
        {
            if (!folderReported) warn?.Invoke($"{System.IO.Path.GetFileName(Path)} is a folder, not a file; nothing is kept in it this run");
            folderReported = true;
            return;
        }
        try
        {
            if (value is null)
            {
                File.Delete(Path);
                return;
            }
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = Path + ".tmp";
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(f))
            {
                w.Write(value.ToJsonString());
                w.Flush();
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"{System.IO.Path.GetFileName(Path)} cannot be written: {e.Message}");
        }
    }
}
