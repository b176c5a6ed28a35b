/*
 * Drives the tab strip and the scroll banner of the menu panels inside an opened menu game. The
 * Strip helper builds a row of tabs by hand, runs two frames and returns the component with a list
 * that collects what onTabChanged reports. The tests then compare sizes, positions, sprites and
 * active children with the expected layout. The banner test needs no strip: it feeds scroll
 * positions straight to a PanelScrollListener and waits for the fade.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Menu;

public class PanelTabsTests
{
    /// <summary>
    /// Tab numbers passed to InitialTab and OnTabSelected start at 1, while strip.tabs starts at 0,
    /// so tab 2 is tabs[1].
    /// </summary>
    private static (PanelTabs strip, List<int> told) Strip(TestGame game, int count, int initial = 1, Sprite? custom = null)
    {
        var canvas = UiBuilder.Canvas("Strip Test", 60);
        var go = UiBuilder.Box(canvas.transform, "Tabs", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1080, 130));
        var strip = go.AddComponent<PanelTabs>();
        strip.selectedSprite = UiBuilder.Art(game.World, "ui/button_yellow");
        strip.unselectedSprite = UiBuilder.Art(game.World, "menu/button_grey");
        for (int i = 0; i < count; i++)
        {
            var tab = UiBuilder.Box(go.transform, "Tab " + i, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 120));
            UiBuilder.Picture(tab, null);
            // The order matters: "On" becomes child 0 and "Off" child 1, and the page test reads
            // them by index.
            UiBuilder.Stretch(tab.transform, "On");
            UiBuilder.Stretch(tab.transform, "Off");
            strip.tabs.Add(UiBuilder.Rect(tab));
        }
        // The null entry belongs to the first tab and makes it fall back to selectedSprite; a
        // custom sprite lands at index 1, for the second tab.
        strip.customTabSprites.Add(null);
        if (custom is not null) strip.customTabSprites.Add(custom);
        var told = new List<int>();
        strip.onTabChanged = told.Add;
        strip.InitialTab = initial;
        // Tabs, sprites, callback and initial tab are set before these frames run, so a report
        // about an initial tab of 2 is already in the list on return.
        game.Frames(2);
        return (strip, told);
    }

    [Theory]
    [InlineData(2, false, 550f, new[] { -268.4f, 268.4f })]
    [InlineData(4, true, 405f, new[] { -575.1f, -192.375f, 192.375f, 575.1f })]
    [InlineData(4, false, 284f, new[] { -403.28f, -134.9f, 134.9f, 403.28f })]
    public void Two_or_four_tabs_are_sized_and_placed_by_the_layout(int count, bool tablet, float width, float[] xs)
    {
        using var game = MenuGame.Open();
        // The flag is static: it must be set before the strip lays itself out, and it is cleared
        // ahead of the assertions so that a failing one cannot leave it on for later tests.
        GameParams.TABLET_LAYOUT = tablet;
        var (strip, _) = Strip(game, count);
        GameParams.TABLET_LAYOUT = false;
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(width, strip.tabs[i].sizeDelta.X, 2);
            // Positions are in the strip's own units, before its scale. On the tablet the outer
            // tab ends at 575.1 + 405 / 2 = 777.6, which the scale of 0.7 brings to about 544.
            Assert.Equal(xs[i], strip.tabs[i].anchoredPosition.X, 2);
        }
        Assert.Equal(tablet ? 0.7f : 1f, strip.transform.localScale.X, 3);
    }

    [Fact]
    public void The_initial_tab_is_reported_once_the_current_tab_never_and_other_counts_are_not_placed()
    {
        using var game = MenuGame.Open();
        var (strip, told) = Strip(game, 2, initial: 2);
        Assert.Equal(new[] { 2 }, told);
        strip.OnTabSelected(2);
        Assert.Equal(new[] { 2 }, told);
        strip.OnTabSelected(1);
        Assert.Equal(new[] { 2, 1 }, told);

        var (first, toldFirst) = Strip(game, 2);
        // Tab 1 is current from the start, so beginning there reports nothing, yet its "On" child
        // is active as checked below.
        Assert.Empty(toldFirst);
        // Three tabs are only sized, never placed, but still switch their pages (the teams page has three).
        var (three, toldThree) = Strip(game, 3);
        var placed = three.tabs[1].anchoredPosition;
        three.OnTabSelected(2);
        Assert.Equal(new[] { 2 }, toldThree);
        Assert.Equal(placed, three.tabs[1].anchoredPosition);
        Assert.Equal(250f, three.tabs[0].sizeDelta.X, 1);
        Assert.True(first.tabs[0].GetChild(0).gameObject.activeSelf);
        Assert.False(first.tabs[0].GetChild(1).gameObject.activeSelf);
    }

    [Fact]
    public void A_selected_tab_shows_its_own_sprite_or_the_shared_one_when_its_entry_is_unset()
    {
        using var game = MenuGame.Open();
        var custom = UiBuilder.Art(game.World, "ui/button_green");
        var (strip, _) = Strip(game, 2, custom: custom);
        Assert.Same(strip.selectedSprite, strip.tabs[0].gameObject.GetComponent<Image>()!.sprite);
        Assert.Same(strip.unselectedSprite, strip.tabs[1].gameObject.GetComponent<Image>()!.sprite);
        strip.OnTabSelected(2);
        Assert.Same(custom, strip.tabs[1].gameObject.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void The_scroll_banner_shows_above_a_fifth_of_the_range_and_hides_below()
    {
        using var game = MenuGame.Open();
        var go = new GameObject("Listener");
        var banner = UiBuilder.Picture(UiBuilder.Box(UiBuilder.Canvas("B", 60).transform, "Banner", default, new System.Numerics.Vector2(10, 10)), null);
        var listener = go.AddComponent<PanelScrollListener>();
        listener.bannerImage = banner;
        // Starting fully transparent ensures that the alpha of 1 below comes from the listener's
        // fade.
        banner.color = new Color(1, 1, 1, 0);
        listener.OnScrolled(new System.Numerics.Vector2(0, 0.5f));
        game.Seconds(0.12f);
        Assert.Equal(1, listener.status);
        Assert.Equal(1f, banner.color.a, 2);
        // Exactly 0.2 is the boundary and already counts as hidden.
        listener.OnScrolled(new System.Numerics.Vector2(0, 0.2f));
        game.Seconds(0.12f);
        Assert.Equal(0, listener.status);
        Assert.Equal(0f, banner.color.a, 2);
    }
}
