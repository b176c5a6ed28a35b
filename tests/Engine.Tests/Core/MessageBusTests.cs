/*
 * Checks the world's message bus, which queues calls and runs them on the main thread during a
 * later frame. Calls are posted either as delegates or by object name, method name and text. Tests
 * post, look at the state before any frame has run, then step the world with Frames.Run and
 * compare the frame number or thread recorded by the receiver. Calls that find no receiver must
 * end as warnings in the world's log.
 */
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.Tests.Support;

namespace Caprivolt.Engine.Tests.Core;

public class MessageBusTests
{
    private class Plugin : MonoBehaviour
    {
        public readonly List<string> answers = new();
        public int pings;
        public int threadId;

        /// <summary>
        /// Notes the frame and the thread of delivery, so that tests can tell when and where a
        /// queued call ran.
        /// </summary>
        public void PluginAnswer(string text)
        {
            answers.Add($"{text}@{world.Time.frameCount}");
            threadId = Environment.CurrentManagedThreadId;
        }

        private void Ping() => pings++;
    }

    private sealed class DerivedPlugin : Plugin { }

    private sealed class Poster : MonoBehaviour
    {
        public bool ranInsidePost;
        public int postedAt = -1;
        public int ranAt = -1;

        protected internal override void Update()
        {
            // Posts only once; -1 in either field means that it has not happened yet.
            if (postedAt >= 0) return;
            postedAt = world.Time.frameCount;
            world.Messages.Post(() => ranAt = world.Time.frameCount);
            // Read right after Post: had the bus run the call on the spot, ranAt would already
            // hold the frame number.
            ranInsidePost = ranAt >= 0;
        }
    }

    [Fact]
    public void A_posted_call_runs_on_a_later_frame_never_inside_the_post()
    {
        using var w = Frames.NewWorld();
        var p = new GameObject("poster").AddComponent<Poster>();
        Frames.Run(w, 3);
        Assert.False(p.ranInsidePost);
        Assert.Equal(1, p.postedAt);
        Assert.Equal(2, p.ranAt);

        int ran = 0;
        w.Messages.Post(() => ran++);
        Assert.Equal(0, ran);
        Assert.Equal(1, w.Messages.Pending);
        Frames.Run(w, 1);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_call_posted_by_a_posted_call_waits_for_the_next_frame()
    {
        using var w = Frames.NewWorld();
        var frames = new List<int>();
        w.Messages.Post(() =>
        {
            frames.Add(w.Time.frameCount);
            // Posted while the queue is being delivered on frame 1, so it runs on frame 2. A call
            // that posts itself again thus cannot keep one frame going forever.
            w.Messages.Post(() => frames.Add(w.Time.frameCount));
        });
        Frames.Run(w, 3);
        Assert.Equal([1, 2], frames);
    }

    [Fact]
    public void Calls_posted_by_name_from_another_thread_reach_the_named_object_on_the_main_thread_in_order()
    {
        using var w = Frames.NewWorld();
        var plugin = new GameObject("FirestorePlugin").AddComponent<Plugin>();
        Frames.Run(w, 1);
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 100; i++) w.Messages.PostByName("FirestorePlugin", "PluginAnswer", "a" + i);
        });
        worker.Start();
        // All 100 calls are queued once the worker has ended, so the empty list below shows that
        // posting alone delivers nothing.
        worker.Join();
        Assert.Empty(plugin.answers);
        Frames.Run(w, 1);
        // One frame delivers the whole queue in posting order; it is frame 2, as one frame ran
        // before the posts.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => $"a{i}@2"), plugin.answers);
        Assert.Equal(Environment.CurrentManagedThreadId, plugin.threadId);
    }

    [Fact]
    public void A_call_by_name_finds_parameterless_and_inherited_private_methods()
    {
        using var w = Frames.NewWorld();
        var plugin = new GameObject("P").AddComponent<DerivedPlugin>();
        w.Messages.PostByName("P", "Ping", "ignored");
        w.Messages.PostByName("P", "PluginAnswer", null);
        // Bypasses the queue, which is why the count is 1 before the frame and 2 after the posted
        // Ping has arrived.
        plugin.gameObject.SendMessage("Ping");
        Assert.Equal(1, plugin.pings); // sent messages are delivered at once
        Frames.Run(w, 1);
        Assert.Equal(2, plugin.pings);
        Assert.Equal(["@1"], plugin.answers); // a null text reaches the text handler
    }

    [Fact]
    public void A_call_for_a_missing_or_inactive_object_or_method_is_logged_and_dropped()
    {
        using var w = Frames.NewWorld();
        var plugin = new GameObject("Off").AddComponent<Plugin>();
        plugin.gameObject.SetActive(false);
        w.Messages.PostByName("Nobody", "PluginAnswer", "x");
        w.Messages.PostByName("Off", "PluginAnswer", "x");
        // Active but without a component to answer, so the object is found and the warning names
        // the missing method instead.
        new GameObject("Bare");
        w.Messages.PostByName("Bare", "PluginAnswer", "x");
        Frames.Run(w, 1);
        Assert.Empty(plugin.answers);
        Assert.True(w.Log.Contains("'Nobody'", LogLevel.Warning));
        Assert.True(w.Log.Contains("'Off'", LogLevel.Warning));
        Assert.True(w.Log.Contains("no method PluginAnswer on 'Bare'", LogLevel.Warning));
    }
}
