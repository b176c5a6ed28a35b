/*
 * Checks when a Toggle changes state, what it reports and how a ToggleGroup restricts it.
 * MakeToggle builds a toggle whose listener writes "name=value" to a log shared by the test's
 * toggles, so the log shows both which events fired and in what order. Taps go through UiScene at
 * the screen centre, where the toggle under test is placed.
 */
using System.Numerics;
using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.Tests.UI;

public class ToggleTests
{
    /// <summary>
    /// The group is assigned before the listener is added, so a change made while joining would not
    /// reach the log.
    /// </summary>
    private static Toggle MakeToggle(UiScene s, string name, Vector2 pos, List<string> log, ToggleGroup? group = null)
    {
        var rt = s.Rect(name, s.Root, pos, new Vector2(100, 100));
        var mark = s.Rect(name + " mark", rt, Vector2.Zero, new Vector2(50, 50));
        var t = rt.gameObject.AddComponent<Toggle>();
        t.graphic = mark.GetComponent<Image>();
        t.group = group;
        t.onValueChanged.AddListener(v => log.Add($"{name}={v}"));
        return t;
    }

    [Fact]
    public void Setting_is_on_in_code_raises_the_event_once_per_change()
    {
        using var s = new UiScene();
        var log = new List<string>();
        var t = MakeToggle(s, "sound", Vector2.Zero, log);
        t.isOn = true;
        t.isOn = true;
        t.isOn = false;
        t.isOn = false;
        // Changes the state and the mark's alpha but adds no third log line.
        t.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { "sound=True", "sound=False" }, log);
        Assert.True(t.isOn);
        Assert.Equal(1f, t.graphic!.rendererColor.a);
    }

    [Fact]
    public void Click_flips_it_unless_not_interactable()
    {
        using var s = new UiScene();
        var log = new List<string>();
        var t = MakeToggle(s, "music", Vector2.Zero, log);
        s.Tap(s.Centre());
        t.interactable = false;
        s.Tap(s.Centre());
        Assert.Equal(new[] { "music=True" }, log);
        // A toggle that was never switched on hides its mark right away, before a frame has run.
        Assert.Equal(0f, MakeToggle(s, "other", new Vector2(300, 0), log).graphic!.rendererColor.a);
    }

    [Fact]
    public void Group_keeps_one_on_and_switches_the_others_off()
    {
        using var s = new UiScene();
        var log = new List<string>();
        var group = s.Root.gameObject.AddComponent<ToggleGroup>();
        var en = MakeToggle(s, "en", new Vector2(-300, 0), log, group);
        var es = MakeToggle(s, "es", new Vector2(0, 0), log, group);
        var fr = MakeToggle(s, "fr", new Vector2(300, 0), log, group);
        // The group picks its first toggle during this frame; the log is cleared afterwards so
        // that only the later changes are compared.
        s.Step();
        Assert.True(en.isOn); // a group that must not be empty starts with its first toggle on
        log.Clear();

        es.isOn = true;
        // The order matters: the old choice reports off before the new one reports on.
        Assert.Equal(new[] { "en=False", "es=True" }, log);
        log.Clear();

        es.isOn = false; // the last one on stays on, and nothing changed, so nothing is raised
        Assert.True(es.isOn);
        Assert.Empty(log);

        group.allowSwitchOff = true;
        s.Tap(s.Centre()); // clicking the one that is on switches it off now
        Assert.Equal(new[] { "es=False" }, log);
        Assert.False(group.AnyTogglesOn());
        Assert.False(fr.isOn);
    }
}
