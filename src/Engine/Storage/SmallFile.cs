namespace Caprivolt.Engine;

/// <summary>
/// Reads the small settings and switch files a tester puts in the data folder. A folder standing
/// where the file should be, a file past <see cref="MaxBytes"/> or one that cannot be read gives
/// no text and a reason, so the caller says it in one line instead of falling back in silence.
/// </summary>
public static class SmallFile
{
    /// <summary>More than any settings file needs; what is beyond is never read.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>The file's text; null when there is no such file (then <paramref name="problem"/> is null too) or it cannot be used.</summary>
    public static string? Read(string path, out string? problem)
    {
        problem = null;
        try
        {
            if (Directory.Exists(path))
            {
                problem = "it is a folder, not a file";
                return null;
            }
            if (!File.Exists(path)) return null;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > MaxBytes)
            {
                problem = $"it holds {stream.Length} bytes, more than the {MaxBytes} a settings file may";
                return null;
            }
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read: " + e.Message;
            return null;
        }
    }
}
