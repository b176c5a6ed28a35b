/*
 * Checks when the player's record is written to the cloud: a change marks it dirty, a three-second
 * tick pushes it, and a success clears the mark only if nothing changed while the write was in
 * flight. Tests start the managers through SyncRig, usually call Report to load and merge the
 * record, then step frames and count the player writes. The cloud options delay or fail the
 * answers. A failed read or an unsigned load holds writes back while the mark stays set.
 */
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Sync;

/// <summary>Writing the dirty record to players/&lt;user id&gt;.</summary>
public class PushTests
{
    private const string Me = "players;" + SyncRig.DeviceId;

    [Fact]
    public void A_dirty_record_goes_up_on_the_next_three_second_tick_and_a_clean_one_never()
    {
        using var r = new SyncRig().StartManagers();
        r.Report();
        Assert.True(r.Pdm.requiresCloudSave);
        Assert.Equal(0, r.PlayerWrites(SyncRig.DeviceId));

        // At 60 frames a second the tick comes within 180 frames, so 200 leaves some room.
        Assert.True(r.StepUntil(() => r.PlayerWrites(SyncRig.DeviceId) == 1, 200));
        Assert.True(r.StepUntil(() => !r.Pdm.requiresCloudSave, 5));
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt(PlayerDataManager.key_requires_cloud_save, -1));
        Assert.Equal(r.P.dataStamp, r.Number(Me, "dataStamp"));
        Assert.NotEqual(default, r.P.lastUpdate);

        // Ten more tick intervals with a clean record must add no write.
        r.Seconds(30);
        Assert.Equal(1, r.PlayerWrites(SyncRig.DeviceId));
    }

    [Fact]
    public void Changes_in_quick_succession_go_up_at_most_once_every_three_seconds()
    {
        using var r = new SyncRig().StartManagers();
        r.Report();
        var writesAt = new List<double>();
        int seen = 0;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            // A change every 20 frames keeps the record dirty at each tick. Twenty seconds hold
            // six full intervals of 3 s, hence the range of 5 to 7 writes.
            if (frame % 20 == 0) r.Pdm.addLives(1);
            r.Step();
            int now = r.PlayerWrites(SyncRig.DeviceId);
            if (now > seen) writesAt.Add(r.World.Time.time);
            seen = now;
        }
        Assert.InRange(writesAt.Count, 5, 7);
        // The small tolerance allows for rounding in the summed frame times.
        for (int i = 1; i < writesAt.Count; i++) Assert.True(writesAt[i] - writesAt[i - 1] >= 3.0 - 1e-3, $"writes {i - 1} and {i} are {writesAt[i] - writesAt[i - 1]} s apart");
    }

    [Fact]
    public void A_change_while_the_write_is_in_flight_keeps_the_record_dirty_and_the_next_tick_writes_it()
    {
        using var r = new SyncRig().StartManagers();
        r.Report();
        // A delay of 30 frames leaves a window in which the record can change while its write is
        // in flight.
        r.Services.CloudOptions.AnswerAfterFrames = 30;
        Assert.True(r.StepUntil(() => r.Pdm.cloudSaving, 200));
        r.Pdm.addLives(50);
        long lives = r.P.lives;

        Assert.True(r.StepUntil(() => !r.Pdm.cloudSaving, 40));
        Assert.True(r.Pdm.requiresCloudSave);
        Assert.Equal(1, Prefs.GetInt(PlayerDataManager.key_requires_cloud_save));
        // The document holds the copy taken before the 50 lives were added. Clearing the mark on
        // this success would leave them off the cloud.
        Assert.NotEqual(lives, r.Number(Me, "lives"));

        Assert.True(r.StepUntil(() => !r.Pdm.requiresCloudSave, 240));
        Assert.Equal(lives, r.Number(Me, "lives"));
        Assert.Equal(2, r.PlayerWrites(SyncRig.DeviceId));
    }

    [Fact]
    public void A_name_set_while_a_write_is_in_flight_goes_up_next_with_a_stamp_above_the_copy_in_flight()
    {
        using var r = new SyncRig().StartManagers();
        r.Report();
        r.Services.CloudOptions.AnswerAfterFrames = 30;
        Assert.True(r.StepUntil(() => r.Pdm.cloudSaving, 200));
        long inFlight = r.P.dataStamp;
        r.Pdm.setName("Ada");

        Assert.True(r.StepUntil(() => !r.Pdm.cloudSaving, 40));
        Assert.Equal(inFlight, r.Number(Me, "dataStamp"));
        Assert.True(r.Pdm.requiresCloudSave);

        // The merge keeps the copy with the higher stamp: the name's copy must outrank the one without it.
        Assert.True(r.StepUntil(() => !r.Pdm.requiresCloudSave, 240));
        Assert.Equal("Ada", r.Doc(Me)?.Get("name")?.TextValue);
        // The name change and its push together raise the stamp by exactly one.
        Assert.Equal(inFlight + 1, r.Number(Me, "dataStamp"));
    }

    [Fact]
    public void A_failed_write_keeps_the_mark_and_the_next_tick_tries_again()
    {
        using var r = new SyncRig().StartManagers();
        r.Report();
        r.Services.CloudOptions.FailEveryCall = true;
        // A failed try counts as a write here, so 1 means one attempt, and the 2 at the end is the
        // failure plus the retry.
        Assert.True(r.StepUntil(() => r.PlayerWrites(SyncRig.DeviceId) == 1, 200));
        r.Step(5);
        Assert.True(r.Pdm.requiresCloudSave);
        r.Services.CloudOptions.FailEveryCall = false;
        Assert.True(r.StepUntil(() => !r.Pdm.requiresCloudSave, 200));
        Assert.Equal(2, r.PlayerWrites(SyncRig.DeviceId));
    }

    [Fact]
    public void After_a_failed_read_nothing_is_written_over_the_cloud_copy_until_a_read_succeeds()
    {
        using var r = new SyncRig().StartManagers();
        // Another device's progress is in the cloud; this device starts fresh while the read fails.
        r.PutCloudRecord(SyncRig.DeviceId, SyncRig.Record(5000, 40));
        int before = r.PlayerWrites(SyncRig.DeviceId);
        r.Services.CloudOptions.FailEveryCall = true;
        r.Report();
        // Only the read made by Report fails. Writes would succeed from here on, so an unchanged
        // write count shows that the outbound side is being held back.
        r.Services.CloudOptions.FailEveryCall = false;
        Assert.Equal(100, r.P.coins);
        Assert.True(r.Pdm.requiresCloudSave);

        // Stopping four seconds short of the retry lets the dirty record meet ticks before any new
        // read.
        r.Seconds(PlayerDataManager.cloud_read_retry_seconds - 4);
        Assert.Equal(before, r.PlayerWrites(SyncRig.DeviceId));
        Assert.Equal(5000, r.Number(Me, "coins"));

        // The read is tried again; the newer cloud copy wins and pushes resume.
        Assert.True(r.StepUntil(() => r.Pdm.cloudWriteAllowed, 60 * 10));
        Assert.Equal(5000, r.P.coins);
        Assert.Equal(5000, r.Number(Me, "coins"));
    }

    [Fact]
    public void After_the_unsigned_load_the_record_stays_off_the_cloud()
    {
        using var r = new SyncRig().StartManagers();
        r.Pdm.loginFinished(false, false);
        Assert.True(r.Pdm.isReady);
        r.Pdm.addLives(5);
        // Six tick intervals pass with a dirty record, and none may write, although the unsigned
        // load has made the manager ready.
        r.Seconds(20);
        Assert.Equal(0, r.PlayerWrites(SyncRig.DeviceId));
        Assert.True(r.Pdm.requiresCloudSave);
    }

    [Fact]
    public void The_dirty_mark_and_the_record_survive_a_restart_and_go_up_then()
    {
        using var folder = new TempFolder();
        using (var first = new SyncRig(folder.Path).StartManagers())
        {
            first.Report();
            first.Services.CloudOptions.FailEveryCall = true;
            first.Pdm.addLives(23);
            // Four seconds cover one tick, whose push fails, so the mark stays stored as 1 for the
            // next run.
            first.Seconds(4);
            Assert.Equal(1, Prefs.GetInt(PlayerDataManager.key_requires_cloud_save));
        }

        using var second = new SyncRig(folder.Path).StartManagers();
        // Set before Report is called, so the mark comes from the stored preferences and not from
        // a new change.
        Assert.True(second.Pdm.requiresCloudSave);
        second.Report();
        // 28 is the 5 lives of the fresh record plus the 23 added before the restart.
        Assert.Equal(28, second.P.lives);
        Assert.True(second.StepUntil(() => !second.Pdm.requiresCloudSave, 240));
        Assert.Equal(28, second.Number("players;" + second.UserId, "lives"));
    }
}
