/*
 * Checks how a ScrollRect moves its content under code, drags, inertia and the wheel, and when it
 * reports a change. Tests build a fresh UiScene, place a 600×600 clamped view in it through
 * MakeScroll, send input and step frames, then read the content's anchoredPosition. Because the
 * content hangs from the view's top-left corner, Y runs from 0 at the top to the content height
 * minus 600 at the bottom.
 */
using System.Numerics;
using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 600×600 view at the screen centre with a content of the given size anchored at its top-left.</summary>
    private static ScrollRect MakeScroll(UiScene s, Transform parent, string name, Vector2 contentSize, bool horizontal, bool vertical)
    {
        var view = s.Rect(name, parent, Vector2.Zero, new Vector2(600, 600));
        view.gameObject.AddComponent<RectMask2D>();
        var content = s.Rect(name + " content", view, Vector2.Zero, contentSize, image: false);
        // Both anchors and the pivot share the top-left corner, so sizeDelta stays the plain size
        // and the position, zeroed after them, counts the pixels scrolled.
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        content.anchoredPosition = Vector2.Zero;
        var sr = view.gameObject.AddComponent<ScrollRect>();
        sr.content = content;
        sr.horizontal = horizontal;
        sr.vertical = vertical;
        sr.movementType = ScrollRect.MovementType.Clamped;
        return sr;
    }

    [Fact]
    public void Value_changed_fires_on_a_programmatic_move_once_per_frame_and_not_when_still()
    {
        using var s = new UiScene();
        var sr = MakeScroll(s, s.Root, "list", new Vector2(600, 3000), false, true);
        var values = new List<Vector2>();
        sr.onValueChanged.AddListener(values.Add);
        s.Step(2);
        Assert.Empty(values);

        // Two moves within one frame give one event that carries the final place: 3000 - 600
        // leaves 2400 px of travel, and 1201 of them give 1 - 1201/2400, about 0.4996.
        sr.content!.anchoredPosition = new Vector2(0, 1200);
        sr.content.anchoredPosition = new Vector2(0, 1200 + 1);
        s.Step();
        var v = Assert.Single(values);
        Assert.Equal(1 - 1201f / 2400f, v.Y, 4);

        // Normalized 0 is the bottom end, so the content jumps to 2400; three frames add a single
        // event because nothing moves after the first.
        sr.verticalNormalizedPosition = 0;
        s.Step(3);
        Assert.Equal(2, values.Count);
        Assert.Equal(2400, sr.content.anchoredPosition.Y, 3);
        Assert.Equal(0, sr.verticalNormalizedPosition, 4);
    }

    [Fact]
    public void Drag_moves_the_content_then_inertia_coasts_and_stop_movement_halts_it()
    {
        using var s = new UiScene();
        var sr = MakeScroll(s, s.Root, "list", new Vector2(600, 6000), false, true);
        s.Step();
        // 400 px in 8 frames is 50 px a frame, or 3000 px/s, which is why the coasting speed must
        // be below 3000. The 5400 px of travel keep the coast from running into the end.
        s.Drag(s.Centre(0, -200), s.Centre(0, 200), steps: 8);
        float afterDrag = sr.content!.anchoredPosition.Y;
        Assert.InRange(afterDrag, 300, 400); // the first 10 px only start the drag
        Assert.True(sr.velocity.Y > 1000);

        s.Step(10);
        float coasted = sr.content.anchoredPosition.Y;
        Assert.True(coasted > afterDrag + 100);
        Assert.True(sr.velocity.Y < 3000);

        sr.StopMovement();
        s.Step(5);
        Assert.Equal(coasted, sr.content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Clamped_view_never_shows_past_the_content_ends()
    {
        using var s = new UiScene();
        var sr = MakeScroll(s, s.Root, "list", new Vector2(600, 1000), false, true);
        s.Step();
        // Pulling down at the top leaves the content at 0. The later drag asks for 850 px, but
        // only 1000 - 600 = 400 are there.
        s.Drag(s.Centre(0, 0), s.Centre(0, -500));
        s.Step(30);
        Assert.Equal(0, sr.content!.anchoredPosition.Y, 3);
        s.Drag(s.Centre(0, -250), s.Centre(0, 600));
        s.Step(60);
        Assert.Equal(400, sr.content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Tap_on_a_button_inside_still_clicks_but_a_drag_over_it_does_not()
    {
        using var s = new UiScene();
        var log = new List<string>();
        var sr = MakeScroll(s, s.Root, "list", new Vector2(600, 3000), false, true);
        var item = s.Button("item", sr.content!, Vector2.Zero, new Vector2(500, 200), log);
        var rt = (RectTransform)item.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.anchoredPosition = new Vector2(0, -150); // the view's top part
        s.Step();
        // The view's top edge is 300 px above the centre and the item sits 150 px below that edge,
        // so this point is the item's middle.
        var onItem = s.Centre(0, 150);

        s.Press(onItem);
        s.World.Input.SetPointer(onItem + new Vector2(0, 6)); // under the drag threshold
        s.Step();
        s.Release();
        Assert.Equal(new[] { "item" }, log);

        s.Drag(onItem, onItem + new Vector2(0, 120), steps: 4);
        Assert.Single(log);
        Assert.True(sr.content!.anchoredPosition.Y > 50);
    }

    [Fact]
    public void Wheel_scrolls_a_horizontal_strip_sideways()
    {
        using var s = new UiScene();
        var sr = MakeScroll(s, s.Root, "strip", new Vector2(3000, 600), true, false);
        s.Step();
        s.World.Input.SetPointer(s.Centre());
        // A negative wheel step shifts the content left, towards its right end, as horizontal is
        // the only direction switched on.
        s.World.Input.Scroll(-2);
        s.Step();
        Assert.True(sr.content!.anchoredPosition.X < 0);
    }
}
