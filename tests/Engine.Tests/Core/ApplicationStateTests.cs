/*
 * Drives a world's focus and pause state through SetFocus and SetPaused and compares what three
 * observers saw: a recording component, the focusChanged and pauseChanged events, and the log. The
 * setters only note the wanted state, and Frames.Run then makes the change visible, so the tests
 * set first, run a frame and assert last. The recorded strings carry the frame number, which lets
 * one list comparison check order and timing together.
 */
using Caprivolt.Engine.Tests.Support;

namespace Caprivolt.Engine.Tests.Core;

/// <summary>Focus and pause reported by the host reach the components at the start of the next frame.</summary>
public class ApplicationStateTests
{
    private sealed class Listener : MonoBehaviour, IApplicationFocusHandler, IApplicationPauseHandler
    {
        public readonly List<string> calls = new();
        public bool fail;

        public void OnApplicationFocus(bool hasFocus)
        {
            // Recorded before the throw, so a failing handler still leaves one entry to count.
            calls.Add($"focus {hasFocus} @{world.Time.frameCount}");
            if (fail) throw new InvalidOperationException("focus handler");
        }

        public void OnApplicationPause(bool paused) => calls.Add($"pause {paused} @{world.Time.frameCount}");
    }

    private static Listener Add(string name, bool active = true, bool enabled = true)
    {
        var go = new GameObject(name);
        var l = go.AddComponent<Listener>();
        // The component is added while the object is active; both switches are set afterwards,
        // before any frame runs.
        l.enabled = enabled;
        go.SetActive(active);
        return l;
    }

    [Fact]
    public void Going_away_loses_the_focus_before_pausing_and_coming_back_resumes_before_the_focus()
    {
        using var w = new World();
        var l = Add("Manager");
        var events = new List<string>();
        w.Application.focusChanged += f => events.Add($"focus {f}");
        w.Application.pauseChanged += p => events.Add($"pause {p}");
        Frames.Run(w, 2);

        w.Application.SetFocus(false);
        w.Application.SetPaused(true);
        // No frame has run since SetFocus(false), so the old value still shows.
        Assert.True(w.Application.isFocused);
        Frames.Run(w, 1);
        Assert.Equal(["focus False @3", "pause True @3"], l.calls);
        Assert.Equal((false, true), (w.Application.isFocused, w.Application.isPaused));

        // Reported again every frame: nothing new reaches the components.
        for (int i = 0; i < 5; i++)
        {
            w.Application.SetFocus(false);
            w.Application.SetPaused(true);
            Frames.Run(w, 1);
        }
        w.Application.SetFocus(true);
        w.Application.SetPaused(false);
        // Three frames plus five repeats make eight, so this one is frame 9, the number in the
        // expected strings.
        Frames.Run(w, 1);

        Assert.Equal(["focus False @3", "pause True @3", "pause False @9", "focus True @9"], l.calls);
        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], events);
        Assert.Equal(["application focus lost", "application paused", "application resumed", "application focus regained"],
            w.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("application", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_change_undone_before_the_next_frame_tells_nobody()
    {
        using var w = new World();
        var l = Add("Manager");
        w.Application.SetFocus(false);
        // The frame sees only the last value, true, which equals the state already applied, so
        // there is no change to report.
        w.Application.SetFocus(true);
        Frames.Run(w, 3);
        Assert.Empty(l.calls);
    }

    [Fact]
    public void Only_enabled_components_of_active_objects_hear_it_and_a_failing_one_does_not_stop_the_others()
    {
        using var w = new World();
        var failing = Add("Failing");
        failing.fail = true;
        var off = Add("Off", enabled: false);
        var hidden = Add("Hidden", active: false);
        var kept = Add("Kept");
        // Moves the object out of the ordinary scene, so delivery has to cover kept objects too.
        EngineObject.DontDestroyOnLoad(kept.gameObject);
        var after = Add("After");
        Frames.Run(w, 1);

        w.Application.SetFocus(false);
        Frames.Run(w, 1);

        Assert.Single(failing.calls);
        Assert.Empty(off.calls);
        Assert.Empty(hidden.calls);
        Assert.Single(kept.calls);
        Assert.Single(after.calls);
        Assert.Contains("OnApplicationFocus of Listener on 'Failing' failed", w.Log.Errors[0].Message);
    }
}
