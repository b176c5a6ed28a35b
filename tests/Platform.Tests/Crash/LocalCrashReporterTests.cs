/*
 * Checks a crash reporter that writes failures to a log file: exceptions handed to it directly,
 * errors thrown by a component while a world steps, and worker tasks whose exception nobody
 * observed. Three tests point a reporter at LogPath with the clock frozen at Now, cause a failure
 * and read the file back; splitting the text on ReportMark tells the reports apart. The last test
 * places the log below a regular file, so that writing has to fail. xUnit builds a new instance
 * per test, so tests do not share a folder, and Dispose deletes it.
 */
using System.Runtime.CompilerServices;
using Caprivolt.Engine;

namespace Caprivolt.Platform.Tests.Crash;

public sealed class LocalCrashReporterTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("caprivolt-crash-").FullName;
    /// <summary>
    /// The 250 ms show up as ".250Z" in the expected stamps, so a format that drops milliseconds
    /// fails.
    /// </summary>
    private static readonly DateTime Now = new(2025, 3, 10, 12, 0, 0, 250, DateTimeKind.Utc);

    /// <summary>
    /// Nothing here creates "sub", so the reporter has to make the missing directory before its
    /// first write.
    /// </summary>
    private string LogPath => Path.Combine(folder, "sub", LocalCrashReporter.DefaultFileName);

    private sealed class Faulty : MonoBehaviour
    {
        public int updates;

        protected override void Update()
        {
            // Counts before it throws, so the failing frame is included and only the second update
            // fails.
            if (++updates == 2) throw new InvalidOperationException("boom in update");
        }
    }

    /// <summary>
    /// An exception gets its stack trace by being thrown; one that was merely constructed would
    /// have none, and the check for this method's name in the report would fail.
    /// </summary>
    private static Exception Thrown()
    {
        try { throw new FormatException("bad number"); }
        catch (FormatException e) { return e; }
    }

    [Fact]
    public void A_report_names_the_time_the_user_the_thread_and_where_and_keeps_the_stack()
    {
        using var r = new LocalCrashReporter(LogPath, () => Now);
        r.Report(Thrown(), "first");
        r.SetUserId("device-1");
        r.Report(Thrown(), "second");
        // An empty id clears the user, and the third report shows "-" again as the first did.
        r.SetUserId("");
        r.Report(Thrown(), "third");

        var text = File.ReadAllText(LogPath);
        var reports = text.Split(LocalCrashReporter.ReportMark, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, reports.Length);
        Assert.StartsWith($" 2025-03-10T12:00:00.250Z user - thread {Environment.CurrentManagedThreadId}", reports[0]);
        Assert.StartsWith(" 2025-03-10T12:00:00.250Z user device-1 ", reports[1]);
        Assert.StartsWith(" 2025-03-10T12:00:00.250Z user - ", reports[2]);
        // Carriage returns are stripped so that the check also holds where line ends are \r\n.
        Assert.Contains("\nsecond\nSystem.FormatException: bad number\n", reports[1].Replace("\r", ""));
        Assert.Contains($"at {typeof(LocalCrashReporterTests).FullName}.{nameof(Thrown)}", reports[1]);
    }

    [Fact]
    public void A_component_that_throws_is_reported_from_the_game_thread_and_the_world_goes_on()
    {
        using var w = new World();
        using var r = new LocalCrashReporter(LogPath, () => Now);
        r.Attach(w);
        r.SetUserId("player-7");
        var faulty = new GameObject("Popup").AddComponent<Faulty>();
        for (int i = 0; i < 5; i++) w.Step(1 / 60f);

        Assert.Equal(5, faulty.updates);
        var text = File.ReadAllText(LogPath);
        Assert.Contains("user player-7", text);
        Assert.Contains("game thread: Update of Faulty on 'Popup' failed: InvalidOperationException: boom in update", text);
        // Reflection writes a nested type as Outer+Faulty while a stack trace writes Outer.Faulty,
        // hence the replacement.
        Assert.Contains($"at {typeof(Faulty).FullName!.Replace('+', '.')}.Update()", text);

        // Detached, later failures stay in the log only.
        r.Dispose();
        // Back at 1, the next update counts to 2 and throws again: the world's log then holds two
        // errors, the file still one report.
        faulty.updates = 1;
        w.Step(1 / 60f);
        Assert.Single(File.ReadAllText(LogPath).Split(LocalCrashReporter.ReportMark, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(2, w.Log.Errors.Count);
    }

    /// <summary>
    /// Kept out of line so that the reference to the task dies with this frame; inlined into the
    /// test, it could keep the task reachable and its finalizer would not run.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FailOnAWorker()
    {
        // Waiting on the handle leaves the exception unobserved; Wait or Result would rethrow it
        // and mark it as observed, and nothing would be reported.
        var t = Task.Run(() => throw new TimeoutException("worker gave up"));
        ((IAsyncResult)t).AsyncWaitHandle.WaitOne();
    }

    [Fact]
    public void A_worker_task_whose_failure_nobody_observed_is_reported()
    {
        using var r = new LocalCrashReporter(LogPath, () => Now);
        r.WatchProcess();
        FailOnAWorker();

        // The pool thread can still hold the finished task for a moment after its wait handle is
        // set, so one collection may not find it unreachable yet; collect until it is reported.
        for (int i = 0; i < 50 && !File.Exists(LogPath); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            if (!File.Exists(LogPath)) Thread.Sleep(20);
        }

        var text = File.ReadAllText(LogPath);
        Assert.Contains("worker task failed unobserved", text);
        Assert.Contains("TimeoutException: worker gave up", text);
    }

    [Fact]
    public void A_crash_log_that_cannot_be_written_is_told_once_and_nothing_throws()
    {
        // A regular file cannot be a parent directory, so each write below it fails, whatever
        // rights the test runs with.
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "");
        var log = new Engine.Diagnostics.Log();
        using var r = new LocalCrashReporter(Path.Combine(blocker, "crash.log"), log: log);
        r.Report(Thrown(), "one");
        r.Report(Thrown(), "two");
        Assert.Single(log.Warnings);
        Assert.Contains("crash log: cannot write", log.Warnings[0].Message);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
