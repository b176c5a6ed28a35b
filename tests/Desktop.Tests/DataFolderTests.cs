/*
 * Checks how a start of the game ends when its data folder cannot be used or is already held. The
 * unusable folders and the lock held by the test itself run the host in-process through
 * Program.Run; the test with rival games starts real processes, because it needs another process
 * id and a kill. A refusal must give the usage exit code, one error line naming the folder and
 * nothing on standard output. Each test works under its own temporary root, and MakeReadOnly notes
 * the folder it locks so that Dispose can unlock it before deleting that root.
 */
using System.Diagnostics;
using Caprivolt.Desktop.Tests.Fixtures;

namespace Caprivolt.Desktop.Tests;

/// <summary>A data folder the game cannot write ends the start with exit code 2 and one line saying why.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("caprivolt-datafolder-").FullName;
    /// <summary>
    /// Set by MakeReadOnly before it touches the mode bits, so Dispose restores the folder even if
    /// the locking stops halfway. It stays null in tests that lock nothing.
    /// </summary>
    private string? locked;

    public void Dispose()
    {
        if (locked is not null)
        {
            // The immutable flag has to go first, because mode changes are refused while it is
            // set. The result is ignored: where the flag was never set or chattr is missing,
            // restoring the mode bits is enough.
            Chattr("-i", locked);
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// True only if chattr ran and exited with 0. A system without the tool makes Process.Start
    /// throw Win32Exception, which counts as a plain failure, so callers need no check of their
    /// own.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Whether a file can really be made in <paramref name="folder"/> (a privileged user writes past the mode bits).</summary>
    private static bool Writable(string folder)
    {
        var probe = Path.Combine(folder, "probe");
        // Tries a real write instead of reading the mode bits, which do not bind a privileged
        // user. Only I/O and access errors mean "not writable"; another exception fails the test.
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Makes the folder read-only: the mode bits, and for a privileged user the immutable flag where the file system has one.</summary>
    private bool MakeReadOnly(string folder)
    {
        Directory.CreateDirectory(folder);
        locked = folder;
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        // The flag is tried only if the mode bits did not stop the write, and the second probe,
        // not chattr's exit code, decides the answer. For root on a file system without the flag,
        // both probes succeed and the method returns false.
        if (Writable(folder)) Chattr("+i", folder);
        return !Writable(folder);
    }

    /// <summary>
    /// Each row pairs a case name, matched by exact text in the test's switch, with the start of
    /// the reason the game must print. A new row needs its own case there, or the run gets a folder
    /// with nothing wrong in it.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "read-only", "a file cannot be written in it" },
        { "store file is a folder", "'prefs.kv' is a folder where the game keeps a file" },
        { "path is a file", "it is a file, not a folder" },
        { "parent is a file", "it cannot be made" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_data_folder_exits_2_with_one_line_naming_it(string what, string reason)
    {
        var data = Path.Combine(root, "data");
        // Only the read-only case can turn this false, when the folder stays writable for the user
        // running the tests; the run must then succeed instead.
        bool refuses = true;
        switch (what)
        {
            case "read-only": refuses = MakeReadOnly(data); break;
            case "store file is a folder": Directory.CreateDirectory(Path.Combine(data, "prefs.kv")); break;
            case "path is a file": File.WriteAllText(data, "not a folder"); break;
            case "parent is a file":
                File.WriteAllText(Path.Combine(root, "file"), "");
                // The path now leads through a regular file, so no folder can be made there.
                // Reassigning data also makes the expected message name this deeper path.
                data = Path.Combine(root, "file", "data");
                break;
        }
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "30", "--seed", "1", "--data-dir", data, "--scene", ButtonScene.Name], output, error, ButtonScene.Register);
        if (!refuses)
        {
            // Nothing here makes the folder read-only for this user: the game runs on it as on any other.
            Assert.True(code == 0, error.ToString());
            return;
        }
        Assert.Equal(Program.UsageError, code);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"caprivolt: the data folder {data} cannot be used: {reason}", line);
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void A_folder_locked_by_another_holder_exits_2_with_one_line_naming_the_folder_and_the_process()
    {
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        // The test process takes the lock itself, so the holder named in the message is its own
        // process id. The lock must be released by the end of this block before the last run can
        // succeed.
        using (var held = Caprivolt.Engine.DataFolderLock.TryAcquire(data, out var problem))
        {
            Assert.True(held is not null, problem);
            var output = new StringWriter();
            var error = new StringWriter();
            int code = Program.Run(["--headless", "--frames", "30", "--seed", "1", "--data-dir", data, "--scene", ButtonScene.Name], output, error, ButtonScene.Register);
            Assert.Equal(Program.UsageError, code);
            var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal($"caprivolt: the data folder {data} is in use by another game (process {Environment.ProcessId})", line);
            Assert.Empty(output.ToString());
        }
        // Let go, the folder is free again although the lock file stays.
        Assert.True(File.Exists(Path.Combine(data, Caprivolt.Engine.DataFolderLock.FileName)));
        Assert.Equal(0, Program.Run(["--headless", "--frames", "5", "--seed", "1", "--data-dir", data, "--scene", ButtonScene.Name], new StringWriter(), new StringWriter(), ButtonScene.Register));
    }

    [Fact]
    public void A_second_game_on_a_folder_in_use_exits_2_naming_the_first_and_a_killed_game_leaves_no_lock()
    {
        var data = Path.Combine(root, "shared");
        // The long wait keeps the first game on the folder until it is killed, well before its
        // script reaches quit.
        using (var first = new Window.GameProcess(null, "wait 3000\nquit\n", "--headless", "--data-dir", data))
        {
            // The log is opened once the lock is held.
            var logFile = Path.Combine(data, Caprivolt.Engine.Diagnostics.RotatingLogFile.DefaultFileName);
            // Polls for up to 60 seconds until the log has content. The loop also stops if the
            // first game exits early, and the assertion after it then shows that game's error
            // output.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until && !first.HasExited && !(File.Exists(logFile) && new FileInfo(logFile).Length > 0))
                Thread.Sleep(20);
            Assert.False(first.HasExited, first.Error);
            using (var second = new Window.GameProcess(null, "quit\n", "--headless", "--data-dir", data))
            {
                var (code, output, error) = second.WaitForExit();
                Assert.Equal(Program.UsageError, code);
                Assert.Equal($"caprivolt: the data folder {data} is in use by another game (process {first.Id})", error.Trim());
                Assert.Empty(output);
            }
            first.Kill();
        }
        // The first game never got to its quit step, so a clean exit here shows that its lock
        // ended with the process.
        using var third = new Window.GameProcess(null, "quit\n", "--headless", "--data-dir", data);
        var (after, _, afterError) = third.WaitForExit();
        Assert.True(after == 0, afterError);
    }
}
