/*
 * Shows how a game extends the script language: the parser asks a handler whether it knows a step
 * name and whether the arguments are good, and at run time the host finds the handler in the world
 * and asks it to start the step. The started run then answers with one request at a time, such as
 * a tap, a wait, done or a failure. A small handler with a repeated tap and a failing step drives
 * the tests, and a recorder in the world notes the pointer state frame by frame.
 */
using System.Numerics;
using Caprivolt.Desktop.Tests.Fixtures;
using Caprivolt.Engine;
using Caprivolt.Engine.Hosting;

namespace Caprivolt.Desktop.Tests.Hosting;

/// <summary>Steps a game adds through the world's <see cref="IScriptStepHandler"/>.</summary>
public class ScriptStepHookTests
{
    /// <summary>"press X Y [N]": taps the point N times (default once), waiting a frame between taps; "boom" fails.</summary>
    private sealed class PressSteps : IScriptStepHandler
    {
        public int started;

        public bool Handles(string name) => name is "press" or "boom";

        /// <summary>
        /// Null accepts the step; a text is the reason the parser puts in its exception. The
        /// conditional binds looser than ||, so "boom" passes with any number of arguments.
        /// </summary>
        public string? Check(string name, IReadOnlyList<string> arguments)
            => name == "boom" || arguments.Count is 2 or 3 ? null : "expected press X Y [N]";

        public IScriptStepRun Start(World world, ScriptStep step)
        {
            started++;
            if (step.Name == "boom") return new Boom();
            var a = step.Arguments;
            return new Press(new Vector2(float.Parse(a[0]), float.Parse(a[1])), a.Count > 2 ? int.Parse(a[2]) : 1);
        }

        private sealed class Press(Vector2 point, int times) : IScriptStepRun
        {
            private int taps;
            private bool waited;

            public ScriptStepRequest Next()
            {
                // With times = 2 the calls give tap, wait, tap, done. With times = 1 there is no
                // wait, since the count is already reached at the second call.
                if (taps == times) return ScriptStepRequest.Done;
                if (taps > 0 && !waited)
                {
                    waited = true;
                    return ScriptStepRequest.Wait;
                }
                // Cleared with each tap so that the gap before the following one waits again.
                waited = false;
                taps++;
                return ScriptStepRequest.TapAt(point);
            }
        }

        private sealed class Boom : IScriptStepRun
        {
            public ScriptStepRequest Next() => ScriptStepRequest.Fail("it went off");
        }
    }

    /// <summary>
    /// The scene has to be registered before it is loaded by name. The handler goes in as a service
    /// of the world, where the host looks for it when the step runs.
    /// </summary>
    private static (World world, InputRecorder recorder, PressSteps steps) World()
    {
        var world = new World(1);
        ButtonScene.Register(world);
        world.Scenes.LoadScene(ButtonScene.Name);
        var recorder = new InputRecorder();
        world.AddSystem(recorder);
        var steps = new PressSteps();
        world.SetService<IScriptStepHandler>(steps);
        return (world, recorder, steps);
    }

    [Fact]
    public void A_game_step_is_checked_by_its_handler_before_the_run_and_unknown_without_one()
    {
        var steps = new PressSteps();
        var script = HostScript.Parse("wait 0.1\npress 1 2 3", steps);
        var s = script.Steps[1];
        Assert.Equal((ScriptStepKind.Extension, "press", 2), (s.Kind, s.Name, s.Line));
        Assert.Equal(["1", "2", "3"], s.Arguments);
        var bad = Assert.Throws<ScriptFormatException>(() => HostScript.Parse("wait 0.1\npress 1", steps));
        Assert.Contains("line 2", bad.Message);
        Assert.Contains("expected press X Y [N]", bad.Message);
        // Parsed without a handler, the same step name is refused like a misspelt one.
        Assert.Contains("unknown step 'press'", Assert.Throws<ScriptFormatException>(() => HostScript.Parse("press 1 2")).Message);
    }

    [Fact]
    public void A_game_steps_taps_press_and_release_exactly_like_the_tap_step()
    {
        var (world, rec, _) = World();
        using var _w = world;
        var steps = world.GetService<IScriptStepHandler>();
        var host = new GameHost(world, new HeadlessBackend(), new HostOptions { Headless = true }, HostScript.Parse("press 540 960 2\ntap 540 960", steps));
        Assert.Equal(0, host.Run());
        var f = rec.Frames;
        // Two game taps (5 frames each) with a waited frame between them, then the engine's own tap.
        Assert.Equal(16, f.Count);
        // Down is true at indexes 0, 6 and 11: five frames for the first tap, one waited frame,
        // five for the second, then the engine's tap, 5 + 1 + 5 + 5 = 16. The engine's tap follows
        // with no gap.
        Assert.Equal([true, false, false, false, false, false, true, false, false, false, false, true, false, false, false, false], f.Select(x => x.Down));
        Assert.Equal(3, f.Count(x => x.Up));
        Assert.All(f, x => Assert.Equal(ButtonScene.ButtonCentre, x.Position));
        Assert.Equal(3, world.FindObjectOfType<TestButton>(false)!.Clicks);
    }

    [Fact]
    public void A_failing_game_step_fails_the_run_with_its_reason_and_a_world_without_the_handler_fails_it_too()
    {
        var (world, _, steps) = World();
        using (world)
        {
            var error = new StringWriter();
            var host = new GameHost(world, new HeadlessBackend(), new HostOptions { Headless = true }, HostScript.Parse("wait 0.05\nboom", steps), error);
            Assert.Equal(1, host.Run());
            Assert.Contains("line 2: boom: it went off", error.ToString());
        }
        // The script still parses, because the handler is passed to the parser, but this world has
        // no such service, so the failure comes only when the step is run.
        using var bare = new World(1);
        var error2 = new StringWriter();
        var host2 = new GameHost(bare, new HeadlessBackend(), new HostOptions { Headless = true }, HostScript.Parse("press 1 2", steps), error2);
        Assert.Equal(1, host2.Run());
        Assert.Contains("no handler for this step", error2.ToString());
    }
}
