/*
 * Checks what analytics calls leave in the log file and in memory, and when FlurryManager starts a
 * session. The log tests install an AnalyticsRecorder as the world's sink before the first static
 * Analytics call, since that recorder is what they inspect. Each test builds a world of its own.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Sync;

public class AnalyticsStartTests
{
    [Fact]
    public void Events_user_properties_and_the_user_id_are_appended_to_the_log_as_json_lines()
    {
        using var folder = new TempFolder();
        using var w = new World(1) { RethrowErrors = true };
        var path = folder.File("analytics.jsonl");
        w.SetService<IAnalyticsSink>(new AnalyticsRecorder(path));

        Analytics.LogEvent("relevant_user", ("user_id", "anon-1"), ("first_day_time_played_seconds", 900.5));
        Analytics.SetUserProperty("first_day_time_played", "900.5");
        Analytics.SetUserId("anon-1");
        Analytics.LogEvent("level_started", ("level", 3L));

        // The whole file is compared while the world is still open, so each line must already be
        // on disk, in call order. Number formatting counts too: 900.5 is bare as an event
        // parameter but quoted as a user property.
        Assert.Equal(new[]
        {
            "{\"event\":\"relevant_user\",\"params\":{\"user_id\":\"anon-1\",\"first_day_time_played_seconds\":900.5}}",
            "{\"user_property\":\"first_day_time_played\",\"value\":\"900.5\"}",
            "{\"user_id\":\"anon-1\"}",
            "{\"event\":\"level_started\",\"params\":{\"level\":3}}",
        }, File.ReadAllLines(path));
        Assert.Equal("900.5", Analytics.Recorder!.UserProperties["first_day_time_played"]);
    }

    [Fact]
    public void A_log_that_cannot_be_written_does_not_stop_the_game()
    {
        using var folder = new TempFolder();
        using var w = new World(1) { RethrowErrors = true };
        // The test does not create the "missing" subfolder; the event must still reach the
        // in-memory list, with RethrowErrors on.
        w.SetService<IAnalyticsSink>(new AnalyticsRecorder(Path.Combine(folder.Path, "missing", "analytics.jsonl")));
        Analytics.LogEvent("coins_spent", ("amount", 5L));
        Assert.Single(Analytics.Recorder!.Events);
    }

    [Theory]
    [InlineData(DevicePlatform.Android, true, true)]
    [InlineData(DevicePlatform.Android, false, false)]
    [InlineData(DevicePlatform.Other, true, false)]
    [InlineData(DevicePlatform.IPhone, true, false)]
    public void Flurry_starts_only_in_release_builds_on_android(DevicePlatform platform, bool release, bool started)
    {
        using var w = new World(1) { RethrowErrors = true };
        // Both switches are set before the component exists, so they hold whichever start-up
        // callback reads them.
        Device.platform = platform;
        GameParams.RELEASE_MODE = release;
        var flurry = new GameObject("Flurry").AddComponent<FlurryManager>();
        w.Step(1 / 60f);
        Assert.Equal(started, flurry.sessionStarted);
    }
}
