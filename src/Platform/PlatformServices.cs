using Caprivolt.Engine;
using Caprivolt.Platform.Ads;
using Caprivolt.Platform.Auth;
using Caprivolt.Platform.Cloud;
using Caprivolt.Platform.Facebook;

namespace Caprivolt.Platform;

/// <summary>
/// The remote services of one game as local stand-ins: the cloud database plug-in (a SQLite file),
/// the Firebase app check, sign-in, and Facebook, plus the device's identifier. The host registers
/// a set on its data folder; a world without one gets a set that keeps everything in memory.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    public const string CloudFileName = "cloud.sqlite";
    public const string DeviceIdFileName = "device_id";
    public const string AuthFileName = "auth_user.json";
    public const string FacebookFileName = "facebook_session.json";

    private readonly bool cloudInMemory;
    private readonly CloudDatabase? memoryKeeper;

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
    }

    /// <summary>The world's services; a world without any gets an in-memory set.</summary>
    public static PlatformServices Of(World world)
    {
        var s = world.GetService<PlatformServices>();
        if (s is null)
        {
            s = InMemory();
            world.SetService(s);
        }
        return s;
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

    /// <summary>The rewarded-video ad network (videos play as a short overlay).</summary>
    public LocalRewardedVideoNetwork RewardedVideos { get; } = new();

    /// <summary>A new plug-in on the cloud database, or null when the cloud is switched off.</summary>
    public FirestorePlugin? CreateFirestorePlugin()
    {
        if (!CloudEnabled) return null;
        FirestorePlugin?.Dispose();
        FirestorePlugin = new FirestorePlugin(OpenCloudDatabase(), CloudOptions);
        return FirestorePlugin;
    }

    /// <summary>A new, unopened connection to the cloud database.</summary>
    public CloudDatabase OpenCloudDatabase() => cloudInMemory ? CloudDatabase.InMemory(CloudSource) : new CloudDatabase(CloudSource);

    public void Dispose()
    {
        FirestorePlugin?.Dispose();
        memoryKeeper?.Dispose();
    }

    private static string NewDeviceId() => Guid.NewGuid().ToString("N");

    private static string ReadOrMakeDeviceId(string dataFolder)
    {
        var file = Path.Combine(dataFolder, DeviceIdFileName);
        try
        {
            if (File.Exists(file))
            {
                var id = File.ReadAllText(file).Trim();
                if (id.Length >= 8 && id.All(char.IsAsciiLetterOrDigit)) return id;
                // Kept aside: an id that cannot be read is replaced, the old text stays on disk.
                File.Move(file, file + ".unreadable", overwrite: true);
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
