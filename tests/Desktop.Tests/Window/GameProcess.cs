using System.Diagnostics;
using System.Text;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// The built game started as its own process with a window on the test display, a script and a
/// data folder of its own. The test may act on the window while it runs, then reads the exit code
/// and what the game printed.
/// </summary>
/// <remarks>
/// The game runs with <c>--fixed-step</c>: every frame is 1/60 s of game time, so the script's waits
/// and time-outs decide in game time and a loaded machine only makes the run slower, not different.
/// Its window is the smallest one (a quarter of the default's pixels to rasterise in software)
/// unless the test gives <c>--window</c>; screenshots are drawn at the logical size either way.
/// </remarks>
public sealed class GameProcess : IDisposable
{
    /// <summary>How the game is started, past its command line.</summary>
    public sealed record Launch
    {
        /// <summary>The program, in the tests' folder: the game, or a tool built on its host.</summary>
        public string Program { get; init; } = "caprivolt.dll";

        /// <summary>False runs the game on the real clock instead of the fixed step.</summary>
        public bool FixedStep { get; init; } = true;

        /// <summary>Variables set for the game (on top of the test's own).</summary>
        public IReadOnlyDictionary<string, string> Environment { get; init; } = new Dictionary<string, string>();
    }

    /// <summary>The gallery's host (tools/Gallery): the game's host with the gallery scene added.</summary>
    public static readonly Launch Gallery = new() { Program = "gallery.dll" };

    private const string SmallWindow = "270x480";

    // The wall-clock guard against a hung game: generous for a loaded machine (a game second may
    // take several real ones there), so the script's own time-outs are what fail a run.
    private static readonly TimeSpan GuardBase = TimeSpan.FromSeconds(120);
    private const double GuardPerGameSecond = 6;

    private readonly TimeSpan limit;

    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder error = new();

    public string Folder { get; }

    /// <param name="display">DISPLAY for the game; null to start it with none.</param>
    public GameProcess(string? display, string script, params string[] args)
        : this(display, new Launch(), script, args) { }

    /// <param name="environment">Variables set for the game (on top of the test's own).</param>
    public GameProcess(string? display, string script, IReadOnlyDictionary<string, string> environment, params string[] args)
        : this(display, new Launch { Environment = environment }, script, args) { }

    public GameProcess(string? display, Launch launch, string script, params string[] args)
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
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, launch.Program));
        foreach (var a in new[] { "--seed", "3", "--data-dir", Path.Combine(Folder, "data"), "--script", scriptPath }) psi.ArgumentList.Add(a);
        if (launch.FixedStep) psi.ArgumentList.Add("--fixed-step");
        if (!args.Contains("--headless") && !args.Any(a => a == "--window" || a.StartsWith("--window=", StringComparison.Ordinal)))
            foreach (var a in new[] { "--window", SmallWindow }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        limit = GuardBase + TimeSpan.FromSeconds(GuardPerGameSecond * ScriptSeconds(script));
        // The software renderer's own threads cost more processor time than they save when the
        // window test classes already run side by side.
        if (!psi.Environment.ContainsKey("LP_NUM_THREADS")) psi.Environment["LP_NUM_THREADS"] = "1";
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        foreach (var (name, value) in launch.Environment) psi.Environment[name] = value;
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>
    /// About the most game time a script takes: its waits and time-outs, and two minutes for each
    /// autoplay step (a whole level played; the step itself fails after 30 s without a move).
    /// </summary>
    public static double ScriptSeconds(string script)
    {
        double total = 0;
        foreach (var raw in script.Split('\n'))
        {
            var line = raw.Trim();
            var word = line.Split(' ', 2)[0];
            if (word == "autoplay") total += 120;
            if (word is not ("wait" or "wait-until" or "wait-name")) continue;
            var last = line[(line.LastIndexOf(' ') + 1)..];
            total += double.TryParse(last, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s)
                ? s
                : Caprivolt.Engine.Hosting.HostScript.DefaultWaitUntilTimeout;
        }
        return total;
    }

    /// <summary>The game's process id (its window carries it, which is how the test finds that window).</summary>
    public int Id => process.Id;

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
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {limit.TotalSeconds:0} s (a guard against a hung game)\n{Output}\n{Error}");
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
