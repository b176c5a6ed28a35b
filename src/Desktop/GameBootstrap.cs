using Caprivolt.Engine;
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.Hosting;
using Caprivolt.Platform;

namespace Caprivolt.Desktop;

/// <summary>
/// Wires one game: the world with its seed, the data folder, the engine services and the game's
/// scenes. The host and the tests both start the game through here.
/// </summary>
public static class GameBootstrap
{
    /// <summary>Names a cloud database file that several games share (two players on one machine); unset, each data folder has its own.</summary>
    public const string CloudDatabaseVariable = "CAPRIVOLT_CLOUD";

    /// <summary>The scene a normal start opens.</summary>
    public static string StartScene => Caprivolt.Game.GameScenes.First;

    /// <summary>
    /// Builds a world ready for <see cref="Start"/>. <paramref name="addScenes"/> lets tests register
    /// scenes of their own next to the game's.
    /// </summary>
    /// <exception cref="IOException">The data folder cannot be created.</exception>
    public static World CreateWorld(HostOptions options, Log? log = null, Action<World>? addScenes = null)
    {
        var dataDir = ResolveDataDirectory(options.DataDirectory);
        Directory.CreateDirectory(dataDir);

        int seed = options.Seed ?? Environment.TickCount;
        var world = new World(seed, log);
        world.Log.Info($"seed {seed}");
        world.Log.Info($"data folder {dataDir}");

        world.SetService(new GameResources(dataFolder: dataDir, log: world.Log));
        world.SetService(new KeyValueStore(dataDir, world.Log));
        world.SetService(new WebRequests(world));
        // The local cloud: the data folder's own database, or one shared by several games when named.
        var platform = Caprivolt.Platform.PlatformServices.ForDataFolder(dataDir, Environment.GetEnvironmentVariable(CloudDatabaseVariable));
        // A headless run steps frames as fast as it can: cloud answers then come on their own frame,
        // so a run repeats exactly instead of depending on how fast the database answers.
        if (options.Headless) platform.CloudOptions.WaitForWork = true;
        world.SetService(platform);
        Caprivolt.Platform.Cloud.CloudFaults.Install(world, platform.CloudOptions, dataDir);
        world.SetService<Caprivolt.Game.IAnalyticsSink>(new Caprivolt.Game.AnalyticsRecorder(Path.Combine(dataDir, "analytics.jsonl")));
        InstallPlatformServices(world, dataDir);
        RegisterScenes(world);
        addScenes?.Invoke(world);
        return world;
    }

    /// <summary>The desktop stand-ins of the remote configuration and the notification service, over files in the data folder.</summary>
    private static void InstallPlatformServices(World world, string dataDir)
    {
        world.SetService<IRemoteConfigService>(new LocalRemoteConfig(world, Path.Combine(dataDir, LocalRemoteConfig.DefaultFileName)));
        var clock = Caprivolt.Game.GameClock.For(world);
        var notifications = new DesktopNotifications(Path.Combine(dataDir, DesktopNotifications.DefaultFileName),
            () => clock.DeviceLocalNow, new NotifySend(log: world.Log), world.Log);
        world.SetService<INotificationService>(notifications);
        world.AddSystem(notifications);
    }

    /// <summary>Loads the asked-for scene or the start scene. False when no such scene is registered.</summary>
    public static bool Start(World world, HostOptions options)
    {
        var name = options.Scene ?? StartScene;
        if (!world.Scenes.IsRegistered(name)) return false;
        world.Scenes.LoadScene(name);
        return true;
    }

    private static void RegisterScenes(World world)
    {
        world.Scenes.Register(PlaceholderScene.Name, PlaceholderScene.Build);
        Caprivolt.Game.GameScenes.RegisterAll(world);
    }

    /// <summary>The given folder made absolute, or the user's data folder ($XDG_DATA_HOME or ~/.local/share).</summary>
    public static string ResolveDataDirectory(string? given)
    {
        if (!string.IsNullOrEmpty(given)) return Path.GetFullPath(given);
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), Environment.UserName);
        return Path.Combine(baseDir, "caprivolt");
    }
}
