/*
 * Checks that UI tweens advance with the world's frames and end on their exact targets. Tweens are
 * started on components in a UiScene, whose frames last 1/60 s, so a duration times 60 gives the
 * number of steps to expect.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.Tests.UI;

public class UITweenTests
{
    [Fact]
    public void Group_fade_and_scroll_tween_drive_alpha_and_value_changed_each_frame()
    {
        using var s = new UiScene();
        var group = s.Root.gameObject.AddComponent<CanvasGroup>();
        // Half a second is 30 frames, so a linear fade from 1 stands at 0.5 after 15 and at 0
        // after 30.
        group.DOFade(0, 0.5f).SetEase(Ease.Linear);
        s.Step(15);
        Assert.Equal(0.5f, group.alpha, 2);
        s.Step(15);
        Assert.Equal(0f, group.alpha);

        var view = s.Rect("view", s.Root, Vector2.Zero, new Vector2(600, 600));
        var content = s.Rect("content", view, Vector2.Zero, new Vector2(600, 3000), image: false);
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        content.anchoredPosition = Vector2.Zero;
        var sr = view.gameObject.AddComponent<ScrollRect>();
        sr.content = content;
        sr.horizontal = false;
        int changes = 0;
        // Lets the new view settle before the listener is added, so that only the tween's moves
        // are counted: 0.25 s is about 15 frames, with one frame of slack on either side.
        s.Step();
        sr.onValueChanged.AddListener(_ => changes++);
        sr.DOVerticalNormalizedPos(0, 0.25f);
        s.Step(20);
        Assert.InRange(changes, 14, 16);
        Assert.Equal(2400, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Character_fade_and_a_destroyed_label_stop_quietly()
    {
        using var s = new UiScene();
        var t = s.Rect("label", s.Root, Vector2.Zero, new Vector2(800, 100), image: false).gameObject.AddComponent<Text>();
        t.text = "Hi!";
        for (int i = 0; i < 3; i++) t.SetCharacterAlpha(i, 0);
        // Only character 1 is faded in; its 6 frames fit in the 10 stepped, and its neighbours
        // must keep alpha 0.
        t.DOFadeCharacter(1, 1, 0.1f).SetId("char_fade");
        s.Step(10);
        Assert.Equal(new[] { 0f, 1f, 0f }, Enumerable.Range(0, 3).Select(t.GetCharacterAlpha));

        // Destroys the label while its one-second fade is still running. UiScene rethrows errors,
        // so a tween touching the dead label would fail the test.
        t.DOFade(0, 1f);
        EngineObject.Destroy(t.gameObject);
        s.Step(5);
        Assert.True(t.IsDestroyed);
    }
}
