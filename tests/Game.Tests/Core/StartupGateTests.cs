/*
 * Checks the startup gate, CallbackManager, which passes its managers in a fixed order and hands
 * the sign-in result over as it goes. ManagerRig switches the managers on, holding back the types
 * passed to it, and records their calls; ReadinessHolds.Release frees a held one. The tests step
 * frame by frame and compare waitingFor, isReady and the recorded calls with the expected order.
 * Managers are reached through static instance fields, and the last two tests check that a
 * duplicate does not replace the first. The call lists are exact, so a step added or moved in the
 * gate must be changed here too.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Social;

namespace Caprivolt.Game.Tests.Core;

public class StartupGateTests
{
    [Fact]
    public void With_every_manager_ready_the_gate_opens_within_a_few_frames_and_hands_over_in_step_order()
    {
        using var w = new World { RethrowErrors = true };
        GameParams.RELEASE_MODE = false;
        ManagerRig.SwitchOnAll();
        Assert.False(CallbackManager.instance!.isReady);

        // Managers that wait for the player data see it ready a frame after its sign-in report, and
        // the remote settings answer a frame after they are asked, like every platform answer.
        int frames = 0;
        // The limit of 10 turns a gate that never opens into a failed range check below instead of
        // an endless loop.
        while (!CallbackManager.instance.isReady && frames < 10)
        {
            ManagerRig.Frames(w, 1);
            frames++;
        }

        Assert.InRange(frames, 1, 3);
        Assert.Null(CallbackManager.instance.waitingFor);
        Assert.True(w.Log.Contains("** ALL LOADED"));
        // The sign-in result goes to the player data first and on to the stores and rewards, then
        // come the Facebook calls. The login listener is registered last, once the hand-overs are
        // done.
        Assert.Equal(new[]
        {
            "PlayerDataManager.loginFinished(True, False)",
            "IAPManager.loggedIn(True, False)",
            "PlayerTasksManager.loginCallback(True, False)",
            "DailyRewardManager.loginCallback(True, False)",
            "SuperRouletteManager.loginCallback(True, False)",
            "StarChestManager.loginCallback(True, False)",
            "LevelChestManager.loginCallback(True, False)",
            "FacebookManager.registerFacebookStartListener",
            "CompletedLevelsManager.facebookStarted()",
            "PlayerDataManager.facebookStarted()",
            "LoginManager.registerLoginListener",
        }, ManagerRig.Calls(w));
    }

    /// <summary>
    /// Every gate manager held, then released one per frame from the last step to the first: the gate
    /// can only move once its own step's manager is free, and every hand-over follows its step.
    /// </summary>
    [Fact]
    public void Released_in_reverse_order_the_gate_still_waits_and_hands_over_in_step_order()
    {
        using var w = new World { RethrowErrors = true };
        // Listed in the gate's own order, first step first. The loop reverses it and the index
        // check below relies on FirebaseManager being at the head.
        var steps = new[]
        {
            typeof(FirebaseManager), typeof(Firestore), typeof(LocaleManager), typeof(LocationManager),
            typeof(FacebookManager), typeof(LoginManager), typeof(CompletedLevelsManager), typeof(NotificationsManager),
            typeof(PlayerDataManager), typeof(IAPManager), typeof(PlayerTasksManager), typeof(DailyRewardManager),
            typeof(SuperRouletteManager), typeof(StarChestManager), typeof(LevelChestManager), typeof(LocaleFileDownloader),
            typeof(TeamsManager), typeof(RemoteConfigManager), typeof(DynamicDifficultyManager),
        };
        ManagerRig.SwitchOnAll(steps);
        ManagerRig.Frames(w, 2);
        // With every step held, the gate names the first one it cannot pass, not the latest to
        // start.
        Assert.Equal("FirebaseManager", CallbackManager.instance!.waitingFor);
        Assert.Empty(ManagerRig.Calls(w));

        var trace = new List<string>();
        foreach (var t in steps.Reverse())
        {
            ReadinessHolds.Release(t);
            trace.Add("release " + t.Name);
            // Remembering the count lets only the calls made after this release join the trace, so
            // a call is placed behind the release that caused it.
            int before = ManagerRig.Calls(w).Count;
            // Sign-in itself waits for Firebase, so the first step's release takes the gate two frames.
            ManagerRig.Frames(w, t == typeof(FirebaseManager) ? 2 : 1);
            trace.AddRange(ManagerRig.Calls(w).Skip(before));
        }
        // Managers waiting for the player data and the remote settings report a frame or two later.
        int last = ManagerRig.Calls(w).Count;
        ManagerRig.Frames(w, 3);
        trace.AddRange(ManagerRig.Calls(w).Skip(last));

        // Nothing moves until the first step's manager is free; then the whole gate runs.
        int firebase = trace.IndexOf("release FirebaseManager");
        // There are 19 types, so FirebaseManager's release is the last of 19 entries, at index 18.
        // A call made any earlier would push it further down.
        Assert.Equal(steps.Length - 1, firebase);
        Assert.Equal(new[]
        {
            "PlayerDataManager.loginFinished(True, False)",
            "IAPManager.loggedIn(True, False)",
            "PlayerTasksManager.loginCallback(True, False)",
            "DailyRewardManager.loginCallback(True, False)",
            "SuperRouletteManager.loginCallback(True, False)",
            "StarChestManager.loginCallback(True, False)",
            "LevelChestManager.loginCallback(True, False)",
            "FacebookManager.registerFacebookStartListener",
            "CompletedLevelsManager.facebookStarted()",
            "PlayerDataManager.facebookStarted()",
            "LoginManager.registerLoginListener",
        }, trace.Skip(firebase + 1));
        Assert.True(CallbackManager.instance.isReady);
    }

    [Fact]
    public void Each_hand_over_waits_for_its_own_step_and_sign_in_is_read_only_after_step_six()
    {
        using var w = new World { RethrowErrors = true };
        // Four holds split the startup into stretches. After a release the gate should run on to
        // the next held or unready step and stop there.
        ManagerRig.SwitchOnAll(typeof(LoginManager), typeof(NotificationsManager), typeof(IAPManager), typeof(TeamsManager));
        ManagerRig.Frames(w, 3);
        Assert.Equal("LoginManager", CallbackManager.instance!.waitingFor);
        Assert.Empty(ManagerRig.Calls(w));

        // The won-levels queue waits for sign-in one frame at a time, so it is ready a frame later.
        ReadinessHolds.Release(typeof(LoginManager));
        ManagerRig.Frames(w, 1);
        Assert.Equal("CompletedLevelsManager", CallbackManager.instance.waitingFor);
        ManagerRig.Frames(w, 1);
        Assert.Equal("NotificationsManager", CallbackManager.instance.waitingFor);
        // Sign-in has already passed by now, but the result is handed out only at the player
        // data's step, which the held notifications still block.
        Assert.Empty(ManagerRig.Calls(w));

        // The player data are ready once their cloud copy has answered, a frame after the sign-in report.
        ReadinessHolds.Release(typeof(NotificationsManager));
        ManagerRig.Frames(w, 1);
        // The hand-over comes first and the wait second: the player data are given the sign-in
        // result and then need another frame to become ready.
        Assert.Equal(new[] { "PlayerDataManager.loginFinished(True, False)" }, ManagerRig.Calls(w));
        Assert.Equal("PlayerDataManager", CallbackManager.instance.waitingFor);
        ManagerRig.Frames(w, 1);
        Assert.Equal("IAPManager", CallbackManager.instance.waitingFor);

        // Player tasks are off: step 11 passes in the same frame as the store becomes ready.
        ReadinessHolds.Release(typeof(IAPManager));
        ManagerRig.Frames(w, 1);
        Assert.Equal("TeamsManager", CallbackManager.instance.waitingFor);
        Assert.False(CallbackManager.instance.isReady);

        // The last hold, so the gate opens within one frame of this release.
        ReadinessHolds.Release(typeof(TeamsManager));
        ManagerRig.Frames(w, 1);
        Assert.True(CallbackManager.instance.isReady);
    }

    [Fact]
    public void A_later_sign_in_change_reaches_the_eight_managers_in_the_fan_out_order()
    {
        using var w = new World { RethrowErrors = true };
        ManagerRig.SwitchOnAll();
        ManagerRig.Frames(w, 5);
        Assert.True(CallbackManager.instance!.isReady);
        // The startup's own calls are already recorded, so they are counted and skipped below.
        int before = ManagerRig.Calls(w).Count;

        LoginManager.instance!.notifyLoginChanges(true, true);

        // No frame is stepped in between, so the calls are made inside notifyLoginChanges itself.
        // The order differs from startup: the store comes before the player data, and the teams
        // manager, absent from the startup calls, is last.
        Assert.Equal(new[]
        {
            "IAPManager.loggedIn(True, True)",
            "LevelChestManager.loginCallback(True, True)",
            "PlayerDataManager.loginFinished(True, True)",
            "StarChestManager.loginCallback(True, True)",
            "DailyRewardManager.loginCallback(True, True)",
            "SuperRouletteManager.loginCallback(True, True)",
            "PlayerTasksManager.loginCallback(True, True)",
            "TeamsManager.LoginCallback(True, True)",
        }, ManagerRig.Calls(w).Skip(before));
        // The teams manager syncs again after the login; the gate stays open and does not run again.
        Assert.False(TeamsManager.instance!.isReady);
        ManagerRig.Frames(w, 1);
        Assert.True(TeamsManager.instance.isReady);
        Assert.True(CallbackManager.instance!.isReady);
        // Counted again after the extra frame: a gate that ran a second time would have added
        // calls to the eight.
        Assert.Equal(8, ManagerRig.Calls(w).Count - before);
    }

    [Fact]
    public void Seen_ready_marks_are_set_as_managers_report_and_go_into_the_report_in_order()
    {
        using var w = new World { RethrowErrors = true };
        GameParams.RELEASE_MODE = false;
        // Only the player data are held, so five frames give the other managers time to report and
        // what is still unready depends on them.
        ManagerRig.SwitchOnAll(typeof(PlayerDataManager));
        ManagerRig.Frames(w, 5);
        var gate = CallbackManager.instance!;

        gate.SendManagersStatusEvent();

        // One request must record one event, not one for each manager.
        var e = Assert.Single(Analytics.Recorder!.Named("loading_tracking"));
        // The order of the keys is checked too. SuperRouletteManager, LocaleFileDownloader and
        // DynamicDifficultyManager are steps of the gate but have no key in this report.
        Assert.Equal(new[]
        {
            "FirebaseManagerLoaded", "FirestoreLoaded", "LocaleManagerLoaded", "ServerTimeManagerLoaded",
            "LocationManagerLoaded", "FacebookManagerLoaded", "LoginManagerLoaded", "CompletedLevelsManagerLoaded",
            "NotificationsManagerLoaded", "PlayerDataManagerLoaded", "IAPManagerLoaded", "PlayerTasksManagerLoaded",
            "DailyRewardManagerLoaded", "StarChestManagerLoaded", "LevelChestManagerLoaded", "RemoteConfigManagerLoaded",
            "TeamsManagerLoaded",
        }, e.parameters.Select(p => p.Key));
        // Held player data also holds everything that waits for it.
        var zero = new[] { "PlayerDataManagerLoaded", "IAPManagerLoaded", "DailyRewardManagerLoaded", "StarChestManagerLoaded", "LevelChestManagerLoaded", "TeamsManagerLoaded" };
        // PlayerTasksManagerLoaded is 1 although the gate places that manager after the player
        // data, so it does not wait for them. A seen manager reports 1, an unseen one 0.
        foreach (var (k, v) in e.parameters)
            Assert.Equal(zero.Contains(k) ? 0L : 1L, v);
        Assert.True(w.Log.Contains("** FirebaseManagerLoaded"));
        Assert.True(w.Log.Contains("** ServerTimeManagerLoaded"));
        Assert.False(w.Log.Contains("** PlayerDataManagerLoaded"));
    }

    [Fact]
    public void A_duplicate_manager_destroys_itself_and_the_first_keeps_its_state()
    {
        using var w = new World { RethrowErrors = true };
        var first = new GameObject("Data").AddComponent<PlayerDataManager>();
        // Called directly because no gate runs here; with this and one step the player data become
        // ready on their own.
        first.loginFinished(false, false);
        first.setCurrLevel(42);
        w.Step(1 / 60f);

        var dupObject = new GameObject("Data copy");
        var dup = dupObject.AddComponent<PlayerDataManager>();

        // Checked before another step, so the copy must be gone by the time AddComponent returns.
        Assert.True(dupObject.IsDestroyed);
        Assert.Same(first, PlayerDataManager.instance);
        Assert.Equal(42, PlayerDataManager.instance!.getLevel());
        Assert.True(first.isReady);
        // The reference to the destroyed copy can still be read, and shows that it took over
        // nothing of the first one's readiness.
        Assert.False(dup.isReady);
        // One more frame makes sure that the removal of the copy does not clear or replace the
        // shared instance later.
        w.Step(1 / 60f);
        Assert.Same(first, PlayerDataManager.instance);
    }

    [Fact]
    public void A_manager_survives_a_scene_load_and_the_same_scene_opened_again_keeps_the_first_instance()
    {
        using var w = new World { RethrowErrors = true };
        int built = 0;
        // The builder creates a new LocaleManager at each load of S, as a real scene would, and
        // counts its runs.
        w.Scenes.Register("S", _ => { built++; new GameObject("Gate").AddComponent<LocaleManager>(); });
        w.Scenes.Register("Other", _ => { });
        w.Scenes.LoadScene("S");
        var first = LocaleManager.instance;
        w.Scenes.LoadScene("Other");
        Assert.Same(first, LocaleManager.instance);
        w.Scenes.LoadScene("S");
        // Two builds prove that a second manager really was created. Without this, the checks
        // below would also pass if the scene had not been built again.
        Assert.Equal(2, built);
        Assert.Same(first, LocaleManager.instance);
        Assert.Single(w.FindObjectsOfType<LocaleManager>(true));
    }
}
