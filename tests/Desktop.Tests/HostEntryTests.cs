/*
 * Calls Program.Run inside the test process with an argument array and writers for output and
 * error, then checks the exit code and the text written. The runs that need a data folder place it
 * in the folder of a HostRun, which is disposed when the test ends. The layout test also passes
 * files both ways: it writes a script for the host to read and then reads back the tree the script
 * had it write.
 */
using Caprivolt.Desktop.Tests.Fixtures;

namespace Caprivolt.Desktop.Tests;

/// <summary>The entry point's answers to bad command lines and missing files.</summary>
public class HostEntryTests
{
    [Theory]
    [InlineData(new[] { "--headless", "--scene", "Nowhere" }, "no scene named 'Nowhere'")]
    [InlineData(new[] { "--headless", "--script", "/nonexistent/steps.txt" }, "cannot read the script")]
    [InlineData(new[] { "--headless", "--frames", "0" }, "--frames: '0' is not a number of frames above 0")]
    [InlineData(new[] { "--fullscreen" }, "unknown option '--fullscreen'")]
    public void A_bad_setup_exits_2_with_the_reason(string[] args, string expected)
    {
        using var run = new HostRun();
        // The data folder is added to every case here, so a setup that was wrongly accepted would
        // still write inside the run's own folder.
        var all = args.Concat(new[] { "--data-dir", Path.Combine(run.Folder, "data") }).ToArray();
        var error = new StringWriter();
        int code = Program.Run(all, TextWriter.Null, error, ButtonScene.Register);
        Assert.Equal(Program.UsageError, code);
        Assert.Contains(expected, error.ToString());
    }

    [Fact]
    public void A_headless_run_without_a_script_stops_after_its_frames_and_exits_0()
    {
        using var run = new HostRun();
        var output = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "5", "--seed", "42", "--data-dir", run.Folder], output, TextWriter.Null);
        Assert.Equal(0, code);
        Assert.Contains("seed 42", output.ToString());
    }

    /// <summary>
    /// Both sizes keep their proportions: 768x1024 times 1.875 is 1440x1920, and 540x1170 times 2
    /// is 1080x2340.
    /// </summary>
    [Theory]
    [InlineData("768x1024", "0 0 1440 1920")]
    [InlineData("540x1170", "0 0 1080 2340")]
    public void A_headless_run_lays_out_the_screen_its_window_size_gives(string window, string rect)
    {
        using var run = new HostRun();
        var tree = Path.Combine(run.Folder, "tree.txt");
        var script = Path.Combine(run.Folder, "steps.txt");
        // The wait comes first because the tree can only list Splash once that object exists.
        File.WriteAllText(script, $"wait-name Splash\ntree {tree}\nquit\n");
        int code = Program.Run(["--headless", "--window", window, "--script", script, "--data-dir", Path.Combine(run.Folder, "data")], TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        // Tabs separate the fields of a tree line. Including the tab in both comparisons makes the
        // name and the rectangle match as whole fields, not as parts of longer ones.
        Assert.Contains(File.ReadLines(tree), line => line.StartsWith("Splash\t", StringComparison.Ordinal) && line.EndsWith("\t" + rect, StringComparison.Ordinal));
    }

    [Fact]
    public void Help_prints_the_options()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], output, TextWriter.Null));
        foreach (var option in new[] { "--headless", "--data-dir", "--seed", "--frames", "--script", "--window", "--scene", "--verbose", "--stats" })
            Assert.Contains(option, output.ToString());
    }
}
