/*
 * Exercises the rotating log file on real files in a temporary folder: the line format and
 * immediate writing, rotation by size, and the reporting of a path that cannot be written. Line
 * builds the entries, and the tests read the files back while the log is still open. The folder is
 * declared before the log, so the log is disposed first and its file is closed before the folder
 * goes.
 */
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.Tests.Support;

namespace Caprivolt.Engine.Tests.Logging;

public class RotatingLogFileTests
{
    /// <summary>
    /// Time is derived from the frame at 60 per second, so frame 120 is printed as 2.000s.
    /// </summary>
    private static LogEntry Line(LogLevel level, string message, int frame = 0) => new(level, message, frame / 60.0) { Frame = frame };

    [Fact]
    public void Every_line_of_every_level_is_in_the_file_as_soon_as_it_is_written()
    {
        using var dir = new TempFolder();
        using var file = new RotatingLogFile(dir.File("game.log"));
        file.Write(Line(LogLevel.Debug, "Firestore created"));
        file.Write(Line(LogLevel.Info, "SETTING USER PROPERTY AND USERID", 120));
        file.Write(Line(LogLevel.Warning, "sprite missing", 121));
        file.Write(new LogEntry(LogLevel.Error, "save failed", 2.0) { Frame = 122, Exception = new IOException("disk full") });

        // Read while the file is still open, as after a kill.
        var text = File.ReadAllText(file.Path);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z +0\.000s f0 +debug +Firestore created$", lines[0]);
        Assert.Contains("2.000s f120     info    SETTING USER PROPERTY AND USERID", lines[1]);
        Assert.Contains("warning sprite missing", lines[2]);
        Assert.Contains("error   save failed", lines[3]);
        // Searched in the whole text because the exception's text need not share a line with its
        // message.
        Assert.Contains("System.IO.IOException: disk full", text);
    }

    [Fact]
    public void Past_its_size_the_file_is_rotated_and_only_the_kept_files_remain()
    {
        using var dir = new TempFolder();
        using var file = new RotatingLogFile(dir.File("game.log"), maxBytes: 4096, keptFiles: 2);
        var payload = new string('x', 200);
        // An entry takes over 200 bytes, so at most 19 fit in 4096 and the three files hold at
        // most 57 of the 200. Rotation therefore happens many times and the oldest lines are
        // dropped.
        for (int i = 0; i < 200; i++) file.Write(Line(LogLevel.Info, $"line {i} {payload}"));

        foreach (var f in new[] { file.Path, file.Rotated(1), file.Rotated(2) })
            Assert.InRange(new FileInfo(f).Length, 1, 4096);
        Assert.False(File.Exists(file.Rotated(3)));
        // The newest lines are in the current file, the ones before them in .1, then .2, with none lost between.
        int Last(string f) => int.Parse(File.ReadAllLines(f)[^1].Split("line ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        int First(string f) => int.Parse(File.ReadAllLines(f)[0].Split("line ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(199, Last(file.Path));
        // Consecutive numbers across the boundary show that rotation neither lost nor repeated an
        // entry.
        Assert.Equal(First(file.Path) - 1, Last(file.Rotated(1)));
        Assert.Equal(First(file.Rotated(1)) - 1, Last(file.Rotated(2)));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once()
    {
        using var dir = new TempFolder();
        // A directory with the log's own name makes opening the file fail without touching
        // permissions.
        Directory.CreateDirectory(dir.File("game.log"));
        var reports = new List<string>();
        using var file = new RotatingLogFile(dir.File("game.log"), reportFailure: reports.Add);
        file.Write(Line(LogLevel.Info, "one"));
        file.Write(Line(LogLevel.Info, "two"));
        // Two writes fail but one report is expected, so the second failure must stay quiet.
        var report = Assert.Single(reports);
        Assert.Contains("cannot be written", report);
    }
}
