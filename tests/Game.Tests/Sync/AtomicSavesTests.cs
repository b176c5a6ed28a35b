/*
 * Copies the store file after each completed save and checks that the copies are consistent.
 * Offline prepares the rig and hooks the store; Record, Queued and Won then turn a copy into
 * values the tests can compare. The last test lets the cloud answer again, to check that saving
 * comes before sending.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;
using Newtonsoft.Json.Linq;

namespace Caprivolt.Game.Tests.Sync;

/// <summary>
/// Operations that change several stored keys reach the store file in one save: a process killed
/// between any two saves finds the player record, its dirty mark and the won-levels queue agreeing.
/// </summary>
public class AtomicSavesTests
{
    private static CompletedLevelsManager Levels => CompletedLevelsManager.instance!;

    /// <summary>A signed-in player on a data folder whose cloud refuses every call, so nothing leaves the queue.</summary>
    private static (SyncRig rig, TempFolder folder, KeyValueStore store, List<KeyValueStore> saves) Offline()
    {
        var folder = new TempFolder();
        var r = new SyncRig(folder.Path).StartManagers();
        r.Report();
        Levels.facebookStarted();
        // Refusal starts only after the managers have started and the sign-in steps have run.
        r.Services.CloudOptions.FailEveryCall = true;
        var store = r.World.GetService<KeyValueStore>()!;
        // Clears the dirty mark, so a 1 found in a copy was set by the operation under test. This
        // save precedes the hook and is therefore not collected.
        store.SetInt(PlayerDataManager.key_requires_cloud_save, 0);
        store.Save();
        var saves = new List<KeyValueStore>();
        // Each completed save is read back as a restart after a kill right there would read it.
        store.OnSaveStage = at =>
        {
            // Other stages are ignored; at this one the store's file is read as the finished save.
            if (at != KeyValueStore.SaveStage.Replaced) return;
            // The running count gives each copy its own folder, because a KeyValueStore is opened
            // by folder with a fixed file name.
            var copy = folder.File("snapshot-" + saves.Count);
            Directory.CreateDirectory(copy);
            File.Copy(store.FilePath!, Path.Combine(copy, KeyValueStore.DefaultFileName));
            saves.Add(new KeyValueStore(copy));
        };
        return (r, folder, store, saves);
    }

    private static PlayerDataGO Record(KeyValueStore s) => PlayerDataGO.FromJson(s.GetString(PlayerDataManager.key_player_data_anonymnous))!;

    /// <summary>
    /// An absent key counts as an empty queue; repeated levels are kept, so callers remove
    /// duplicates themselves.
    /// </summary>
    private static int[] Queued(KeyValueStore s)
        => s.HasKey(CompletedLevelsManager.key_unsaved_list)
            ? JArray.Parse(s.GetString(CompletedLevelsManager.key_unsaved_list)).Select(e => (int)e["level"]!).ToArray()
            : [];

    /// <summary>
    /// Index 0 is level 1, and a negative score means not won: scores 500, 900, -1 give levels 1
    /// and 2. A score of 0 counts as won.
    /// </summary>
    private static int[] Won(PlayerDataGO p)
        => p.levels.Select((score, i) => (score: Convert.ToInt64(score, System.Globalization.CultureInfo.InvariantCulture), level: i + 1)).Where(x => x.score >= 0).Select(x => x.level).ToArray();

    [Fact]
    public void Every_save_around_wins_holds_each_won_level_in_both_the_record_and_the_queue_or_in_neither()
    {
        var (r, folder, _, saves) = Offline();
        // The rig is the inner using, so it is disposed before the folder it works in.
        using (folder)
        using (r)
        {
            r.Pdm.levelComplete(1, 500, 2, 2, 3, 1, false);
            r.Step(3);
            r.Pdm.levelComplete(2, 700, 3, 3, 1, 2, false);
            // A second win of level 2 with no step in between; the queue may then name level 2
            // twice, hence the Distinct below.
            r.Pdm.levelComplete(2, 900, 3, 0, 1, 3, true);
            r.Step(3);

            // Without this the loop would pass on an empty list.
            Assert.NotEmpty(saves);
            foreach (var s in saves)
            {
                var p = Record(s);
                var queued = Queued(s).Distinct().Order().ToArray();
                Assert.Equal(Won(p), queued);
                // After the win of level 1 currLevel must be 2 with one level queued; after level
                // 2, 3 with two queued.
                Assert.Equal(p.currLevel - 1, queued.Length);
                Assert.Equal(1, s.GetInt(PlayerDataManager.key_requires_cloud_save));
            }
            Assert.Equal([1, 2], Won(Record(saves[^1])));
        }
    }

    public static TheoryData<string, Action<PlayerDataManager>> Operations => new()
    {
        { "win", p => p.levelComplete(1, 500, 2, 2, 3, 1, false) },
        { "coins spent", p => p.coinsConsumed(10, "store", "lives") },
        { "task reward", p => p.taskCompleted(new TaskRewards { coins = 5, hammers = 1 }) },
        { "level failed", p => p.levelFailed(1) },
        { "hero chosen", p => p.setCurrHero(2) },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void An_operation_on_the_record_is_one_save_holding_the_record_and_its_dirty_mark(string name, Action<PlayerDataManager> operation)
    {
        var (r, folder, _, saves) = Offline();
        using (folder)
        using (r)
        {
            long stamp = r.P.dataStamp;
            operation(r.Pdm);
            // No step follows the operation, so the single save has to happen inside the call
            // itself.
            var s = Assert.Single(saves);
            Assert.True(Record(s).dataStamp > stamp, name);
            Assert.Equal(1, s.GetInt(PlayerDataManager.key_requires_cloud_save));
        }
    }

    [Fact]
    public void A_queued_win_is_sent_only_once_its_save_is_done()
    {
        var (r, folder, store, saves) = Offline();
        using (folder)
        using (r)
        {
            r.Services.CloudOptions.FailEveryCall = false;
            int callsBefore = r.Plugin.CallsOf("setData").Count();
            // Starts at -1, which no call count can equal, so the test fails if no save completes.
            int callsAtSave = -1;
            // The earlier hook is wrapped, not replaced, so copies are still taken; with several
            // saves the count from the last one stands.
            var inner = store.OnSaveStage!;
            store.OnSaveStage = at =>
            {
                inner(at);
                if (at == KeyValueStore.SaveStage.Replaced) callsAtSave = r.Plugin.CallsOf("setData").Count();
            };
            r.Pdm.levelComplete(1, 500, 2, 2, 3, 1, false);
            Assert.Equal(callsBefore, callsAtSave);
            // Skipping the earlier calls leaves those made since the win, of which exactly one may
            // target completed_levels.
            Assert.Single(r.Plugin.CallsOf("setData").Skip(callsBefore), c => ((string)c[0]!).StartsWith("completed_levels", StringComparison.Ordinal));
        }
    }
}
