/*
 * Steps a GameHost through small scripts or faked devices and compares what the world saw in each
 * frame with what was expected. ButtonWorld supplies a world with one test scene and an
 * InputRecorder, whose Frames list holds the input frame by frame, and Host joins that world to a
 * parsed script and a backend. FakeBackend stands in for the window where a test needs device
 * input, focus changes, screenshots or a close. Run is called once per host and returns the exit
 * code, after which the recorder, the world and the backend are examined.
 */
using System.Numerics;
using Caprivolt.Desktop.Tests.Fixtures;
using Caprivolt.Engine;
using Caprivolt.Engine.Hosting;

namespace Caprivolt.Desktop.Tests.Hosting;

/// <summary>The frame loop and the script's input, frame by frame.</summary>
public class GameHostTests
{
    /// <summary>
    /// Gives the same answer for any object, so a test decides where a click lands, or with null
    /// that it has no place to land.
    /// </summary>
    private sealed class FixedLocator(Vector2? point) : IScreenLocator
    {
        public Vector2? ScreenPointOf(GameObject go) => point;
    }

    /// <summary>
    /// The scene is loaded before the host exists, so a script can name its objects from the first
    /// step. The caller owns the world and has to dispose it.
    /// </summary>
    private static (World world, InputRecorder recorder) ButtonWorld()
    {
        var world = new World(1);
        ButtonScene.Register(world);
        world.Scenes.LoadScene(ButtonScene.Name);
        var recorder = new InputRecorder();
        world.AddSystem(recorder);
        return (world, recorder);
    }

    /// <summary>
    /// Without a backend the run is headless, and without a frame count the script alone decides
    /// when it ends. Parse runs here, so a script with a bad step fails before any frame.
    /// </summary>
    private static GameHost Host(World world, string script, IHostBackend? backend = null, StringWriter? error = null, int? frames = null) =>
        new(world, backend ?? new HeadlessBackend(), new HostOptions { Headless = true, Frames = frames }, HostScript.Parse(script), error);

    [Fact]
    public void A_click_presses_on_one_frame_holds_three_and_releases_on_the_fifth()
    {
        var (world, rec) = ButtonWorld();
        using var _ = world;
        var host = Host(world, "click Canvas/Button");
        Assert.Equal(0, host.Run());

        Assert.Equal(5, host.FramesRun);
        // The press frame has Down and Held both set, and the release frame has Up set with Held
        // already clear, which is why four frames are held out of five.
        var f = rec.Frames;
        Assert.Equal([true, false, false, false, false], f.Select(x => x.Down));
        Assert.Equal([true, true, true, true, false], f.Select(x => x.Held));
        Assert.Equal([false, false, false, false, true], f.Select(x => x.Up));
        Assert.All(f, x => Assert.Equal(ButtonScene.ButtonCentre, x.Position));
        Assert.Equal(1, world.FindObjectOfType<TestButton>(false)!.Clicks);
    }

    [Fact]
    public void An_idle_mouse_does_not_release_a_scripted_press_and_the_pointer_stays_until_the_mouse_moves()
    {
        var (world, rec) = ButtonWorld();
        using var _ = world;
        var backend = new FakeBackend
        {
            Devices = (frame, input) =>
            {
                // Frames count from 0 here. The wait of 0.03 s takes frames 0 and 1, the click 2
                // to 6. The device repeats (5, 5) throughout, which must not pull the pointer off
                // the button, and first moves on frame 7.
                input.SetPointer(frame < 7 ? new Vector2(5, 5) : new Vector2(6, 6));
                // Reports an unpressed button on every frame, also while the script holds it down;
                // taking that as a release would cut the click short.
                input.SetPointerButton(false);
            },
        };
        var host = Host(world, "wait 0.03\nclick Canvas/Button\nwait 0.05", backend);
        Assert.Equal(0, host.Run());

        var f = rec.Frames;
        Assert.Equal(1, f.Count(x => x.Down));
        Assert.Equal(1, f.Count(x => x.Up));
        Assert.Equal(new Vector2(5, 5), f[0].Position);
        Assert.Equal(ButtonScene.ButtonCentre, f[6].Position);
        Assert.Equal(new Vector2(6, 6), f[7].Position);
        Assert.Equal(1, world.FindObjectOfType<TestButton>(false)!.Clicks);
    }

    [Fact]
    public void A_device_press_and_release_inside_one_frame_reaches_the_world_as_both_edges()
    {
        var (world, rec) = ButtonWorld();
        using var _ = world;
        var backend = new FakeBackend
        {
            Devices = (frame, input) =>
            {
                input.SetPointer(ButtonScene.ButtonCentre);
                // Both changes arrive in one read of the devices. Keeping only the last state
                // would lose the press, so the world has to get Down and Up together with Held
                // false.
                if (frame == 1) { input.SetPointerButton(true); input.SetPointerButton(false); }
                if (frame == 2) { input.SetKey(Key.Escape, true); input.SetKey(Key.Escape, false); }
            },
        };
        var host = new GameHost(world, backend, new HostOptions { Frames = 4 });
        Assert.Equal(0, host.Run());

        Assert.True(rec.Frames[1] is { Down: true, Up: true, Held: false });
        Assert.True(rec.Frames[2] is { EscapeDown: true, EscapeUp: true, EscapeHeld: false });
        // The two edges in a single frame are enough for the button to count a click.
        Assert.Equal(1, world.FindObjectOfType<TestButton>(false)!.Clicks);
    }

    [Fact]
    public void A_key_goes_down_on_one_frame_and_up_on_the_next()
    {
        var (world, rec) = ButtonWorld();
        using var _ = world;
        var host = Host(world, "key Escape");
        Assert.Equal(0, host.Run());
        // The script ends with the release frame, so the key is never left down: one frame for the
        // press and one for the release.
        Assert.Equal(2, host.FramesRun);
        Assert.True(rec.Frames[0] is { EscapeDown: true, EscapeHeld: true, EscapeUp: false });
        Assert.True(rec.Frames[1] is { EscapeDown: false, EscapeHeld: false, EscapeUp: true });
    }

    /// <summary>
    /// A wait is rounded up to whole frames of 1/60 s: 0.5 s is 30 and 0.01 s, or 0.6 of a frame,
    /// is 1. Steps that already hold, such as wait-until on an object that is there, take no frame
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("wait 0.5", 30)]
    [InlineData("wait 0", 0)]
    [InlineData("wait 0.01", 1)]
    [InlineData("wait 10", 600)]
    [InlineData("wait-until Canvas 5", 0)]
    [InlineData("wait-until Canvas/Later 5", 31)]
    [InlineData("expect-active Canvas\nexpect-scene ButtonTest", 0)]
    public void Steps_take_exactly_their_frames_at_the_fixed_step(string script, int frames)
    {
        var (world, _) = ButtonWorld();
        using var _w = world;
        var host = Host(world, script);
        Assert.Equal(0, host.Run());
        Assert.Equal(frames, host.FramesRun);
        // The host's own count and the world's must agree, so no step may advance the world
        // outside the counted frames.
        Assert.Equal(frames, world.Time.frameCount);
    }

    /// <summary>The focus and pause changes the world saw, with the frame each reached it in (frames from 1).</summary>
    private static List<string> WatchApplication(World world)
    {
        // The list fills while the host runs, so call this before Run and read the result
        // afterwards.
        var seen = new List<string>();
        world.Application.focusChanged += f => seen.Add($"focus {f} @{world.Time.frameCount}");
        world.Application.pauseChanged += p => seen.Add($"pause {p} @{world.Time.frameCount}");
        return seen;
    }

    [Fact]
    public void The_window_s_focus_and_minimised_state_reach_the_world_in_the_frame_they_are_read()
    {
        var (world, _) = ButtonWorld();
        using var _w = world;
        var seen = WatchApplication(world);
        // The backend counts frames from 0 and the world from 1, so focus lost at 3 is seen at 4,
        // minimised from 4 until 6 gives a pause at 5 and its end at 7, and focus regained at 8 is
        // seen at 9.
        var backend = new FakeBackend { Focused = f => f is < 3 or >= 8, Minimized = f => f is >= 4 and < 6 };
        Assert.Equal(0, new GameHost(world, backend, new HostOptions { Frames = 10 }).Run());
        Assert.Equal(["focus False @4", "pause True @5", "pause False @7", "focus True @9"], seen);
    }

    /// <summary>
    /// Focus out takes frame 1 and the wait frames 2 to 31, so focus in acts on frame 32. It only
    /// hands control back to the window: when that has no focus either, nothing changes and no
    /// second event is raised.
    /// </summary>
    [Theory]
    [InlineData(true, "focus False @1|focus True @32")]
    [InlineData(false, "focus False @1")]
    public void Focus_out_holds_the_focus_away_until_focus_in_gives_it_back_to_the_window(bool windowFocused, string expected)
    {
        var (world, _) = ButtonWorld();
        using var _w = world;
        var seen = WatchApplication(world);
        var backend = new FakeBackend { Focused = _ => windowFocused };
        var host = Host(world, "focus out\nwait 0.5\nfocus in\nwait 0.1", backend);
        Assert.Equal(0, host.Run());
        // Each focus step takes the one frame that carries the change.
        Assert.Equal(1 + 30 + 1 + 6, host.FramesRun);
        Assert.Equal(expected.Split('|'), seen);
    }

    [Fact]
    public void Click_asks_the_screen_locator_where_the_object_is()
    {
        var (world, rec) = ButtonWorld();
        using var _ = world;
        world.SetService<IScreenLocator>(new FixedLocator(new Vector2(100, 200)));
        Assert.Equal(0, Host(world, "click Canvas/Button").Run());
        Assert.Equal(new Vector2(100, 200), rec.Frames[0].Position);
        // The press went to the locator's point, away from the button, so the button must not
        // react even though the step named it.
        Assert.Equal(0, world.FindObjectOfType<TestButton>(false)!.Clicks);
    }

    [Fact]
    public void Click_fails_when_the_locator_finds_no_place_on_screen()
    {
        var (world, _) = ButtonWorld();
        using var _w = world;
        // Null means the object exists but cannot be placed on the screen; the click step then
        // fails with its line number instead of pressing somewhere.
        world.SetService<IScreenLocator>(new FixedLocator(null));
        var error = new StringWriter();
        Assert.Equal(1, Host(world, "click Canvas/Button", error: error).Run());
        Assert.Contains("line 1: click Canvas/Button: the object has no place on the screen", error.ToString());
    }

    [Fact]
    public void Shot_goes_to_the_backend_between_frames()
    {
        var (world, _) = ButtonWorld();
        using var _w = world;
        var backend = new FakeBackend();
        Assert.Equal(0, Host(world, "wait 0.05\nshot out/a.png\nshot b.png", backend).Run());
        Assert.Equal(["out/a.png", "b.png"], backend.Screenshots);
        // The three frames all come from the wait of 0.05 s; the two shots are taken without
        // stepping the world.
        Assert.Equal(3, backend.FramesEnded);
    }

    [Fact]
    public void A_backend_that_does_not_start_exits_1_without_stepping()
    {
        var (world, _) = ButtonWorld();
        using var _w = world;
        // The quit step alone would end the run with 0, so the 1 can only come from the failed
        // start.
        var host = Host(world, "quit", new FakeBackend { InitResult = false });
        Assert.Equal(1, host.Run());
        Assert.Equal(0, host.FramesRun);
    }

    [Fact]
    public void Closing_the_window_during_a_script_fails_the_step_and_shuts_the_backend_down()
    {
        var (world, _) = ButtonWorld();
        using var _w = world;
        // The wait needs 60 frames but the window closes after 3, so the step is cut off. The run
        // must still shut the backend down on this path.
        var backend = new FakeBackend { CloseAfter = 3 };
        var error = new StringWriter();
        Assert.Equal(1, Host(world, "wait 1", backend, error).Run());
        Assert.Equal(3, backend.FramesEnded);
        Assert.True(backend.ShutDown);
        Assert.Contains("line 1: wait 1: the window was closed before the step completed", error.ToString());
    }

    [Fact]
    public void Closing_the_window_without_a_script_ends_the_run_normally()
    {
        var (world, _) = ButtonWorld();
        using var _w = world;
        var backend = new FakeBackend { CloseAfter = 2 };
        // With neither a script nor a frame limit, the closing window is all that ends this run,
        // and there is no unfinished step to make it a failure.
        Assert.Equal(0, new GameHost(world, backend, new HostOptions()).Run());
        Assert.Equal(2, world.Time.frameCount);
    }
}
