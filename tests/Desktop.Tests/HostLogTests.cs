using Caprivolt.Engine.Diagnostics;

namespace Caprivolt.Desktop.Tests;

/// <summary>The host keeps every log line in the data folder's log file and shows the terminal only warnings and errors, unless asked.</summary>
public sealed class HostLogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("caprivolt-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Developer_lines_go_to_the_log_file_and_to_the_terminal_only_when_verbose(bool verbose)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var args = new List<string> { "--headless", "--frames", "400", "--seed", "4", "--data-dir", folder };
        if (verbose) args.Add("--verbose");
        Assert.Equal(0, Program.Run(args, output, error));

        var log = File.ReadAllText(Path.Combine(folder, RotatingLogFile.DefaultFileName));
        foreach (var line in new[] { "info    seed 4", "info    SETTING USER PROPERTY AND USERID", "debug   Firestore created", "info    starting managers loading" })
            Assert.Contains(line, log);
        Assert.Equal(verbose, output.ToString().Contains("SETTING USER PROPERTY AND USERID", StringComparison.Ordinal));
        Assert.Equal(verbose, output.ToString().Contains("starting managers loading", StringComparison.Ordinal));
        Assert.DoesNotContain("Firestore created", output.ToString());
        // Either way the run says how to repeat it and where to look.
        Assert.Contains("seed 4", output.ToString());
        Assert.Contains($"data folder {folder}", output.ToString());
    }
}
