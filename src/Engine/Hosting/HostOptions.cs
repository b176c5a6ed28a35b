namespace Caprivolt.Engine.Hosting;

/// <summary>
/// How the host was asked to run: window or headless, folders, seed and the scripted-run settings.
/// Filled from the command line by the desktop host; the game itself never reads it.
/// </summary>
public sealed class HostOptions
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    /// <summary>Run the frame loop with a fixed step and no window, as fast as possible.</summary>
    public bool Headless { get; set; }

    /// <summary>
    /// In a window, step every frame by exactly <see cref="FixedStep"/> whatever the clock says, and
    /// draw the next one at once: a run does the same frames on a busy machine as on an idle one.
    /// </summary>
    public bool FixedStepWindow { get; set; }

    /// <summary>The writable data folder; null for the user's default (XDG data directory).</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Seed of the game's random generator; null for one taken from the clock.</summary>
    public int? Seed { get; set; }

    /// <summary>Stop after this many frames; null to run until closed or the script ends.</summary>
    public int? Frames { get; set; }

    /// <summary>A step file to run (see <see cref="HostScript"/>).</summary>
    public string? ScriptPath { get; set; }

    /// <summary>Window client size in screen pixels (window host only).</summary>
    public int WindowWidth { get; set; } = DefaultWindowWidth;

    public int WindowHeight { get; set; } = DefaultWindowHeight;

    /// <summary>Show every informational log line on the terminal, not only warnings and errors.</summary>
    public bool Verbose { get; set; }

    /// <summary>The scene to start in; null for the game's start scene.</summary>
    public string? Scene { get; set; }

    /// <summary>Print the run's frame, memory and start-up figures as one line at exit.</summary>
    public bool Stats { get; set; }

    /// <summary>The window keeps the frame's unchanging bottom layers between frames (off: every layer is drawn each frame).</summary>
    public bool StillLayer { get; set; } = true;

    /// <summary>Glyph textures hold their coverage alone (off: with a white channel beside it, as the window library makes them).</summary>
    public bool OneChannelGlyphs { get; set; } = true;

    /// <summary>The fixed frame step of headless and fixed-step window runs.</summary>
    public const float FixedStep = 1f / 60f;
}
