/*
 * Checks two ways of switching between panels: a selector that slides one item at a time and wraps
 * round at the ends, and a tab strip whose container shows the panel of the chosen tab. Selector
 * returns a widget that has already run its first frame. Tabs returns one that has not, so that
 * each test can add listeners or force a tab before start-up. Selector indexes count from 0 and
 * tab numbers from 1.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Widgets;

public class SelectorAndTabsTests
{
    private static HorizontalSelector Selector(WidgetScene s, int items, int start = 0)
    {
        var list = s.Rect("List", s.Root, Vector2.Zero, new Vector2(600, 200), image: false);
        for (int i = 0; i < items; i++)
        {
            var item = s.Rect("Item " + i, list, new Vector2(0, 0), new Vector2(400, 200));
            GameObject.CreateUI("Label", item).AddComponent<Text>().text = "hero " + i;
        }
        var sel = list.gameObject.AddComponent<HorizontalSelector>();
        sel.listParent = list;
        // The start item is chosen before the first frame, so the selector comes up already
        // showing it.
        sel.SetItem(start);
        s.Step();
        return sel;
    }

    /// <summary>
    /// Counts active items. At rest the count must be 1; a higher one means an item that slid out
    /// was never hidden.
    /// </summary>
    private static int Shown(HorizontalSelector sel) => sel.items.Count(i => i.gameObject.activeSelf);

    [Fact]
    public void The_selector_builds_with_one_item_shown_at_the_centre()
    {
        using var s = new WidgetScene();
        var sel = Selector(s, 3, start: 1);
        Assert.Equal(1, sel.GetSelectedIndex());
        Assert.Equal("hero 1", sel.GetSelectedItem());
        Assert.Equal(1, Shown(sel));
        Assert.Equal(400, sel.itemWidth);
    }

    [Fact]
    public void Stepping_left_from_the_first_item_wraps_to_the_last_and_right_from_the_last_to_the_first()
    {
        using var s = new WidgetScene();
        var sel = Selector(s, 3);
        var log = new List<string>();
        sel.SetOnItemChangedListeners(() => log.Add("left"), () => log.Add("right"));

        sel.OnLeftButtonClicked();
        Assert.Equal(2, sel.GetSelectedIndex());
        // The incoming item is placed one item width to the left straight away, before any frame
        // runs, and slides to 0 from there.
        Assert.Equal(-400, sel.items[2].anchoredPosition.X);
        s.Seconds(0.3f);
        Assert.Equal(0, sel.items[2].anchoredPosition.X, 3);
        // The old item leaves on the opposite side, one width to the right, and is hidden once it
        // is there.
        Assert.Equal(400, sel.items[0].anchoredPosition.X, 3);
        Assert.False(sel.items[0].gameObject.activeSelf);
        Assert.Equal(1, Shown(sel));

        sel.OnRightButtonClicked();
        s.Seconds(0.3f);
        Assert.Equal(0, sel.GetSelectedIndex());
        Assert.Equal("hero 0", sel.GetSelectedItem());
        // A right step mirrors this: item 2 leaves to the left while item 0 comes in, so the index
        // goes from 2 round to 0.
        Assert.Equal(-400, sel.items[2].anchoredPosition.X, 3);
        Assert.Equal(new[] { "left", "right" }, log);
    }

    [Fact]
    public void Stepping_back_before_a_slide_ends_keeps_the_returning_item_shown()
    {
        using var s = new WidgetScene();
        var sel = Selector(s, 2);
        sel.OnRightButtonClicked();
        // Six frames in, the first slide is still running and item 0 is on its way out. The step
        // back makes it the incoming item again, so the end of the first slide must not hide it.
        s.Seconds(0.1f);
        sel.OnLeftButtonClicked();
        s.Seconds(0.4f);
        Assert.Equal(0, sel.GetSelectedIndex());
        Assert.True(sel.items[0].gameObject.activeSelf);
        Assert.Equal(1, Shown(sel));
    }

    /// <summary>
    /// Counts Init calls, so the tests can tell a view set up once from one set up again at each
    /// start or tab change.
    /// </summary>
    private sealed class CountingView : TabView
    {
        public int inits;
        public override void Init() => inits++;
    }

    private static (TabbedContainer c, PanelTabs strip, List<GameObject> panels) Tabs(WidgetScene s, int count, bool animate = false)
    {
        var view = s.Rect("View", s.Root, Vector2.Zero, new Vector2(1080, 1500), image: false);
        // The panels are direct children of the view, and their order there gives the tab numbers:
        // panels[0] belongs to tab 1.
        var panels = Enumerable.Range(1, count).Select(i => s.Rect("Panel " + i, view, Vector2.Zero, new Vector2(1080, 1500)).gameObject).ToList();
        panels[0].AddComponent<CountingView>();
        var strip = GameObject.CreateUI("Strip", s.Root).AddComponent<PanelTabs>();
        // The strip lays out and selects only with two or four tabs.
        for (int i = 1; i <= 4; i++) strip.tabs.Add(s.Rect("Tab " + i, (RectTransform)strip.transform, Vector2.Zero, new Vector2(200, 100)));
        var c = view.gameObject.AddComponent<TabbedContainer>();
        (c.view, c.panelTabs, c.AnimateInTransition, c.AnimateOutTransition) = (view, strip, animate, animate);
        return (c, strip, panels);
    }

    [Fact]
    public void Listeners_answer_tabs_in_the_order_they_were_added_and_tabs_past_them_only_switch_panels()
    {
        using var s = new WidgetScene();
        var (c, strip, panels) = Tabs(s, 4);
        var log = new List<string>();
        // The first argument does not choose the tab. The listener added first answers tab 1 and
        // the second answers tab 2, although they are given 4 and 1 here.
        c.AddListener(4, on => log.Add("first " + on));
        c.AddListener(1, on => log.Add("second " + on));
        s.Step();
        Assert.Equal(1, c.activeTab);
        Assert.Equal(1, panels[0].GetComponent<CountingView>()!.inits);
        Assert.Equal(4, c.panelList.Count);

        strip.OnTabSelected(3);
        // Tab 3 has no listener, and neither starting on tab 1 nor leaving it has called the first
        // one.
        Assert.Empty(log);
        Assert.Equal(new[] { false, false, true, false }, panels.Select(p => p.activeSelf));

        strip.OnTabSelected(2);
        Assert.Equal(new[] { "second True" }, log);
        Assert.Equal(2, c.activeTab);
        Assert.Equal(new[] { false, true, false, false }, panels.Select(p => p.activeSelf));
    }

    [Fact]
    public void A_forced_tab_becomes_the_strips_start_tab_and_views_are_initialised_once()
    {
        using var s = new WidgetScene();
        var (c, strip, panels) = Tabs(s, 3);
        // The forced tab is set before the first frame. The start-up in Step must keep it rather
        // than go back to tab 1, and must not set up the views a second time.
        c.Init(3);
        s.Step();
        Assert.Equal((3, 3), (c.activeTab, strip.InitialTab));
        Assert.Equal(3, strip.CURRENT_TAB);
        Assert.Equal(1, panels[0].GetComponent<CountingView>()!.inits);
    }

    [Fact]
    public void An_animated_change_slides_the_old_panel_out_and_the_new_one_in()
    {
        using var s = new WidgetScene();
        var (c, strip, panels) = Tabs(s, 3, animate: true);
        s.Step();
        strip.OnTabSelected(1); // already current: nothing
        // All the panels are still active, so neither start-up nor choosing the current tab again
        // has hidden one.
        Assert.True(panels.All(p => p.activeSelf));

        c.OnTabChanged(3);
        Assert.Equal(3, c.activeTab);
        Assert.True(panels[2].activeSelf);
        // The new panel starts one view width, 1080, to the right and moves to 0 while the old one
        // moves to -1080.
        Assert.Equal(1080, ((RectTransform)panels[2].transform).anchoredPosition.X);
        s.Seconds(0.1f);
        // Strictly between the two ends, which shows that the old panel slides and does not jump.
        Assert.InRange(((RectTransform)panels[0].transform).anchoredPosition.X, -1079, -1);
        s.Seconds(0.15f);
        // After 15 frames, 0.25 s in all, the slide is over. Panel 2 is hidden too, although it
        // took no part in the change.
        Assert.Equal(new[] { false, false, true }, panels.Select(p => p.activeSelf));
        Assert.Equal(Vector2.Zero, ((RectTransform)panels[2].transform).anchoredPosition);
        Assert.Equal(-1080, ((RectTransform)panels[0].transform).anchoredPosition.X, 3);
    }
}
