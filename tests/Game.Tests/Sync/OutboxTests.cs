/*
 * Checks the queue that carries won levels to the cloud: a record is stored when added, sent from
 * the head one at a time, and removed after its own confirmed success. Tests build an OutboxRig,
 * choose how its fake cloud answers, and start sending through Begin, Add, Process or the 10 s
 * tick. In Hold mode AnswerNext gives the answer, and a success makes the outbox ask for the next
 * record inside that same call. A second rig over the same folder stands for the app after a kill.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Mode = Caprivolt.Game.Tests.Sync.FakeWrites<Caprivolt.Game.Core.CompletedLevelGO>.Mode;

namespace Caprivolt.Game.Tests.Sync;

public class OutboxTests
{
    [Fact]
    public void First_cycle_stores_an_empty_queue()
    {
        using var r = new OutboxRig();
        Assert.False(r.store.HasKey(OutboxRig.Key));
        r.box.Begin(r.owner);
        Assert.Equal("[]", r.store.GetString(OutboxRig.Key));
        Assert.True(r.box.cycling);
    }

    [Fact]
    public void An_offline_win_is_stored_at_once_and_uploaded_as_soon_as_the_next_cycle_begins()
    {
        using var folder = new TempFolder();
        using (var first = new OutboxRig(folder.Path, Mode.Fail))
        {
            first.box.Begin(first.owner);
            first.box.Add(OutboxRig.Won(7), "anon-1");
            // With a user signed in, Add tries the write at once; the failed answer leaves the
            // record queued.
            Assert.Single(first.cloud.Asked);
            Assert.Empty(first.cloud.Confirmed);
            // Nothing else is saved: the process could be killed here.
        }

        using var second = new OutboxRig(folder.Path);
        // Checked before Begin, so what is found here was left in the folder by the first rig.
        Assert.Contains("\"level\":7", second.store.GetString(OutboxRig.Key));
        second.box.Begin(second.owner);
        // A short run drains it too: the begin makes the first try, not the tick 10 s later.
        Assert.Equal(new[] { 7 }, second.ConfirmedLevels);
        Assert.Equal(0.0, second.Now, 3);
        Assert.Empty(second.box.Entries);
        Assert.Equal("[]", second.store.GetString(OutboxRig.Key));
    }

    [Fact]
    public void A_process_killed_while_the_write_is_in_flight_loses_nothing()
    {
        using var folder = new TempFolder();
        using (var first = new OutboxRig(folder.Path, Mode.Hold))
        {
            first.box.Begin(first.owner);
            first.box.Add(OutboxRig.Won(3), "anon-1");
            // The write has been asked for but not answered. The first rig ends in this state, so
            // the record must already be stored.
            Assert.True(first.box.occupied);
        }

        using var second = new OutboxRig(folder.Path);
        second.box.Begin(second.owner);
        // Letting a whole tick pass also shows that the record is not confirmed a second time.
        second.Seconds(10);
        Assert.Equal(new[] { 3 }, second.ConfirmedLevels);
    }

    [Fact]
    public void A_stored_record_keeps_every_field_and_the_date_kind()
    {
        using var folder = new TempFolder();
        // The score is above int.MaxValue (2,147,483,647), so a 32-bit field anywhere on the way
        // to the store and back would show up here.
        var won = OutboxRig.Won(12, score: 98_765_432_109, stars: 2);
        using (var first = new OutboxRig(folder.Path, Mode.Fail))
            first.box.Add(won, "anon-1");

        using var second = new OutboxRig(folder.Path);
        // Begin is not called on either rig: Add stores without it, and reading Entries is enough
        // to load the stored queue.
        var back = Assert.Single(second.box.Entries);
        Assert.Equal("anon-1", back.userId);
        Assert.Equal((12, 98_765_432_109L, 2, 4, 2), (back.record.level, back.record.score, back.record.stars, back.record.freeMoves, back.record.attempts));
        Assert.Equal(won.date.Ticks, back.record.date.Ticks);
        Assert.Equal(DateTimeKind.Utc, back.record.date.Kind);
        Assert.StartsWith("[{\"level\":12,\"score\":98765432109,\"stars\":2,\"freeMoves\":4,\"attempts\":2,\"date\":\"2024-05-06T07:08:09.1234567Z\"",
            second.store.GetString(OutboxRig.Key));
    }

    [Fact]
    public void A_backlog_drains_back_to_back_each_record_removed_only_after_its_own_success()
    {
        using var r = new OutboxRig(mode: Mode.Hold) { user = null };
        r.box.Begin(r.owner);
        foreach (var level in new[] { 1, 2, 3 }) r.box.Add(OutboxRig.Won(level), "anon-1");
        Assert.Empty(r.cloud.Asked);

        r.user = "anon-1";
        // The adds made no try because no user was signed in, so the first one comes with the tick
        // 10 s after Begin, and it asks for the head alone.
        r.Seconds(10);
        Assert.Equal(new[] { 1 }, r.cloud.Asked.Select(a => a.record.level));
        Assert.Equal(new[] { 1, 2, 3 }, r.QueuedLevels);

        // Kept to show that the second write is asked for within the answer call, with no frame in
        // between.
        double at = r.Now;
        r.cloud.AnswerNext(true);
        Assert.Equal(new[] { 2, 3 }, r.QueuedLevels);
        Assert.Equal(2, r.cloud.Asked.Count);
        Assert.Equal(at, r.Now);

        r.cloud.AnswerNext(true);
        Assert.Equal(new[] { 3 }, r.QueuedLevels);
        Assert.Contains("\"level\":3", r.store.GetString(OutboxRig.Key));
        Assert.DoesNotContain("\"level\":2", r.store.GetString(OutboxRig.Key));

        r.cloud.AnswerNext(true);
        Assert.Empty(r.box.Entries);
        Assert.Equal(new[] { 1, 2, 3 }, r.ConfirmedLevels);
        Assert.Equal(3, r.cloud.Asked.Count);
    }

    [Fact]
    public void Writes_answered_inside_the_call_drain_the_whole_backlog_at_once()
    {
        using var r = new OutboxRig { user = null };
        for (int level = 1; level <= 500; level++) r.box.Add(OutboxRig.Won(level), "anon-1");
        r.user = "anon-1";
        // In this mode each write is answered before the send call returns, so one Process call
        // works through all 500 records without Begin or a single frame.
        r.box.Process();
        Assert.Equal(Enumerable.Range(1, 500), r.ConfirmedLevels);
        Assert.Empty(r.box.Entries);
    }

    [Fact]
    public void A_drain_saves_the_store_once_and_a_kill_in_its_middle_only_puts_back_records_that_go_up_again_to_the_same_documents()
    {
        using var folder = new TempFolder();
        int saves = 0;
        using (var first = new OutboxRig(folder.Path, Mode.Hold) { user = null })
        {
            for (int level = 1; level <= 500; level++) first.box.Add(OutboxRig.Won(level), "anon-1");
            // Hooked after the 500 adds, so only saves made during the drain are counted.
            first.store.OnSaveStage = at => { if (at == KeyValueStore.SaveStage.Replaced) saves++; };
            first.user = "anon-1";
            first.box.Process();
            // Each answer comes on its own; the kill falls after the 250th.
            for (int i = 0; i < 250; i++) first.cloud.AnswerNext(true);
            // Removals are not saved one by one: 250 records have left the queue in memory while
            // the folder still holds all 500, as the second rig finds below.
            Assert.Equal(0, saves);
            Assert.Equal(250, first.box.Entries.Count);
        }

        using var second = new OutboxRig(folder.Path);
        // A separate store reads the folder, so this sees what was saved and not what the second
        // rig holds in memory.
        Assert.Equal(500, Newtonsoft.Json.Linq.JArray.Parse(new KeyValueStore(folder.Path).GetString(OutboxRig.Key)).Count);
        second.store.OnSaveStage = at => { if (at == KeyValueStore.SaveStage.Replaced) saves++; };
        second.box.Begin(second.owner);
        // Levels 1 to 250 were already confirmed before the kill and go up again here, so a
        // repeated write of the same record must be harmless.
        Assert.Equal(Enumerable.Range(1, 500), second.ConfirmedLevels);
        Assert.Empty(second.box.Entries);
        Assert.Equal("[]", new KeyValueStore(folder.Path).GetString(OutboxRig.Key));
        // The counter comes over from the first rig, where it stood at 0, so removing 500 records
        // costs one save in all.
        Assert.Equal(1, saves);
    }

    [Fact]
    public void A_failure_keeps_the_head_until_the_next_tick()
    {
        using var r = new OutboxRig(mode: Mode.Fail);
        r.box.Begin(r.owner);
        r.box.Add(OutboxRig.Won(1), "anon-1");
        r.box.Add(OutboxRig.Won(2), "anon-1");
        // Each Add makes a try, and both tries ask for level 1: a failed head is not skipped,
        // which is what keeps the order.
        Assert.Equal(new[] { 1, 1 }, r.cloud.Asked.Select(a => a.record.level));
        Assert.Equal(new[] { 1, 2 }, r.QueuedLevels);

        r.cloud.mode = Mode.Succeed;
        // The tick comes after 10 s, or 600 frames at 1/60 s. The first 599 must send nothing, and
        // the 600th drains both records.
        r.Frames(599);
        Assert.Equal(2, r.cloud.Asked.Count);
        Assert.Equal(new[] { 1, 2 }, r.QueuedLevels);
        r.Frames(1);
        Assert.Equal(new[] { 1, 2 }, r.ConfirmedLevels);
        Assert.Empty(r.box.Entries);
    }

    [Fact]
    public void A_write_in_flight_blocks_the_next_one_and_the_tick()
    {
        using var r = new OutboxRig(mode: Mode.Hold);
        r.box.Begin(r.owner);
        r.box.Add(OutboxRig.Won(1), "anon-1");
        r.box.Add(OutboxRig.Won(2), "anon-1");
        // Three ticks fall within 30 s. Each finds the write for level 1 unanswered and sends
        // nothing, and the waiting write is not given up.
        r.Seconds(30);
        Assert.Single(r.cloud.Asked);
        Assert.True(r.box.occupied);
    }

    [Fact]
    public void With_no_user_nothing_is_sent_and_nothing_is_lost()
    {
        using var r = new OutboxRig { user = null };
        r.box.Begin(r.owner);
        r.box.Add(OutboxRig.Won(1), null);
        r.box.Add(OutboxRig.Won(2), "");
        r.Seconds(60);
        // Six tick intervals pass without a try, since the user lookup returns null.
        Assert.Empty(r.cloud.Asked);
        Assert.Equal(new[] { 1, 2 }, r.QueuedLevels);

        // Made while nobody was signed in: the record goes up under whoever signs in on this device.
        r.user = "anon-9";
        r.Seconds(10);
        Assert.Equal(new[] { ("anon-9", 1), ("anon-9", 2) }, r.cloud.Confirmed.Select(c => (c.userId, c.record.level)));
    }

    [Fact]
    public void Each_record_is_uploaded_under_the_user_it_was_won_under()
    {
        using var r = new OutboxRig(mode: Mode.Fail);
        r.box.Begin(r.owner);
        r.box.Add(OutboxRig.Won(1), "anon-1");
        r.user = "fb-42";
        r.box.Add(OutboxRig.Won(2), "fb-42");
        r.cloud.mode = Mode.Succeed;
        // Both records are still queued when the writes begin to succeed, and fb-42 is signed in
        // by then. Level 1 must still go up under anon-1, because a record's own user takes
        // precedence over the current one.
        r.Seconds(10);
        Assert.Equal(new[] { ("anon-1", 1), ("fb-42", 2) }, r.cloud.Confirmed.Select(c => (c.userId, c.record.level)));
    }

    [Fact]
    public void A_record_added_before_the_cycle_begins_joins_the_stored_queue()
    {
        using var folder = new TempFolder();
        using (var first = new OutboxRig(folder.Path, Mode.Fail))
        {
            first.box.Add(OutboxRig.Won(1), "anon-1");
            first.box.Add(OutboxRig.Won(2), "anon-1");
        }

        using var second = new OutboxRig(folder.Path, Mode.Fail);
        // Add has to load the stored queue before it writes, or saving a queue with level 3 alone
        // would wipe out levels 1 and 2.
        second.box.Add(OutboxRig.Won(3), "anon-1");
        Assert.Equal(new[] { 1, 2, 3 }, second.QueuedLevels);
        second.box.Begin(second.owner);
        // Begin must neither drop level 3 by reloading nor append the stored records a second
        // time.
        Assert.Equal(new[] { 1, 2, 3 }, second.QueuedLevels);

        using var third = new OutboxRig(folder.Path);
        Assert.Equal(new[] { 1, 2, 3 }, third.QueuedLevels);
    }

    [Fact]
    public void A_second_answer_for_the_same_write_removes_nothing_more()
    {
        using var r = new OutboxRig(mode: Mode.Hold);
        r.box.Add(OutboxRig.Won(1), "anon-1");
        r.box.Add(OutboxRig.Won(2), "anon-1");
        // Peek keeps hold of the first write's callback, so it can be called again after
        // AnswerNext has used it. By then level 2 is at the head and in flight, and the late
        // success for level 1 must not be taken for its answer.
        var first = r.cloud.Pending.Peek();
        r.cloud.AnswerNext(true);
        first.done(true, OutboxRig.PathId("anon-1", first.record));
        Assert.Equal(new[] { 2 }, r.QueuedLevels);
        Assert.True(r.box.occupied);
    }

    [Fact]
    public void With_a_document_check_a_confirmed_write_of_another_document_keeps_the_head()
    {
        using var r = new OutboxRig(mode: Mode.Hold, documentId: rec => rec.level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        r.box.Add(OutboxRig.Won(5), "anon-1");
        // The check function gives 5 for the head, which does not match a confirmed path ending in
        // 6, so the record stays. The outbox is free again, though, and Process sends the same
        // record once more; the matching answer then removes it.
        r.cloud.Pending.Dequeue().done(true, "completed_levels;anon-1;level;6");
        Assert.Equal(new[] { 5 }, r.QueuedLevels);
        r.box.Process();
        r.cloud.AnswerNext(true);
        Assert.Empty(r.box.Entries);
    }

    [Fact]
    public void A_write_that_throws_is_retried_on_the_next_tick()
    {
        using var r = new OutboxRig();
        int calls = 0;
        // This outbox has its own key and a send delegate that throws on the first call and
        // succeeds afterwards; the rig supplies only the world, the store and the tick's owner.
        var box = new Outbox<CompletedLevelGO>("key_unsaved_test", (uid, rec, done) =>
        {
            if (++calls == 1) throw new InvalidOperationException("plug-in gone");
            done(true, rec.level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }, () => "anon-1");
        box.Begin(r.owner);
        box.Add(OutboxRig.Won(1), "anon-1");
        Assert.Single(box.Entries);
        // The exception must free the outbox. If it stayed occupied, the next tick would be
        // blocked just as it is by a write in flight.
        Assert.False(box.occupied);
        r.Seconds(10);
        Assert.Empty(box.Entries);
    }

    /// <summary>
    /// The first case is not JSON; the second is valid JSON, but an object where the queue is
    /// stored as an array.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"level\":1}")]
    public void An_unreadable_stored_queue_is_kept_aside_and_the_queue_starts_empty(string stored)
    {
        using var r = new OutboxRig();
        // The outbox already exists at this point, so the test relies on it reading the store at
        // first use and not when it is built.
        r.store.SetString(OutboxRig.Key, stored);
        r.box.Begin(r.owner);
        Assert.Empty(r.box.Entries);
        Assert.Equal(stored, r.store.GetString(OutboxRig.Key + Outbox<CompletedLevelGO>.unreadable_suffix));
        Assert.Contains(r.w.Log.Entries, e => e.Message.Contains("cannot be read"));
    }

    [Fact]
    public void Unreadable_records_are_kept_aside_and_the_readable_ones_stay_queued()
    {
        using var r = new OutboxRig(mode: Mode.Fail);
        // 42 is not an object and "many" is not a number, so those two are set aside. Level 2 has
        // no queuedUserId and still counts as readable.
        r.store.SetString(OutboxRig.Key, "[{\"level\":1,\"queuedUserId\":\"a\"},42,{\"level\":\"many\"},{\"level\":2}]");
        Assert.Equal(new[] { 1, 2 }, r.QueuedLevels);
        Assert.Equal("[42,{\"level\":\"many\"}]", r.store.GetString(OutboxRig.Key + Outbox<CompletedLevelGO>.unreadable_suffix));
        Assert.DoesNotContain("many", r.store.GetString(OutboxRig.Key));
    }

    [Fact]
    public void A_new_key_switches_to_that_users_queue_and_leaves_the_other_stored()
    {
        using var r = new OutboxRig(mode: Mode.Fail);
        r.box.Begin(r.owner, "key_unsaved_purchases_a");
        r.box.Add(OutboxRig.Won(1), "a");
        r.user = "b";
        r.box.Begin(r.owner, "key_unsaved_purchases_b");
        // Beginning with another key swaps the queue in memory, while the record of user a stays
        // under its own key.
        Assert.Empty(r.box.Entries);
        Assert.Equal("[]", r.store.GetString("key_unsaved_purchases_b"));
        Assert.Contains("\"level\":1", r.store.GetString("key_unsaved_purchases_a"));

        // One tick for the owner, not one per cycle begun.
        r.cloud.mode = Mode.Succeed;
        r.box.Add(OutboxRig.Won(2), "b");
        // Level 2 goes up during Add. The extra 10 s would bring out a tick left over from the
        // first key, which would confirm level 1.
        r.Seconds(10);
        Assert.Equal(new[] { 2 }, r.ConfirmedLevels);
    }

    [Fact]
    public void Two_records_of_the_same_level_in_a_row_both_reach_the_cloud()
    {
        using var r = new OutboxRig(mode: Mode.Hold);
        r.box.Begin(r.owner);
        // Level and user are the same, and only the score differs. The queue must not merge the
        // two, and the 100 must go up before the 200.
        r.box.Add(OutboxRig.Won(4, score: 100), "anon-1");
        r.box.Add(OutboxRig.Won(4, score: 200), "anon-1");
        r.cloud.AnswerNext(true);
        r.cloud.AnswerNext(true);
        Assert.Equal(new long[] { 100, 200 }, r.cloud.Confirmed.Select(c => c.record.score));
    }
}
