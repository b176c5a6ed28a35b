/*
 * Makes a component throw at a chosen point and checks how the world reports it. Build sets up a
 * Faulty object and an unrelated Counter, and Frames.Run then drives them. With RethrowErrors off,
 * a failure becomes a log entry and an UnhandledException event while the frame carries on; with
 * it on, the exception also leaves Frames.Run. The last test covers the log itself: levels, frame
 * stamps, sink and clearing.
 */
using System.Collections;
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.Tests.Support;

namespace Caprivolt.Engine.Tests.Core;

public class ErrorReportingTests
{
    public enum Where { Awake, Start, Update, LateUpdate, Task, DelayedCall, PostedByName }

    private sealed class Faulty : MonoBehaviour
    {
        /// <summary>
        /// The default is Awake, the first enum value, so it must be assigned before the object
        /// wakes; otherwise the component would fail there whatever case was wanted.
        /// </summary>
        public Where where;
        public int updates;

        private void Fail(Where w)
        {
            if (where == w) throw new InvalidOperationException("boom at " + w);
        }

        protected internal override void Awake() => Fail(Where.Awake);

        protected internal override void Start()
        {
            Fail(Where.Start);
            // Only the matching case starts the coroutine or schedules the call, so the other
            // cases produce no extra work or errors.
            if (where == Where.Task) StartCoroutine(Run());
            if (where == Where.DelayedCall) Invoke(nameof(Later), 0.1f);
        }

        protected internal override void Update()
        {
            updates++;
            Fail(Where.Update);
        }

        protected internal override void LateUpdate() => Fail(Where.LateUpdate);

        private IEnumerator Run()
        {
            // Waits once before failing, so the exception arises when the task is resumed and not
            // inside Start.
            yield return null;
            Fail(Where.Task);
        }

        private void Later() => Fail(Where.DelayedCall);

        /// <summary>
        /// Reached through PostByName with the method's name as a string, so renaming it also means
        /// changing the text in Build and in the expected messages.
        /// </summary>
        public void OnMessage(string text) => Fail(Where.PostedByName);
    }

    /// <summary>
    /// Sits on a separate root object; its count equals the frames run only if a failure elsewhere
    /// did not cut Update short.
    /// </summary>
    private sealed class Counter : MonoBehaviour
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    private static (World w, Faulty f, Counter bystander) Build(Where where, bool rethrow, List<(string message, Exception e)>? raised = null)
    {
        var w = new World { RethrowErrors = rethrow };
        // Subscribed before any object exists, so that a failure in Awake, which happens during
        // Build, is caught too.
        if (raised is not null) w.UnhandledException += (m, e) => raised.Add((m, e));
        var root = new GameObject("Canvas");
        var go = new GameObject("Popup", root.transform);
        // Keeps Faulty asleep until its failure point is set and the bystander exists.
        go.SetActive(false);
        var f = go.AddComponent<Faulty>();
        f.where = where;
        var bystander = new GameObject("Other").AddComponent<Counter>();
        // Awake runs inside this call, so the Where.Awake case fails here, before any frame.
        go.SetActive(true);
        if (where == Where.PostedByName) w.Messages.PostByName("Popup", "OnMessage", "hi");
        return (w, f, bystander);
    }

    [Theory]
    [InlineData(Where.Awake, "Awake")]
    [InlineData(Where.Start, "Start")]
    [InlineData(Where.Update, "Update")]
    [InlineData(Where.LateUpdate, "LateUpdate")]
    [InlineData(Where.Task, "task")]
    [InlineData(Where.DelayedCall, "delayed call Later")]
    [InlineData(Where.PostedByName, "OnMessage")]
    public void A_failing_component_is_logged_with_its_type_and_object_and_the_frame_goes_on(Where where, string what)
    {
        var raised = new List<(string message, Exception e)>();
        var (w, _, bystander) = Build(where, rethrow: false, raised);
        using (w)
        {
            Frames.Run(w, 10);
            // Per-frame calls fail (and are logged) every frame, the others once.
            var errors = w.Log.Errors;
            // Ten frames give ten errors for Update and LateUpdate. Awake, Start, the task, the
            // delayed call and the message run once, so they give one.
            Assert.Equal(where is Where.Update or Where.LateUpdate ? 10 : 1, errors.Count);
            var error = errors[0];
            Assert.Contains(what, error.Message);
            // The object is named by its path from the root, which tells apart objects sharing a
            // name.
            Assert.Contains("Faulty on 'Canvas/Popup'", error.Message);
            Assert.Contains("boom at " + where, error.Message);
            Assert.IsType<InvalidOperationException>(error.Exception);
            Assert.Equal(10, bystander.updates);
            // Each logged failure also reaches the crash reporter's event, with the same line.
            Assert.Equal(errors.Select(x => (x.Message, x.Exception)), raised.Select(x => (x.message, (Exception?)x.e)));
        }
    }

    [Fact]
    public void A_failing_tween_callback_or_listener_of_the_event_does_not_stop_the_frame()
    {
        using var w = new World();
        var raised = new List<string>();
        w.UnhandledException += (m, _) => raised.Add(m);
        // The first listener must still get the tween's failure although this one throws.
        w.UnhandledException += (_, _) => throw new InvalidOperationException("reporter down");
        // The 0.05 second interval has to end within the ten frames run below.
        Caprivolt.Engine.Tweens.DOTween.Sequence().AppendInterval(0.05f).OnComplete(() => throw new FormatException("late"));
        var bystander = new GameObject("Other").AddComponent<Counter>();

        Frames.Run(w, 10);

        // Exactly one event: the listener's own failure is logged as a warning and not raised
        // again, which would call the same failing listener once more.
        Assert.Contains("tween OnComplete failed: FormatException: late", Assert.Single(raised));
        Assert.True(w.Log.Contains("unhandled-exception listener failed: InvalidOperationException: reporter down", LogLevel.Warning));
        Assert.Equal(10, bystander.updates);
    }

    [Theory]
    [InlineData(Where.Update)]
    [InlineData(Where.Task)]
    [InlineData(Where.DelayedCall)]
    [InlineData(Where.PostedByName)]
    public void In_tests_a_failing_component_fails_the_step(Where where)
    {
        var (w, _, _) = Build(where, rethrow: true);
        using (w)
        {
            var e = Assert.Throws<InvalidOperationException>(() => Frames.Run(w, 10));
            // The exception arrives with its own type and message, not wrapped, and it has been
            // logged as well.
            Assert.Equal("boom at " + where, e.Message);
            Assert.True(w.Log.HasErrors);
            // The world is still usable afterwards.
            Assert.False(w.InFrame);
        }
    }

    [Fact]
    public void The_log_keeps_levels_frames_and_reaches_the_sink()
    {
        using var w = Frames.NewWorld();
        var seen = new List<LogEntry>();
        // Set before anything is written, so the sink sees all three entries.
        w.Log.Sink = seen.Add;
        Frames.Run(w, 3);
        // The static Debug calls write to the same log as w.Log, which is why one sink and one
        // entry list cover both.
        Debug.Log("hello");
        Debug.LogWarning("careful");
        w.Log.Error("bad", new FormatException("x"));
        // Entries below the minimum are dropped before the sink and the list, so the debug line
        // leaves the count at 3.
        w.Log.MinimumLevel = LogLevel.Info;
        w.Log.Debug("hidden");

        Assert.Equal(3, seen.Count);
        Assert.All(w.Log.Entries, e => Assert.Equal(3, e.Frame));
        Assert.True(w.Log.Contains("careful", LogLevel.Warning));
        Assert.False(w.Log.Contains("careful", LogLevel.Error));
        Assert.Equal(1, w.Log.Count(LogLevel.Error));
        Assert.Contains("FormatException", w.Log.Errors[0].ToString());
        w.Log.Clear();
        Assert.Empty(w.Log.Entries);
    }
}
