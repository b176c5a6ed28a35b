using Caprivolt.Engine;
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.Hosting;
using Caprivolt.Game.Hosting;

namespace Caprivolt.Desktop;

public static class Program
{
    /// <summary>Exit code of a bad command line or setup (a failed script step exits 1).</summary>
    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        // Before the window makes its first texture: freed pictures then give their memory back.
        Engine.RaylibBackend.Window.NativeHeap.KeepLargeBlocksApart();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>
    /// The whole host run: parse, wire the game, loop, exit code. Tests call this in-process and may
    /// register scenes of their own through <paramref name="addScenes"/>.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Action<World>? addScenes = null)
    {
        var options = HostArguments.Parse(args, out var problem, out var help);
        if (help)
        {
            output.WriteLine(HostArguments.Usage);
            return 0;
        }
        if (options is null)
        {
            error.WriteLine($"caprivolt: {problem}");
            error.WriteLine(HostArguments.Usage);
            return UsageError;
        }

        string? scriptText = null;
        if (options.ScriptPath is not null)
        {
            try { scriptText = File.ReadAllText(options.ScriptPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"caprivolt: cannot read the script '{options.ScriptPath}': {e.Message}");
                return UsageError;
            }
        }

        var dataDir = GameInstance.ResolveDataDirectory(options.DataDirectory);
        IHostBackend? backend = options.Headless ? new HeadlessBackend() : CreateWindowBackend(options);
        if (backend is null)
        {
            error.WriteLine("caprivolt: this build has no window backend; run with --headless");
            return UsageError;
        }
        // The window backend owns native resources (window, sound device, textures) past the host's shutdown.
        using var ownedBackend = backend as IDisposable;

        // Every line goes to the log file; the terminal shows warnings and errors, and the rest when asked.
        var terminalOut = TextWriter.Synchronized(output);
        var terminalError = TextWriter.Synchronized(error);
        var terminal = ConsoleSink(terminalOut, terminalError, options.Verbose);
        RotatingLogFile? logFile = null;
        var log = new Log { Sink = e => { logFile?.Write(e); terminal(e); } };
        DataFolderLock? folderLock = null;

        // Checks and locks the data folder and opens the log in it: the refusal in words, or null.
        string? Prepare()
        {
            // One clear refusal at the start instead of a run that saves nothing.
            var dataProblem = DataFolderProbe.Problem(dataDir) ?? GameResources.PackagedRootProblem();
            if (dataProblem is not null) return dataProblem;
            // Two games on one folder would overwrite each other's saves: the second one stops here.
            folderLock = DataFolderLock.TryAcquire(dataDir, out var lockProblem);
            if (folderLock is null) return lockProblem;
            logFile = new RotatingLogFile(Path.Combine(dataDir, RotatingLogFile.DefaultFileName), reportFailure: m => terminalError.WriteLine("warning: " + m));
            return null;
        }
#pragma warning disable CA2000 // disposed by the using block below, once the creation has succeeded
        GameInstance CreateGame() => GameInstance.Create(new GameOptions
        {
            DataFolder = dataDir,
            Seed = options.Seed,
            Headless = options.Headless,
            ScreenPixels = (options.WindowWidth, options.WindowHeight),
            FixedStepWindow = options.FixedStepWindow,
            CloudFile = Environment.GetEnvironmentVariable(GameInstance.CloudDatabaseVariable),
            Log = log,
            ReportProcessFailures = true,
            InstallBackend = DesktopServices.Installer(backend),
            AddScenes = addScenes,
        });
#pragma warning restore CA2000
        GameInstance? built = null;
        // With a window, the window opens on this thread while a worker checks the data folder and
        // builds and starts the game: each takes about a tenth of a second. The world then runs on
        // this thread.
        bool startedEarly = DesktopServices.OpensEarly(backend);
        int? earlyStart = null;
        string? refusal;
        try
        {
#pragma warning disable CA2000 // disposed by the using block below, once the creation has succeeded
            if (startedEarly)
            {
                var building = Task.Run(() =>
                {
                    if (Prepare() is { } refused) return refused;
                    var g = CreateGame();
                    try { earlyStart = StartGame(g, options, error); }
                    catch
                    {
                        g.Dispose();
                        throw;
                    }
                    built = g;
                    return null;
                });
                DesktopServices.OpenEarly(backend, options);
                refusal = building.GetAwaiter().GetResult();
                built?.World.MakeCurrent();
            }
            else if ((refusal = Prepare()) is null) built = CreateGame();
#pragma warning restore CA2000
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folderLock?.Dispose();
            logFile?.Dispose();
            error.WriteLine($"caprivolt: cannot use the data folder: {e.Message}");
            return UsageError;
        }
        using var heldLock = folderLock;
        using var heldLog = logFile;
        if (built is not { } game)
        {
            error.WriteLine($"caprivolt: {refusal}");
            return UsageError;
        }
        if (!options.Verbose)
        {
            // What a run needs to be repeated and looked into, which the hidden lines would have said.
            terminalOut.WriteLine($"seed {game.Seed}");
            terminalOut.WriteLine($"data folder {game.DataFolder} (log: {heldLog?.Path})");
        }

        using (game)
        {
            var world = game.World;
            // The game's own steps are known once its world exists, so the script is checked here.
            HostScript? script = null;
            if (scriptText is not null)
            {
                try { script = HostScript.Parse(scriptText, world.GetService<IScriptStepHandler>()); }
                catch (ScriptFormatException e)
                {
                    error.WriteLine($"script failed at {e.Message}");
                    return 1;
                }
            }
            if ((startedEarly ? earlyStart : StartGame(game, options, error)) is int failed) return failed;
            var host = new GameHost(world, backend, options, script, error);
            int code = host.Run();
            if (host.Stats is { } stats) output.WriteLine(stats.Line());
            if (script is not null && code == 0) output.WriteLine($"script passed ({script.Steps.Count} steps, {host.FramesRun} frames)");
            return code;
        }
    }

    /// <summary>Opens the game's first scene; the exit code when it cannot, null when it did.</summary>
    private static int? StartGame(GameInstance game, HostOptions options, TextWriter error)
    {
        try
        {
            if (game.Start(options.Scene)) return null;
            error.WriteLine($"caprivolt: no scene named '{options.Scene}'");
            return UsageError;
        }
        catch (MissingServiceException e)
        {
            error.WriteLine($"caprivolt: {e.Message}");
            return UsageError;
        }
    }

    /// <summary>The window backend of src/Engine.Raylib.</summary>
    private static IHostBackend? CreateWindowBackend(HostOptions options) => DesktopServices.CreateWindowBackend(options);

    private static Action<LogEntry> ConsoleSink(TextWriter output, TextWriter error, bool verbose) => e =>
    {
        switch (e.Level)
        {
            case LogLevel.Debug:
                break;
            case LogLevel.Info:
                if (verbose) output.WriteLine(e.Message);
                break;
            default:
                error.WriteLine($"{(e.Level == LogLevel.Warning ? "warning" : "error")}: {e.Message}");
                break;
        }
    };
}
