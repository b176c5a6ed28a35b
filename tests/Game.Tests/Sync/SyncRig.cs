using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Platform.Cloud;
using Caprivolt.Platform.Facebook;
using Caprivolt.Platform;

namespace Caprivolt.Game.Tests.Sync;

/// <summary>
/// One game with the local cloud and the real managers of the player sync: the cloud wrapper,
/// Firebase, Facebook, sign-in, location, the won-levels queue, notifications and the player data.
/// Cloud answers arrive on exactly their frame; the server's clock reads <see cref="ServerNow"/>.
/// A data folder (optional) keeps the store, the sign-in and the cloud across restarts.
/// </summary>
internal sealed class SyncRig : IDisposable
{
    public const float Dt = 1 / 60f;
    public const string DeviceId = "device-1";

    public static readonly DateTime Start = new(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    public DateTime ServerNow = Start;

    public SyncRig(string? dataFolder = null, string? location = null)
    {
        World = new World(1) { RethrowErrors = true };
        Services = dataFolder is null ? PlatformServices.InMemory(DeviceId) : PlatformServices.ForDataFolder(dataFolder);
        Services.CloudOptions.WaitForWork = true;
        Services.Facebook.WaitForWork = true;
        Services.CloudOptions.PollInterval = TimeSpan.FromHours(1);
        Services.CloudOptions.ServerUtcNow = () => ServerNow;
        Services.Install(World);
        World.SetService(dataFolder is null ? KeyValueStore.InMemory(World.Log) : new KeyValueStore(dataFolder, World.Log));
        GameClock.For(World).SetDeviceTime(Start);
        if (location is not null) Prefs.SetString(LocationManager.key_player_location_name, location);
    }

    public World World { get; }

    public PlatformServices Services { get; }

    public FirestorePlugin Plugin => Services.FirestorePlugin!;

    public PlayerDataManager Pdm => PlayerDataManager.instance!;

    public PlayerDataGO P => Pdm.playerData;

    public LoginManager Login => LoginManager.instance!;

    public string? UserId => Login.getUserId();

    public T Add<T>() where T : MonoBehaviour, new()
    {
        World.MakeCurrent();
        return new GameObject(typeof(T).Name).AddComponent<T>();
    }

    /// <summary>Every manager the player data wait for, switched on in the start-up order, and stepped until all are ready.</summary>
    public SyncRig StartManagers()
    {
        Add<Firestore>();
        Add<FirebaseManager>();
        Add<LocationManager>();
        Add<FacebookManager>();
        Add<LoginManager>();
        Add<CompletedLevelsManager>();
        Add<NotificationsManager>();
        Add<PlayerDataManager>();
        Assert.True(StepUntil(() => LoginManager.IsInstanceReady && CompletedLevelsManager.IsInstanceReady));
        return this;
    }

    /// <summary>The sign-in report the start-up gate makes, then steps until the merge has ended.</summary>
    public void Report()
    {
        Pdm.loginFinished(Login.isAnonymousLoggedIn(), Login.isFacebookLoggedIn());
        Assert.True(StepUntil(() => !Pdm.syncing && Pdm.isReady));
    }

    public void FacebookLogin(string profile)
    {
        Services.Facebook.NextLogin = FacebookLoginChoice.As(profile);
        Login.facebookLogin();
        // The profile lookup runs inside the call, so the sign-in takes a fixed number of frames.
        StepUntil(() => Login.isFacebookLoggedIn() && Prefs.HasKey(LoginManager.key_facebook_login_id), 120);
        Assert.True(Login.isFacebookLoggedIn());
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    public void Seconds(float seconds) => Step((int)Math.Round(seconds / Dt));

    public bool StepUntil(Func<bool> condition, int frames = 60)
    {
        for (int i = 0; i < frames && !condition(); i++) Step();
        return condition();
    }

    // ---- the cloud, seen from outside the game ----------------------------------------------------

    /// <summary>The document at a path id, read straight from the database.</summary>
    public CloudDocument? Doc(string pathId)
    {
        Plugin.WaitIdle(TimeSpan.FromSeconds(10));
        using var db = Services.OpenCloudDatabase();
        db.Open();
        return db.Get(pathId, out _);
    }

    public long? Number(string pathId, string field) => Doc(pathId)?.Get(field)?.IntegerValue;

    /// <summary>Puts a record into players/&lt;uid&gt; through the wrapper, as another device would have.</summary>
    public void PutCloudRecord(string uid, PlayerDataGO record)
    {
        bool? ok = null;
        Firestore.instance!.setData(record.convertToDictionary(), [PlayerDataManager.players_collection, uid], (r, _) => ok = r);
        Assert.True(StepUntil(() => ok is not null));
        Assert.True(ok);
    }

    /// <summary>Writes of players/&lt;uid&gt; the game asked the plug-in for.</summary>
    public int PlayerWrites(string uid) => Plugin.CallsOf("setData").Count(c => (string?)c[0] == "players;" + uid);

    public static PlayerDataGO Record(long coins, long stamp)
    {
        // Already counted today, so the merge adds no day of its own.
        var r = new PlayerDataGO { coins = coins, dataStamp = stamp, leaderboardId = DeviceId, lastDayPlayed = Start, totalDaysPlayed = 1 };
        return r;
    }

    public void Dispose()
    {
        Services.Dispose();
        World.Dispose();
    }
}
