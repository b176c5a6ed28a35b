/*
 * Checks how a vertical list inside a horizontal pager shares out drags: a mostly sideways drag
 * goes to the pager and its event trigger, and any other stays in the list. Build makes both
 * scroll rects, records the pager's trigger events and runs one frame. The tests then drag from
 * one point to another and compare how far each content rect has moved from its start at zero.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Widgets;

public class NestedScrollTests
{
    /// <summary>A horizontal pager holding a vertical list that routes cross drags to it.</summary>
    private static (ScrollRect pager, ScrollRectNested list, List<string> trigger) Build(WidgetScene s, bool linkParent = true)
    {
        var pagerView = s.Rect("pager", s.Root, Vector2.Zero, new Vector2(800, 800));
        var pagerContent = s.Rect("pager content", pagerView, Vector2.Zero, new Vector2(2400, 800), image: false);
        // Anchors and pivot sit in the top left corner, so a position of zero is the unscrolled
        // state and the tests can read the scroll distance straight from anchoredPosition.
        pagerContent.anchorMin = pagerContent.anchorMax = pagerContent.pivot = new Vector2(0, 1);
        pagerContent.anchoredPosition = Vector2.Zero;
        // With inertia off and movement unrestricted, the content neither coasts on after the
        // release nor gets pulled back to its bounds, so its position depends on the drag alone.
        var pager = pagerView.gameObject.AddComponent<ScrollRect>();
        (pager.content, pager.vertical, pager.inertia, pager.movementType) = (pagerContent, false, false, ScrollRect.MovementType.Unrestricted);
        var trigger = new List<string>();
        var et = pagerView.gameObject.AddComponent<EventTrigger>();
        et.AddListener(EventTriggerType.BeginDrag, _ => trigger.Add("begin"));
        // A drag raises this event repeatedly, so a run of them is stored as one entry. The
        // expected log is then begin, drag, end however many steps the drag takes.
        et.AddListener(EventTriggerType.Drag, _ => { if (trigger.LastOrDefault() != "drag") trigger.Add("drag"); });
        et.AddListener(EventTriggerType.EndDrag, _ => trigger.Add("end"));

        var listView = s.Rect("list", pagerContent, Vector2.Zero, new Vector2(800, 800));
        listView.anchorMin = listView.anchorMax = listView.pivot = new Vector2(0, 1);
        listView.anchoredPosition = Vector2.Zero;
        var listContent = s.Rect("list content", listView, Vector2.Zero, new Vector2(800, 4000), image: false);
        listContent.anchorMin = listContent.anchorMax = listContent.pivot = new Vector2(0, 1);
        listContent.anchoredPosition = Vector2.Zero;
        var list = listView.gameObject.AddComponent<ScrollRectNested>();
        (list.content, list.horizontal, list.inertia, list.movementType) = (listContent, false, false, ScrollRect.MovementType.Unrestricted);
        // The link is made before the first frame so that the list already has it when it starts.
        if (linkParent) list.parentScrollRect = pager;
        s.Step();
        return (pager, list, trigger);
    }

    [Fact]
    public void A_sideways_drag_on_a_vertical_list_scrolls_its_parent_and_reaches_the_parents_trigger()
    {
        using var s = new WidgetScene();
        var (pager, list, trigger) = Build(s);
        // Build sets only parentScrollRect, so the list must have found the trigger itself.
        Assert.NotNull(list.parentEventTrigger);

        // The pointer goes 300 to the left and 40 vertically, so the sideways part clearly wins
        // and the vertical list must not move at all.
        s.Drag(s.Centre(100, 0), s.Centre(-200, 40));

        Assert.True(pager.content!.anchoredPosition.X < -200);
        Assert.Equal(0, list.content!.anchoredPosition.Y);
        // Routing lasts for one drag only. A flag left on would send the next vertical drag to the
        // pager too.
        Assert.False(list.routeToParent);
        Assert.Equal(new[] { "begin", "drag", "end" }, trigger);
    }

    [Fact]
    public void An_exactly_diagonal_drag_stays_in_the_list()
    {
        using var s = new WidgetScene();
        var (pager, list, trigger) = Build(s);
        // Both parts are 150 long. On such a tie the list keeps the drag, and the pager gets
        // neither movement nor events.
        s.Drag(s.Centre(0, 0), s.Centre(-150, 150), steps: 5);
        Assert.Equal(0, pager.content!.anchoredPosition.X);
        Assert.True(list.content!.anchoredPosition.Y > 100);
        Assert.Empty(trigger);
    }

    [Fact]
    public void Without_a_parent_set_a_routed_drag_is_dropped()
    {
        using var s = new WidgetScene();
        var (pager, list, _) = Build(s, linkParent: false);
        s.Drag(s.Centre(100, 0), s.Centre(-200, 40));
        Assert.Equal(0, pager.content!.anchoredPosition.X);
        // The list stays still as well: a sideways drag is still routed away from it, even when
        // there is no parent to take it.
        Assert.Equal(0, list.content!.anchoredPosition.Y);
    }
}
