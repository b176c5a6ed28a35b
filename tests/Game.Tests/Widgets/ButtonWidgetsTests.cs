/*
 * Drives button widgets with a simulated pointer and checks the clicks, long presses, scale
 * changes and sounds that come back. LongPress and Animated each build one button at the canvas
 * centre and run a frame, so its components have started before a test presses it. Time moves only
 * when the scene is stepped, so a hold or an animation is measured by counting frames. The last
 * test calls a text input overlay directly and needs neither pointer nor frames.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Widgets;

public class ButtonWidgetsTests
{
    private static (ButtonLongPress lp, Button b, List<string> log) LongPress(WidgetScene s)
    {
        // The button reaches 150 units either side of the centre, so a pointer at Centre() hits it
        // and one at Centre(400, 0) is well outside.
        var rt = s.Rect("Hero", s.Root, Vector2.Zero, new Vector2(300, 300));
        var b = rt.gameObject.AddComponent<Button>();
        var lp = rt.gameObject.AddComponent<ButtonLongPress>();
        var log = new List<string>();
        // Both events write to the same list, so a test sees at once which one fired, how often
        // and in what order.
        lp.onClick.AddListener(() => log.Add("click"));
        lp.onLongPress.AddListener(() => log.Add("long"));
        s.Step();
        return (lp, b, log);
    }

    [Theory]
    [InlineData(99, "click")]
    [InlineData(100, "long")]
    [InlineData(150, "long")]
    public void A_release_before_the_hold_time_is_a_click_and_after_it_a_long_press_only(int hundredths, string expected)
    {
        using var s = new WidgetScene(dt: 0.01f);
        var (_, _, log) = LongPress(s);
        // Press already runs one held frame, which is why only hundredths - 1 more follow. At 0.01
        // s a frame, 100 gives 1.00 s of holding and a long press, while 99 gives 0.99 s and still
        // a click.
        s.Press(s.Centre());
        s.Step(hundredths - 1);
        s.Release();
        Assert.Equal(new[] { expected }, log);
    }

    [Fact]
    public void Leaving_the_button_cancels_the_long_press_and_a_disabled_button_does_not_click()
    {
        using var s = new WidgetScene(dt: 0.01f);
        var (_, b, log) = LongPress(s);
        s.Press(s.Centre());
        s.MoveTo(s.Centre(400, 0));
        // These 1.5 s would be enough for a long press if the pointer had stayed on the button.
        // Coming back before the release still gives the plain click.
        s.Step(150);
        s.MoveTo(s.Centre());
        s.Release();
        Assert.Equal(new[] { "click" }, log);

        b.interactable = false;
        s.Press(s.Centre());
        s.Release();
        // The log still holds only the click from the first half, so the press on the disabled
        // button added nothing.
        Assert.Single(log);
    }

    private static (ButtonAnimations a, RectTransform rt) Animated(WidgetScene s, ButtonAnimations.ButtonType type)
    {
        // The sound manager is created before the first frame, so it exists by the time a button
        // is pressed and its sound is expected.
        new GameObject("Sounds").AddComponent<CommonSoundsManager>();
        var rt = s.Rect("Play", s.Root, Vector2.Zero, new Vector2(300, 150));
        rt.gameObject.AddComponent<Button>();
        var a = rt.gameObject.AddComponent<ButtonAnimations>();
        // The type is set before the first frame, so the component starts with the kind under
        // test.
        a.type = type;
        s.Step();
        return (a, rt);
    }

    [Fact]
    public void A_pressed_button_shrinks_in_a_tenth_and_springs_back_past_its_size_on_release()
    {
        using var s = new WidgetScene();
        var (a, rt) = Animated(s, ButtonAnimations.ButtonType.main);
        s.Press(s.Centre());
        Assert.True(a.pressed);
        // 0.12 s rounds to 7 frames. With the frame inside Press that makes 8, about 0.133 s,
        // which is past the tenth of a second the shrink takes.
        s.Seconds(0.12f);
        Assert.Equal(0.9f, rt.localScale.X, 3);

        s.Release();
        Assert.False(a.pressed);
        // The overshoot lies somewhere inside the spring back, so the largest scale is tracked
        // frame by frame over 40 frames, about 0.67 s. Looking only at the end would show 1 and
        // miss it.
        float max = 0;
        for (int i = 0; i < 40; i++)
        {
            s.Step();
            max = Math.Max(max, rt.localScale.X);
        }
        Assert.True(max > 1.01f, $"no overshoot, max {max}");
        Assert.Equal(1f, rt.localScale.X, 3);
        Assert.Equal(new[] { "ui/button" }, s.audio.PlayedSounds);
    }

    [Theory]
    [InlineData(ButtonAnimations.ButtonType.characterSelection, "ui/character_selection")]
    [InlineData(ButtonAnimations.ButtonType.superpower, "ui/superpower_button")]
    [InlineData(ButtonAnimations.ButtonType.mainMenu, "ui/button_navigation")]
    [InlineData(ButtonAnimations.ButtonType.navBack, "ui/navigation_back")]
    [InlineData(ButtonAnimations.ButtonType.navConfirm, "ui/navigation_confirm")]
    [InlineData(ButtonAnimations.ButtonType.navNormal, "ui/navigation_normal")]
    public void Each_kind_of_button_clicks_with_its_own_sound(ButtonAnimations.ButtonType type, string sound)
    {
        using var s = new WidgetScene();
        Animated(s, type);
        s.Press(s.Centre());
        s.Release();
        Assert.Equal(new[] { sound }, s.audio.PlayedSounds);
    }

    [Fact]
    public void A_button_that_is_not_interactable_neither_moves_nor_sounds()
    {
        using var s = new WidgetScene();
        var (a, rt) = Animated(s, ButtonAnimations.ButtonType.main);
        a.GetComponent<Button>()!.interactable = false;
        s.Press(s.Centre());
        s.Seconds(0.2f);
        Assert.Equal(1f, rt.localScale.X);
        Assert.Empty(s.audio.PlayedSounds);
    }

    [Fact]
    public void Sliding_off_a_held_button_lets_it_grow_back_and_sliding_on_again_presses_it()
    {
        using var s = new WidgetScene();
        var (a, rt) = Animated(s, ButtonAnimations.ButtonType.main);
        // With the sound switched off, the empty list at the end covers both the first press and
        // the slide back on.
        a.disableButtonSound = true;
        s.Press(s.Centre());
        s.Seconds(0.2f);
        // 500 units is beyond the button's half width of 150. The pointer button stays down
        // through both moves, so the second press comes from re-entering alone.
        s.MoveTo(s.Centre(500, 0));
        s.Seconds(0.6f);
        Assert.Equal(1f, rt.localScale.X, 2);
        s.MoveTo(s.Centre());
        s.Seconds(0.2f);
        Assert.Equal(0.9f, rt.localScale.X, 3);
        Assert.Empty(s.audio.PlayedSounds);
    }

    [Fact]
    public void The_input_overlay_hands_over_its_text_and_closes_at_once()
    {
        using var s = new WidgetScene();
        var overlay = GameObject.CreateUI("Name Input", s.Root);
        var input = GameObject.CreateUI("input", overlay.transform).AddComponent<InputField>();
        input.text = "Ada";
        var field = overlay.AddComponent<BasicInputField>();
        string? got = null;
        field.SetCallback(t => got = t);

        // No frame is stepped after this call, so the callback and the destruction both have to
        // happen inside it.
        field.OnBackgroundClicked();

        Assert.Equal("Ada", got);
        Assert.True(overlay.IsDestroyed);
    }
}
