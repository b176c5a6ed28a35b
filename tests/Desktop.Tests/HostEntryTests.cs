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

    [Fact]
    public void Help_prints_the_options()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], output, TextWriter.Null));
        foreach (var option in new[] { "--headless", "--data-dir", "--seed", "--frames", "--script", "--window", "--scene", "--verbose", "--stats" })
            Assert.Contains(option, output.ToString());
    }
}
