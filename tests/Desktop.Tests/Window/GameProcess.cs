using System.Diagnostics;
using System.Text;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// The built game started as its own process with a window on the test display, a script and a
/// data folder of its own. The test may act on the window while it runs, then reads the exit code
/// and what the game printed.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder error = new();

    public string Folder { get; }

    /// <param name="display">DISPLAY for the game; null to start it with none.</param>
    public GameProcess(string? display, string script, params string[] args)
        : this(display, script, new Dictionary<string, string>(), args) { }

    /// <param name="environment">Variables set for the game (on top of the test's own).</param>
    public GameProcess(string? display, string script, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        Folder = Path.Combine(Path.GetTempPath(), "caprivolt-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var scriptPath = Path.Combine(Folder, "steps.txt");
        File.WriteAllText(scriptPath, script.Replace("{folder}", Folder));
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "caprivolt.dll"));
        foreach (var a in new[] { "--seed", "3", "--data-dir", Path.Combine(Folder, "data"), "--script", scriptPath }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string PathIn(string name) => Path.Combine(Folder, name);

    /// <summary>The game's full log, kept in its data folder (the terminal shows only warnings and errors).</summary>
    public string LogText => File.ReadAllText(Path.Combine(Folder, "data", Caprivolt.Engine.Diagnostics.RotatingLogFile.DefaultFileName));

    /// <summary>
    /// Waits until the script has written <paramref name="name"/> in the folder (a screenshot taken as
    /// a sign that the game is drawing frames); false when the game ended or the time ran out first.
    /// </summary>
    public bool WaitForFile(string name, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        var path = PathIn(name);
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            if (File.Exists(path) && new FileInfo(path).Length > 0) return true;
            Thread.Sleep(50);
        }
        return File.Exists(path);
    }

    public bool HasExited => process.HasExited;

    /// <summary>Ends the game at once, as kill -9 would: no frame, no save, no clean-up of its own runs.</summary>
    public void Kill()
    {
        try { process.Kill(); }
        catch (InvalidOperationException) { }
        process.WaitForExit();
    }

    /// <summary>Waits for the game to end; kills it past the time limit and fails the test.</summary>
    public (int Code, string Output, string Error) WaitForExit()
    {
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {Limit.TotalSeconds} s\n{Error}");
        }
        process.WaitForExit();
        return (process.ExitCode, Output, Error);
    }

    public string Output { get { lock (output) return output.ToString(); } }

    public string Error { get { lock (error) return error.ToString(); } }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
        process.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
