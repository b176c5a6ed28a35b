using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// The one owner of the player record. Every other subsystem changes the player's state only
/// through its operations (lives, coins, items, heroes, level results, grants). After a change an
/// operation takes some of four steps, in this order: stamp (<c>dataStamp</c> + 1), play time,
/// local store, dirty mark (the cloud copy is behind).
/// </summary>
public sealed partial class PlayerDataManager : ReadyServiceManager<PlayerDataManager>, IApplicationFocusHandler
{
    /// <summary>One regenerated life every 30 minutes, in ticks of 100 ns.</summary>
    public const long lives_ttl = 18_000_000_000L;

    public const float cloud_save_time_loop = 3.0f;

    public const string key_player_data_anonymnous = "key_player_data_anonymous";
    public const string key_player_data_facebook = "key_player_data_facebook_";
    public const string key_requires_cloud_save = "key_requires_cloud_save";

    /// <summary>Suffix of the key under which an unreadable stored record is kept aside.</summary>
    public const string unreadable_suffix = ".unreadable";

    public List<Action<bool>> syncListeners = new();

    /// <summary>
    /// The record. A default record from creation, so reads before the first sign-in report answer
    /// with a new player's values; replaced as a whole when the stored or merged record is loaded.
    /// </summary>
    public PlayerDataGO playerData = new();

    /// <summary>True while the record is being merged with its cloud copy; local stores are skipped meanwhile.</summary>
    public bool syncing;

    /// <summary>The cloud copy is behind the record; mirrored in the store under <see cref="key_requires_cloud_save"/>.</summary>
    public bool requiresCloudSave;

    public bool cloudSaving;
    public float cloudSaveTime;

    /// <summary>Device-clock ticks up to which play time has been counted.</summary>
    public long lastTimeRecorded;

    // Play time counts only while the app has the focus. The window keeps running behind others,
    // so a change stored meanwhile must not count the time away.
    private bool hasFocus = true;

    private GameClock Clock => GameClock.For(world);

    protected override void OnCreated()
    {
        // The focus may have gone before this manager existed (during the splash): it is read, not assumed.
        hasFocus = world.Application.isFocused;
        lastTimeRecorded = Clock.DeviceTicks;
        requiresCloudSave = Prefs.GetInt(key_requires_cloud_save, 0) == 1;
        syncListeners = new List<Action<bool>>();
    }

    // ---- sign-in and loading: see PlayerDataManager.Sync.cs ------------------------------------

    /// <summary>
    /// The record stored under <paramref name="key"/>, or null when none is stored. A stored text that
    /// cannot be read is logged and kept aside under the key plus <see cref="unreadable_suffix"/>, so
    /// the next store does not destroy what may still be recovered; one that reads only in part is
    /// kept aside too and repaired from the store's backup, else given as it reads.
    /// </summary>
    internal PlayerDataGO? LoadStored(string key) => LoadStored(key, out var partial) ?? partial;

    /// <summary>
    /// As <see cref="LoadStored(string)"/>, but a record that reads only in part and that the
    /// backup cannot repair comes back as <paramref name="partial"/> and the result is null, so
    /// the merge can take the cloud copy instead.
    /// </summary>
    internal PlayerDataGO? LoadStored(string key, out PlayerDataGO? partial)
    {
        partial = null;
        if (!Prefs.HasKey(key)) return null;
        var text = Prefs.GetString(key);
        var problems = new List<string>();
        var record = PlayerDataJson.Read(text, problems);
        if (record is not null && problems.Count == 0) return record;
        Prefs.SetString(key + unreadable_suffix, text);
        Prefs.Save();
        if (record is null)
        {
            world.Log.Error($"player data: the record stored under '{key}' cannot be read; kept aside as '{key}{unreadable_suffix}', starting from a new record");
            return null;
        }
        var backupText = world.Service<KeyValueStore>().BackupString(key);
        var backupProblems = new List<string>();
        var backup = backupText is null || backupText == text ? null : PlayerDataJson.Read(backupText, backupProblems);
        if (backup is not null && backupProblems.Count == 0)
        {
            world.Log.Error($"player data: the record stored under '{key}' does not read whole ({string.Join("; ", problems)}); kept aside as '{key}{unreadable_suffix}', repaired from the backup of the last save");
            return backup;
        }
        world.Log.Error($"player data: the record stored under '{key}' does not read whole ({string.Join("; ", problems)}); kept aside as '{key}{unreadable_suffix}', repaired from the cloud copy when it can be read, else kept as it reads");
        partial = record;
        return null;
    }

    public PlayerDataGO getPlayerData() => playerData;

    // ---- the storage steps ------------------------------------------------------------------

    /// <summary>The key of the local copy for the current sign-in.</summary>
    internal static string LocalKey()
    {
        var login = LoginManager.instance;
        return login is not null && login.isFacebookLoggedIn()
            ? key_player_data_facebook + login.getUserId()
            : key_player_data_anonymnous;
    }

    /// <summary>Step L: the record's local form under the key of the current sign-in; skipped while merging.</summary>
    public void saveLocalPlayerData()
    {
        if (syncing) return;
        Prefs.SetString(LocalKey(), playerData.ToJson());
        Prefs.Save();
    }

    /// <summary>Step D: the cloud copy is behind.</summary>
    public void setRequiresCloudSave()
    {
        requiresCloudSave = true;
        dirtyMarks++;
        Prefs.SetInt(key_requires_cloud_save, 1);
        Prefs.Save();
    }

    /// <summary>Step P: adds the device-clock time since the last count to the play time.</summary>
    public void updateTotalPlayTime()
    {
        long now = Clock.DeviceTicks;
        long d = now - lastTimeRecorded;
        lastTimeRecorded = now;
        if (!hasFocus) return;
        playerData.totalTimePlayed += (float)d / 10_000f / 1_000f;
        if (IsPlayingFirstDay()) UpdateFirstDayPlayTime(d);
    }

    /// <summary>Step S.</summary>
    private void Stamp() => playerData.dataStamp++;

    /// <summary>All four steps: stamp, play time, local store, dirty mark.</summary>
    private void Commit()
    {
        Stamp();
        updateTotalPlayTime();
        SaveLocalAndMark();
    }

    /// <summary>Steps L and D in one save, so a crash never keeps the record without its dirty mark.</summary>
    private void SaveLocalAndMark()
    {
        using var _ = Prefs.Atomic();
        saveLocalPlayerData();
        setRequiresCloudSave();
    }

    /// <summary>Focus is back: the time away is not play time.</summary>
    public void OnApplicationFocus(bool focused)
    {
        hasFocus = focused;
        if (focused) lastTimeRecorded = Clock.DeviceTicks;
    }

    public int GetPlayedDays() => (int)playerData.totalDaysPlayed;

    /// <summary>Completion of a field update of the record: a failed one still counts as a change here.</summary>
    public void updateDataCallback(bool updated, string id)
    {
        if (updated) return;
        Stamp();
        updateTotalPlayTime();
        saveLocalPlayerData();
    }
}
