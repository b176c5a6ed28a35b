/*
 * Starts caprivolt.dll in a separate process and checks its exit code, standard output and
 * standard error. RunHost does this for the tests: it writes the script into the instance's
 * temporary folder, starts the host headless with seed 1, and returns once the process has ended.
 * The constructor creates that folder and Dispose removes it, so a test can still look at the
 * files the host left there after RunHost returns.
 */
using System.Diagnostics;

namespace Caprivolt.Desktop.Tests;

/// <summary>The built executable run as its own process, as CI and the window tests start it.</summary>
public class HostProcessTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "caprivolt-proc-" + Guid.NewGuid().ToString("N"));

    public HostProcessTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file that is still in use makes the delete throw IOException; leaving the folder
        // behind is preferred to failing a test that has passed.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Runs the script to its end and returns the exit code with both streams. With
    /// defaultDataFolder the host gets no --data-dir, and XDG_DATA_HOME is pointed into the test
    /// folder so the run stays out of the real user's data.
    /// </summary>
    private (int code, string output, string error) RunHost(string script, bool defaultDataFolder = false)
    {
        var scriptPath = Path.Combine(folder, "steps.txt");
        File.WriteAllText(scriptPath, script);
        var dll = Path.Combine(AppContext.BaseDirectory, "caprivolt.dll");
        // The dotnet command sets DOTNET_HOST_PATH to its own executable, so the child uses the
        // same installation as the test run; otherwise dotnet is looked up on the path.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--headless", "--seed", "1", "--script", scriptPath })
            psi.ArgumentList.Add(a);
        if (defaultDataFolder) psi.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "xdg");
        else
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(Path.Combine(folder, "data"));
        }
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. A child that fills a pipe nobody reads blocks on its
        // next write, and would then never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // A hung host must not hang the suite; the limit is far above a normal run.
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the host did not exit");
        }
        // Result waits for the end of each stream, so the text is complete even when the process
        // exits before its last output has been read.
        return (p.ExitCode, output.Result, error.Result);
    }

    [Fact]
    public void A_script_whose_steps_hold_exits_0()
    {
        // A fresh data folder: the start-up runs and a new player goes straight into the level scene.
        var (code, output, error) = RunHost("expect-scene StartupScene\nwait 3\nexpect-scene GameScreen\nquit\n");
        Assert.True(code == 0, error);
        // Only the wait uses frames: 3 seconds at 60 frames a second make 180. The two
        // expectations and quit count as steps but take none.
        Assert.Contains("script passed (4 steps, 180 frames)", output);
    }

    [Fact]
    public void The_README_s_example_script_passes_for_a_new_player()
    {
        string? readme = null;
        // Climbs from the test binaries to the first folder holding both README.md and the
        // solution file. Asking for both keeps a README in some folder on the way from being taken
        // for the repository's.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null && readme is null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "README.md")) && File.Exists(Path.Combine(d.FullName, "Caprivolt.slnx"))) readme = Path.Combine(d.FullName, "README.md");
        Assert.NotNull(readme);
        var text = File.ReadAllText(readme!);
        int at = text.IndexOf("Example (a new player", StringComparison.Ordinal);
        Assert.True(at >= 0, "the README has no example script");
        // The 4 skips the three backticks and the line break, so the script starts on the first
        // line inside the fence.
        int start = text.IndexOf("```\n", at, StringComparison.Ordinal) + 4;
        int end = text.IndexOf("```", start, StringComparison.Ordinal);
        var script = text[start..end];
        // Makes sure the slice is the intended example before it is run; a different block would
        // fail here with a clearer reason.
        Assert.Contains("autoplay", script);
        var (code, output, error) = RunHost(script);
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Assert.Contains("script passed", output);
    }

    [Fact]
    public void A_failing_step_exits_1_with_a_line_naming_it()
    {
        var (code, _, error) = RunHost("wait 0.1\nexpect-active \"Placeholder/Play Button\"\n");
        Assert.Equal(1, code);
        Assert.Contains("script failed at line 2: expect-active \"Placeholder/Play Button\": no object at that path", error);
    }

    [Fact]
    public void Without_a_data_folder_option_the_user_data_folder_of_XDG_is_used()
    {
        var (code, output, error) = RunHost("quit\n", defaultDataFolder: true);
        Assert.True(code == 0, error);
        // The host adds its own caprivolt folder below XDG_DATA_HOME, and creates it even for a
        // script that only quits.
        var expected = Path.Combine(folder, "xdg", "caprivolt");
        Assert.True(Directory.Exists(expected));
        Assert.Contains($"data folder {expected}", output);
    }
}
