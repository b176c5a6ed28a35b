using System.Collections;
using System.Globalization;

namespace Caprivolt.Game.Core;

// Loading the record, merging it with its cloud copy on sign-in, pushing it when dirty, and the
// session statistics (sessions, days played, first-day play time).
public sealed partial class PlayerDataManager
{
    public const string players_collection = "players";
    public const string regions_collection = "regions";
    public const string region_id_key = "id";
    public const string key_load_levels_from_apk = "load_levels_from_apk";

    /// <summary>Seconds between new reads of the cloud copy while the last read of it failed.</summary>
    public const float cloud_read_retry_seconds = 30f;

    /// <summary>First-day play time after which a player on level <see cref="relevant_user_level"/> counts as relevant.</summary>
    public const double relevant_user_first_day_seconds = 900.0;

    public const int relevant_user_level = 25;

    // Counts the dirty marks, so a push can tell whether the record was marked again while it was in flight.
    private int dirtyMarks;

    // The push guard: the record in place came from a merge that read this user's cloud document.
    private bool cloudReadSucceeded;
    private string? cloudReadUserId;

    // One merge answer is expected at a time; an older one that still arrives is ignored.
    private int mergeToken;
    private bool readRetryInFlight;
    private float readRetryTime;
    private bool serverTimeSubscribed;

    /// <summary>True when the record may be written to players/&lt;user id&gt;: its merge read that document.</summary>
    public bool cloudWriteAllowed => cloudReadSucceeded && !string.IsNullOrEmpty(cloudReadUserId) && cloudReadUserId == UserId();

    private static string? UserId() => LoginManager.instance?.getUserId();

    // ---- start-up ---------------------------------------------------------------------------

    private bool startupWaitStarted;

    protected override void OnEnable()
    {
        if (isDuplicate || startupWaitStarted) return;
        startupWaitStarted = true;
        StartCoroutine(StartupWait());
    }

    /// <summary>Waits for the services the record needs; readiness comes with the first sign-in report.</summary>
    private IEnumerator StartupWait()
    {
        while (!LoginManager.IsInstanceReady) yield return null;
        while (!LocationManager.IsInstanceReady) yield return null;
        while (!Firestore.IsInstanceReady) yield return null;
        while (!CompletedLevelsManager.IsInstanceReady) yield return null;
        while (!NotificationsManager.IsInstanceReady) yield return null;
        if (GameParams.RELEASE_MODE) yield break;
        if (Prefs.HasKey(key_load_levels_from_apk))
        {
            int v = Prefs.GetInt(key_load_levels_from_apk);
            world.Log.Info("load_levels_from_apk found, value " + v.ToString(CultureInfo.InvariantCulture));
            GameParams.FORCE_APK_LEVELS = v > 0;
        }
        else
        {
            world.Log.Info("load key not found");
        }
    }

    // ---- sign-in reports --------------------------------------------------------------------

    /// <summary>
    /// The sign-in report: with a sign-in and no merge in flight the record is merged with its
    /// cloud copy; otherwise the device's anonymous record is loaded as it is.
    /// </summary>
    public void loginFinished(bool anonymousLoggedIn, bool facebookLoggedIn)
    {
        ManagerTrace.Call($"PlayerDataManager.loginFinished({anonymousLoggedIn}, {facebookLoggedIn})");
        if ((anonymousLoggedIn || facebookLoggedIn) && !syncing) syncData();
        else initUnlogged();
    }

    public void facebookStarted() => ManagerTrace.Call("PlayerDataManager.facebookStarted()");

    /// <summary>
    /// Adds a callback for the end of the next merge. With no merge in flight and a merged record
    /// in place it is also called at once with true; it stays registered all the same.
    /// </summary>
    public void registerSyncListener(Action<bool> syncListener)
    {
        syncListeners.Add(syncListener);
        if (!syncing && !string.IsNullOrEmpty(playerData.playerId)) syncListener(true);
    }

    /// <summary>The unsigned load: the stored anonymous record or a new one; nothing stored, no session counted.</summary>
    private void initUnlogged()
    {
        playerData = LoadStored(key_player_data_anonymnous) ?? new PlayerDataGO();
        if (string.IsNullOrEmpty(playerData.leaderboardId)) playerData.leaderboardId = DeviceId();
        cloudReadSucceeded = false;
        cloudReadUserId = null;
        MarkReady();
    }

    private static string DeviceId() => LoginManager.instance?.getDeviceId() ?? "";

    // ---- the merge --------------------------------------------------------------------------

    /// <summary>Reads players/&lt;user id&gt; and chooses between it and the local copy.</summary>
    private void syncData()
    {
        syncing = true;
        var uid = UserId();
        int token = ++mergeToken;
        if (string.IsNullOrEmpty(uid))
        {
            // Nobody to read for: the merge goes on as after a failed read.
            world.Log.Info("player data: no user id; merging without the cloud copy");
            syncDataGetCloudPlayerCallback(token, uid, false, null);
            return;
        }
        CloudRead([players_collection, uid], (ok, data) => syncDataGetCloudPlayerCallback(token, uid, ok, data));
    }

    private void syncDataGetCloudPlayerCallback(int token, string? readFor, bool result, IDictionary<string, object?>? data)
    {
        if (token != mergeToken || !syncing) return;
        var login = LoginManager.instance;
        bool anonymous = login?.isAnonymousLoggedIn() ?? false;
        bool facebook = login?.isFacebookLoggedIn() ?? false;
        var uid = UserId();
        if (uid != readFor)
        {
            // The answer is for a user who is no longer signed in: never store it under the new one.
            world.Log.Info("player data: the sign-in changed during the merge; merging again for the new user");
            syncing = false;
            if (anonymous || facebook) syncData();
            else initUnlogged();
            return;
        }
        if (!result) world.Log.Warning("player data: the cloud copy could not be read; the record stays off the cloud until a read succeeds");

        // Off Facebook the device's anonymous copy is the local one even when the anonymous sign-in
        // has lapsed by now: it is stored back under the same key, so passing it over would lose it.
        // The merge's record, dirty mark and first stamps reach the disk in one save.
        using var merge = Prefs.Atomic();
        var localKey = facebook ? key_player_data_facebook + uid : key_player_data_anonymnous;
        PlayerDataGO? partial = null;
        var local = Prefs.HasKey(localKey) ? LoadStored(localKey, out partial) : null;
        var cloud = result && data is { Count: > 0 } ? PlayerDataGO.createFromDictionary(data) : null;
        // A local record that read only in part gives way to the cloud copy; with none it is kept as it reads.
        if (local is null && cloud is null) local = partial;

        var (record, dirty) = Choose(local, cloud, facebook);
        playerData = record;
        cloudReadSucceeded = result;
        cloudReadUserId = uid;
        readRetryTime = 0;
        if (dirty) setRequiresCloudSave();

        // Listeners hear whether the cloud copy was read; one registered meanwhile waits for the next merge.
        var listeners = syncListeners;
        syncListeners = new List<Action<bool>>();
        foreach (var l in listeners) l(result);

        playerData.isFacebook = facebook;
        syncing = false;
        setLocation();

        var p = playerData;
        p.sessions++;
        p.dataStamp++;
        p.playerId = uid;
        if (string.IsNullOrEmpty(p.leaderboardId))
        {
            p.leaderboardId = DeviceId();
            setRequiresCloudSave();
        }
        saveLocalPlayerData();
        MarkReady();

        SubscribeToServerTime();
        if (Clock.serverTimeKnown) RefreshDaysPlayedCounter();

        if (p.sessions == 1)
        {
            p.playingFirstDay = true;
            p.firstDayPlayedDate = Clock.UtcNow;
        }
    }

    /// <summary>The merge table: the newer copy by <c>dataStamp</c> (a tie keeps the local one); the dirty mark unless the cloud copy is taken.</summary>
    private (PlayerDataGO record, bool dirty) Choose(PlayerDataGO? local, PlayerDataGO? cloud, bool facebook)
    {
        if (local is not null && cloud is null) return (local, true);
        if (local is null && cloud is not null) return (cloud, false);
        if (local is not null && cloud is not null)
            return local.dataStamp >= cloud.dataStamp ? (local, true) : (cloud, false);
        // Neither: a Facebook account new to this device takes over the device's anonymous progress.
        var anonymousCopy = facebook && Prefs.HasKey(key_player_data_anonymnous) ? LoadStored(key_player_data_anonymnous) : null;
        return (anonymousCopy ?? new PlayerDataGO(), true);
    }

    // ---- the push ---------------------------------------------------------------------------

    protected override void Update()
    {
        cloudSaveTime += world.Time.deltaTime;
        if (cloudSaveTime + 1e-4f < cloud_save_time_loop) return;
        cloudSaveTime -= cloud_save_time_loop;
        if (!requiresCloudSave || !isReady || syncing || cloudSaving) return;
        if (cloudWriteAllowed) saveCloudPlayerData();
        else RetryCloudRead();
    }

    /// <summary>Writes the whole record to players/&lt;user id&gt;.</summary>
    private void saveCloudPlayerData()
    {
        var uid = UserId();
        if (syncing || string.IsNullOrEmpty(uid)) return;
        // What the disk does not hold yet stays off the cloud; the next tick tries again.
        if (!Prefs.EnsureSaved()) return;
        playerData.lastUpdate = Clock.UtcNow;
        cloudSaving = true;
        int marks = dirtyMarks;
        CloudWrite(playerData.convertToDictionary(), [players_collection, uid], (ok, id) => saveCloudPlayerDataCallback(ok, id, marks));
    }

    private void saveCloudPlayerDataCallback(bool result, string? playerId, int marksAtWrite)
    {
        cloudSaving = false;
        if (!result)
        {
            world.Log.Info("player data: the cloud write failed; retried on the next tick");
            return;
        }
        // A change made while the write was in flight is not in the cloud yet: the mark stays.
        if (dirtyMarks != marksAtWrite) return;
        requiresCloudSave = false;
        Prefs.SetInt(key_requires_cloud_save, 0);
        Prefs.Save();
    }

    /// <summary>
    /// While the last read of the cloud copy failed, reads it again every
    /// <see cref="cloud_read_retry_seconds"/>; once it succeeds the merge table decides again
    /// between the record in place and the cloud copy, and pushes may follow.
    /// </summary>
    private void RetryCloudRead()
    {
        readRetryTime += cloud_save_time_loop;
        var uid = UserId();
        if (readRetryInFlight || readRetryTime + 1e-3f < cloud_read_retry_seconds || string.IsNullOrEmpty(uid)) return;
        readRetryTime = 0;
        readRetryInFlight = true;
        int token = mergeToken;
        CloudRead([players_collection, uid], (ok, data) =>
        {
            readRetryInFlight = false;
            if (!ok || token != mergeToken || syncing || uid != UserId()) return;
            var cloud = data is { Count: > 0 } ? PlayerDataGO.createFromDictionary(data) : null;
            if (cloud is not null && cloud.dataStamp > playerData.dataStamp)
            {
                cloud.playerId = playerData.playerId;
                cloud.playingFirstDay = playerData.playingFirstDay;
                cloud.firstDayPlayedDate = playerData.firstDayPlayedDate;
                cloud.firstDayTimePlayed = playerData.firstDayTimePlayed;
                playerData = cloud;
                saveLocalPlayerData();
            }
            cloudReadSucceeded = true;
            cloudReadUserId = uid;
            world.Log.Info("player data: the cloud copy was read again; pushes resume");
        });
    }

    // ---- location ---------------------------------------------------------------------------

    /// <summary>Takes the looked-up location once and registers its region document until one write succeeds.</summary>
    private void setLocation()
    {
        var p = playerData;
        if (!string.IsNullOrEmpty(p.location))
        {
            if (!p.locationRegistered) RegisterRegion(p.location);
            return;
        }
        var location = LocationManager.instance?.getLocation();
        if (string.IsNullOrEmpty(location)) return;
        p.location = location;
        Commit();
        RegisterRegion(location);
    }

    private void RegisterRegion(string location)
    {
        if (!LocationManager.IsSafeDocumentId(location))
        {
            world.Log.Warning($"player data: location '{location}' cannot name a region document; not registered");
            return;
        }
        var data = new OrderedDictionary<string, object?> { [region_id_key] = location };
        CloudWrite(data, [regions_collection, location], (ok, _) =>
        {
            if (!ok || playerData.location != location || playerData.locationRegistered) return;
            playerData.locationRegistered = true;
            Commit();
        });
    }

    // ---- days played and the first day ------------------------------------------------------

    private void SubscribeToServerTime()
    {
        if (serverTimeSubscribed) return;
        serverTimeSubscribed = SubscribeServerTime(_ => RefreshDaysPlayedCounter());
    }

    /// <summary>Counts a new server-clock day once.</summary>
    public void RefreshDaysPlayedCounter()
    {
        var p = playerData;
        if (p is null) return;
        var now = Clock.UtcNow;
        if (now.Date <= p.lastDayPlayed.Date) return;
        p.lastDayPlayed = now;
        p.totalDaysPlayed++;
        Commit();
    }

    /// <summary>True while the first session's day lasts; ends the tracking once that day is over.</summary>
    public bool IsPlayingFirstDay()
    {
        var p = playerData;
        if (!p.playingFirstDay) return false;
        if (p.firstDayPlayedDate.Date == Clock.UtcNow.Date) return true;
        p.playingFirstDay = false;
        p.firstDayPlayedDate = default;
        return false;
    }

    /// <summary>Adds device-clock ticks to the first-day time; a player who reaches level 25 that day is reported once.</summary>
    public void UpdateFirstDayPlayTime(long diff)
    {
        var p = playerData;
        p.firstDayTimePlayed += (float)diff / 10_000f / 1_000f;
        if (p.currLevel != relevant_user_level || (p.sessions != 1 && p.firstDayTimePlayed < relevant_user_first_day_seconds)) return;
        p.playingFirstDay = false;
        p.firstDayPlayedDate = default;
        saveLocalPlayerData();
        SendRelevantUserEvent();
    }

    private void SendRelevantUserEvent()
    {
        var t = playerData.firstDayTimePlayed;
        Analytics.LogEvent("relevant_user", ("user_id", UserId() ?? ""), ("first_day_time_played_seconds", t));
        Analytics.SetUserProperty("first_day_time_played", t.ToString(CultureInfo.InvariantCulture));
    }

    // ---- won levels ---------------------------------------------------------------------------

    /// <summary>
    /// Whether a win goes to the won-levels upload: always for a new level; for a replay only when it
    /// earns more stars or beats the recorded score, since its document replaces the level's result.
    /// </summary>
    private bool UploadsWin(int level, long score, int earnedStars, bool replayingLevel)
    {
        if (!replayingLevel || earnedStars > 0) return true;
        var levels = playerData.levels;
        return level > levels.Count || score > PlayerDataLists.ToLong(levels[level - 1]);
    }

    // ---- the cloud calls --------------------------------------------------------------------

    private void CloudRead(string[] path, Action<bool, IDictionary<string, object?>?> done)
    {
        var fs = Firestore.instance;
        if (fs is null)
        {
            done(false, null);
            return;
        }
        fs.getData(path, (ok, map) => done(ok, map));
    }

    private void CloudWrite(OrderedDictionary<string, object?> data, string[] path, Action<bool, string?> done)
    {
        var fs = Firestore.instance;
        if (fs is null)
        {
            done(false, path[^1]);
            return;
        }
        fs.setData(data, path, done);
    }

    /// <summary>Subscribes to the server clock's answers; false when there is no clock to subscribe to.</summary>
    private static bool SubscribeServerTime(Action<bool> onTime)
    {
        var fs = Firestore.instance;
        if (fs is null) return false;
        fs.registerServerTimeObtainedAction(onTime);
        return true;
    }
}
