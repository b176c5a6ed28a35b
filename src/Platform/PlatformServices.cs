using Caprivolt.Engine;
using Caprivolt.Platform.Ads;
using Caprivolt.Platform.Auth;
using Caprivolt.Platform.Billing;
using Caprivolt.Platform.Cloud;
using Caprivolt.Platform.Facebook;

namespace Caprivolt.Platform;

/// <summary>
/// The remote services of one game as local stand-ins: the cloud database plug-in (a SQLite file),
/// the Firebase app check, sign-in, Facebook, the ad network and the billing store, plus the device's identifier. The game's
/// composition root makes a set on the data folder (tests: in memory) and registers each service
/// under its interface; the stand-ins' switches stay reachable here.
/// </summary>
public sealed class PlatformServices : IDisposable, ICloudPluginSource, IDeviceIdentity
{
    public const string CloudFileName = "cloud.sqlite";
    public const string DeviceIdFileName = "device_id";
    public const string AuthFileName = "auth_user.json";
    public const string FacebookFileName = "facebook_session.json";

    private readonly bool cloudInMemory;
    private readonly CloudDatabase? memoryKeeper;
    private readonly List<CloudDatabase> connections = new();
    private bool disposed;

    private PlatformServices(string? dataFolder, string cloudSource, bool inMemory, string deviceId)
    {
        DataFolder = dataFolder;
        CloudSource = cloudSource;
        cloudInMemory = inMemory;
        DeviceId = deviceId;
        if (inMemory)
        {
            // An in-memory database lives while a connection to it is open.
            memoryKeeper = CloudDatabase.InMemory(cloudSource);
            memoryKeeper.Open();
        }
        Firebase = new LocalFirebaseApp();
        Facebook = new LocalFacebook(OpenCloudDatabase, dataFolder is null ? null : Path.Combine(dataFolder, FacebookFileName));
        Auth = new LocalAuth(dataFolder is null ? null : Path.Combine(dataFolder, AuthFileName), Facebook.ProfileForToken);
        Billing = new LocalBilling(dataFolder);
        RewardedVideos = new LocalRewardedVideoNetwork(dataFolder is null ? null : Path.Combine(dataFolder, RewardedVideoSettingsFile.FileName));
    }

    /// <summary>
    /// Registers the set and each of its services under the interface the game asks for. The world
    /// owns the set from here and disposes it with itself.
    /// </summary>
    public void Install(World world)
    {
        world.SetService(this);
        world.SetService<ICloudPluginSource>(this);
        world.SetService<IDeviceIdentity>(this);
        world.SetService<IAppCheck>(Firebase);
        world.SetService<IAuthService>(Auth);
        world.SetService<ISocialNetwork>(Facebook);
        world.SetService<IRewardedVideoNetwork>(RewardedVideos);
        world.SetService<IBillingClient>(Billing);
        Billing.Attach(world);
    }

    /// <summary>
    /// Services on a data folder: the device id, the signed-in user and the Facebook session are
    /// kept there, and the cloud database is <paramref name="cloudDatabaseFile"/> (by default the
    /// folder's "cloud.sqlite"). Games given the same cloud file share one cloud.
    /// </summary>
    public static PlatformServices ForDataFolder(string dataFolder, string? cloudDatabaseFile = null)
    {
        Directory.CreateDirectory(dataFolder);
        var cloud = Path.GetFullPath(cloudDatabaseFile ?? Path.Combine(dataFolder, CloudFileName));
        var dir = Path.GetDirectoryName(cloud);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new PlatformServices(dataFolder, cloud, inMemory: false, ReadOrMakeDeviceId(dataFolder));
    }

    /// <summary>Services that keep everything in memory (tests, worlds without a data folder).</summary>
    public static PlatformServices InMemory(string? deviceId = null)
        => new(null, "cloud-" + Guid.NewGuid().ToString("N"), inMemory: true, deviceId ?? NewDeviceId());

    /// <summary>The device's unique identifier, the same in every run on this data folder.</summary>
    public string DeviceId { get; }

    public string? DataFolder { get; }

    /// <summary>The cloud database file, or the name of the in-memory database.</summary>
    public string CloudSource { get; }

    /// <summary>When false the game has no cloud plug-in at all (as on a platform without one).</summary>
    public bool CloudEnabled { get; set; } = true;

    /// <summary>The switches every plug-in made here uses.</summary>
    public FirestorePluginOptions CloudOptions { get; } = new();

    /// <summary>The plug-in made last.</summary>
    public FirestorePlugin? FirestorePlugin { get; private set; }

    public LocalFirebaseApp Firebase { get; }

    public LocalAuth Auth { get; }

    public LocalFacebook Facebook { get; }

    /// <summary>The rewarded-video ad network (videos play as a short countdown overlay; switches in the data folder's ads.json).</summary>
    public LocalRewardedVideoNetwork RewardedVideos { get; }

    /// <summary>The billing store: its purchases are kept in the data folder's billing_store.json.</summary>
    public LocalBilling Billing { get; }

    /// <summary>A new plug-in on the cloud database, or null when the cloud is switched off.</summary>
    public FirestorePlugin? CreateFirestorePlugin()
    {
        if (!CloudEnabled) return null;
        FirestorePlugin?.Dispose();
        FirestorePlugin = new FirestorePlugin(OpenCloudDatabase(), CloudOptions);
        return FirestorePlugin;
    }

    IFirestorePlugin? ICloudPluginSource.CreateFirestorePlugin() => CreateFirestorePlugin();

    /// <summary>A new, unopened connection to the cloud database; the set closes it on disposal.</summary>
    public CloudDatabase OpenCloudDatabase()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var db = cloudInMemory ? CloudDatabase.InMemory(CloudSource) : new CloudDatabase(CloudSource);
        lock (connections)
        {
            connections.RemoveAll(c => !c.IsOpen && c.WasOpened);
            connections.Add(db);
        }
        return db;
    }

    /// <summary>Connections to the cloud database made through this set that are open now.</summary>
    public int OpenConnectionCount
    {
        get { lock (connections) return connections.Count(c => c.IsOpen) + (memoryKeeper is { IsOpen: true } ? 1 : 0); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Billing.Dispose();
        FirestorePlugin?.Dispose();
        lock (connections)
        {
            foreach (var c in connections) c.Dispose();
            connections.Clear();
        }
        memoryKeeper?.Dispose();
    }

    private static string NewDeviceId() => Guid.NewGuid().ToString("N");

    private static string ReadOrMakeDeviceId(string dataFolder)
    {
        var file = Path.Combine(dataFolder, DeviceIdFileName);
        try
        {
            if (Directory.Exists(file))
            {
                World.CurrentOrNull?.Log.Warning($"device id cannot be kept in {file}: it is a folder, not a file; this run uses a new one");
                return NewDeviceId();
            }
            if (File.Exists(file))
            {
                var id = SmallFile.Read(file, out var problem)?.Trim() ?? "";
                if (id.Length >= 8 && id.All(char.IsAsciiLetterOrDigit)) return id;
                // Kept aside: an id that cannot be read is replaced, the old text stays on disk.
                File.Move(file, file + ".unreadable", overwrite: true);
                World.CurrentOrNull?.Log.Warning($"device id in {file} is not an id ({problem ?? "not 8 or more letters and digits"}); kept as {DeviceIdFileName}.unreadable, replaced with a new one");
            }
            var made = NewDeviceId();
            var tmp = file + ".tmp";
            File.WriteAllText(tmp, made);
            File.Move(tmp, file, overwrite: true);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.CurrentOrNull?.Log.Warning($"device id cannot be kept in {file}: {e.Message}; this run uses a new one");
            return NewDeviceId();
        }
    }
}
