using System.Collections;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Newtonsoft.Json.Linq;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The daily tasks: the definitions read at creation, the player's task state with its local copy
/// and its cloud copy in player_tasks/&lt;user id&gt;, merged at every sign-in by their stamps, the
/// queries of the tasks screens and the claim. The draw lives in PlayerTasksManager.Draw.cs and
/// the progress events in PlayerTasksManager.Events.cs. With <see cref="GameParams.PLAYER_TASKS_ENABLED"/>
/// off (as shipped) the manager is ready at creation and every operation does nothing.
/// </summary>
public sealed partial class PlayerTasksManager : ReadyServiceManager<PlayerTasksManager>, IApplicationPauseHandler, IApplicationQuitHandler
{
    public const string tasks_file = "tasks/tasks.json";

    /// <summary>The local copy while only the anonymous sign-in holds (the stored key is spelled so).</summary>
    public const string key_tasks_anomymous = "key_tasks_anomymous";

    /// <summary>The local copy while only the Facebook sign-in holds, followed by the user id.</summary>
    public const string key_tasks_facebook = "key_tasks_facebook_";

    /// <summary>Where an unreadable cloud copy is kept aside, followed by the user id and <see cref="unreadable_suffix"/>.</summary>
    public const string key_tasks_cloud = "key_tasks_cloud_";

    /// <summary>Suffix of the key under which an unreadable stored or cloud copy is kept aside.</summary>
    public const string unreadable_suffix = ".unreadable";

    public const string collection = "player_tasks";
    public const string field_tasks = "tasks";

    /// <summary>The services file setting that switches the daily tasks on (developer and test runs).</summary>
    public const string enabled_setting = "player_tasks_enabled";

    public TasksConfigGO tasksConfig = new() { tasks = new List<TaskConfigGO>() };

    /// <summary>The distinct window lengths of the definitions, ascending: one slot each.</summary>
    public List<int> taskTimes = new();

    /// <summary>The player's task state; null until the first sign-in has been handled.</summary>
    public TasksGO? tasks;

    /// <summary>True from the start of a sync until its answer.</summary>
    public bool syncing { get; private set; }

    private bool startupDone;
    private (bool anonymous, bool facebook)? pendingLogin;
    private int syncGeneration;
    private bool cloudWriteInFlight;
    private bool cloudWriteQueued;

    /// <summary>Stamped progress (pieces, boosters, chests) not yet in the stored copies.</summary>
    public bool hasUnsavedProgress { get; private set; }

    /// <summary>The weighted draw's uniform integer in [0, n); the world's generator unless a test sets one.</summary>
    internal Func<long, long>? drawValue;

    private GameClock Clock => GameClock.For(world);

    private static bool Enabled => GameParams.PLAYER_TASKS_ENABLED;

    // ---- creation and start-up ----------------------------------------------------------------

    protected override void OnCreated()
    {
        if (ReadEnabledSetting()) GameParams.PLAYER_TASKS_ENABLED = true;
        if (!Enabled) MarkReady();
        LoadDefinitions(PackagedFiles.ReadText(tasks_file));
    }

    protected override void Start()
    {
        if (Enabled) StartCoroutine(StartUpWait());
    }

    /// <summary>True when the data folder's services file sets <see cref="enabled_setting"/> to true.</summary>
    private static bool ReadEnabledSetting()
        => DataFolderFiles.ServiceFlag(enabled_setting);

    /// <summary>Reads the definitions; a missing or broken file is one log line and no slots.</summary>
    internal void LoadDefinitions(string? text)
    {
        TasksConfigGO? config = null;
        if (text is null) world.Log.Warning($"tasks: '{tasks_file}' is missing; no daily tasks");
        else
        {
            config = TasksJson.ReadConfig(text, out var error, m => world.Log.Warning("tasks: " + m));
            if (config is null) world.Log.Error($"tasks: '{tasks_file}' cannot be read ({error}); no daily tasks");
        }
        tasksConfig = config ?? new TasksConfigGO { tasks = new List<TaskConfigGO>() };
        taskTimes = tasksConfig.tasks!.Select(t => t.completionTimeInMinutes).Distinct().Order().ToList();
    }

    private IEnumerator StartUpWait()
    {
        while (!Firestore.IsInstanceReady) yield return null;
        while (!LoginManager.IsInstanceReady) yield return null;
        while (!Firestore.IsInstanceReady) yield return null;
        while (!LocaleManager.IsInstanceReady) yield return null;
        while (!PlayerDataManager.IsInstanceReady) yield return null;
        startupDone = true;
        Firestore.instance?.registerServerTimeObtainedAction(OnServerTime);
        if (pendingLogin is { } login)
        {
            pendingLogin = null;
            HandleLogin(login.anonymous, login.facebook);
        }
    }

    // ---- sign-in and sync ---------------------------------------------------------------------

    /// <summary>Called by the start-up gate and after every later sign-in. Neither sign-in: unsigned start; otherwise a sync.</summary>
    public void loginCallback(bool anonymousLogin, bool facebookLogin)
    {
        ManagerTrace.Call($"PlayerTasksManager.loginCallback({anonymousLogin}, {facebookLogin})");
        if (!Enabled) return;
        // A sign-in reported before the start-up wait is over is handled when it ends.
        if (!startupDone)
        {
            pendingLogin = (anonymousLogin, facebookLogin);
            return;
        }
        HandleLogin(anonymousLogin, facebookLogin);
    }

    private void HandleLogin(bool anonymous, bool facebook)
    {
        if (!anonymous && !facebook) UnsignedStart();
        else beginSync();
    }

    private void UnsignedStart()
    {
        tasks = LoadStored(key_tasks_anomymous) ?? FreshState();
        MarkReady();
    }

    /// <summary>Reads the cloud copy and merges it with the local one by their stamps.</summary>
    public void beginSync()
    {
        syncing = true;
        int generation = ++syncGeneration;
        var uid = LoginManager.instance?.getUserId();
        var fs = Firestore.instance;
        if (fs is null || string.IsNullOrEmpty(uid))
        {
            OnSyncAnswer(generation, uid, false, null);
            return;
        }
        fs.getData([collection, uid], (ok, data) => OnSyncAnswer(generation, uid, ok, data));
    }

    private void OnSyncAnswer(int generation, string? uid, bool ok, OrderedDictionary<string, object?>? data)
    {
        // A later sign-in started a newer sync: this answer belongs to the user before it.
        if (generation != syncGeneration) return;

        TasksGO? local = null;
        var localKey = LocalCopyKey();
        if (localKey is not null) local = LoadStored(localKey);

        TasksGO? cloud = null;
        if (ok && data is not null && data.TryGetValue(field_tasks, out var value) && value is string cloudText)
        {
            cloud = TasksJson.ReadState(cloudText);
            if (cloud is null) KeepAside(key_tasks_cloud + uid + unreadable_suffix, cloudText, $"the cloud copy of player_tasks/{uid}");
        }
        else if (!ok) world.Log.Info("tasks: the cloud copy could not be read; the local copy decides");

        bool send;
        if (local is null && cloud is null)
        {
            tasks = FreshState();
            send = false;
        }
        else if (cloud is null || (local is not null && local.dataStamp >= cloud.dataStamp))
        {
            tasks = local;
            send = true;
        }
        else
        {
            tasks = cloud;
            send = false;
        }
        if (tasks!.version < tasksConfig.version)
        {
            world.Log.Info($"tasks: state of definitions version {tasks.version} replaced by a fresh one for version {tasksConfig.version}");
            tasks = FreshState();
            send = false;
        }
        if (send) saveTasksToCloud();

        MarkReady();
        syncing = false;
        refreshTasks();
        if (LoginManager.instance?.isFacebookLoggedIn() == true)
            foreach (var t in CurrentTasks()) processFacebookLogin(t);
    }

    /// <summary>A state with no slots filled, for the definitions' version; sent to the cloud, not stored locally.</summary>
    private TasksGO FreshState()
    {
        tasks = new TasksGO { dataStamp = 0, version = tasksConfig.version };
        saveTasksToCloud();
        return tasks;
    }

    /// <summary>The local copy the sync reads: the key of the one sign-in that holds alone, when stored.</summary>
    private string? LocalCopyKey()
    {
        var key = LocalKey();
        return key is not null && Prefs.HasKey(key) ? key : null;
    }

    /// <summary>The key of the local copy: only while exactly one sign-in holds; null with both or neither.</summary>
    public static string? LocalKey()
    {
        var login = LoginManager.instance;
        if (login is null) return null;
        bool anonymous = login.isAnonymousLoggedIn(), facebook = login.isFacebookLoggedIn();
        if (anonymous && !facebook) return key_tasks_anomymous;
        if (!anonymous && facebook) return key_tasks_facebook + login.getUserId();
        return null;
    }

    /// <summary>The state stored under <paramref name="key"/>; null when none is, or when it cannot be read (then kept aside).</summary>
    private TasksGO? LoadStored(string key)
    {
        if (!Prefs.HasKey(key)) return null;
        var text = Prefs.GetString(key);
        var state = TasksJson.ReadState(text);
        if (state is null) KeepAside(key + unreadable_suffix, text, $"the task state stored under '{key}'");
        return state;
    }

    private void KeepAside(string asideKey, string text, string what)
    {
        world.Log.Error($"tasks: {what} cannot be read; kept aside as '{asideKey}'");
        Prefs.SetString(asideKey, text);
        Prefs.Save();
    }

    // ---- saves ------------------------------------------------------------------------------

    /// <summary>Writes the state under the key of the sign-in that holds alone, then saves the store.</summary>
    public void saveTasksLocal()
    {
        if (!Enabled || tasks is null) return;
        var key = LocalKey();
        if (key is not null) Prefs.SetString(key, TasksJson.WriteState(tasks));
        Prefs.Save();
    }

    /// <summary>
    /// Sets player_tasks/&lt;user id&gt; to {"tasks": state} while a sign-in holds. A failed write is
    /// not retried (the next save sends the whole state again); a save asked while a write is in
    /// flight is sent when that write answers, so the cloud ends with the latest state.
    /// </summary>
    public void saveTasksToCloud()
    {
        if (!Enabled || tasks is null) return;
        var login = LoginManager.instance;
        var fs = Firestore.instance;
        if (login is null || fs is null || !(login.isAnonymousLoggedIn() || login.isFacebookLoggedIn())) return;
        var uid = login.getUserId();
        if (string.IsNullOrEmpty(uid)) return;
        if (cloudWriteInFlight)
        {
            cloudWriteQueued = true;
            return;
        }
        cloudWriteInFlight = true;
        var fields = new Dictionary<string, object?> { [field_tasks] = TasksJson.WriteState(tasks) };
        fs.setData(fields, [collection, uid], (written, _) =>
        {
            cloudWriteInFlight = false;
            if (!written) world.Log.Info($"tasks: player_tasks/{uid} not written; the next save sends the state again");
        });
    }

    // The wrapper refuses a write of the same document from inside the answer of the last one, so a
    // save that waited for that answer goes out on the next frame.
    protected override void Update()
    {
        if (!cloudWriteQueued || cloudWriteInFlight) return;
        cloudWriteQueued = false;
        saveTasksToCloud();
    }

    /// <summary>Local copy (one store save, joined with the caller's atomic scope if any) and cloud copy.</summary>
    private void SaveBoth()
    {
        using (Prefs.Atomic()) saveTasksLocal();
        saveTasksToCloud();
        hasUnsavedProgress = false;
    }

    private void Stamp() => tasks!.dataStamp++;

    /// <summary>The app goes to the background: stamped progress reaches the stored copies.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused) SaveUnsavedProgress();
    }

    public void OnApplicationQuit() => SaveUnsavedProgress();

    private void SaveUnsavedProgress()
    {
        if (Enabled && tasks is not null && hasUnsavedProgress) SaveBoth();
    }

    // ---- queries ------------------------------------------------------------------------------

    /// <summary>True when the switch is on, the state is loaded, the server time is known and no sync runs.</summary>
    public bool isAvailable() => Enabled && isReady && tasks is not null && !syncing && Clock.serverTimeKnown;

    /// <summary>A new list of the live current tasks in slot order, skipping empty slots.</summary>
    public List<TaskGO> getTasks() => Enabled ? CurrentTasks().ToList() : new List<TaskGO>();

    private IEnumerable<TaskGO> CurrentTasks()
    {
        if (tasks?.currTasks is not { } slots) yield break;
        foreach (var t in slots.Values)
            if (t is not null) yield return t;
    }

    /// <summary>The first definition with that id.</summary>
    public TaskConfigGO? getTaskConfig(string? id)
    {
        if (id is null) return null;
        foreach (var t in tasksConfig.tasks ?? [])
            if (t.id == id) return t;
        return null;
    }

    public string? getIcon(string? id) => Enabled ? getTaskConfig(id)?.iconUrl : null;

    public TaskRewards? getReward(string? id) => Enabled ? getTaskConfig(id)?.rewards : null;

    /// <summary>The card title: the definition's text of table "super_tasks" filled by the first rule that applies; null for none.</summary>
    public string? getTranslation(string? id)
    {
        if (!Enabled) return null;
        var c = getTaskConfig(id);
        var locale = LocaleManager.instance;
        if (c?.title is not { } key || locale is null) return null;
        var o = c.objectives;
        string? Format(object arg) => locale.format(table_super_tasks, key, arg);
        if (o.complete3StarLevels >= 1) return Format(o.complete3StarLevels);
        if (o.useSuperpowers >= 1) return Format(o.useSuperpowers);
        if (o.useBoosters is [var booster, ..]) return Format(booster.boosterAmount);
        if (o.useBoosterCombinations is [var combo, ..]) return Format(combo.boosterAmount);
        if (o.completeLevelsWithHero is [var hero, ..])
            return Format(locale.get("misc", "hero." + hero.heroId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".name") ?? "");
        if (o.destroyAnyNormalPieces >= 1) return Format(o.destroyAnyNormalPieces);
        if (o.freeMoves >= 1) return Format(o.freeMoves);
        if (o.levelsWithoutLosing >= 1) return Format(o.levelsWithoutLosing);
        if (o.facebookLogin) return locale.get(table_super_tasks, key);
        // The kinds the card titles once left to the raw id: shown by their text, with the target.
        if (o.reachLevel >= 1) return Format(o.reachLevel);
        if (o.getStars >= 1) return Format(o.getStars);
        if (o.destroyNormalPieces is [var piece, ..]) return Format(piece.amount);
        if (o.destroySpecialPieces is [var special, ..]) return Format(special.amount);
        if (o.usePowerups is [var powerup, ..]) return Format(powerup.powerupAmount);
        if (o.openLevelChests >= 1) return Format(o.openLevelChests);
        if (o.openStarChests >= 1) return Format(o.openStarChests);
        if (o.defeatBoss) return locale.get(table_super_tasks, key);
        return null;
    }

    public const string table_super_tasks = "super_tasks";

    // ---- claim ----------------------------------------------------------------------------------

    /// <summary>
    /// Pays a completed task once: it is closed, its rewards go to the player record, the stamp goes
    /// up and both copies are saved, the record and the local copy in one store save. A task that is
    /// not completed (open, or already claimed), an id that is not current, or a claim without the
    /// server time pays nothing. True when the task was paid.
    /// </summary>
    public bool claimReward(string? id)
    {
        if (!Enabled || id is null) return false;
        TaskGO? task = null;
        foreach (var t in CurrentTasks())
            if (t.id == id) task = t;
        if (task is null) return false;
        if (!isAvailable())
        {
            world.Log.Info($"tasks: claim of '{id}' refused: the server time is not known or a sync runs");
            return false;
        }
        if (task.status != TaskGO.status_completed)
        {
            world.Log.Info($"tasks: claim of '{id}' refused: the task is not completed (status {task.status})");
            return false;
        }
        using (Prefs.Atomic())
        {
            task.status = TaskGO.status_closed;
            if (getTaskConfig(id)?.rewards is { } rewards) PlayerDataManager.instance?.taskCompleted(rewards);
            else world.Log.Warning($"tasks: '{id}' has no definition; closed without a reward");
            Stamp();
            saveTasksLocal();
        }
        saveTasksToCloud();
        hasUnsavedProgress = false;
        return true;
    }
}
