/*
 * Runs small scripts through the host from start to exit and judges them by exit code, error text
 * and the summary line. The button scene supplies the targets: a button with a click counter, a
 * label of received keys, a hidden object and one that becomes active later. Together the tests
 * fix what a script author relies on: steps run in order, the first failure ends the run with code
 * 1 and names its line, and a script that passes exits with 0.
 */
using Caprivolt.Desktop.Tests.Fixtures;

namespace Caprivolt.Desktop.Tests.Hosting;

/// <summary>Whole headless runs through the host's entry point, in the button scene.</summary>
public class ScriptedRunTests
{
    [Fact]
    public void Clicking_the_button_by_path_presses_it_and_every_step_holds()
    {
        using var run = new HostRun();
        var (code, output, error) = run.Run("""
            expect-scene ButtonTest
            wait-until Canvas/Button
            expect-text Canvas/Label clicks 0
            click Canvas/Button
            expect-text Canvas/Label clicks 1
            click Canvas/Button
            expect-text Canvas/Label "clicks 2"
            quit
            """);
        Assert.True(code == 0, error);
        Assert.Equal("", error);
        // The final quit counts as a step too: seven steps before it make 8.
        Assert.Contains("script passed (8 steps", output);
    }

    [Fact]
    public void A_wrong_expected_text_exits_1_naming_the_line_the_step_and_the_text_found()
    {
        using var run = new HostRun();
        var (code, _, error) = run.Run("""
            # one click, but two expected
            click Canvas/Button
            expect-text Canvas/Label clicks 2
            quit
            """);
        Assert.Equal(1, code);
        Assert.Contains("line 3: expect-text Canvas/Label clicks 2: the text is \"clicks 1\"", error);
    }

    /// <summary>
    /// The rows probe the button's edges around its centre at 540, 960. Across, 639 hits and 641
    /// misses, so the right edge is near 640; down, 1009 hits and 1011 misses, so that edge is near
    /// 1010.
    /// </summary>
    [Theory]
    [InlineData("tap 540 960", "clicks 1")]
    [InlineData("tap 639 1009", "clicks 1")]
    [InlineData("tap 641 960", "clicks 0")]
    [InlineData("tap 540 1011", "clicks 0")]
    public void Tap_presses_what_is_at_that_screen_point(string tap, string expected)
    {
        using var run = new HostRun();
        var (code, _, error) = run.Run($"{tap}\nexpect-text Canvas/Label {expected}\n");
        Assert.True(code == 0, error);
    }

    /// <summary>
    /// The rows place the moment Canvas/Later becomes active between 0.45 s and 0.6 s of scene
    /// time. A change to that delay in the scene has to stay inside those bounds or the rows must
    /// move with it.
    /// </summary>
    [Theory]
    [InlineData("wait-until Canvas/Later 1", 0, "")]
    [InlineData("wait-until Canvas/Later 0.25", 1, "line 1: wait-until Canvas/Later 0.25: no active object at that path after 0.25 s")]
    [InlineData("wait-until Canvas/Missing 0.1", 1, "line 1: wait-until Canvas/Missing 0.1: no active object at that path after 0.1 s")]
    [InlineData("wait 0.45\nexpect-active Canvas/Later", 1, "line 2: expect-active Canvas/Later: the object is not active")]
    [InlineData("wait 0.6\nexpect-active Canvas/Later", 0, "")]
    public void Waits_follow_scene_time_and_time_out_as_failures(string script, int expectedCode, string expectedError)
    {
        using var run = new HostRun();
        var (code, _, error) = run.Run(script);
        Assert.True(code == expectedCode, error);
        Assert.Contains(expectedError, error);
    }

    [Theory]
    [InlineData("click Canvas/Hidden", "line 1: click Canvas/Hidden: the object is not active")]
    [InlineData("click Canvas/Nothing", "line 1: click Canvas/Nothing: no object at that path")]
    [InlineData("click Nothing/Button", "line 1: click Nothing/Button: no object at that path")]
    [InlineData("expect-active Canvas/Hidden", "line 1: expect-active Canvas/Hidden: the object is not active")]
    [InlineData("expect-text Canvas/Button clicks 0", "line 1: expect-text Canvas/Button clicks 0: the object has no text component")]
    [InlineData("expect-scene Menu", "line 1: expect-scene Menu: the active scene is 'ButtonTest'")]
    [InlineData("wait 1\nfly away\nquit", "line 2: fly away: unknown step 'fly'")]
    public void A_failing_or_unknown_step_exits_1_naming_it(string script, string expectedError)
    {
        using var run = new HostRun();
        var (code, _, error) = run.Run(script);
        Assert.Equal(1, code);
        Assert.Contains(expectedError, error);
    }

    [Fact]
    public void Keys_go_down_and_up_through_the_world_input()
    {
        using var run = new HostRun();
        // Key names are matched without regard to case, and the label lists the keys in the order
        // they were pressed.
        var (code, _, error) = run.Run("key Escape\nkey a\nkey escape\nexpect-text Canvas/Keys Escape A Escape\n");
        Assert.True(code == 0, error);
    }

    [Fact]
    public void Quit_ends_the_run_as_passed_without_running_later_steps()
    {
        using var run = new HostRun();
        // Canvas/Hidden is inactive, so the last step would fail the run if it were reached.
        var (code, _, error) = run.Run("expect-active Canvas\nquit\nexpect-active Canvas/Hidden\n");
        Assert.True(code == 0, error);
    }

    [Fact]
    public void The_frame_limit_fails_a_script_that_has_not_finished()
    {
        using var run = new HostRun();
        var (code, _, error) = run.Run("wait 0.1\nwait 10\nquit\n", "--frames", "30");
        Assert.Equal(1, code);
        Assert.Contains("line 2: wait 10: the frame limit (30) was reached before the step completed", error);
    }

    [Fact]
    public void The_script_can_start_in_any_registered_scene_and_the_data_folder_is_made()
    {
        using var run = new HostRun();
        // The script names no scene to load; the command-line option alone decides where it
        // starts.
        var (code, _, error) = run.Run("expect-scene Placeholder\nexpect-active Placeholder\n", "--scene", "Placeholder");
        Assert.True(code == 0, error);
        Assert.True(Directory.Exists(Path.Combine(run.Folder, "data")));
    }
}
