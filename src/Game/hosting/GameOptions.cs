using Caprivolt.Engine;
using Caprivolt.Engine.Diagnostics;

namespace Caprivolt.Game.Hosting;

/// <summary>What one game is built from: its data folder, seed, run mode and the services put in place of the local ones.</summary>
public sealed class GameOptions
{
    /// <summary>The writable data folder (saves, the local cloud, logs); made when missing.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Seed of the game's random generator; null takes one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>
    /// A fixed-step run with no window. Cloud answers then come on their own frame, so a run
    /// repeats exactly instead of depending on how fast the database answers.
    /// </summary>
    public bool Headless { get; init; } = true;

    /// <summary>
    /// The display the game starts on, in pixels (a window's size, or the screen a headless run is
    /// laid out for); its shape decides the logical screen. Null keeps the 1080 × 1920 reference.
    /// </summary>
    public (int Width, int Height)? ScreenPixels { get; init; }

    /// <summary>
    /// A window whose frames are stepped by the fixed step too (the host's --fixed-step): its cloud
    /// answers come on their own frame as in a headless run, so it repeats exactly at any load.
    /// </summary>
    public bool FixedStepWindow { get; init; }

    /// <summary>A cloud database file several games share (two players on one machine); null for the data folder's own.</summary>
    public string? CloudFile { get; init; }

    /// <summary>Keep the cloud, the sign-in and the social network in memory instead of files of the data folder (tests).</summary>
    public bool InMemoryPlatform { get; init; }

    /// <summary>The packaged data folder to read; null finds the one shipped above the program.</summary>
    public string? PackagedData { get; init; }

    public Log? Log { get; init; }

    /// <summary>
    /// The crash log also takes what ends the process and unobserved failures of worker tasks (the
    /// host, whose process runs one game); otherwise only what the game's own world lets escape.
    /// </summary>
    public bool ReportProcessFailures { get; init; }

    /// <summary>
    /// Installs the drawing and sound backend's services (text metrics, art alpha, audio). Null: the
    /// engine's own headless stand-ins (approximate text metrics, silent audio).
    /// </summary>
    public Action<World>? InstallBackend { get; init; }

    /// <summary>Runs after the game's services are installed and before any scene: replaces or removes services.</summary>
    public Action<World>? Overrides { get; init; }

    /// <summary>Registers scenes of the caller's own next to the game's (development and test scenes).</summary>
    public Action<World>? AddScenes { get; init; }
}
