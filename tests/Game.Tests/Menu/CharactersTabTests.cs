/*
 * Plays the menu's characters tab as a player would: OnCharacters opens the menu at a given level
 * and switches to the tab, then the tests press objects by path, let game time pass and read
 * texts, colours, positions and active flags. Heroes are tested for their locks and their popup,
 * villains for their locks by episode, their slide-in and their popup. The waits between a press
 * and an assertion are part of the tests, since banners and popups move or fade over game time.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Menu;

public class CharactersTabTests
{
    /// <summary>
    /// The paths end in a slash so that a banner's name can be appended directly.
    /// </summary>
    private const string Tab = "Main Menu/Menu Container/View/Characters Panel/Characters Tab/";
    private const string Heroes = Tab + "Panels/Heroes/Scroll/List/";
    private const string Villains = Tab + "Panels/Villains/Scroll/List/";

    /// <summary>
    /// The player delegate changes the saved data the menu opens with, such as the flags for
    /// unlocked heroes.
    /// </summary>
    private static TestGame OnCharacters(int level, Action<PlayerDataGO>? player = null)
    {
        var game = MenuGame.Open(player, level: level);
        game.Press("Main Menu/Bottom HUD/characters Button");
        game.Seconds(0.6f);
        return game;
    }

    [Fact]
    public void Heroes_not_unlocked_are_greyed_with_their_level_and_take_no_tap()
    {
        using var game = OnCharacters(30, p => p.hero4Unlocked = p.hero5Unlocked = true);
        // The locked heroes are at the end of the list: scrolled to it, as a player's drag would.
        game.Find(Tab + "Panels/Heroes/Scroll")!.GetComponent<ScrollRect>()!.verticalNormalizedPosition = 0f;
        game.Seconds(0.2f);
        // The player is at level 30, below all three unlock levels.
        foreach (var (name, level) in new[] { ("Zured", 45), ("Amanda", 70), ("Max", 99) })
        {
            Assert.Equal("Unlocks at level " + level, game.TextAt(Heroes + name + "/Container/description"));
            Assert.False(game.IsActive(Heroes + name + "/Container/button"));
            Assert.True(game.IsActive(Heroes + name + "/Container/locked_bg"));
            Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), game.Find(Heroes + name + "/Container/avatar")!.GetComponent<Image>()!.color);
            // The button is hidden, so the banner itself is pressed; the checks after the wait
            // show that no popup came of it.
            game.Press(Heroes + name + "/Container");
        }
        game.Seconds(0.5f);
        Assert.Null(game.World.FindObjectOfType<HeroDescriptionPopup>(true));
        Assert.False(MenuGame.Menu.popupActive);
        foreach (var name in new[] { "Zudi", "Mike", "Noah" })
        {
            Assert.True(game.IsActive(Heroes + name + "/Container/button"));
            Assert.NotEqual("", game.TextAt(Heroes + name + "/Container/description"));
        }
    }

    [Fact]
    public void An_open_hero_banner_opens_its_popup_which_locks_the_menu_until_it_has_faded_out()
    {
        using var game = OnCharacters(30, p => p.hero5Unlocked = true);
        game.Press(Heroes + "Mike/Container/button");
        game.Seconds(0.8f);
        var popup = game.World.FindObjectOfType<HeroDescriptionPopup>(false)!;
        // Unlocking with hero5Unlocked opens a popup with heroId 4, whose figure is "Hero 4". The
        // flag's number and the id differ by one.
        Assert.Equal(4, popup.heroId);
        Assert.True(MenuGame.Menu.popupActive);
        Assert.False(MenuGame.Menu.inputGroup!.interactable);
        Assert.Equal("MIKE", game.TextAt("Hero Description Popup/Layout/Hero Title"));
        Assert.True(game.IsActive("Hero Description Popup/Layout/Hero Avatar/Hero 4"));
        Assert.False(game.IsActive("Hero Description Popup/Layout/Hero Avatar/Hero 1"));
        Assert.Equal(new Color(158 / 255f, 33 / 255f, 4 / 255f, 1f), game.Find("Hero Description Popup/Layout/Bottom Hud/Item2/title")!.GetComponent<Text>()!.color);
        Assert.Equal(new System.Numerics.Vector2(0, -512), ((RectTransform)game.Find("Hero Description Popup/Layout/Bottom Hud")!.transform).anchoredPosition);

        game.Press("Hero Description Popup/Layout/Back Button");
        game.Seconds(0.5f);
        // Half a second after Back the popup must be gone, not just hidden, and the menu must take
        // input again.
        Assert.True(popup.IsDestroyed);
        Assert.False(MenuGame.Menu.popupActive);
        Assert.True(MenuGame.Menu.inputGroup!.interactable);
    }

    [Theory]
    [InlineData(30, 3)]
    [InlineData(5, 1)]
    [InlineData(190, 9)]
    public void Villains_are_locked_by_the_players_own_episode(int level, int episode)
    {
        // Level 10: the menu's own tutorials of level 6 would take the screen first.
        using var game = OnCharacters(level == 5 ? 10 : level);
        if (level == 5) episode = 1;
        string[] names = VillainsView.BannerNames;
        int[] ids = VillainsView.VillainIds;
        // Indexed by villain id, not by banner position, which is why ids[i] is looked up first.
        // Entry 0 is a filler: ids below 1 are never locked and so never read it.
        int[] levels = { 0, 11, 26, 51, 76, 101, 126, 151, 176 };
        for (int i = 0; i < names.Length; i++)
        {
            int v = ids[i];
            // A villain opens once the player's episode is above its id. At level 30, episode 3,
            // villains 1 and 2 are open, and villain 3 is locked with "Appears at level 51".
            bool locked = v >= 1 && episode <= v;
            // activeSelf is read because the villains panel is still hidden behind the heroes
            // here; a check that includes the parents would call every button inactive.
            Assert.Equal(!locked, game.Find(Villains + names[i] + "/Container/button")!.activeSelf);
            Assert.Equal(locked, game.Find(Villains + names[i] + "/Container/locked_avatar")!.activeSelf);
            if (locked) Assert.Equal("Appears at level " + levels[v], game.TextAt(Villains + names[i] + "/Container/description"));
        }
    }

    [Fact]
    public void The_villains_wait_hidden_and_slide_in_from_the_right_when_their_tab_is_chosen()
    {
        using var game = OnCharacters(190);
        Assert.False(game.IsActive(Tab + "Panels/Villains"));
        Assert.True(game.IsActive(Tab + "Panels/Heroes"));
        Assert.Equal(550f, ((RectTransform)game.Find(Tab + "Tabs/Tab 1")!.transform).sizeDelta.X, 1);
        Assert.Equal(-268.4f, ((RectTransform)game.Find(Tab + "Tabs/Tab 1")!.transform).anchoredPosition.X, 1);
        Assert.Equal(268.4f, ((RectTransform)game.Find(Tab + "Tabs/Tab 2")!.transform).anchoredPosition.X, 1);

        game.Press(Tab + "Tabs/Tab 2");
        Assert.True(game.IsActive(Tab + "Panels/Villains"));
        Assert.False(game.IsActive(Tab + "Panels/Heroes"));
        var last = (RectTransform)game.Find(Villains + "SirCharles/Container")!.transform;
        var first = (RectTransform)game.Find(Villains + "AdamIte/Container")!.transform;
        Assert.Equal(1080f, last.anchoredPosition.X, 1);
        game.Seconds(0.3f);
        // The banners start one after another: after 0.3 seconds the first has arrived while the
        // last still waits 1080 to the right. By 0.87 seconds the last is in place too.
        Assert.Equal(0f, first.anchoredPosition.X, 1);
        Assert.Equal(1080f, last.anchoredPosition.X, 1);
        game.Seconds(0.57f);
        Assert.Equal(0f, last.anchoredPosition.X, 1);
        Assert.True(game.IsActive(Tab + "Tabs/Tab 2/Selected"));
        Assert.False(game.IsActive(Tab + "Tabs/Tab 1/Selected"));
    }

    [Fact]
    public void The_eighth_villain_banner_opens_maga_in_her_colour()
    {
        using var game = OnCharacters(190);
        game.Press(Tab + "Tabs/Tab 2");
        // Long enough for the slide-in, whose last banner arrives within 0.87 seconds.
        game.Seconds(1f);
        // The eighth banner lies below the fold: scroll the list up to it first.
        var list = (RectTransform)game.Find(Villains.TrimEnd('/'))!.transform;
        list.anchoredPosition = new System.Numerics.Vector2(0, 1500);
        game.Frames(2);
        game.Press(Villains + "Maga/Container/button");
        game.Seconds(0.8f);
        var popup = game.World.FindObjectOfType<VillainsDescriptionPopup>(false)!;
        // The names do not match across the parts: the banner is "Maga", the villain id is 6 and
        // the text key says "tiffangel". None can be derived from another.
        Assert.Equal(6, popup.villainId);
        Assert.Equal(new Color(204 / 255f, 132 / 255f, 227 / 255f, 1f), popup.color);
        Assert.Equal("villain.tiffangel.description", popup.descriptionKey);
        Assert.Equal(LocaleManager.instance!.get("characters_tab", "villain.tiffangel.description"), game.TextAt("Villain Description Popup/Layout/Villain Description"));
        Assert.NotNull(game.Find("Villain Description Popup/Layout/Villain Avatar/Villain Figure 6/elements/spine"));
        Assert.False(game.Find("Villain Description Popup/Layout/Villain Avatar/Villain Figure 6/background")!.activeSelf);
    }
}
