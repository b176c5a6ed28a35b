/*
 * Checks which element takes a press at a given point, and which events follow from that. The
 * tests stack elements in a UiScene, usually at the screen centre, drive the pointer with Tap,
 * Press, MoveTo and Release, and compare a log of names that the widgets fill when they fire.
 * Between taps they alter one property, such as a sorting order or a group flag, so the growing
 * log shows what that property decides. Presses that no element takes are watched through
 * worldPointer.
 */
using System.Numerics;
using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.Tests.UI;

public class HitTestTests
{
    private static readonly Vector2 Size = new(300, 300);

    /// <summary>
    /// The canvases are created in the order 0, 5, -2, so neither the first nor the last one made
    /// wins. RaycastAll lists its hits from the top down.
    /// </summary>
    [Fact]
    public void Higher_sorting_order_wins_whatever_the_creation_order()
    {
        using var s = new UiScene();
        var log = new List<string>();
        var top = s.AddCanvas("Top", 5);
        var bottom = s.AddCanvas("Bottom", -2);
        s.Button("on top", top.transform, Vector2.Zero, Size, log);
        s.Button("below", bottom.transform, Vector2.Zero, Size, log);
        s.Button("base", s.Root, Vector2.Zero, Size, log);
        s.Tap(s.Centre());
        Assert.Equal(new[] { "on top" }, log);

        var hits = s.Ui.RaycastAll(s.Centre()).Select(r => r.gameObject!.name).ToArray();
        Assert.Equal(new[] { "on top", "base", "below" }, hits);
    }

    [Fact]
    public void Within_a_canvas_later_siblings_are_on_top()
    {
        using var s = new UiScene();
        var log = new List<string>();
        s.Button("first", s.Root, Vector2.Zero, Size, log);
        var second = s.Button("second", s.Root, Vector2.Zero, Size, log);
        s.Tap(s.Centre());
        // As first sibling the button is drawn first and so lies underneath; the second tap
        // therefore reaches the other one.
        second.transform.SetAsFirstSibling();
        s.Tap(s.Centre());
        Assert.Equal(new[] { "second", "first" }, log);
    }

    [Fact]
    public void Nested_canvas_with_override_sorting_lifts_its_subtree()
    {
        using var s = new UiScene();
        var log = new List<string>();
        var popup = s.AddCanvas("Popup", 10);
        s.Fill("blocker", popup.transform);
        var item = s.Button("lifted item", s.Root, Vector2.Zero, Size, log);
        s.Tap(s.Centre());
        Assert.Empty(log);

        // Order 11 beats the popup's 10, but only for a canvas that overrides sorting; otherwise
        // the button keeps its place in the main canvas at order 0.
        var lift = item.gameObject.AddComponent<Canvas>();
        lift.overrideSorting = true;
        lift.sortingOrder = 11;
        s.Tap(s.Centre());
        Assert.Empty(log); // a nested canvas needs its own raycaster to be touchable

        item.gameObject.AddComponent<GraphicRaycaster>();
        s.Tap(s.Centre());
        Assert.Equal(new[] { "lifted item" }, log);

        lift.overrideSorting = false; // back inline: below the popup again
        s.Tap(s.Centre());
        // Still one entry: the blocker took this tap, although the button has kept its canvas and
        // raycaster.
        Assert.Single(log);
    }

    [Fact]
    public void Popup_background_swallows_input_below_it()
    {
        using var s = new UiScene();
        var log = new List<string>();
        s.Button("menu button", s.Root, Vector2.Zero, Size, log);
        var popup = s.AddCanvas("Popup", 3);
        var bg = s.Fill("background", popup.transform);
        bg.GetComponent<Image>()!.color = new Color(0, 0, 0, 0); // invisible, still blocks
        var worldTaps = 0;
        s.Ui.worldPointer.OnUnhandledPointer += (phase, _) => { if (phase == WorldPointerPhase.Down) worldTaps++; };

        s.Tap(s.Centre());
        // 700 px above the centre is outside the 300 px button but over the background, so this
        // tap shows that the world is shielded too.
        s.Tap(s.Centre(0, 700));
        Assert.Empty(log);
        Assert.Equal(0, worldTaps);

        bg.GetComponent<Image>()!.raycastTarget = false;
        s.Tap(s.Centre());
        s.Tap(s.Centre(0, 700));
        Assert.Equal(new[] { "menu button" }, log);
        // Only the second tap counts for the world; the first one was taken by the menu button.
        Assert.Equal(1, worldTaps);
    }

    [Fact]
    public void Opacity_group_that_does_not_block_lets_touches_through_and_interactable_stops_widgets()
    {
        using var s = new UiScene();
        var log = new List<string>();
        s.Button("below", s.Root, Vector2.Zero, Size, log);
        var popup = s.Fill("popup", s.Root, image: false);
        var group = popup.gameObject.AddComponent<CanvasGroup>();
        s.Button("popup button", popup, Vector2.Zero, Size, log);

        // The two flags act at different points: blocksRaycasts decides whether the group's
        // elements are hit at all, interactable only whether a widget that was hit reacts. A
        // locked button therefore still covers what lies below it.
        group.interactable = false; // still blocks, but its button does nothing
        s.Tap(s.Centre());
        Assert.Empty(log);

        group.blocksRaycasts = false; // the pointer passes to what is below
        s.Tap(s.Centre());
        Assert.Equal(new[] { "below" }, log);

        group.blocksRaycasts = true;
        group.interactable = true;
        s.Tap(s.Centre());
        Assert.Equal(new[] { "below", "popup button" }, log);
    }

    [Fact]
    public void Ignore_parent_groups_keeps_one_item_usable_inside_a_locked_menu()
    {
        using var s = new UiScene();
        var log = new List<string>();
        var menu = s.Fill("menu", s.Root, image: false);
        var locked = menu.gameObject.AddComponent<CanvasGroup>();
        locked.interactable = false;
        locked.alpha = 0.5f;
        s.Button("locked", menu, new Vector2(0, 400), Size, log);
        var free = s.Button("free", menu, Vector2.Zero, Size, log);
        var own = free.gameObject.AddComponent<CanvasGroup>();
        // Cuts the button off from the groups above it, so neither the menu's lock nor its alpha
        // of 0.5 applies. Both are checked: the tap gets through and the group alpha is 1.
        own.ignoreParentGroups = true;

        s.Tap(s.Centre(0, 400));
        s.Tap(s.Centre());
        Assert.Equal(new[] { "free" }, log);

        var items = s.Ui.BuildDrawList().batches.SelectMany(b => b.items).ToDictionary(i => i.graphic.name);
        Assert.Equal(0.5f, items["locked"].groupAlpha);
        Assert.Equal(1f, items["free"].groupAlpha);
    }

    /// <summary>
    /// Turning the raycaster off removes the whole canvas from the hit test, so the press falls to
    /// the canvas below. Turning it on again is enough to restore it.
    /// </summary>
    [Fact]
    public void Canvas_without_an_enabled_raycaster_is_not_touchable()
    {
        using var s = new UiScene();
        var log = new List<string>();
        s.Button("below", s.Root, Vector2.Zero, Size, log);
        var overlay = s.AddCanvas("Overlay", 4);
        s.Button("overlay", overlay.transform, Vector2.Zero, Size, log);
        overlay.GetComponent<GraphicRaycaster>()!.enabled = false;
        s.Tap(s.Centre());
        overlay.GetComponent<GraphicRaycaster>()!.enabled = true;
        s.Tap(s.Centre());
        Assert.Equal(new[] { "below", "overlay" }, log);
    }

    [Fact]
    public void Parts_clipped_by_a_mask_take_no_hits()
    {
        using var s = new UiScene();
        var log = new List<string>();
        var window = s.Rect("window", s.Root, Vector2.Zero, new Vector2(200, 200), image: false);
        window.gameObject.AddComponent<RectMask2D>();
        s.Button("wide", window, Vector2.Zero, new Vector2(800, 100), log);
        // The button spans x 140 to 940 and the window 440 to 640. This tap is at 840 and is
        // clipped away; the next one, at 590, lies in both.
        s.Tap(s.Centre(300, 0)); // inside the button, outside the window
        Assert.Empty(log);
        s.Tap(s.Centre(50, 0));
        Assert.Equal(new[] { "wide" }, log);

        var item = s.Ui.BuildDrawList().batches.SelectMany(b => b.items).Single(i => i.graphic.name == "wide");
        Assert.True(item.clipped);
        // The clip rectangle is in screen pixels: a 200 px window centred on (540, 960) starts at
        // (440, 860).
        Assert.Equal(new Rect(440, 860, 200, 200), item.clipRect);
    }

    [Fact]
    public void Click_fires_only_when_released_over_the_pressed_button()
    {
        using var s = new UiScene();
        var log = new List<string>();
        var b = s.Button("b", s.Root, Vector2.Zero, Size, log);
        b.onPressed.AddListener(() => log.Add("pressed"));
        b.onReleased.AddListener(() => log.Add("released"));
        s.Press(s.Centre());
        // 600 px up is well beyond the button's half height of 150. The button still gets its
        // release, as it was the one pressed, but no click, which would have logged "b".
        s.World.Input.SetPointer(s.Centre(0, 600));
        s.Release();
        Assert.Equal(new[] { "pressed", "released" }, log);

        b.interactable = false;
        s.Tap(s.Centre());
        Assert.Equal(2, log.Count);
        // The disabled tint goes into the colour used for drawing and leaves the graphic's own
        // colour white, so it can be undone without storing the old value.
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, b.targetGraphic!.rendererColor);
        Assert.Equal(Color.white, b.targetGraphic.color);
    }

    /// <summary>
    /// A click by object only uses the object to find a screen position; from there it is an
    /// ordinary press, so scripts cannot operate a button that a player could not reach.
    /// </summary>
    [Fact]
    public void Scripted_click_by_object_goes_through_the_hit_test()
    {
        using var s = new UiScene();
        var log = new List<string>();
        var target = s.Button("target", s.Root, new Vector2(-200, 300), Size, log);
        s.Click(target.gameObject);
        Assert.Equal(new[] { "target" }, log);

        var cover = s.AddCanvas("Cover", 1);
        s.Fill("cover", cover.transform);
        s.Click(target.gameObject); // located, but covered: the cover takes it, as it would a mouse click
        Assert.Single(log);
    }

    [Fact]
    public void Unhandled_press_reports_down_moves_and_up_to_the_world()
    {
        using var s = new UiScene();
        s.Button("b", s.Root, Vector2.Zero, Size);
        var events = new List<(WorldPointerPhase, Vector2)>();
        s.Ui.worldPointer.OnUnhandledPointer += (p, at) => events.Add((p, at));
        s.Press(new Vector2(100, 100));
        // The press decides who owns the pointer until it is released. Were the release sent to
        // whatever lies beneath, the world would be left with a Down that has no Up.
        s.MoveTo(s.Centre()); // ends over the button: the world still gets its release
        s.Release();
        Assert.Equal(new[] { WorldPointerPhase.Down, WorldPointerPhase.Move, WorldPointerPhase.Up }, events.Select(e => e.Item1));
        Assert.Equal(new Vector2(100, 100), events[0].Item2);

        events.Clear();
        s.Tap(s.Centre());
        // A press that starts on the button belongs to the UI from the beginning, so the world
        // hears none of its phases.
        Assert.Empty(events);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_up_the_hierarchy()
    {
        using var s = new UiScene();
        var log = new List<string>();
        var parent = s.Rect("parent", s.Root, Vector2.Zero, new Vector2(600, 600));
        var child = s.Rect("child", parent, Vector2.Zero, new Vector2(100, 100));
        foreach (var rt in new[] { parent, child })
        {
            var t = rt.gameObject.AddComponent<EventTrigger>();
            // A copy made inside the loop body, so that the two handlers below log the name of
            // their own element.
            var n = rt.name;
            t.AddListener(EventTriggerType.PointerEnter, _ => log.Add("enter " + n));
            t.AddListener(EventTriggerType.PointerExit, _ => log.Add("exit " + n));
        }
        s.MoveTo(s.Centre(200, 0));
        s.MoveTo(s.Centre());
        s.MoveTo(s.Centre(200, 0));
        s.MoveTo(s.Centre(0, 700));
        // Moving onto the child does not exit the parent, because the pointer is still within its
        // hierarchy, and coming back does not enter it a second time. Only the last move, 700 px
        // up and beyond the parent's 300, leaves it.
        Assert.Equal(new[] { "enter parent", "enter child", "exit child", "exit parent" }, log);
    }
}
