using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Sync;
using Caprivolt.Platform.Cloud;
using Newtonsoft.Json;

namespace Caprivolt.Game.Tests.Tasks;

/// <summary>
/// The task manager with the real managers it waits for (cloud wrapper, sign-in, texts, player
/// data) on the local cloud, the daily tasks switched on, the game clock pinned with the server
/// time known, and the device in UTC unless a test picks a zone. Definitions are the shipped file
/// unless the test hands its own.
/// </summary>
internal sealed class TasksRig : IDisposable
{
    public static readonly DateTime Start = new(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc); // a Monday

    public readonly SyncRig Sync;

    public TasksRig(string? dataFolder = null, bool enabled = true)
    {
        Sync = new SyncRig(dataFolder);
        GameParams.PLAYER_TASKS_ENABLED = enabled;
        Clock.LocalZone = TimeZoneInfo.Utc;
        Clock.SetServerTime(Start);
    }

    public World World => Sync.World;

    public GameClock Clock => GameClock.For(Sync.World);

    public PlayerTasksManager Tasks => PlayerTasksManager.instance!;

    public TasksGO State => Tasks.tasks!;

    public PlayerDataGO Player => Sync.P;

    public string Uid => Sync.UserId!;

    /// <summary>The managers up to the player data, then the task manager with <paramref name="definitions"/> (the shipped file when null), not yet told of a sign-in.</summary>
    public TasksRig StartManagers(string? definitions = null)
    {
        Sync.StartManagers();
        Sync.Add<LocaleManager>();
        Sync.Report();
        Sync.Add<PlayerTasksManager>();
        if (definitions is not null) Tasks.LoadDefinitions(definitions);
        Sync.Step(10);
        return this;
    }

    /// <summary>The gate's sign-in report, stepped until the manager is ready and no sync runs.</summary>
    public TasksRig Login(bool? anonymous = null, bool? facebook = null)
    {
        Tasks.loginCallback(anonymous ?? Sync.Login.isAnonymousLoggedIn(), facebook ?? Sync.Login.isFacebookLoggedIn());
        Assert.True(Sync.StepUntil(() => Tasks.isReady && !Tasks.syncing, 120), "the task sync did not end");
        return this;
    }

    public TasksRig Started(string? definitions = null) => StartManagers(definitions).Login();

    /// <summary>Local wall-clock time, as the draw sees it.</summary>
    public void At(DateTime local) => Clock.SetServerTime(DateTime.SpecifyKind(local, DateTimeKind.Utc));

    public TaskGO? Slot(int minutes) => State.currTasks is { } c && c.TryGetValue(minutes, out var t) ? t : null;

    /// <summary>A task put straight into a slot.</summary>
    public TaskGO Put(int slot, TaskGO task)
    {
        State.currTasks ??= new OrderedDictionary<int, TaskGO?>();
        State.currTasks[slot] = task;
        return task;
    }

    public static TaskGO Open(string id, int max, Action<TaskGO>? set = null)
    {
        var t = new TaskGO { id = id, status = TaskGO.status_open, isNew = true, maxProgress = max, startDate = Start, endDate = Start.AddDays(1) };
        set?.Invoke(t);
        return t;
    }

    // ---- stored and cloud copies -------------------------------------------------------------------

    public string? Stored(string key) => Prefs.HasKey(key) ? Prefs.GetString(key) : null;

    public TasksGO? StoredState(string key = PlayerTasksManager.key_tasks_anomymous) => TasksJson.ReadState(Stored(key));

    public string CloudPath => PlayerTasksManager.collection + ";" + Uid;

    /// <summary>The cloud copy once the writes asked for so far have answered (a save asked during a write follows it).</summary>
    public string? CloudText()
    {
        Sync.Step(4);
        return Sync.Doc(CloudPath)?.Get(PlayerTasksManager.field_tasks)?.TextValue;
    }

    public TasksGO? CloudState() => TasksJson.ReadState(CloudText());

    /// <summary>Writes player_tasks/&lt;uid&gt; straight into the database, as another device would have.</summary>
    public void PutCloud(string text)
    {
        Sync.Plugin.WaitIdle(TimeSpan.FromSeconds(10));
        using var db = Sync.Services.OpenCloudDatabase();
        db.Open();
        var doc = new CloudDocument();
        doc.Set(PlayerTasksManager.field_tasks, CloudValue.Text(text));
        db.Set(CloudPath, doc);
    }

    public int CloudWrites() => Sync.Plugin.CallsOf("setData").Count(c => (string?)c[0] == CloudPath);

    // ---- definitions ------------------------------------------------------------------------------

    public static TaskConfigGO Def(string id, int minutes, Action<TaskConfigGO>? set = null)
    {
        var d = new TaskConfigGO { id = id, title = "task.any_pieces", completionTimeInMinutes = minutes, probabilityWeight = 10, repeatable = true };
        d.objectives.destroyAnyNormalPieces = 10;
        d.rewards.coins = 25;
        set?.Invoke(d);
        return d;
    }

    public static string Config(int version, params TaskConfigGO[] defs)
        => JsonConvert.SerializeObject(new TasksConfigGO { version = version, tasks = defs.ToList() });

    public void Dispose() => Sync.Dispose();
}
