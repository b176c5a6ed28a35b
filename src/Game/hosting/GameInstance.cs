using Caprivolt.Engine.Audio;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Platform;

namespace Caprivolt.Game.Hosting;

/// <summary>
/// The game's composition root: one call builds a whole game (world, data folder, store, the
/// platform stand-ins, analytics, crash log, remote configuration, notifications, scenes) and
/// <see cref="Start"/> opens its first scene. The desktop host, the whole-game test fixture and the
/// benchmarks all build the game here, so what is tested and measured is what ships.
/// </summary>
public sealed class GameInstance : IDisposable
{
    /// <summary>Names a cloud database file that several games share (two players on one machine).</summary>
    public const string CloudDatabaseVariable = "CAPRIVOLT_CLOUD";

    private GameInstance(World world, PlatformServices platform, string dataFolder, int seed)
    {
        World = world;
        Platform = platform;
        DataFolder = dataFolder;
        Seed = seed;
    }

    public World World { get; }

    /// <summary>The local stand-ins of the remote services, with their switches.</summary>
    public PlatformServices Platform { get; }

    public string DataFolder { get; }

    public int Seed { get; }

    /// <summary>The scene a normal start opens.</summary>
    public static string StartScene => GameScenes.First;

    /// <summary>Builds a game ready for <see cref="Start"/>.</summary>
    /// <exception cref="IOException">The data folder cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The data folder cannot be created.</exception>
    public static GameInstance Create(GameOptions options)
    {
        var dataDir = Path.GetFullPath(options.DataFolder);
        Directory.CreateDirectory(dataDir);

        int seed = options.Seed ?? Environment.TickCount;
        var world = new World(seed, options.Log);
        try
        {
            world.Log.Info($"seed {seed}");
            world.Log.Info($"data folder {dataDir}");
            // The first scene's layouts already follow the display's shape.
            if (options.ScreenPixels is { } px) world.Screen.Fit(px.Width, px.Height);

            world.SetService(new GameResources(root: options.PackagedData, dataFolder: dataDir, log: world.Log));
            world.SetService(new KeyValueStore(dataDir, world.Log));
            SaveGuard.Install(world);
#pragma warning disable CA2000 // the world owns its services and disposes them with itself
            world.SetService(new WebRequests(world));
#pragma warning restore CA2000

            var platform = options.InMemoryPlatform
                ? PlatformServices.InMemory()
                : PlatformServices.ForDataFolder(dataDir, options.CloudFile);
            if (options.Headless || options.FixedStepWindow) platform.CloudOptions.WaitForWork = true;
            platform.Install(world);
            Caprivolt.Platform.Cloud.CloudFaults.Install(world, platform.CloudOptions, dataDir);

            world.SetService<IAnalyticsSink>(new AnalyticsRecorder(Path.Combine(dataDir, "analytics.jsonl")));
#pragma warning disable CA2000 // the world owns its crash reporter
            var crashes = new LocalCrashReporter(Path.Combine(dataDir, LocalCrashReporter.DefaultFileName), log: world.Log);
#pragma warning restore CA2000
            crashes.Attach(world);
            if (options.ReportProcessFailures) crashes.WatchProcess();
            world.SetService<ICrashReporter>(crashes);
            world.SetService<IRemoteConfigService>(new LocalRemoteConfig(world, Path.Combine(dataDir, LocalRemoteConfig.DefaultFileName)));
            var clock = GameClock.For(world);
            var notifications = new DesktopNotifications(Path.Combine(dataDir, DesktopNotifications.DefaultFileName),
                () => clock.DeviceLocalNow, options.Headless ? null : new NotifySend(log: world.Log), world.Log);
            world.SetService<INotificationService>(notifications);
            world.AddSystem(notifications);

            if (options.InstallBackend is { } backend) backend(world);
            else InstallHeadlessBackend(world);

            // The debug console's import buttons; a developer tool, idle unless pressed in a developer run.
            world.SetService<Caprivolt.Game.DevTools.IDebugImports>(new Caprivolt.Game.DevTools.ImportToolsBridge(world));
            GameSceneRegistry.RegisterAll(world);
            options.AddScenes?.Invoke(world);
            options.Overrides?.Invoke(world);
            return new GameInstance(world, platform, dataDir, seed);
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    /// <summary>The engine's own stand-ins for drawing and sound: approximate text metrics and silent audio.</summary>
    private static void InstallHeadlessBackend(World world)
    {
        var artDir = SpriteLibrary.Of(world).artDirectory;
        var soundDir = Path.Combine(Path.GetDirectoryName(artDir)!, "sounds");
#pragma warning disable CA2000 // the world owns its audio service
        AudioSystem.Install(world, new HeadlessAudio(SoundBank.Load(soundDir, world.Log, synthesize: false), log: world.Log));
#pragma warning restore CA2000
    }

    /// <summary>Checks the services and loads the asked-for scene or the start scene. False when no such scene is registered.</summary>
    /// <exception cref="MissingServiceException">A service the game calls is not registered.</exception>
    public bool Start(string? scene = null)
    {
        GameServices.Check(World);
        var name = scene ?? StartScene;
        if (!World.Scenes.IsRegistered(name)) return false;
        World.Scenes.LoadScene(name);
        return true;
    }

    /// <summary>The given folder made absolute, or the user's data folder ($XDG_DATA_HOME or ~/.local/share).</summary>
    public static string ResolveDataDirectory(string? given)
    {
        if (!string.IsNullOrEmpty(given)) return Path.GetFullPath(given);
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), Environment.UserName);
        return Path.Combine(baseDir, "caprivolt");
    }

    /// <summary>Tells the components the application ends, saves the store and disposes the world with every service it holds.</summary>
    public void Dispose()
    {
        World.MakeCurrent();
        World.Application.Quit();
        World.GetService<KeyValueStore>()?.Save();
        World.Dispose();
    }
}
