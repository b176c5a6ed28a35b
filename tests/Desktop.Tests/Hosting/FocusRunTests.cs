using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Platform;

namespace Caprivolt.Desktop.Tests.Hosting;

/// <summary>The whole game run headless through the host, with the app sent to the background by the script.</summary>
public class FocusRunTests
{
    /// <summary>The device clock runs with the frames, so a headless minute is a minute of the device's time.</summary>
    private sealed class FrameClock(GameClock clock) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.BeforeUpdate;

        public void Tick(World world) => clock.Advance(TimeSpan.FromSeconds(world.Time.unscaledDeltaTime));
    }

    /// <summary>What the test reads after each frame.</summary>
    private sealed class Watch : IFrameSystem
    {
        public readonly List<(int frame, bool focused, int timeRequests)> frames = new();
        public double playTime;

        public FramePhase Phase => FramePhase.AfterFrame;

        public void Tick(World world)
        {
            int requests = world.GetService<PlatformServices>()?.FirestorePlugin?.CallsOf("getServerTime").Count() ?? 0;
            frames.Add((world.Time.frameCount, world.Application.isFocused, requests));
            if (PlayerDataManager.instance is { } pdm) playTime = pdm.playerData.totalTimePlayed;
        }
    }

    [Fact]
    public void Ten_minutes_in_the_background_ask_the_server_time_again_on_return_and_are_not_play_time()
    {
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-focus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var script = Path.Combine(folder, "steps.txt");
            // The level is won after the return; its result, stored at the end of the win sequence,
            // counts the play time up to then.
            File.WriteAllText(script, "autoplay 1\nfocus out\nwait 600\nfocus in\nautoplay\nwait 20\n");
            var watch = new Watch();
            var error = new StringWriter();
            int code = Program.Run(["--headless", "--seed", "3", "--data-dir", Path.Combine(folder, "data"), "--script", script], TextWriter.Null, error, w =>
            {
                var clock = GameClock.For(w);
                clock.SetDeviceTime(new DateTime(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc));
                w.AddSystem(new FrameClock(clock));
                w.AddSystem(watch);
            });
            Assert.True(code == 0, error.ToString());

            var f = watch.frames;
            int lost = f.FindIndex(x => !x.focused);
            int back = f.FindIndex(lost, x => x.focused);
            Assert.True(lost > 0 && back > lost, "the focus never went away and came back");
            Assert.Equal(600 * 60 + 1, back - lost);
            // Nothing asked while away beyond the clock's own retries; one more request on return.
            Assert.Equal(f[back - 1].timeRequests + 1, f[back].timeRequests);

            // Only the time since the return counts (the reset on return also drops the seconds before leaving).
            Assert.InRange(watch.playTime, 1, (f.Count - back) / 60.0 + 0.1);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
