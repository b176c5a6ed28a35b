/*
 * Checks how coroutines wait, resume and end, by recording the frames in which their steps ran.
 * Each test creates a world first, since NewHost passes none to the objects it makes, and then
 * moves it on with Frames.Run in fixed steps of 1/60 s. The iterators call Host.Note, which stamps
 * a step with the frame count, so order and timing are compared together. StartCoroutine runs an
 * iterator up to its first unmet wait before returning, so in a new world the first step carries
 * frame 0.
 */
using System.Collections;
using Caprivolt.Engine.Scheduling;
using Caprivolt.Engine.Tests.Support;

namespace Caprivolt.Engine.Tests.Scheduling;

public class TaskTests
{
    private sealed class Host : MonoBehaviour
    {
        public readonly List<string> steps = new();
        public void Note(string s) => steps.Add($"{s}@{world.Time.frameCount}");
    }

    private static Host NewHost(string name = "host") => new GameObject(name).AddComponent<Host>();

    private static IEnumerator Wait(Host h, object wait)
    {
        h.Note("begin");
        yield return wait;
        h.Note("end");
    }

    /// <summary>
    /// At 60 steps a second 0.75 s takes 45 frames, and 90 at half time scale. At scale 0 scaled
    /// time stands still, so -1 means that no "end" is noted in the 200 frames run.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 45)]
    [InlineData(true, 1f, 45)]
    [InlineData(false, 0f, -1)]
    [InlineData(true, 0f, 45)]
    [InlineData(false, 0.5f, 90)]
    public void A_wait_of_seconds_follows_scaled_or_unscaled_time(bool unscaled, float timeScale, int endFrame)
    {
        using var w = Frames.NewWorld();
        var h = NewHost();
        w.Time.timeScale = timeScale;
        h.StartCoroutine(Wait(h, unscaled ? new WaitForSecondsRealtime(0.75f) : new WaitForSeconds(0.75f)));
        Frames.Run(w, 200);
        Assert.Equal(endFrame < 0 ? ["begin@0"] : ["begin@0", $"end@{endFrame}"], h.steps);
    }

    /// <summary>
    /// Steps b to g follow waits already met when reached, h needs ready to turn true, i finds it
    /// still true, and j follows a null, which costs a frame regardless.
    /// </summary>
    private static IEnumerator Chain(Host h, Func<bool> ready, Coroutine done)
    {
        h.Note("a");
        yield return new WaitForSeconds(0);
        h.Note("b");
        yield return new WaitUntil(() => true);
        h.Note("c");
        yield return new WaitWhile(() => false);
        h.Note("d");
        // A yielded IEnumerator runs as part of this task, without StartCoroutine.
        yield return Nested(h);
        h.Note("f");
        yield return done;
        h.Note("g");
        yield return new WaitUntil(ready);
        h.Note("h");
        yield return new WaitUntil(ready);
        h.Note("i");
        yield return null;
        h.Note("j");
    }

    private static IEnumerator Nested(Host h)
    {
        h.Note("e");
        yield break;
    }

    [Fact]
    public void Waits_already_met_go_on_in_the_same_frame()
    {
        using var w = Frames.NewWorld();
        var h = NewHost();
        bool ready = false;
        var done = h.StartCoroutine(Nested(h));
        Assert.True(done.IsFinished);
        // Drops the "e" that the finished task noted, so the list starts with Chain's own steps.
        h.steps.Clear();
        Frames.Run(w, 2);
        h.StartCoroutine(Chain(h, () => ready, done));
        Assert.Equal(["a@2", "b@2", "c@2", "d@2", "e@2", "f@2", "g@2"], h.steps);
        Frames.Run(w, 3);
        // Frames 3 to 5 found the condition false. Set after frame 5, it is seen in frame 6, where
        // h and i both run; j follows in 7.
        ready = true;
        Frames.Run(w, 2);
        Assert.Equal(["a@2", "b@2", "c@2", "d@2", "e@2", "f@2", "g@2", "h@6", "i@6", "j@7"], h.steps);
    }

    /// <summary>
    /// After its third tick the iterator needs one more resume to finish: started in frame 0, it
    /// ticks in 0, 1 and 2 and ends in 3.
    /// </summary>
    private static IEnumerator Frames3(Host h)
    {
        for (int i = 0; i < 3; i++)
        {
            h.Note("tick");
            yield return null;
        }
    }

    [Fact]
    public void Yielding_a_frame_resumes_on_the_next_frame_and_a_task_can_wait_for_another()
    {
        using var w = Frames.NewWorld();
        var h = NewHost();
        IEnumerator Outer()
        {
            yield return h.StartCoroutine(Frames3(h));
            h.Note("after");
            // Resumes late in the current frame, so both notes read frame 3.
            yield return new WaitForEndOfFrame();
            h.Note("end of frame");
        }
        h.StartCoroutine(Outer());
        Frames.Run(w, 5);
        Assert.Equal(["tick@0", "tick@1", "tick@2", "after@3", "end of frame@3"], h.steps);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    [InlineData("stop all")]
    [InlineData("stop one")]
    public void Tasks_of_a_switched_off_or_destroyed_object_or_stopped_ones_end(string how)
    {
        using var w = Frames.NewWorld();
        var parent = new GameObject("parent");
        var h = new GameObject("h", parent.transform).AddComponent<Host>();
        var task = h.StartCoroutine(Frames3(h));
        // The start gave tick@0 and this frame gives tick@1; a task that lived on would add
        // tick@2.
        Frames.Run(w, 1);
        switch (how)
        {
            case "deactivate": h.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": EngineObject.DestroyImmediate(h.gameObject); break;
            case "stop all": h.StopAllCoroutines(); break;
            case "stop one": h.StopCoroutine(task); break;
        }
        Frames.Run(w, 5);
        Assert.Equal(["tick@0", "tick@1"], h.steps);
        Assert.True(task.IsFinished);

        // Switching back on does not resume a stopped task.
        if (how.StartsWith("deactivate", StringComparison.Ordinal))
        {
            // Switches both on, because either the parent or the child may be the one that was
            // off.
            parent.SetActive(true);
            h.gameObject.SetActive(true);
            Frames.Run(w, 5);
            Assert.Equal(2, h.steps.Count);
        }
    }

    [Fact]
    public void Disabling_the_component_alone_keeps_its_tasks_running()
    {
        using var w = Frames.NewWorld();
        var h = NewHost();
        h.StartCoroutine(Frames3(h));
        h.enabled = false;
        Frames.Run(w, 5);
        Assert.Equal(3, h.steps.Count);
    }

    [Fact]
    public void A_task_cannot_be_started_on_an_inactive_object()
    {
        using var w = Frames.NewWorld();
        var h = NewHost();
        h.gameObject.SetActive(false);
        // A refused start still returns a task, already finished, and the iterator's body is not
        // entered.
        var task = h.StartCoroutine(Frames3(h));
        Assert.True(task.IsFinished);
        Assert.Empty(h.steps);
        Assert.True(w.Log.Contains("inactive", Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void Stopping_the_other_tasks_of_one_component_leaves_other_components_alone()
    {
        using var w = Frames.NewWorld();
        var a = NewHost("a");
        var b = NewHost("b");
        a.StartCoroutine(Frames3(a));
        b.StartCoroutine(Frames3(b));
        a.StopAllCoroutines();
        Frames.Run(w, 5);
        // The single tick was made inside StartCoroutine, before the stop.
        Assert.Single(a.steps);
        Assert.Equal(3, b.steps.Count);
    }
}
