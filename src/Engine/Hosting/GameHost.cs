using System.Diagnostics;

namespace Caprivolt.Engine.Hosting;

/// <summary>
/// The host's frame loop: asks the backend for input and frame time, steps the world, lets the
/// backend draw, and plays a script between frames. The same loop serves the window and headless runs.
/// The window's focus and minimised state (and a script's <c>focus out</c>) reach the world's
/// <see cref="World.Application"/> before each frame.
/// </summary>
public sealed class GameHost
{
    private readonly World world;
    private readonly IHostBackend backend;
    private readonly HostOptions options;
    private readonly HostInput input = new();
    private readonly TextWriter error;

    public GameHost(World world, IHostBackend backend, HostOptions options, HostScript? script = null, TextWriter? error = null)
    {
        this.world = world;
        this.backend = backend;
        this.options = options;
        this.error = error ?? TextWriter.Null;
        if (script is not null) Script = new ScriptRunner(script, world, backend);
        if (options.Stats) Stats = new FrameStats();
    }

    public ScriptRunner? Script { get; private set; }

    /// <summary>Plays <paramref name="script"/> from the next <see cref="Advance"/> on, in place of any earlier one.</summary>
    public ScriptRunner Play(HostScript script) => Script = new ScriptRunner(script, world, backend);

    /// <summary>Runs the script's steps up to the next one that needs frames; false once the script is over.</summary>
    public bool Advance()
    {
        Script?.Advance();
        return Script is not { Status: not ScriptStatus.Running };
    }

    /// <summary>One frame: the device's and the script's input, the world's step, the backend's draw.</summary>
    public void StepFrame()
    {
        input.Device.BeginFrame();
        // A resized window reshapes the screen before the pointer is mapped onto it.
        if (backend.ScreenPixels is { } px) world.Screen.Fit(px.Width, px.Height);
        backend.BeginFrame(input.Device);
        input.Merge(Script, world.Input);
        world.Application.SetFocus(backend.HasFocus && Script is not { HoldsFocusOut: true });
        world.Application.SetPaused(backend.IsMinimized);
        float dt = backend.FrameDelta;
        long stepStart = Stats is null ? 0 : Stopwatch.GetTimestamp();
        world.Step(dt);
        // The world's step alone: drawing, presenting and the wait for the frame's slot are not in it.
        double stepSeconds = Stats is null ? 0 : Stopwatch.GetElapsedTime(stepStart).TotalSeconds;
        FramesRun++;
        backend.EndFrame(world);
        Stats?.Frame(stepSeconds, (backend as IFrameCostSource)?.LastFrameCost);
        Script?.FrameStepped(dt);
    }

    /// <summary>The run's figures when <see cref="HostOptions.Stats"/> is set, else null.</summary>
    public FrameStats? Stats { get; }

    /// <summary>Frames stepped by <see cref="Run"/> so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>
    /// Runs until the window closes, the frame limit is reached or the script ends.
    /// Returns the process exit code: 0, or 1 when the backend did not start or a step failed.
    /// </summary>
    public int Run()
    {
        if (!backend.Init(options)) return 1;
        long frameStart = 0;
        try
        {
            while (true)
            {
                if (Stats is not null)
                {
                    long now = Stopwatch.GetTimestamp();
                    if (frameStart != 0) Stats.Interval(Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds);
                    frameStart = now;
                }
                if (!Advance()) break;
                if (world.QuitRequested)
                {
                    Script?.Abort("the game quit before the step completed");
                    break;
                }
                if (backend.ShouldClose)
                {
                    Script?.Abort("the window was closed before the step completed");
                    break;
                }
                if (options.Frames is int max && FramesRun >= max)
                {
                    Script?.Abort($"the frame limit ({max}) was reached before the step completed");
                    break;
                }

                StepFrame();
            }
        }
        finally
        {
            // The store is also saved on quit, as the game expects of its engine, after the
            // components have had their last word.
            world.MakeCurrent();
            world.Application.Quit();
            world.GetService<KeyValueStore>()?.Save();
            backend.Shutdown();
        }

        if (Script is { Status: ScriptStatus.Failed })
        {
            error.WriteLine($"script failed at {Script.Failure}");
            return 1;
        }
        return 0;
    }
}
