using System.Globalization;
using System.Text;

namespace Caprivolt.Engine.Diagnostics;

/// <summary>
/// The full log kept as a text file (the host's data folder): every line, at every level, stamped
/// with the wall clock, the game time and the frame. Each line is flushed as written, so a killed
/// process loses none. Past <see cref="MaxBytes"/> the file is rotated: file.1 is the previous one,
/// up to <see cref="KeptFiles"/> of them. Safe to write from any thread.
/// </summary>
public sealed class RotatingLogFile : IDisposable
{
    public const string DefaultFileName = "caprivolt.log";

    public const long DefaultMaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly Action<string>? reportFailure;
    private FileStream? stream;
    private bool failed;

    /// <param name="reportFailure">Told once, when the file cannot be written any more (the lines after that are lost to the file only).</param>
    public RotatingLogFile(string path, long maxBytes = DefaultMaxBytes, int keptFiles = 2, Action<string>? reportFailure = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        this.reportFailure = reportFailure;
    }

    public string Path { get; }

    /// <summary>Size past which the file is rotated.</summary>
    public long MaxBytes { get; }

    /// <summary>How many rotated files are kept besides the current one.</summary>
    public int KeptFiles { get; }

    /// <summary>The form of one line in the file.</summary>
    public static string Format(LogEntry e, DateTime utc)
    {
        var sb = new StringBuilder();
        sb.Append(utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture))
            .Append(CultureInfo.InvariantCulture, $" {e.Time,10:0.000}s f{e.Frame,-7} {e.Level.ToString().ToLowerInvariant(),-7} ")
            .Append(e.Message);
        if (e.Exception is not null) sb.Append('\n').Append(e.Exception);
        return sb.Append('\n').ToString();
    }

    /// <summary>Appends the line; a file that cannot be written is reported once and left alone.</summary>
    public void Write(LogEntry e)
    {
        var bytes = Utf8.GetBytes(Format(e, DateTime.UtcNow));
        string? failure = null;
        lock (gate)
        {
            if (failed) return;
            try
            {
                stream ??= Open();
                if (stream.Length > 0 && stream.Length + bytes.Length > MaxBytes) Rotate();
                stream.Write(bytes);
                stream.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failed = true;
                stream?.Dispose();
                stream = null;
                failure = $"the log file {Path} cannot be written ({ex.Message}); further lines are not kept there";
            }
        }
        if (failure is not null) reportFailure?.Invoke(failure);
    }

    private FileStream Open() => new(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    private void Rotate()
    {
        stream!.Dispose();
        stream = null;
        if (KeptFiles == 0) File.Delete(Path);
        else
        {
            for (int i = KeptFiles; i > 1; i--)
            {
                var older = Rotated(i - 1);
                if (File.Exists(older)) File.Move(older, Rotated(i), overwrite: true);
            }
            File.Move(Path, Rotated(1), overwrite: true);
        }
        stream = Open();
    }

    /// <summary>The n-th rotated file (1 is the newest).</summary>
    public string Rotated(int n) => Path + "." + n.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
            failed = true;
        }
    }
}
