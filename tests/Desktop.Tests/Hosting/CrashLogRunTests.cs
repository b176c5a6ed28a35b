/*
 * Plays one move of the real game with a component that throws, and then reads the crash report
 * from the data folder. AddThrowerAfterSignIn, registered through the callback of Program.Run,
 * waits for a user id and then adds a Thrower to the world. The script goes on meanwhile, so exit
 * code 0 and the component's own counter show that the game survived, while the error output and
 * the report file show how the exception was recorded.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Platform;

namespace Caprivolt.Desktop.Tests.Hosting;

/// <summary>A component of the running game throws: the crash log names the signed-in player, and the game goes on.</summary>
public class CrashLogRunTests
{
    private sealed class Thrower : MonoBehaviour
    {
        public int updates;

        protected override void Update()
        {
            // Throws once, on the third call. The counter goes up before the comparison, so later
            // calls pass the 3 and keep counting, which the test uses as proof that Update is
            // still called.
            if (++updates == 3) throw new InvalidOperationException("thrower gave up");
        }
    }

    /// <summary>Puts a thrower into the game, kept across scenes, once the player is signed in.</summary>
    private sealed class AddThrowerAfterSignIn : IFrameSystem
    {
        public Thrower? thrower;

        public FramePhase Phase => FramePhase.AfterFrame;

        public void Tick(World world)
        {
            // Checked after each frame. Waiting for the user id lets the report carry it, and the
            // test on thrower keeps a second one from being added.
            if (thrower is not null || string.IsNullOrEmpty(LoginManager.instance?.getUserId())) return;
            var go = new GameObject("Thrower");
            // Without this the object would be destroyed by the next scene load, and its counter
            // would stop for a reason that has nothing to do with the exception.
            EngineObject.DontDestroyOnLoad(go);
            thrower = go.AddComponent<Thrower>();
        }
    }

    [Fact]
    public void The_exception_goes_to_the_crash_log_with_the_user_id_and_the_game_plays_on()
    {
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var data = Path.Combine(folder, "data");
            var script = Path.Combine(folder, "steps.txt");
            File.WriteAllText(script, "autoplay 1\nexpect-scene GameScreen\n");
            var hook = new AddThrowerAfterSignIn();
            var output = new StringWriter();
            var error = new StringWriter();
            int code = Program.Run(["--headless", "--seed", "3", "--data-dir", data, "--script", script], output, error, w => w.AddSystem(hook));

            Assert.True(code == 0, error.ToString());
            Assert.True(hook.thrower!.updates > 100, "the game stopped calling the component");
            Assert.Contains("error: Update of Thrower on 'Thrower' failed: InvalidOperationException: thrower gave up", error.ToString());

            // The signed-in user's id is expected to equal the device id the run stored, so it is
            // read from the file; a fresh data folder has no id known beforehand.
            var deviceId = File.ReadAllText(Path.Combine(data, PlatformServices.DeviceIdFileName)).Trim();
            var report = File.ReadAllText(Path.Combine(data, LocalCrashReporter.DefaultFileName));
            Assert.StartsWith(LocalCrashReporter.ReportMark, report);
            Assert.Contains($" user {deviceId} thread ", report);
            Assert.Contains("game thread: Update of Thrower on 'Thrower' failed", report);
            Assert.Contains("System.InvalidOperationException: thrower gave up", report);
            // This is a stack trace line, so it holds the full names of the namespace, the classes
            // and the method: renaming any of them means changing this text.
            Assert.Contains("at Caprivolt.Desktop.Tests.Hosting.CrashLogRunTests.Thrower.Update()", report);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
