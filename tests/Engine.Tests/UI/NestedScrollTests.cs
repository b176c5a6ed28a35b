/*
 * Checks which of two nested scroll views moves when a drag starts inside the inner one. Build
 * puts a vertical gallery inside the content of a horizontal tab strip and lets the gallery hand
 * cross-axis drags to its parent. Each test then makes one drag over the gallery and compares the
 * content positions of both views. The main direction of the drag decides, and the view that is
 * not chosen must stay exactly at 0.
 */
using System.Numerics;
using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.Tests.UI;

public class NestedScrollTests
{
    /// <summary>A horizontal tab strip holding a vertical gallery that passes cross-axis drags up.</summary>
    private static (ScrollRect tabs, ScrollRect gallery) Build(UiScene s)
    {
        var tabsView = s.Rect("tabs", s.Root, Vector2.Zero, new Vector2(800, 800));
        var tabsContent = s.Rect("tabs content", tabsView, Vector2.Zero, new Vector2(2400, 800), image: false);
        // Anchors and pivot all sit in the top-left corner, so an anchored position of zero means
        // unscrolled and any other value is the scroll offset.
        tabsContent.anchorMin = tabsContent.anchorMax = tabsContent.pivot = new Vector2(0, 1);
        tabsContent.anchoredPosition = Vector2.Zero;
        var tabs = tabsView.gameObject.AddComponent<ScrollRect>();
        tabs.content = tabsContent;
        tabs.vertical = false;
        // Without inertia or limits on movement, the content's final position depends on the drag
        // alone, not on later steps or the content's edges.
        tabs.inertia = false;
        tabs.movementType = ScrollRect.MovementType.Unrestricted;

        var galView = s.Rect("gallery", tabsContent, Vector2.Zero, new Vector2(800, 800));
        galView.anchorMin = galView.anchorMax = galView.pivot = new Vector2(0, 1);
        galView.anchoredPosition = Vector2.Zero;
        var galContent = s.Rect("gallery content", galView, Vector2.Zero, new Vector2(800, 4000), image: false);
        galContent.anchorMin = galContent.anchorMax = galContent.pivot = new Vector2(0, 1);
        galContent.anchoredPosition = Vector2.Zero;
        var gallery = galView.gameObject.AddComponent<ScrollRect>();
        gallery.content = galContent;
        gallery.horizontal = false;
        gallery.inertia = false;
        gallery.movementType = ScrollRect.MovementType.Unrestricted;
        gallery.passCrossAxisDragsToParent = true;
        s.Step();
        return (tabs, gallery);
    }

    [Fact]
    public void Horizontal_drag_in_a_vertical_child_moves_the_horizontal_parent()
    {
        using var s = new UiScene();
        var (tabs, gallery) = Build(s);
        // The pointer goes 300 left and only 30 up, so the horizontal axis wins although the drag
        // begins over the gallery.
        s.Drag(s.Centre(100, 0), s.Centre(-200, 30), steps: 6);
        Assert.True(tabs.content!.anchoredPosition.X < -200);
        Assert.Equal(0, gallery.content!.anchoredPosition.Y);
        // Routing lasts only as long as the drag and must be off again once the pointer is
        // released.
        Assert.False(gallery.isRoutingToParent);
    }

    [Fact]
    public void Vertical_drag_stays_in_the_child()
    {
        using var s = new UiScene();
        var (tabs, gallery) = Build(s);
        s.Drag(s.Centre(0, -100), s.Centre(30, 200), steps: 6);
        // Y points up, so dragging upwards raises the content and makes its offset positive.
        Assert.True(gallery.content!.anchoredPosition.Y > 200);
        Assert.Equal(0, tabs.content!.anchoredPosition.X);
    }

    [Fact]
    public void Diagonal_drag_with_equal_components_stays_in_the_child()
    {
        using var s = new UiScene();
        var (tabs, gallery) = Build(s);
        // Both axes move by 150. A tie goes to the child, so only a drag that is clearly
        // horizontal reaches the tabs.
        s.Drag(s.Centre(0, 0), s.Centre(-150, 150), steps: 5);
        Assert.Equal(0, tabs.content!.anchoredPosition.X);
        Assert.True(gallery.content!.anchoredPosition.Y > 100);
    }
}
