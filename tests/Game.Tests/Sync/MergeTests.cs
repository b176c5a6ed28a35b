/*
 * Checks which record PlayerDataManager ends up with after a sign-in, and what it then says about
 * saving to the cloud. A test starts the managers on a SyncRig, places local records in Prefs and
 * cloud records through the rig, and calls Report to run the sign-in and its merge. It then reads
 * the player data, the dirty flag and the stored copies. Coins serve as the mark of origin: each
 * copy gets its own amount, so the amount left shows which one was taken.
 */
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Sync;

/// <summary>The choice between the local and the cloud copy when the player signs in.</summary>
public class MergeTests
{
    private const string Anonymous = PlayerDataManager.key_player_data_anonymnous;

    /// <summary>
    /// Writes the JSON straight into Prefs, past the manager, as an earlier session would have left
    /// it. Call it after the rig is built and before Report.
    /// </summary>
    private static void StoreLocal(string key, long coins, long stamp)
        => Prefs.SetString(key, SyncRig.Record(coins, stamp).ToJson());

    /// <summary>
    /// The cloud copy wins only with a strictly higher stamp or when there is no local one: 6
    /// against 7 gives 222 coins and a clean record, while 7 against 7 keeps 111 and is dirty. A
    /// stamp of -1 means that copy is not created.
    /// </summary>
    [Theory]
    // local stamp, cloud stamp (-1: no document), coins taken, dirty
    [InlineData(7, 7, 111, true)]
    [InlineData(6, 7, 222, false)]
    [InlineData(8, 7, 111, true)]
    [InlineData(7, -1, 111, true)]
    [InlineData(-1, 7, 222, false)]
    public void The_newer_copy_by_stamp_wins_and_a_tie_keeps_the_local_one(long local, long cloud, long coins, bool dirty)
    {
        using var r = new SyncRig().StartManagers();
        if (local >= 0) StoreLocal(Anonymous, 111, local);
        if (cloud >= 0) r.PutCloudRecord(SyncRig.DeviceId, SyncRig.Record(222, cloud));

        r.Report();

        Assert.Equal(coins, r.P.coins);
        // The merged record is stamped one above the newer copy: 8 against 7 gives 9, and 7
        // against no document gives 8.
        Assert.Equal(Math.Max(local, cloud) + 1, r.P.dataStamp);
        Assert.Equal(dirty, r.Pdm.requiresCloudSave);
        // The dirty flag is kept in Prefs as well as in memory; a missing key reads as 0, which is
        // clean.
        Assert.Equal(dirty ? 1 : 0, Prefs.GetInt(PlayerDataManager.key_requires_cloud_save, 0));
        Assert.True(r.Pdm.cloudWriteAllowed);
        // The chosen record, counted and stamped, is the device's copy now.
        Assert.Equal(coins, PlayerDataGO.FromJson(Prefs.GetString(Anonymous))!.coins);
        Assert.Equal(SyncRig.DeviceId, r.P.playerId);
    }

    [Fact]
    public void A_first_start_with_nothing_anywhere_makes_a_new_counted_dirty_record_and_starts_the_first_day()
    {
        // Neither Prefs nor the cloud is given a record, so Report has nothing to choose from and
        // must make one. It is dirty because the cloud holds no copy of it yet.
        using var r = new SyncRig().StartManagers();
        r.Report();
        Assert.Equal(100, r.P.coins);
        Assert.Equal(1, r.P.sessions);
        Assert.True(r.Pdm.requiresCloudSave);
        Assert.Equal(SyncRig.DeviceId, r.P.leaderboardId);
        Assert.True(r.P.playingFirstDay);
        Assert.Equal(GameClock.For(r.World).UtcNow.Date, r.P.firstDayPlayedDate.Date);
        Assert.False(r.P.isFacebook);
    }

    [Fact]
    public void A_failed_read_keeps_the_local_copy_dirty_and_tells_the_listeners_so()
    {
        using var r = new SyncRig().StartManagers();
        StoreLocal(Anonymous, 111, 3);
        // Stamp 9 beats the local 3, so the cloud copy would win if it could be read. Keeping 111
        // coins therefore shows that the failed read decided the outcome.
        r.PutCloudRecord(SyncRig.DeviceId, SyncRig.Record(222, 9));
        var heard = new List<bool>();
        r.Pdm.registerSyncListener(heard.Add);
        r.Services.CloudOptions.FailEveryCall = true;

        r.Report();

        Assert.Equal(111, r.P.coins);
        Assert.True(r.Pdm.requiresCloudSave);
        // Cloud writes stay disallowed while the cloud holds a record that this device has failed
        // to read.
        Assert.False(r.Pdm.cloudWriteAllowed);
        Assert.Equal(new[] { false }, heard);
    }

    [Fact]
    public void Listeners_hear_true_after_a_successful_read_and_at_once_when_a_merged_record_is_in_place()
    {
        using var r = new SyncRig().StartManagers();
        var heard = new List<string>();
        r.Pdm.registerSyncListener(ok => heard.Add("first " + ok));
        // Registering before any merge calls nothing yet; the listener waits for the result.
        Assert.Empty(heard);
        r.Report();
        Assert.Equal(new[] { "first True" }, heard);

        r.Pdm.registerSyncListener(ok => heard.Add("second " + ok));
        Assert.Equal(new[] { "first True", "second True" }, heard);
        r.Report();
        // The first was dropped after its merge; the second stays for the next one.
        Assert.Equal(new[] { "first True", "second True", "second True" }, heard);
    }

    [Fact]
    public void A_facebook_account_new_everywhere_takes_over_the_devices_anonymous_progress()
    {
        using var r = new SyncRig().StartManagers();
        StoreLocal(Anonymous, 333, 12);
        // Taken before the login so that the end of the test can show the anonymous copy was left
        // exactly as it was, while the progress was stored under the account's own key.
        var anonymousText = Prefs.GetString(Anonymous);
        r.FacebookLogin("Alice");
        var fb = r.UserId!;
        Assert.NotEqual(SyncRig.DeviceId, fb);

        r.Report();

        Assert.Equal(333, r.P.coins);
        Assert.True(r.P.isFacebook);
        Assert.Equal(fb, r.P.playerId);
        Assert.True(r.Pdm.requiresCloudSave);
        Assert.Equal(333, PlayerDataGO.FromJson(Prefs.GetString(PlayerDataManager.key_player_data_facebook + fb))!.coins);
        Assert.Equal(anonymousText, Prefs.GetString(Anonymous));
    }

    [Fact]
    public void A_facebook_account_known_to_the_cloud_gets_its_own_record_not_the_devices()
    {
        using var r = new SyncRig().StartManagers();
        // The anonymous stamp 12 is higher than the account's 2, yet the account's record must
        // win: the stamps of two different players are not weighed against each other.
        StoreLocal(Anonymous, 333, 12);
        r.FacebookLogin("Alice");
        var fb = r.UserId!;
        r.PutCloudRecord(fb, SyncRig.Record(444, 2));

        r.Report();

        Assert.Equal(444, r.P.coins);
        Assert.False(r.Pdm.requiresCloudSave);
    }

    [Fact]
    public void A_stored_copy_that_cannot_be_read_is_kept_aside_and_the_cloud_copy_is_taken()
    {
        using var r = new SyncRig().StartManagers();
        Prefs.SetString(Anonymous, "{ not a record");
        r.PutCloudRecord(SyncRig.DeviceId, SyncRig.Record(222, 4));
        r.Report();
        Assert.Equal(222, r.P.coins);
        // The raw text is kept under the key with the suffix added, because the merged record
        // takes over the original key.
        Assert.Equal("{ not a record", Prefs.GetString(Anonymous + PlayerDataManager.unreadable_suffix));
    }

    /// <summary>A record whose checksum holds but whose members are of the wrong kind or out of range.</summary>
    private const string WrongTyped = """{"coins":"lots","currLevel":-5,"name":"Zoe","dataStamp":3,"leaderboardId":"dev"}""";

    [Theory]
    [InlineData("cloud")]
    [InlineData("backup")]
    [InlineData("neither")]
    public void A_stored_copy_that_reads_only_in_part_is_kept_aside_and_repaired_from_the_backup_or_the_cloud_not_reset(string repair)
    {
        // A real folder is needed here: the repair draws on the save before the last one, which
        // the store keeps on disk.
        using var folder = new TempFolder();
        using var r = new SyncRig(folder.Path).StartManagers();
        var store = r.World.GetService<Caprivolt.Engine.KeyValueStore>()!;
        // The save before the damaged one holds no record (a first start), or a sound one.
        Prefs.DeleteKey(Anonymous);
        // The two saves set up the case. This one, or the one in the backup branch, becomes the
        // previous save once the damaged text is saved after it.
        store.Save();
        if (repair == "backup")
        {
            var good = SyncRig.Record(333, 2);
            good.currLevel = 9;
            Prefs.SetString(Anonymous, good.ToJson());
            store.Save();
        }
        Prefs.SetString(Anonymous, WrongTyped);
        store.Save();
        if (repair == "cloud")
        {
            // Stamp 1 is lower than the damaged record's 3, and so is the backup's 2. Both are
            // still preferred, so a partly read copy does not win by its stamp.
            var cloud = SyncRig.Record(700, 1);
            cloud.currLevel = 20;
            // On a data folder the device id is the folder's own.
            r.PutCloudRecord(r.Login.getDeviceId(), cloud);
        }
        r.Report();

        // With nothing to repair from, the bad members fall back to the defaults, a new record's
        // coins and level 1, while the readable name "Zoe" is kept.
        var (coins, level) = repair switch
        {
            "cloud" => (700L, 20L),
            "backup" => (333L, 9L),
            _ => (new PlayerDataGO().coins, 1L),
        };
        Assert.Equal(coins, r.P.coins);
        Assert.Equal(level, r.P.currLevel);
        if (repair == "neither") Assert.Equal("Zoe", r.P.name);
        Assert.Equal(WrongTyped, Prefs.GetString(Anonymous + PlayerDataManager.unreadable_suffix));
        // Both bad members must be reported in one error entry, not one entry each.
        var line = Assert.Single(r.World.Log.Entries, e => e.Level == Caprivolt.Engine.Diagnostics.LogLevel.Error);
        Assert.Contains("'coins' is not a Int64", line.Message);
        Assert.Contains("'currLevel' is -5", line.Message);
    }

    [Fact]
    public void An_answer_for_a_user_no_longer_signed_in_is_dropped_and_the_new_user_is_merged()
    {
        using var r = new SyncRig().StartManagers();
        r.PutCloudRecord(SyncRig.DeviceId, SyncRig.Record(999, 50));
        // The first answer must come after the Facebook sign-in (a few frames), yet before the
        // request time-out (15 s = 900 frames).
        r.Services.CloudOptions.AnswerAfterFrames = 600;
        r.Pdm.loginFinished(true, false);
        Assert.True(r.Pdm.syncing);
        // Set once the first read is under way, so that the reads after it are answered quickly.
        r.Services.CloudOptions.AnswerAfterFrames = 1;
        r.FacebookLogin("Bob");
        var fb = r.UserId!;

        // Waits for the player id as well as the end of syncing, since the merge of interest is
        // the one for the new user.
        Assert.True(r.StepUntil(() => !r.Pdm.syncing && r.P.playerId == fb, 900));
        Assert.NotEqual(999, r.P.coins);
        Assert.Contains(r.Plugin.CallsOf("getData"), c => (string?)c[0] == "players;" + fb);
        // The 999 coins belong to the device's record. The account's stored copy may be missing,
        // but it must not hold them.
        Assert.False(Prefs.HasKey(PlayerDataManager.key_player_data_facebook + fb) && PlayerDataGO.FromJson(Prefs.GetString(PlayerDataManager.key_player_data_facebook + fb))!.coins == 999);
    }
}
