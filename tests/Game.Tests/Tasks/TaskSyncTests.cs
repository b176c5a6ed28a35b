/*
 * Covers what the task manager does when a sign-in is reported: it reads a local and a cloud copy,
 * keeps one, applies the version rule, and sends or stores the result. Most tests start the
 * managers, plant copies by hand, and only then call Login, since that call triggers the sync.
 * Planted states carry a marker as the single key of their completed counts, so the surviving copy
 * can be recognised. TasksRig supplies the managers, the local cloud and the count of writes.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Platform.Facebook;

namespace Caprivolt.Game.Tests.Tasks;

/// <summary>The sign-in sync: which copy is kept, what is sent and stored, the version rule and the keys.</summary>
public class TaskSyncTests
{
    /// <summary>Definitions of version 1 with no slots, so no refresh adds a save of its own.</summary>
    private static readonly string NoSlots = TasksRig.Config(1);

    private static string State(long stamp, string marker, int version = 1)
        => TasksJson.WriteState(new TasksGO { dataStamp = stamp, version = version, completedTasks = new() { [marker] = 1 } });

    /// <summary>
    /// Null means no state or no counts, as in a fresh state, which the merge test reads as
    /// "fresh". Single throws when there is not exactly one key, so this suits only marked states.
    /// </summary>
    private static string? Marker(TasksGO? s) => s?.completedTasks?.Keys.Single();

    /// <summary>
    /// A null stamp means that no copy exists on that side. Locally 5 against 5 keeps the local
    /// copy and sends it, while 4 against 5 keeps the cloud copy and sends nothing.
    /// </summary>
    [Theory]
    [InlineData(null, null, "fresh", true)]
    [InlineData(4L, null, "local", true)]
    [InlineData(null, 4L, "cloud", false)]
    [InlineData(5L, 5L, "local", true)]
    [InlineData(6L, 5L, "local", true)]
    [InlineData(4L, 5L, "cloud", false)]
    public void The_merge_keeps_the_copy_with_the_higher_stamp_the_local_one_on_a_tie_and_sends_a_kept_local_copy(long? local, long? cloud, string kept, bool sent)
    {
        using var r = new TasksRig();
        r.StartManagers(NoSlots);
        // Planted after the managers start and before Login, so the merge is the first to see it.
        if (local is { } l) Prefs.SetString(PlayerTasksManager.key_tasks_anomymous, State(l, "local"));
        if (cloud is { } c) r.PutCloud(State(c, "cloud"));
        r.Login();

        Assert.Equal(kept, Marker(r.State) ?? "fresh");
        // The merge leaves the winner's stamp as it was, and a fresh state has 0. Raising it here
        // would make a copy look newer without any progress.
        Assert.Equal(kept switch { "local" => local, "cloud" => cloud, _ => 0 }, r.State.dataStamp);
        // PutCloud writes to the database directly and not through the plugin, so the planted copy
        // is not counted and only the manager's own writes show.
        Assert.Equal(sent ? 1 : 0, r.CloudWrites());
        if (sent) Assert.Equal(kept, Marker(r.CloudState()) ?? "fresh");
        // A fresh state goes to the cloud but leaves the local key unset.
        if (kept == "fresh") Assert.Null(r.Stored(PlayerTasksManager.key_tasks_anomymous));
    }

    [Fact]
    public void A_higher_definitions_version_replaces_the_kept_state_counts_included_and_sends_the_fresh_one()
    {
        using var r = new TasksRig();
        // Definitions of version 2 meet a stored state of version 1, the one case here in which a
        // state is thrown away.
        r.StartManagers(TasksRig.Config(2));
        Prefs.SetString(PlayerTasksManager.key_tasks_anomymous, State(7, "first_win", version: 1));
        r.Login();

        // The fresh state takes the version of the definitions but not the old stamp of 7, which
        // falls back to 0.
        Assert.Equal((0L, 2), (r.State.dataStamp, r.State.version));
        Assert.Null(r.State.completedTasks);
        Assert.Equal(2, r.CloudState()!.version);
        Assert.Equal(1, r.CloudWrites());
        // Not written locally: the stored copy stays until the next save.
        Assert.Equal("first_win", Marker(r.StoredState()));
    }

    [Fact]
    public void An_equal_or_lower_version_keeps_the_state()
    {
        using var r = new TasksRig();
        r.StartManagers(TasksRig.Config(1));
        // Version 3 against definitions of version 1 covers the lower side. The merge test covers
        // the equal one, with 1 on both sides.
        Prefs.SetString(PlayerTasksManager.key_tasks_anomymous, State(7, "kept", version: 3));
        r.Login();
        Assert.Equal("kept", Marker(r.State));
    }

    [Fact]
    public void A_stored_copy_that_cannot_be_read_is_kept_aside_and_the_cloud_copy_takes_over()
    {
        using var r = new TasksRig();
        r.StartManagers(NoSlots);
        // JSON cut off in the middle of a value, so parsing fails and the local side counts as
        // having no copy.
        Prefs.SetString(PlayerTasksManager.key_tasks_anomymous, "{\"dataStamp\": tru");
        r.PutCloud(State(3, "cloud"));
        r.Login();
        Assert.Equal("cloud", Marker(r.State));
        // The raw text is moved under a key with the suffix, unchanged, so it is not lost when the
        // next save overwrites the normal key.
        Assert.Equal("{\"dataStamp\": tru", r.Stored(PlayerTasksManager.key_tasks_anomymous + PlayerTasksManager.unreadable_suffix));
        Assert.Contains(r.World.Log.Entries, e => e.Message.Contains("cannot be read"));
    }

    [Fact]
    public void A_cloud_copy_that_cannot_be_read_is_kept_aside_and_the_local_copy_wins_and_is_sent()
    {
        using var r = new TasksRig();
        r.StartManagers(NoSlots);
        Prefs.SetString(PlayerTasksManager.key_tasks_anomymous, State(2, "local"));
        // Well-formed JSON this time, but "x" cannot be a slot number, so the text parses and
        // still does not fit the state.
        r.PutCloud("{\"currTasks\": {\"x\": 1}}");
        r.Login();
        Assert.Equal("local", Marker(r.State));
        // The cloud text is put aside in the local store, under a key that includes the user id.
        Assert.Equal("{\"currTasks\": {\"x\": 1}}", r.Stored(PlayerTasksManager.key_tasks_cloud + r.Uid + PlayerTasksManager.unreadable_suffix));
        Assert.Equal("local", Marker(r.CloudState()));
    }

    [Fact]
    public void A_failed_cloud_read_lets_the_local_copy_win_and_send_itself_again()
    {
        using var r = new TasksRig();
        r.StartManagers(NoSlots);
        Prefs.SetString(PlayerTasksManager.key_tasks_anomymous, State(2, "local"));
        r.PutCloud(State(9, "cloud"));
        // Set only after the cloud copy is in place. Its stamp of 9 would beat the local 2 if the
        // read worked, so a local winner proves that the failed read was treated as no copy.
        r.Sync.Services.CloudOptions.FailEveryCall = true;
        r.Login();
        Assert.Equal("local", Marker(r.State));
        // A failed call must still end the sync, or the manager would stay busy.
        Assert.False(r.Tasks.syncing);
    }

    [Fact]
    public void The_state_is_written_as_json_without_default_members_under_the_tasks_field()
    {
        using var r = new TasksRig().Started(TasksRig.Config(1, TasksRig.Def("hourly", 60)));
        var text = r.CloudText()!;
        // Slots are keyed by their length in minutes, written as strings in JSON.
        Assert.Contains("\"currTasks\":{\"60\":{\"id\":\"hourly\",\"isNew\":true,\"status\":2,", text);
        // Members at zero, false or null are left out, so a reader must take a missing member as
        // its default.
        Assert.DoesNotContain("\"currProgress\"", text);
        Assert.DoesNotContain("\"useHammers\"", text);
        Assert.DoesNotContain("\"completedTasks\"", text);
        // Both places hold the very same text, so either copy can stand in for the other at a
        // merge.
        Assert.Equal(text, r.Stored(PlayerTasksManager.key_tasks_anomymous));
    }

    [Fact]
    public void With_both_sign_ins_nothing_is_read_or_written_locally_and_the_cloud_keeps_the_state()
    {
        using var r = new TasksRig();
        r.StartManagers(TasksRig.Config(1, TasksRig.Def("hourly", 60)));
        // This adds Facebook to the sign-in the rig already has. The local copy planted next has a
        // stamp of 50 and would win any merge that looked at it.
        r.Sync.FacebookLogin("Ann");
        Prefs.SetString(PlayerTasksManager.key_tasks_anomymous, State(50, "local"));
        r.Login();

        // A null key is how the manager says that no local copy is to be used.
        Assert.Null(PlayerTasksManager.LocalKey());
        // No marker means that the planted copy was passed over, even though the cloud had nothing
        // to offer. The check further down finds it still stored and unchanged.
        Assert.Null(Marker(r.State));
        Assert.Equal("hourly", r.CloudState()!.currTasks![60]!.id);
        Assert.Equal("local", Marker(r.StoredState()));
        Assert.DoesNotContain(r.World.Service<Engine.KeyValueStore>().Keys, k => k.StartsWith(PlayerTasksManager.key_tasks_facebook, StringComparison.Ordinal));
    }

    [Fact]
    public void With_only_facebook_the_copy_lives_under_the_facebook_key_of_the_user()
    {
        using var r = new TasksRig();
        r.StartManagers(TasksRig.Config(1, TasksRig.Def("hourly", 60)));
        r.Sync.FacebookLogin("Ann");
        // Dropping the other sign-in leaves Facebook alone. Login reads both flags when it is
        // called, so this has to come first.
        r.Sync.Services.Auth.SignOut();
        r.Login();
        var key = PlayerTasksManager.key_tasks_facebook + r.Uid;
        Assert.Equal(key, PlayerTasksManager.LocalKey());
        Assert.Equal("hourly", r.StoredState(key)!.currTasks![60]!.id);
        Assert.Null(r.Stored(PlayerTasksManager.key_tasks_anomymous));
    }

    [Fact]
    public void An_unsigned_start_takes_the_anonymous_copy_or_a_fresh_state_and_stores_nothing()
    {
        using var r = new TasksRig();
        r.StartManagers(TasksRig.Config(1, TasksRig.Def("hourly", 60)));
        r.Sync.Services.Auth.SignOut();
        // Both flags are passed as false instead of being asked from the login manager.
        r.Login(anonymous: false, facebook: false);
        Assert.True(r.Tasks.isReady);
        // The definitions do hold a 60-minute task, so null slots show that an unsigned start
        // draws no tasks.
        Assert.Null(r.State.currTasks);
        Assert.Equal(0, r.CloudWrites());

        Prefs.SetString(PlayerTasksManager.key_tasks_anomymous, State(3, "stored", version: 0));
        r.Login(anonymous: false, facebook: false);
        // The stored version 0 is below the definitions' 1 and the state is kept all the same: the
        // version rule is not applied without a sign-in.
        Assert.Equal(("stored", 0), (Marker(r.State), r.State.version));
    }

    [Fact]
    public void A_facebook_sign_in_completes_an_open_facebook_task_at_the_sync_without_a_stamp()
    {
        using var r = new TasksRig();
        // The slot is a week long, 7 x 24 x 60 = 10080 minutes. Def's default goal of ten pieces
        // is cleared, so the Facebook sign-in is the only objective left.
        r.StartManagers(TasksRig.Config(1, TasksRig.Def("connect", 10080, d => { d.objectives.destroyAnyNormalPieces = 0; d.objectives.facebookLogin = true; })));
        r.Login();
        var t = r.Slot(10080)!;
        Assert.Equal((TaskGO.status_open, true), (t.status, t.isNew));
        long stamp = r.State.dataStamp;

        r.Sync.FacebookLogin("Ann");
        // The sign-in has to be reported to the manager, since the task is completed by the sync
        // that this starts.
        r.Tasks.loginCallback(true, true);
        Assert.True(r.Sync.StepUntil(() => !r.Tasks.syncing, 120));
        // The slot is looked up again because the sync may have put another state object in place
        // of the one t came from.
        var done = r.Slot(10080)!;
        Assert.Equal((TaskGO.status_completed, 1, true), (done.status, done.currProgress, done.isNew));
        Assert.Equal(1, r.State.completedTasks!["connect"]);
        // The merge compares stamps, so a completion made by the sync itself does not make this
        // copy count as newer than another device's.
        Assert.Equal(stamp, r.State.dataStamp);
    }

    /// <summary>
    /// Goes through the manager's public calls with no state loaded. Each must return an empty
    /// answer or do nothing, so that callers need not check the switch first.
    /// </summary>
    [Fact]
    public void With_the_switch_off_the_manager_is_ready_at_creation_and_answers_nothing()
    {
        using var r = new TasksRig(enabled: false);
        r.StartManagers();
        Assert.True(r.Tasks.isReady);
        // Even a reported sign-in with 30 steps to act on it must not start a sync or create a
        // state.
        r.Tasks.loginCallback(true, false);
        r.Sync.Step(30);
        Assert.Null(r.Tasks.tasks);
        Assert.False(r.Tasks.isAvailable());
        Assert.Empty(r.Tasks.getTasks());
        Assert.Null(r.Tasks.getTranslation("first_win"));
        Assert.Null(r.Tasks.getReward("first_win"));
        Assert.False(r.Tasks.claimReward("first_win"));
        // The level's hook is called whether or not tasks exist, so it has to accept a won level
        // without a state and write nothing to either store.
        r.Tasks.levelComplete(3, 3, 100, 1, false, -1, 2);
        Assert.Equal(0, r.CloudWrites());
        Assert.False(Prefs.HasKey(PlayerTasksManager.key_tasks_anomymous));
    }
}
