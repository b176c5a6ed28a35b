/*
 * Plays a scripted game through Program.Run and checks after each frame that the hit list the UI
 * system keeps matches a fresh one. HitListCheck is added to the world through the run's callback,
 * so it sees the frames of start-up, play, the popup and the next level alike. It only collects
 * differences; the test judges them once the run has ended.
 */
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Desktop.Tests.Hosting;

/// <summary>
/// The real game played through a level, its end popup and into the next level, with the kept UI hit
/// list compared to one built afresh after every frame: whatever the game changes, the hit test sees it.
/// </summary>
public class HitListInPlayTests
{
    private sealed class HitListCheck : IFrameSystem
    {
        public readonly List<string> Differences = new();
        public int Frames;

        public FramePhase Phase => FramePhase.AfterFrame;

        public void Tick(World world)
        {
            Frames++;
            // A null difference means that the lists agree or that the world has no UI system yet.
            // Only the first five are kept, since one stale entry could repeat on every later
            // frame and swamp the failure message.
            if (UISystem.Get(world)?.HitListDifference() is { } d && Differences.Count < 5) Differences.Add($"frame {world.Time.frameCount}: {d}");
        }
    }

    [Fact]
    public void A_level_won_by_autoplay_and_the_next_one_opened_keep_the_hit_list_current_every_frame()
    {
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-hits-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var script = Path.Combine(folder, "steps.txt");
            // The waits follow the game's own progress, with limits in seconds, because the length
            // of start-up and of the win sequence is not fixed here. The Level 2 check proves that
            // the click on the popup really opened the next level.
            File.WriteAllText(script, """
                wait-until "Level Screen/Upper HUD/main_panel/level_title" 30
                autoplay
                wait-until "Level Complete Popup/Layout/Continue Button" 60
                wait 1
                click "Level Complete Popup/Layout/Continue Button"
                wait 8
                expect-text "Level Screen/Upper HUD/main_panel/level_title" Level 2
                autoplay 3
                """);
            var check = new HitListCheck();
            var error = new StringWriter();
            int code = Program.Run(["--headless", "--seed", "3", "--data-dir", Path.Combine(folder, "data"), "--script", script],
                TextWriter.Null, error, w => w.AddSystem(check));
            Assert.True(code == 0, error.ToString());
            // An empty list of differences would also come from a check that hardly ran. The two
            // plain waits alone make 540 frames, so a full run passes 600 easily.
            Assert.True(check.Frames > 600, $"only {check.Frames} frames");
            Assert.Empty(check.Differences);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
