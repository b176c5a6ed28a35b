/*
 * Checks a claim by what reaches the store file instead of by what the manager holds in memory.
 * The first test copies the file at each finished save, opens every copy as a restarted process
 * would, and then starts a second rig on the same folder. The second test also starts twice on one
 * folder, but puts a newer copy in the cloud between the managers' start and the sign-in.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Tasks;

/// <summary>
/// A claim and its saves seen from the store file: a process killed after any save finds the coins
/// and the closed task together or neither, and a restart never pays a claimed task again.
/// </summary>
public class TaskReliabilityTests
{
    /// <summary>
    /// One task in the 60-minute slot, paying 40 coins in place of the 25 that Def sets by default.
    /// </summary>
    private static readonly string Definitions = TasksRig.Config(1, TasksRig.Def("paid", 60, d => d.rewards.coins = 40));

    /// <summary>
    /// Takes both halves of the claim from the same store, so the pair describes a single save. A
    /// store lacking either record makes the test fail here.
    /// </summary>
    private static (long coins, int status) Read(KeyValueStore s)
    {
        var record = PlayerDataGO.FromJson(s.GetString(PlayerDataManager.key_player_data_anonymnous))!;
        var tasks = TasksJson.ReadState(s.GetString(PlayerTasksManager.key_tasks_anomymous))!;
        return (record.coins, tasks.currTasks![60]!.status);
    }

    [Fact]
    public void Every_save_of_a_claim_holds_the_paid_coins_and_the_closed_task_together_and_a_restart_pays_nothing_again()
    {
        using var folder = new TempFolder();
        long before;
        using (var r = new TasksRig(folder.Path).Started(Definitions))
        {
            var t = r.Slot(60)!;
            // The task is completed by hand and saved before the hook is set, so every snapshot
            // starts from a stored, claimable task.
            t.currProgress = t.maxProgress;
            t.status = TaskGO.status_completed;
            r.Tasks.saveTasks();
            before = r.Player.coins;

            var store = r.World.Service<KeyValueStore>();
            var seen = new List<(long coins, int status)>();
            store.OnSaveStage = at =>
            {
                // Only the stage at which the new file has taken its place matters. Each such save
                // gets its own numbered folder, and the copy keeps the default file name so that a
                // new store finds it there.
                if (at != KeyValueStore.SaveStage.Replaced) return;
                var copy = folder.File("snapshot-" + seen.Count);
                Directory.CreateDirectory(copy);
                File.Copy(store.FilePath!, Path.Combine(copy, KeyValueStore.DefaultFileName));
                seen.Add(Read(new KeyValueStore(copy)));
            };
            Assert.True(r.Tasks.claimReward("paid"));
            // Stepping on lets saves that follow the claim be caught as well. The hook is then
            // removed, so later saves, such as any during disposal, are not recorded.
            r.Sync.Step(5);
            store.OnSaveStage = null;

            Assert.NotEmpty(seen);
            // With 100 coins before, a save may hold 100 and completed, or 140 and closed. A save
            // with 140 and completed would let a restart pay twice, and one with 100 and closed
            // would lose the reward.
            Assert.All(seen, s => Assert.Contains(s, new[] { (before, TaskGO.status_completed), (before + 40, TaskGO.status_closed) }));
            Assert.Equal((before + 40, TaskGO.status_closed), seen[^1]);
        }

        using (var again = new TasksRig(folder.Path).Started(Definitions))
        {
            Assert.Equal(TaskGO.status_closed, again.Slot(60)!.status);
            Assert.False(again.Tasks.claimReward("paid"));
            Assert.Equal(before + 40, again.Player.coins);
        }
    }

    [Fact]
    public void A_newer_cloud_copy_from_another_device_wins_over_an_older_local_one_at_the_next_sign_in()
    {
        using var folder = new TempFolder();
        // The first run only leaves a stored copy behind, and is disposed before the second rig
        // opens the folder.
        using (var r = new TasksRig(folder.Path).Started(Definitions)) r.Sync.Step(4);

        using var again = new TasksRig(folder.Path);
        again.StartManagers(Definitions);
        var elsewhere = TasksJson.ReadState(again.Stored(PlayerTasksManager.key_tasks_anomymous))!;
        // Ten more on the stamp makes this copy the newer one, and the progress of 7 shows which
        // copy won. It has to be in the cloud before Login, where the merge takes place.
        elsewhere.dataStamp += 10;
        elsewhere.currTasks![60]!.currProgress = 7;
        again.PutCloud(TasksJson.WriteState(elsewhere));
        again.Login();
        Assert.Equal(7, again.Slot(60)!.currProgress);
    }
}
