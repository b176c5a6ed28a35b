/*
 * Drives the server clock of Firestore inside a CloudRig, with a fake plug-in that answers or
 * stays silent. An answer is text: a success flag, a bar, then Unix milliseconds or an error. The
 * tests either let the rig step frames until the plug-in answers or call serverTimeCallback by
 * hand, then read timeSeconds, the offset kept in Prefs and the recorded getServerTime calls.
 * Options that must hold for the first request are set before StartCloud.
 */
using System.Globalization;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Cloud;

/// <summary>The server clock: answers, the stored offset, retries and frozen time.</summary>
public class ServerClockTests
{
    /// <summary>
    /// Ticks count from the start of year 1, so this is the scale of timeSeconds: 1970 comes out as
    /// 62,135,596,800, not 0.
    /// </summary>
    private static double Seconds(DateTime t) => t.Ticks / (double)TimeSpan.TicksPerSecond;

    /// <summary>
    /// The offset is kept as text, in seconds, and read with the invariant culture so that a
    /// decimal comma on the test machine does not change it.
    /// </summary>
    private static double StoredOffset() => double.Parse(Prefs.GetString(Firestore.key_local_time_diff), CultureInfo.InvariantCulture);

    [Fact]
    public void The_answer_true_0_sets_the_clock_to_1970()
    {
        using var rig = new CloudRig();
        var fs = rig.StartCloud();
        fs.serverTimeCallback("true|0");
        Assert.Equal(62_135_596_800d, fs.timeSeconds);
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), fs.getDateTime());
        Assert.Equal(DateTimeKind.Utc, fs.getDateTime().Kind);
        Assert.True(fs.isServerTimeAvailable());
        // The offset is server time minus device time, so an answer of 1970 stores a large
        // negative number.
        Assert.Equal(62_135_596_800d - Seconds(CloudRig.DeviceNow), StoredOffset(), 3);
    }

    [Fact]
    public void The_plug_ins_answer_puts_the_clock_on_server_time_which_then_runs_on_with_frame_time()
    {
        var server = new DateTime(2025, 3, 10, 12, 10, 0, DateTimeKind.Utc);
        using var rig = new CloudRig();
        // The fake server runs ten minutes ahead of the rig's device time, which gives the 600
        // seconds expected below.
        rig.Services.CloudOptions.ServerUtcNow = () => server;
        var fs = rig.StartCloud();
        var told = new List<bool>();
        fs.registerServerTimeObtainedAction(told.Add);

        Assert.True(rig.StepUntil(() => fs.serverTimeAvailable));
        Assert.Equal("device-1", rig.Plugin.CallsOf("getServerTime").Single()[0]);
        Assert.Equal(new[] { true }, told);
        Assert.Equal(600, StoredOffset(), 3);
        rig.Seconds(2);
        // The two spare frames allow for steps that run past the two seconds asked for.
        Assert.InRange(fs.timeSeconds - Seconds(server), 2, 2 + 2 * CloudRig.Dt);
        Assert.Equal(fs.getDateTime(), GameClock.For(rig.World).UtcNow);

        // Registered while the server time is in force: called at once, and again after each answer.
        var late = new List<bool>();
        fs.registerServerTimeObtainedAction(late.Add);
        Assert.Equal(new[] { true }, late);
        fs.serverTimeCallback("true|1741608000000");
        // This answer is the instant 2025-03-10 12:00 UTC. The listener stays registered after its
        // immediate call, so it now holds two entries.
        Assert.Equal(new[] { true, true }, late);
    }

    [Fact]
    public void With_a_stored_offset_and_no_answer_the_clock_reads_device_time_plus_the_offset_and_asks_every_five_seconds()
    {
        using var rig = new CloudRig();
        Prefs.SetString(Firestore.key_local_time_diff, "3600");
        rig.Services.CloudOptions.NeverAnswer = true;
        var fs = rig.StartCloud();
        rig.Seconds(0.1f);

        Assert.False(fs.serverTimeAvailable);
        // Precision 0 compares whole seconds, which absorbs the 0.1 s of frames already run.
        Assert.Equal(Seconds(CloudRig.DeviceNow) + 3600, fs.timeSeconds, 0);
        Assert.Single(rig.Plugin.CallsOf("getServerTime"));
        rig.Seconds(5);
        Assert.Equal(2, rig.Plugin.CallsOf("getServerTime").Count());
        rig.Seconds(5);
        Assert.Equal(3, rig.Plugin.CallsOf("getServerTime").Count());
        // Ten seconds of frames have gone by, yet the reading is again device time plus 3600:
        // frame time does not pile up across repeated requests.
        Assert.Equal(Seconds(CloudRig.DeviceNow) + 3600, fs.timeSeconds, 0);
    }

    [Fact]
    public void A_failed_answer_keeps_the_last_known_offset_tells_subscribers_and_retries()
    {
        using var rig = new CloudRig();
        var fs = rig.StartCloud();
        rig.Plugin.Options.NeverAnswer = true;
        var told = new List<bool>();
        fs.registerServerTimeObtainedAction(told.Add);
        rig.Seconds(0.1f);
        // Thirty minutes ahead of the device gives an offset of 30 * 60 = 1800 seconds.
        fs.serverTimeCallback("true|" + new DateTimeOffset(CloudRig.DeviceNow.AddMinutes(30)).ToUnixTimeMilliseconds());
        Assert.Equal(1800, StoredOffset(), 3);

        fs.getServerTime();
        // Counted after the manual request, so that the later asked + 1 stands for the retry
        // alone.
        int asked = rig.Plugin.CallsOf("getServerTime").Count();
        fs.serverTimeCallback("false|UNAVAILABLE");

        Assert.False(fs.serverTimeAvailable);
        Assert.Equal(new[] { true, false }, told);
        Assert.Equal(1800, StoredOffset(), 3);
        Assert.Equal(Seconds(CloudRig.DeviceNow) + 1800, fs.timeSeconds, 3);
        Assert.True(fs.mustRetry);
        Assert.False(fs.updatingTime);
        // Just over the five-second retry interval, so one retry fits in and a second does not.
        rig.Seconds(5.1f);
        Assert.Equal(asked + 1, rig.Plugin.CallsOf("getServerTime").Count());

        // "true" with no time counts as a failure; an unreadable time leaves the request in flight.
        fs.serverTimeCallback("true|");
        Assert.Equal(new[] { true, false, false }, told);
        fs.serverTimeCallback("true|soon");
        // A third field makes the answer unreadable even though 1 would parse by itself. Neither
        // of these two calls notifies, so the count stays at three.
        fs.serverTimeCallback("true|1|2");
        Assert.Equal(3, told.Count);
    }

    [Fact]
    public void Time_scale_0_stops_the_clock_and_its_retries()
    {
        using var rig = new CloudRig();
        rig.Services.CloudOptions.NeverAnswer = true;
        var fs = rig.StartCloud();
        rig.Seconds(0.1f);
        double before = fs.timeSeconds;
        int asked = rig.Plugin.CallsOf("getServerTime").Count();

        rig.World.Time.timeScale = 0;
        // Twelve seconds would hold two retries at normal speed. The retry wait therefore runs on
        // scaled time, as the clock does.
        rig.Seconds(12);
        Assert.Equal(before, fs.timeSeconds);
        Assert.Equal(asked, rig.Plugin.CallsOf("getServerTime").Count());

        rig.World.Time.timeScale = 1;
        rig.Seconds(1);
        Assert.Equal(before + 1, fs.timeSeconds, 3);
    }

    [Fact]
    public void Regaining_focus_asks_again_but_not_while_a_request_is_in_flight()
    {
        using var rig = new CloudRig();
        rig.Services.CloudOptions.NeverAnswer = true;
        var fs = rig.StartCloud();
        rig.Seconds(0.1f);
        Assert.True(fs.updatingTime);
        fs.OnApplicationFocus(true);
        Assert.Single(rig.Plugin.CallsOf("getServerTime"));

        // The answer ends the open request; without it the focus call further down would still be
        // held back.
        fs.serverTimeCallback("true|1741608000000");
        fs.OnApplicationFocus(false);
        // Losing focus sends nothing, even with no request open.
        Assert.Single(rig.Plugin.CallsOf("getServerTime"));
        fs.OnApplicationFocus(true);
        Assert.Equal(2, rig.Plugin.CallsOf("getServerTime").Count());
        Assert.True(fs.serverTimeAvailable); // kept until the answer
    }
}
