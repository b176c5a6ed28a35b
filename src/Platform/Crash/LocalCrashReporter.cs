using System.Globalization;
using System.Text;
using Caprivolt.Engine;
using Caprivolt.Engine.Diagnostics;

namespace Caprivolt.Platform;

/// <summary>
/// The desktop's crash reporter: every unhandled exception, of the game thread (what the engine
/// caught and went on from) and of other threads (what ends the process, and worker tasks whose
/// failure nobody observed), is appended to a text file with the time, the user id and the stack.
/// Reporting never changes what the game does after the failure.
/// </summary>
public sealed class LocalCrashReporter : ICrashReporter, IDisposable
{
    public const string DefaultFileName = "crash.log";

    /// <summary>Each report starts with this, then the time, the user and the thread.</summary>
    public const string ReportMark = "=== crash";

    private readonly object gate = new();
    private readonly Func<DateTime> clock;
    private readonly Log? log;
    private volatile string? userId;
    private World? world;
    private bool watchingProcess;
    private bool writeFailed;

    /// <param name="path">The crash log (created with its folder on the first report).</param>
    /// <param name="clock">UTC time of a report; the system clock by default.</param>
    /// <param name="log">Where a crash log that cannot be written is told once.</param>
    public LocalCrashReporter(string path, Func<DateTime>? clock = null, Log? log = null)
    {
        FilePath = Path.GetFullPath(path);
        this.clock = clock ?? (() => DateTime.UtcNow);
        this.log = log;
    }

    public string FilePath { get; }

    public string? UserId => userId;

    public void SetUserId(string? id) => userId = string.IsNullOrEmpty(id) ? null : id;

    /// <summary>Reports what the world's code lets escape into the engine.</summary>
    public void Attach(World w)
    {
        if (world is not null) throw new InvalidOperationException("the crash reporter already watches a world");
        world = w;
        w.UnhandledException += OnWorldFailure;
    }

    /// <summary>Reports exceptions that end the process, on any thread, and unobserved failures of worker tasks.</summary>
    public void WatchProcess()
    {
        if (watchingProcess) return;
        watchingProcess = true;
        AppDomain.CurrentDomain.UnhandledException += OnProcessFailure;
        TaskScheduler.UnobservedTaskException += OnTaskFailure;
    }

    private void OnWorldFailure(string message, Exception e) => Report(e, "game thread: " + message);

    private void OnProcessFailure(object? sender, UnhandledExceptionEventArgs a)
    {
        var e = a.ExceptionObject as Exception ?? new InvalidOperationException($"non-exception thrown: {a.ExceptionObject}");
        Report(e, a.IsTerminating ? "unhandled, the process ends" : "unhandled");
    }

    private void OnTaskFailure(object? sender, UnobservedTaskExceptionEventArgs a) => Report(a.Exception, "worker task failed unobserved");

    public void Report(Exception exception, string context)
    {
        var t = Thread.CurrentThread;
        var thread = t.Name is { Length: > 0 } n ? $"{t.ManagedThreadId} {n}" : t.ManagedThreadId.ToString(CultureInfo.InvariantCulture);
        var text = new StringBuilder()
            .Append(ReportMark).Append(' ')
            .Append(clock().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
            .Append(" user ").Append(userId ?? "-")
            .Append(" thread ").Append(thread).Append('\n')
            .Append(context).Append('\n')
            .Append(exception).Append("\n\n")
            .ToString();
        lock (gate)
        {
            try
            {
                var dir = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.AppendAllText(FilePath, text, new UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (writeFailed) return;
                writeFailed = true;
                log?.Warning($"crash log: cannot write {FilePath}: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        if (world is not null) world.UnhandledException -= OnWorldFailure;
        world = null;
        if (!watchingProcess) return;
        watchingProcess = false;
        AppDomain.CurrentDomain.UnhandledException -= OnProcessFailure;
        TaskScheduler.UnobservedTaskException -= OnTaskFailure;
    }
}
