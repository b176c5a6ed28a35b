/*
 * Checks how the menu's five side-by-side pages are changed: by dragging the strip, by the bottom
 * bar and by the teams page's demand for a name. Pages are 1080 units apart, with page 0 at X
 * 2160, page 2 at 0 and page 4 at -2160, so moving the strip left raises the page index. Drags are
 * imitated by setting the strip's position and calling the menu's drag handlers, while bar and
 * popup tests press real buttons.
 */
using System.Numerics;
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;

namespace Caprivolt.Game.Tests.Menu;

public class MenuTabsTests
{
    /// <summary>A drag of the tab strip from one page: the strip moved by <paramref name="by"/> units over <paramref name="seconds"/>.</summary>
    private static void Swipe(Tests.Support.TestGame game, float from, float by, float seconds)
    {
        var menu = MenuGame.Menu;
        var strip = menu.menuViewTransform!;
        menu.OnMenuBeginDrag();
        strip.anchoredPosition = new Vector2(from, 0);
        menu.OnMenuDrag();
        game.Seconds(seconds);
        strip.anchoredPosition = new Vector2(from + by, 0);
        menu.OnMenuDrag();
        menu.OnMenuEndDrag();
    }

    /// <summary>
    /// A fast drag of 150 units in 0.2 s turns one page, except at the first and last page, while
    /// 100 units in the same time springs back. Over a full second the position decides: 600 lies
    /// in page 1's band, 540 still in page 2's, and -1620 in page 4's. At -2500 the strip is past
    /// the bands and the start page stays.
    /// </summary>
    [Theory]
    [InlineData(2, 0f, -150f, 0.2f, 3)]
    [InlineData(4, -2160f, -150f, 0.2f, 4)]
    [InlineData(2, 0f, 150f, 0.2f, 1)]
    [InlineData(0, 2160f, 150f, 0.2f, 0)]
    [InlineData(2, 0f, -100f, 0.2f, 2)]
    [InlineData(2, 0f, 600f, 1.0f, 1)]
    [InlineData(2, 0f, 540f, 1.0f, 2)]
    [InlineData(2, 0f, -1620f, 1.0f, 4)]
    [InlineData(2, 0f, -2500f, 1.0f, 2)]
    public void A_swipe_turns_one_page_when_fast_and_otherwise_lands_on_the_nearest_page(int startPage, float from, float by, float seconds, int page)
    {
        using var game = MenuGame.Open();
        var menu = MenuGame.Menu;
        // Sets the index alone. The strip's matching position comes from the value that Swipe is
        // given as its start.
        menu.currentPanel = startPage;
        Swipe(game, from, by, seconds);
        Assert.Equal(page, menu.currentPanel);
        // The bar already shows the new page at release, while the strip needs up to half a second
        // more to slide there.
        Assert.Equal(page, menu.hudBottom!.selected);
        game.Seconds(0.5f);
        Assert.Equal(MainMenuScreen.Tabs[page].x, menu.menuViewTransform!.anchoredPosition.X, 2);
    }

    /// <summary>
    /// Halfway points belong to the page on the right: -540 gives page 3, whereas 540.5 is just
    /// over page 2's upper edge and gives page 1. A position outside the bands, such as 2200,
    /// returns the current page.
    /// </summary>
    [Theory]
    [InlineData(2200f, 4, 4)]
    [InlineData(1621f, 2, 0)]
    [InlineData(-540f, 2, 3)]
    [InlineData(540.5f, 2, 1)]
    public void The_page_bands_hold_their_upper_edges(float x, int current, int page)
        => Assert.Equal(page, MainMenuScreen.PageAt(x, current));

    [Fact]
    public void The_bottom_bar_moves_the_strip_and_reports_each_page_even_the_one_shown()
    {
        using var game = MenuGame.Open();
        var menu = MenuGame.Menu;
        game.Press("Main Menu/Bottom HUD/store Button");
        game.Seconds(0.3f);
        Assert.Equal(2160f, menu.menuViewTransform!.anchoredPosition.X, 1);
        Assert.True(game.IsActive("Main Menu/Bottom HUD/store Button/Label"));
        Assert.False(game.IsActive("Main Menu/Bottom HUD/home Button/Label"));
        // Counted after the first visit, so the comparison isolates the second press, made while
        // the store page is already showing.
        int before = game.Analytics.Named("screen_view").Count(e => (string)e["screen_name"]! == "Shop Screen");
        game.Press("Main Menu/Bottom HUD/store Button");
        Assert.Equal(before + 1, game.Analytics.Named("screen_view").Count(e => (string)e["screen_name"]! == "Shop Screen"));
    }

    /// <summary>
    /// Closing the popup without a name sends the player back to page 2, and only then is the menu
    /// unlocked.
    /// </summary>
    [Fact]
    public void The_teams_page_asks_for_a_name_with_the_menu_locked_and_one_popup_at_a_time()
    {
        using var game = NamelessAfterStart();
        var menu = MenuGame.Menu;
        // The splash has to be gone before the bar is pressed.
        game.UntilNoSplash();
        game.Press("Main Menu/Bottom HUD/teams Button");
        game.Seconds(0.5f);
        Assert.Single(game.World.FindObjectsOfType<UsernameSettingsPopup>(true));
        Assert.True(menu.popupActive);
        Assert.False(menu.inputGroup!.interactable);
        Assert.False(menu.mainScrollView!.enabled);

        // The page asked for again (the bar, a swipe ending there) opens no second popup, and Back no exit popup.
        menu.TabChangedCallback(4);
        game.Key("Escape");
        Assert.Single(game.World.FindObjectsOfType<UsernameSettingsPopup>(true));
        Assert.Empty(game.World.FindObjectsOfType<ExitPopup>(true));

        game.Seconds(1f);
        game.Press("Username Menu Popup/Layout/Close Button");
        game.Seconds(0.6f);
        Assert.Empty(game.World.FindObjectsOfType<UsernameSettingsPopup>(true));
        Assert.Equal(2, menu.currentPanel);
        Assert.False(menu.popupActive);
        Assert.True(menu.inputGroup.interactable);
    }

    /// <summary>
    /// A refused word leaves the popup and its message up. An accepted name is stored, closes the
    /// popup and leaves the strip on page 3 at -1080.
    /// </summary>
    [Fact]
    public void A_name_entered_keeps_the_teams_page_and_a_refused_word_keeps_the_popup_open()
    {
        using var game = NamelessAfterStart();
        var menu = MenuGame.Menu;
        game.UntilNoSplash();
        game.Press("Main Menu/Bottom HUD/teams Button");
        game.Seconds(1f);
        // The reference is kept across both attempts so that IsDestroyed can tell whether this
        // very popup survived the refusal.
        var popup = game.World.FindObjectsOfType<UsernameSettingsPopup>(true).Single();
        popup.inputField!.text = "shit";
        game.Press("Username Menu Popup/Layout/Button");
        game.Seconds(0.6f);
        Assert.False(popup.IsDestroyed);
        Assert.Contains(game.World.FindObjectsOfType<Caprivolt.Engine.UI.Text>(false), t => t.text == "That name is not allowed. Please pick another one.");

        popup.inputField.text = "Captain";
        game.Press("Username Menu Popup/Layout/Button");
        game.Seconds(0.6f);
        Assert.True(popup.IsDestroyed);
        Assert.Equal("Captain", PlayerDataManager.instance!.getName());
        Assert.Equal(3, menu.currentPanel);
        Assert.Equal(-1080f, menu.menuViewTransform!.anchoredPosition.X, 1);
    }

    /// <summary>
    /// The placeholder's text is filled in whether or not the placeholder is visible, so it can be
    /// read with the teams page on or off. German shows the English wording.
    /// </summary>
    [Theory]
    [InlineData("Spanish", true, "PRÓXIMAMENTE ...")]
    [InlineData("German", false, "COMING SOON ...")]
    public void Switched_off_pages_show_the_placeholder_in_the_language(string language, bool teams, string text)
    {
        // Language and switch are set before the menu is built, since the pages take their text
        // and visibility from them at that point.
        using var game = MenuGame.Open(before: g =>
        {
            DeviceLanguage.Set(language);
            GameParams.TEAMS_TAB_ENABLED = teams;
        });
        string page = "Main Menu/Menu Container/View/Team Panel/";
        Assert.Equal(text, game.TextAt(page + "Placeholder/Panel/Title"));
        Assert.Equal(!teams, game.IsActive(page + "Placeholder"));
        Assert.Equal(teams, game.IsActive(page + "Team Tab"));
        // The characters page shows its galleries; its placeholder keeps the text, hidden.
        Assert.False(game.IsActive("Main Menu/Menu Container/View/Characters Panel/Placeholder"));
        Assert.Equal(text, game.TextAt("Main Menu/Menu Container/View/Characters Panel/Placeholder/Panel/Title"));
        Assert.True(game.IsActive("Main Menu/Menu Container/View/Characters Panel/Characters Tab"));
    }

    /// <summary>
    /// A player whose name is gone after the menu has started: with no name at the start the menu
    /// would open the name tutorial itself.
    /// </summary>
    private static Support.TestGame NamelessAfterStart()
    {
        var game = MenuGame.Open();
        // Changes the live record, so the next visit to the teams page finds no name.
        PlayerDataManager.instance!.playerData.name = "";
        return game;
    }
}
