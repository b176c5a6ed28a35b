/*
 * Checks that won levels queued by the manager reach the local cloud, each under the right user,
 * in order and without loss. Each test starts a SyncRig, begins the upload cycle with
 * facebookStarted, adds wins and steps frames, because cloud answers arrive only while the world
 * is stepped. Failures are switched on and off through CloudOptions.FailEveryCall. Results are
 * then read back from the database, from the stored queue or from the plug-in's record of calls.
 */
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Sync;

/// <summary>The won-levels queue against the local cloud.</summary>
public class WonLevelsCloudTests
{
    /// <summary>
    /// Read from the static instance on each use, so in the restart test the same name gives the
    /// second rig's manager once the first rig is gone.
    /// </summary>
    private static CompletedLevelsManager Levels => CompletedLevelsManager.instance!;

    /// <summary>
    /// 12:05 UTC. The kind stays Utc, so turning it into Unix milliseconds does not depend on the
    /// time zone of the machine running the test.
    /// </summary>
    private static DateTime WinTime => SyncRig.Start.AddMinutes(5);

    /// <summary>
    /// For user device-1 and level 12 this gives completed_levels;device-1;level;12. The level must
    /// stay the last segment, since the two-hundred-wins test parses it from there.
    /// </summary>
    private static string PathOf(string uid, int level) => $"completed_levels;{uid};level;{level}";

    [Fact]
    public void A_win_is_written_as_its_document_and_leaves_the_queue()
    {
        using var r = new SyncRig().StartManagers();
        Levels.facebookStarted();
        Levels.addNewLevelComplete(12, 98_765, 3, 4, WinTime, 2);
        Assert.True(Levels.occupied);
        Assert.True(r.StepUntil(() => Levels.unsavedCompletedLevels.Count == 0));

        var doc = r.Doc(PathOf(SyncRig.DeviceId, 12))!;
        // Field order is part of the check, and Take(5) below relies on it. The call passes the
        // date before the attempts, while the document puts the date last.
        Assert.Equal(new[] { "level", "score", "stars", "freeMoves", "attempts", "date" }, doc.Fields.Select(f => f.Key));
        Assert.Equal(new long[] { 12, 98_765, 3, 4, 2 }, doc.Fields.Take(5).Select(f => f.Value.IntegerValue));
        Assert.Equal(new DateTimeOffset(WinTime).ToUnixTimeMilliseconds(), doc.Get("date")!.IntegerValue);
        // The stored copy of the queue must empty along with the one in memory, or a restart would
        // load the win again.
        Assert.Equal("[]", Prefs.GetString(CompletedLevelsManager.key_unsaved_list));
    }

    [Fact]
    public void Wins_are_uploaded_under_the_user_they_were_won_under_across_a_facebook_login()
    {
        using var r = new SyncRig().StartManagers();
        Levels.facebookStarted();
        r.Services.CloudOptions.FailEveryCall = true;
        Levels.addNewLevelComplete(1, 100, 1, 0, WinTime, 1);
        // Two frames with failing calls leave win 1 queued under the device's user when the login
        // changes the user id.
        r.Step(2);
        r.Services.CloudOptions.FailEveryCall = false;
        r.FacebookLogin("Carol");
        var fb = r.UserId!;
        Levels.addNewLevelComplete(2, 200, 2, 0, WinTime, 1);

        // Twelve seconds of frames, enough to pass the 10 s wait before a failed write is tried
        // again.
        Assert.True(r.StepUntil(() => Levels.unsavedCompletedLevels.Count == 0, 60 * 12));
        Assert.NotNull(r.Doc(PathOf(SyncRig.DeviceId, 1)));
        Assert.Null(r.Doc(PathOf(fb, 1)));
        Assert.NotNull(r.Doc(PathOf(fb, 2)));
    }

    [Fact]
    public void A_win_reported_before_the_cycle_begins_is_kept_and_goes_up_with_it()
    {
        using var folder = new TempFolder();
        // The block disposes the first rig before the second opens the same folder, which makes it
        // a restart. The folder is declared first and so is deleted last.
        using (var first = new SyncRig(folder.Path).StartManagers())
        {
            first.Services.CloudOptions.FailEveryCall = true;
            Levels.facebookStarted();
            Levels.addNewLevelComplete(1, 100, 1, 0, WinTime, 1);
            first.Step(2);
        }

        using var second = new SyncRig(folder.Path).StartManagers();
        second.Services.CloudOptions.FailEveryCall = true;
        // Facebook has not started yet: the stored queue is loaded, not replaced.
        Levels.addNewLevelComplete(2, 200, 2, 0, WinTime, 1);
        // The stored win comes before the new one, so the upload order survives the restart.
        Assert.Equal(new[] { 1, 2 }, Levels.unsavedCompletedLevels.Select(l => l.level));
        second.Step(2);
        second.Services.CloudOptions.FailEveryCall = false;

        // The cycle's begin sends at once, not 10 s later: a short run drains the queue too.
        Levels.facebookStarted();
        // 30 frames are half a second, far too short for the 10 s tick to have done the sending.
        Assert.True(second.StepUntil(() => Levels.unsavedCompletedLevels.Count == 0, 30));
        Assert.NotNull(second.Doc(PathOf(second.UserId!, 1)));
        Assert.NotNull(second.Doc(PathOf(second.UserId!, 2)));
    }

    [Fact]
    public void Two_wins_of_one_level_in_a_row_both_go_up_the_second_on_the_next_tick()
    {
        using var r = new SyncRig().StartManagers();
        Levels.facebookStarted();
        Levels.addNewLevelComplete(4, 100, 1, 0, WinTime, 1);
        Levels.addNewLevelComplete(4, 300, 3, 0, WinTime, 2);
        Assert.True(r.StepUntil(() => Levels.unsavedCompletedLevels.Count == 1));
        // The second write was asked from inside the first one's answer, while that path was still pending.
        r.Seconds(9);
        Assert.Single(Levels.unsavedCompletedLevels);
        // The 9 s already stepped plus 90 frames (1.5 s) reach past the 10 s tick. Both wins share
        // one document, so the later score, 300, is what remains.
        Assert.True(r.StepUntil(() => Levels.unsavedCompletedLevels.Count == 0, 90));
        Assert.Equal(300, r.Number(PathOf(SyncRig.DeviceId, 4), "score"));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Two_hundred_wins_with_a_third_of_the_calls_failing_reach_the_cloud_once_each_in_order(int seed)
    {
        using var r = new SyncRig().StartManagers();
        Levels.facebookStarted();
        // A fixed seed repeats the same wins and failures in each run, so a failing case can be
        // replayed.
        var random = new Random(seed);
        int won = 0;
        for (int frame = 0; won < 200 || Levels.unsavedCompletedLevels.Count > 0; frame++)
        {
            // Stops at 216,000 frames, one hour of game time, so that a stuck queue fails the test
            // instead of looping forever.
            Assert.True(frame < 60 * 60 * 60, "the queue did not drain");
            // Every call made in this frame fails with a chance of one in three.
            r.Services.CloudOptions.FailEveryCall = random.NextDouble() < 1 / 3.0;
            // One win in about 20 frames on average, so wins arrive while earlier ones are still
            // waiting or being retried.
            if (won < 200 && random.NextDouble() < 0.05)
            {
                won++;
                Levels.addNewLevelComplete(won, won * 10L, 1 + won % 3, won % 7, WinTime.AddSeconds(won), 1);
            }
            r.Step();
        }

        // Other managers may write through setData too, so the calls are narrowed to won levels
        // before the level number is parsed.
        var asked = r.Plugin.CallsOf("setData").Select(c => (string)c[0]!).Where(p => p.StartsWith("completed_levels", StringComparison.Ordinal))
            .Select(p => int.Parse(p.Split(';')[^1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // With 200 levels, more than 200 requests means at least one was repeated. Exactly 200
        // would mean the retry path was not exercised.
        Assert.True(asked.Count > 200, "no call failed");
        // The head moves on only after its write was confirmed, so levels are asked in order and never again once written.
        for (int i = 1; i < asked.Count; i++) Assert.True(asked[i] >= asked[i - 1], $"level {asked[i]} asked after {asked[i - 1]}");
        for (int level = 1; level <= 200; level++)
            Assert.Equal(level * 10L, r.Number(PathOf(SyncRig.DeviceId, level), "score"));
        Assert.Equal("[]", Prefs.GetString(CompletedLevelsManager.key_unsaved_list));
        // Nothing else writes here: one database change per level means each was written once.
        using var db = r.Services.OpenCloudDatabase();
        db.Open();
        Assert.Equal(200, db.ChangeCount());
    }
}
