/*
 * Checks the session facts kept in the player's record: the location and its region document, days
 * played by server date, play time, and the single relevant_user report. Tests start the managers
 * through SyncRig, and most call Report to load and merge the record. They then move GameClock and
 * make a change with addLives, which brings the play times up to date and may send the report.
 * OnLevel25 prepares a record that already has the level the report asks for.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Sync;

/// <summary>Location and region, days played, the first day and the relevant-user report.</summary>
public class SessionTests
{
    [Fact]
    public void The_looked_up_location_goes_into_the_record_and_its_region_document_is_written_once()
    {
        using var r = new SyncRig(location: "Bavaria").StartManagers();
        r.Report();
        Assert.Equal("Bavaria", r.P.location);
        // The mark is set only when the region write has succeeded, so frames are stepped until
        // its answer arrives.
        Assert.True(r.StepUntil(() => r.P.locationRegistered));
        Assert.Equal("Bavaria", r.Doc("regions;Bavaria")!.Get("id")!.TextValue);
        Assert.Equal(1, r.Doc("regions;Bavaria")!.Count);
        Assert.True(r.Pdm.requiresCloudSave);

        // A second merge finds locationRegistered set and must not write the document again.
        r.Report();
        Assert.Single(r.Plugin.CallsOf("setData"), c => (string?)c[0] == "regions;Bavaria");
    }

    [Fact]
    public void A_failed_region_write_is_tried_again_at_the_next_merge()
    {
        using var r = new SyncRig(location: "Lagos").StartManagers();
        // The read goes out as usual; the region write made from its answer fails.
        r.Pdm.loginFinished(true, false);
        r.Services.CloudOptions.FailEveryCall = true;
        Assert.True(r.StepUntil(() => !r.Pdm.syncing));
        r.Step(3);
        Assert.Equal("Lagos", r.P.location);
        // The location is kept even though the write failed; the unset mark is what makes the next
        // merge try again.
        Assert.False(r.P.locationRegistered);
        Assert.Null(r.Doc("regions;Lagos"));

        r.Services.CloudOptions.FailEveryCall = false;
        r.Report();
        Assert.True(r.StepUntil(() => r.P.locationRegistered));
        Assert.NotNull(r.Doc("regions;Lagos"));
    }

    [Theory]
    [InlineData("Rhône/Alpes")]
    [InlineData("a;b")]
    [InlineData("x|y#z")]
    public void A_location_that_cannot_be_a_document_id_is_never_used_as_one(string location)
    {
        using var r = new SyncRig().StartManagers();
        var cloud = SyncRig.Record(100, 5);
        cloud.location = location;
        r.PutCloudRecord(SyncRig.DeviceId, cloud);
        r.Report();
        r.Seconds(1);
        // The record keeps the text as it came from the cloud; only its use in a document path is
        // refused. A semicolon, for one, separates the parts of a path here.
        Assert.Equal(location, r.P.location);
        Assert.False(r.P.locationRegistered);
        Assert.DoesNotContain(r.Plugin.CallsOf("setData"), c => ((string?)c[0])!.StartsWith("regions", StringComparison.Ordinal));
        Assert.Contains(r.World.Log.Entries, e => e.Message.Contains("cannot name a region document"));
    }

    [Fact]
    public void Days_are_counted_once_per_server_date()
    {
        using var r = new SyncRig().StartManagers();
        var clock = GameClock.For(r.World);
        clock.SetServerTime(SyncRig.Start);
        r.Report();
        Assert.Equal(1, r.P.totalDaysPlayed);
        Assert.Equal(1, r.Pdm.GetPlayedDays());

        clock.SetServerTime(SyncRig.Start.AddHours(11));
        r.Report();
        Assert.Equal(1, r.P.totalDaysPlayed);

        // Start plus 11 hours is still the first date and plus 13 hours is the next, so the change
        // of date counts, not 24 hours passed.
        clock.SetServerTime(SyncRig.Start.AddHours(13));
        r.Pdm.RefreshDaysPlayedCounter();
        Assert.Equal(2, r.P.totalDaysPlayed);
        Assert.Equal(clock.UtcNow, r.P.lastDayPlayed);
    }

    [Fact]
    public void A_new_record_counts_its_first_day_as_soon_as_the_server_time_is_known()
    {
        using var r = new SyncRig().StartManagers();
        // With answers a frame late, Report returns before the server time is known, and the day
        // has to be counted once it arrives.
        r.Services.CloudOptions.AnswerAfterFrames = 1;
        r.Report();
        Assert.True(r.StepUntil(() => Firestore.instance!.serverTimeAvailable, 120));
        Assert.True(r.StepUntil(() => r.P.totalDaysPlayed == 1));
        Assert.Equal(SyncRig.Start.Date, r.P.lastDayPlayed.Date);
    }

    /// <summary>
    /// Returns a started rig, which the caller must dispose, with a stored record on level 25. The
    /// record has to be in Prefs before Report loads it. Report counts a session, so
    /// sessionsBefore: 1 gives 2, past the first session, where the play time matters too.
    /// </summary>
    private static SyncRig OnLevel25(int sessionsBefore, TimeSpan playedBefore)
    {
        var r = new SyncRig().StartManagers();
        var clock = GameClock.For(r.World);
        clock.SetServerTime(SyncRig.Start);
        var local = SyncRig.Record(100, 3);
        local.sessions = sessionsBefore;
        local.currLevel = 25;
        local.playingFirstDay = sessionsBefore > 0;
        local.firstDayPlayedDate = SyncRig.Start.AddHours(-1);
        local.firstDayTimePlayed = playedBefore.TotalSeconds;
        Prefs.SetString(PlayerDataManager.key_player_data_anonymnous, local.ToJson());
        r.Report();
        return r;
    }

    [Theory]
    [InlineData(899, false)]
    [InlineData(900, true)]
    public void A_player_on_level_25_with_fifteen_minutes_on_the_first_day_is_reported_once(int secondsAfterChange, bool reported)
    {
        using var r = OnLevel25(sessionsBefore: 1, playedBefore: TimeSpan.FromSeconds(880));
        Assert.Equal(2, r.P.sessions);
        Assert.True(r.P.playingFirstDay);

        var clock = GameClock.For(r.World);
        // 880 s were stored, so setting the clock 19 s after Start gives 899 and 20 s gives 900.
        // The limit of fifteen minutes is inclusive.
        clock.SetDeviceTime(SyncRig.Start.AddSeconds(secondsAfterChange - 880));
        r.Pdm.addLives(1);

        var events = Analytics.Recorder!.Named("relevant_user").ToList();
        Assert.Equal(reported ? 1 : 0, events.Count);
        Assert.Equal(!reported, r.P.playingFirstDay);
        if (!reported) return;
        Assert.Equal(SyncRig.DeviceId, events[0]["user_id"]);
        Assert.Equal(900.0, (double)events[0]["first_day_time_played_seconds"]!, 3);
        Assert.Equal("900", Analytics.Recorder!.UserProperties["first_day_time_played"]);
        Assert.Equal(default, r.P.firstDayPlayedDate);

        // The report has ended the first day and cleared its date, so a later change with far more
        // time played must not send a second one.
        clock.SetDeviceTime(SyncRig.Start.AddSeconds(2000));
        r.Pdm.addLives(1);
        Assert.Single(Analytics.Recorder!.Named("relevant_user"));
    }

    [Fact]
    public void Time_away_from_the_app_counts_neither_as_play_time_nor_as_first_day_time_even_when_a_change_is_stored_meanwhile()
    {
        using var r = OnLevel25(sessionsBefore: 1, playedBefore: TimeSpan.FromSeconds(100));
        var clock = GameClock.For(r.World);
        clock.SetDeviceTime(SyncRig.Start);
        // This change brings both times up to date, so the values read next are an exact baseline.
        r.Pdm.addLives(1);
        (double played, double firstDay) = (r.P.totalTimePlayed, r.P.firstDayTimePlayed);

        r.World.Application.SetFocus(false);
        r.Step();
        clock.Advance(TimeSpan.FromSeconds(600));
        // Storing a change while unfocused must not add the 600 s gone by, and the return of focus
        // must not add the 400 s that follow.
        r.Pdm.addLives(1);
        clock.Advance(TimeSpan.FromSeconds(400));
        r.World.Application.SetFocus(true);
        r.Step();
        // Only these five seconds pass in focus, so both totals may grow by 5 and no more.
        clock.Advance(TimeSpan.FromSeconds(5));
        r.Pdm.addLives(1);

        Assert.Equal(played + 5, r.P.totalTimePlayed, 3);
        Assert.Equal(firstDay + 5, r.P.firstDayTimePlayed, 3);
        // Fifteen minutes away would have made the player "relevant".
        Assert.Empty(Analytics.Recorder!.Named("relevant_user"));
    }

    [Fact]
    public void A_focus_lost_before_the_player_manager_exists_is_read_when_it_starts_so_the_time_away_does_not_count()
    {
        var rig = new SyncRig();
        // The window lost the focus during the splash, before the manager was made.
        rig.World.Application.SetFocus(false);
        rig.Step();
        using var r = rig.StartManagers();
        r.Report();
        double played = r.P.totalTimePlayed;
        GameClock.For(r.World).Advance(TimeSpan.FromSeconds(39));
        r.Pdm.addLives(1);
        // The 39 s passed without focus. They would be added if the manager assumed at its start
        // that the window was focused.
        Assert.Equal(played, r.P.totalTimePlayed, 3);

        r.World.Application.SetFocus(true);
        r.Step();
        GameClock.For(r.World).Advance(TimeSpan.FromSeconds(5));
        r.Pdm.addLives(1);
        Assert.Equal(played + 5, r.P.totalTimePlayed, 3);
    }

    [Fact]
    public void On_the_first_session_level_25_is_enough()
    {
        using var r = new SyncRig().StartManagers();
        GameClock.For(r.World).SetServerTime(SyncRig.Start);
        r.Report();
        Assert.True(r.P.playingFirstDay);
        r.P.currLevel = 25;
        // Only 30 s have passed, far below the 900 s needed in a later session, so the level alone
        // must trigger the report.
        GameClock.For(r.World).SetDeviceTime(SyncRig.Start.AddSeconds(30));
        r.Pdm.addLives(1);
        Assert.Single(Analytics.Recorder!.Named("relevant_user"));
    }

    [Fact]
    public void The_first_day_ends_with_its_server_date()
    {
        using var r = OnLevel25(sessionsBefore: 1, playedBefore: TimeSpan.FromSeconds(10));
        GameClock.For(r.World).SetServerTime(SyncRig.Start.AddDays(1));
        // The question itself changes the record: asked on a later server date, it clears the flag
        // and the stored date without any other change being made.
        Assert.False(r.Pdm.IsPlayingFirstDay());
        Assert.False(r.P.playingFirstDay);
        Assert.Equal(default, r.P.firstDayPlayedDate);
    }
}
