/*
 * Checks the tutorials the menu raises by itself and the overlays they use. Level prepares a
 * player for whom chosen tutorials are still due, and the tests then answer them one by one and
 * check which overlay is up. A tutorial locks the menu and lifts the one element it wants pressed
 * above the overlay by giving that element's canvas its own sorting order. The last tests skip the
 * queue: they open a level 20 game and build an overlay or popup from its template to check
 * pointer positions and text.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Menu;

/// <summary>The menu's one-off tutorials at levels 6 and 7: their order, their overlays and their ends.</summary>
public class MenuTutorialTests
{
    /// <summary>
    /// Goes through the static menu instance, so it works only once a game has been opened.
    /// </summary>
    private static MenuScreenTutorialManager Tutorials => MainMenuScreen.instance!.menuScreenTutorialManager!;

    /// <summary>A level-6 player; the daily reward is owed unless <paramref name="reward"/> is false.</summary>
    private static TestGame Level(int level, bool reward, string name, Action<PlayerDataGO>? more = null, Action<TestGame>? before = null) => MenuGame.Open(p =>
    {
        p.name = name;
        more?.Invoke(p);
        // Runs after the extra setup, so the two chest tutorials are due in all games made here,
        // whatever that setup wrote to these flags.
        p.levelChestTutorialComplete = p.starChestTutorialComplete = false;
        if (reward) return;
        // One reward collected, and the last one dated today at the pinned noon, means that none
        // is owed when the menu starts.
        p.dailyRewardsCollected = 1;
        p.lastDailyRewardObtained = new DateTime(MenuGame.Noon.Ticks, DateTimeKind.Unspecified);
    }, level: level, before: before);

    /// <summary>
    /// Looks at the root objects of the loaded scenes only, which is where overlays and popups sit.
    /// A missing object and an inactive one both count as not shown.
    /// </summary>
    private static bool Shown(TestGame game, string name)
        => game.World.Scenes.AllRoots().Any(r => r.name == name && r.activeInHierarchy);

    /// <summary>
    /// Gives null for an inactive popup as well as for a missing one.
    /// </summary>
    private static UsernameSettingsPopup? UsernamePopup(TestGame game)
        => game.World.Scenes.AllRoots().FirstOrDefault(r => r.name == "Username Menu Popup" && r.activeInHierarchy)?.GetComponent<UsernameSettingsPopup>();

    private const string DailyWheel = "Main Menu/Menu Container/View/Game Panel/Roulettes/Daily Reward Slot/Daily Reward Hud/Button";
    private const string DailyPopupButton = "Daily Reward Popup/Layout/Button";
    private const string LevelChest = "Main Menu/Menu Container/View/Game Panel/Level Chest/Open Button";

    /// <summary>
    /// Waits for the field, because the popup may still be on its way in. The closing second lets
    /// the popup go and the next tutorial start, so callers can assert on it straight away.
    /// </summary>
    private static void AnswerUsername(TestGame game, string name)
    {
        game.Until(() => Pressables.Has(game.World, "Username Menu Popup/Layout/Input Field"), 5f, "the name field");
        game.Script($"fill \"Username Menu Popup/Layout/Input Field\" {name}");
        game.PressWhenReady("Username Menu Popup/Layout/Button");
        game.Seconds(1f);
    }

    /// <summary>Spins the daily wheel and takes its prize, as a player does once the popup is up.</summary>
    private static void TakeDailyReward(TestGame game)
    {
        game.PressWhenReady(DailyPopupButton);
        // Spinning and claiming share one button. This wait makes sure the second press is the
        // claim and not a repeat of the first.
        game.Until(() => !Pressables.Has(game.World, DailyPopupButton), 5f, "the wheel turning");
        game.PressWhenReady(DailyPopupButton, 15f);
        game.Until(() => !Shown(game, "Daily Reward Popup"), 10f, "the roulette closing");
    }

    /// <summary>
    /// The three tutorials run strictly one after another: the name popup must not appear while the
    /// reward is being taken, nor the play overlay before the name is given.
    /// </summary>
    [Fact]
    public void At_level_6_with_a_reward_and_no_name_the_reward_comes_first_then_the_name_then_the_play_button()
    {
        using var game = Level(6, reward: true, name: "");
        Assert.True(Shown(game, "daily reward tutorial"));
        Assert.True(Tutorials.HasActiveTutorial());
        Assert.False(MenuGame.Menu.GetComponent<CanvasGroup>()!.interactable);
        var icon = MenuGame.Menu.GetComponentInChildren<RouletteMenuIcons>(true)!.dailyRewardHud!.GetComponent<Canvas>()!;
        // Overriding the sorting order draws the wheel above the overlay, which lets it take a
        // press while the menu's own group is locked.
        Assert.Equal((true, DailyRewardHud.SORTING_ORDER), (icon.overrideSorting, icon.sortingOrder));
        Assert.Null(UsernamePopup(game));

        // Nothing but the lifted wheel takes a press.
        Assert.DoesNotContain(Pressables.Of(game.World), p => p.path == MenuGame.PlayButton);
        game.Press(DailyWheel);
        // The overlay needs a moment to go after the press. The tutorial then no longer counts as
        // active, although the wheel popup it led to is still open.
        game.Seconds(0.4f);
        Assert.False(Shown(game, "daily reward tutorial"));
        Assert.False(Tutorials.HasActiveTutorial());
        Assert.True(Shown(game, "Daily Reward Popup"));
        Assert.Null(UsernamePopup(game));

        TakeDailyReward(game);
        game.Until(() => UsernamePopup(game) is not null, 5f, "the name popup");
        game.Frames(2);
        // The tutorial's form has no way out but a name.
        Assert.False(game.IsActive("Username Menu Popup/Layout/Close Button"));
        Assert.False(Shown(game, "play button tutorial"));

        AnswerUsername(game, "Zed");
        Assert.True(Shown(game, "play button tutorial"));
        Assert.True(Tutorials.InPlayButtonTutorial());
    }

    /// <summary>
    /// With no reward owed and a name present, both earlier steps are skipped and the play overlay
    /// is the first thing shown.
    /// </summary>
    [Fact]
    public void At_level_6_without_a_reward_and_with_a_name_only_the_play_button_is_shown_and_play_ends_it()
    {
        using var game = Level(6, reward: false, name: "Tester");
        Assert.False(Shown(game, "daily reward tutorial"));
        Assert.Null(UsernamePopup(game));
        Assert.True(Shown(game, "play button tutorial"));
        var overlay = game.World.Scenes.AllRoots().First(r => r.name == "play button tutorial");
        // The pointer is the overlay's second child. It is anchored to the middle of the bottom
        // edge and stands 800 units above it when there is no margin.
        var pointer = (RectTransform)overlay.transform.GetChild(1);
        Assert.Equal((new Vector2(0.5f, 0f), new Vector2(0, 800)), (pointer.anchorMin, pointer.anchoredPosition));

        PressStripPlay(game);
        // The tutorial ends with the press itself, while its overlay takes up to 0.4 s to
        // disappear.
        Assert.False(Tutorials.HasActiveTutorial());
        // Once answered, the Play buttons obey the popup guard again.
        Assert.False(Tutorials.InPlayButtonTutorial());
        game.Seconds(0.4f);
        Assert.False(Shown(game, "play button tutorial"));
    }

    [Fact]
    public void A_chest_full_at_the_menu_s_start_has_its_tutorial_first_and_every_lifted_element_takes_its_press()
    {
        // A chest level equal to the player's level makes the level chest full, so its tutorial
        // joins the reward and play tutorials.
        using var game = Level(6, reward: true, name: "Tester", more: p => p.levelChestLevel = 6);
        // Level cleared this flag, so finding it set shows that the tutorial is marked complete
        // when it is raised, before the chest is pressed.
        Assert.True(PlayerDataManager.instance!.isLevelChestTutorialComplete());
        // The chest's tutorial goes to the front of the queue.
        Assert.True(Shown(game, "level chest tutorial"));
        Assert.False(Shown(game, "daily reward tutorial"));
        // The paths are filtered to the menu's own, because overlays may offer pressable objects
        // too. What remains must be exactly the lifted chest.
        Assert.Equal(new[] { LevelChest }, Pressables.Of(game.World).Select(p => p.path).Where(p => p.StartsWith("Main Menu/", StringComparison.Ordinal)));

        // The lifted chest takes the press and opens the chests screen.
        game.Press(LevelChest);
        game.Until(() => ChestsScreen.isReady, 10f, "the chests screen");
        Assert.False(Shown(game, "level chest tutorial"));
        // The first press opens the chest and the second leaves the chests screen, after which the
        // queue goes on with the reward.
        game.PressWhenReady("Chests Screen/Layout/Button", 15f);
        game.PressWhenReady("Chests Screen/Layout/Button", 15f);

        game.Until(() => Shown(game, "daily reward tutorial"), 10f, "the daily reward tutorial");
        game.PressWhenReady(DailyWheel);
        game.Seconds(0.4f);
        TakeDailyReward(game);
        game.Until(() => Shown(game, "play button tutorial"), 10f, "the play button tutorial");
        // A chest tutorial is queued once: a later fill asks nothing.
        Assert.False(Tutorials.CheckLevelChestTutorial());
    }

    /// <summary>
    /// Reaches the tutorial by way of a level just won, unlike the level chest, which is already
    /// full from the record alone.
    /// </summary>
    [Fact]
    public void A_full_stars_chest_is_lifted_above_its_tutorial_and_its_press_opens_the_chests_screen()
    {
        // Back from a won level whose star fills the chest.
        using var game = Level(12, reward: false, name: "Tester",
            more: p => { p.starChestStars = 20; p.starChestCummulativeStars = 20; p.levelChestTutorialComplete = true; },
            before: _ => Caprivolt.Game.Board.LevelLoadParams.Ensure().earnedStars = 1);
        game.Until(() => Shown(game, "stars chest tutorial"), 5f, "the stars chest tutorial");
        const string chest = "Main Menu/Menu Container/View/Game Panel/Stars Chest/Open Button";
        game.Until(() => Pressables.Has(game.World, chest), 5f, "the lifted chest");
        Assert.Equal(new[] { chest }, Pressables.Of(game.World).Select(p => p.path).Where(p => p.StartsWith("Main Menu/", StringComparison.Ordinal)));
        game.Press(chest);
        game.Until(() => ChestsScreen.isReady, 10f, "the chests screen");
        Assert.Equal(ChestsScreen.Type.Stars, ChestsScreen.instance!.type);
        Assert.False(Shown(game, "stars chest tutorial"));
        Assert.True(PlayerDataManager.instance!.isStarChestTutorialComplete());
    }

    /// <summary>
    /// At level 9 the name is the only thing asked for. Once it is given, the menu is unlocked and
    /// nothing else follows.
    /// </summary>
    [Fact]
    public void From_level_7_an_empty_name_brings_the_name_tutorial_at_every_start()
    {
        using var game = Level(9, reward: false, name: "");
        Assert.NotNull(UsernamePopup(game));
        Assert.False(Shown(game, "play button tutorial"));
        AnswerUsername(game, "Zed");
        Assert.True(MenuGame.Menu.GetComponent<CanvasGroup>()!.interactable);
        Assert.False(Tutorials.HasActiveTutorial());
    }

    /// <summary>
    /// This tutorial belongs to the pre-level screen, so it appears only after the transition
    /// there. While it is up tutorialActive stays set, and the popup's button clears it and leaves
    /// Play usable.
    /// </summary>
    [Fact]
    public void At_level_7_the_pre_level_screen_shows_the_boosters_popup_and_its_button_ends_it()
    {
        using var game = Level(7, reward: false, name: "Tester");
        MenuGame.ToPreLevel(game);
        game.Seconds(0.6f);
        Assert.True(Shown(game, "Pre Level 7 Tutorial"));
        var script = game.World.Scenes.AllRoots().First(r => r.name == "Pre Level 7 Tutorial").GetComponent<MenuTutorialScript>()!;
        Assert.Equal("<b>Boosters!</b> Pick a booster before the level and it will be waiting on the board.", script.shownText);
        Assert.True(MenuGame.PlayScreen.tutorialActive);
        var boosters = MenuGame.PlayScreen.transform.Find(PlayScreenHUD.BOOSTERS)!.GetComponent<Canvas>()!;
        // The boosters row gets its own sorting order of 16, which lifts it out of the screen
        // while the popup explains it.
        Assert.Equal((true, 16), (boosters.overrideSorting, boosters.sortingOrder));

        game.Press("Pre Level 7 Tutorial/popup/button");
        game.Seconds(0.4f);
        Assert.False(Shown(game, "Pre Level 7 Tutorial"));
        Assert.False(MenuGame.PlayScreen.tutorialActive);
        Assert.True(MenuGame.PlayScreen.playButton!.interactable);
    }

    /// <summary>
    /// Three layers must stack in this order: overlay, Play button, pointer. If Play were not above
    /// the overlay it could not be pressed, and the pointer would be hidden if it were not above
    /// Play.
    /// </summary>
    [Fact]
    public void At_level_6_the_pre_level_play_is_lifted_above_its_overlay_with_the_pointer_above_both()
    {
        using var game = Level(6, reward: false, name: "Tester");
        // The menu's tutorial lifts the strip's own Play button, so that one is pressed here
        // instead of calling ToPreLevel, and the same wait for the transition follows.
        PressStripPlay(game);
        game.Until(() => game.IsActive(MenuGame.PreLevelPlay) && !MenuGame.Menu.screenTransition!.running, 5f, "the pre-level screen");
        game.Seconds(0.3f);
        var overlay = game.World.Scenes.AllRoots().First(r => r.name == "playscreen button tutorial");
        int overlayOrder = overlay.GetComponent<Canvas>()!.sortingOrder;
        int playOrder = MenuGame.PlayScreen.playButton!.GetComponent<Canvas>()!.sortingOrder;
        int pointerOrder = overlay.transform.GetChild(1).GetChild(1).GetComponent<Canvas>()!.sortingOrder;
        Assert.True(overlayOrder < playOrder && playOrder < pointerOrder, $"{overlayOrder} {playOrder} {pointerOrder}");
        Assert.True(MenuGame.PlayScreen.playButton.interactable);
        Assert.False(MenuGame.PlayScreen.leftButton!.interactable);
    }

    /// <summary>
    /// The spot is (200, -450) on phones and (240, -300) on tablets, and the top margin is taken
    /// off Y. With 60 units of margin that gives -510 and -360.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 200f, -450f)]
    [InlineData(true, 60f, 0f, 240f, -360f)]
    [InlineData(false, 60f, 0f, 200f, -510f)]
    public void The_stars_chest_pointer_sits_at_its_spot_less_the_top_margin(bool tablet, float top, float bottom, float x, float y)
    {
        using var game = MenuGame.Open(level: 20);
        // Margins and layout flag must be in place before the Init call below, which works out the
        // pointer's position from them.
        Notch(game, top, bottom);
        GameParams.TABLET_LAYOUT = tablet;
        var go = Overlay(game);
        go.GetComponent<MenuHudTutorialScript>()!.InitStarsChestTutorial();
        Assert.Equal(new Vector2(x, y), ((RectTransform)go.transform.GetChild(1)).anchoredPosition);
    }

    /// <summary>
    /// The bottom margin is added to the usual height: 800 + 40 = 840.
    /// </summary>
    [Fact]
    public void The_play_pointer_on_a_notched_screen_rises_by_the_bottom_margin()
    {
        using var game = MenuGame.Open(level: 20);
        Notch(game, 0f, 40f);
        var go = Overlay(game);
        go.GetComponent<MenuHudTutorialScript>()!.InitPlayButtonTutorial();
        var rt = (RectTransform)go.transform.GetChild(1);
        Assert.Equal((new Vector2(0.5f, 0f), new Vector2(0, 840)), (rt.anchorMax, rt.anchoredPosition));
    }

    /// <summary>
    /// An empty or null title leaves out the bold tags and the space after them, so the text does
    /// not start with a blank.
    /// </summary>
    [Theory]
    [InlineData("T", "M", "<b>T</b> M")]
    [InlineData("", "M", "M")]
    [InlineData(null, "M", "M")]
    public void The_text_popup_shows_a_bold_title_before_its_text_or_the_text_alone(string? title, string text, string expected)
    {
        using var game = MenuGame.Open(level: 20);
        MenuTutorialTemplates.Register(game.World.Templates);
        var script = game.World.Templates.Instantiate(MenuTutorialTemplates.PreLevel7Tutorial).GetComponent<MenuTutorialScript>()!;
        // Init comes before BuildPopup, which fills the popup's text.
        script.Init();
        script.BuildPopup(false, title, text);
        Assert.Equal(expected, script.shownText);
    }

    /// <summary>The play button of the strip's current level, which the menu's Play tutorial lifts.</summary>
    private static void PressStripPlay(TestGame game)
    {
        var names = new List<string>();
        // Climbs from the button to the root and puts each name in front, so the path reads from
        // the root down. For C inside B inside A it gives A/B/C, to which the level button's own
        // path is added.
        for (var t = MenuGame.Menu.levelSelectorHud!.playButton!.transform; t is not null; t = t.parent) names.Insert(0, t.gameObject.name);
        game.Press(string.Join("/", names) + "/Play Buttons/" + LevelSelectorItem.PLAY_LEVEL_BUTTON);
    }

    private static GameObject Overlay(TestGame game)
    {
        // The template has to be registered before it can be instantiated. Going through the
        // template gives an overlay that no tutorial queue controls.
        MenuTutorialTemplates.Register(game.World.Templates);
        return game.World.Templates.Instantiate(MenuTutorialTemplates.MenuHudTutorial);
    }

    /// <summary>A notched screen with these margins in reference units.</summary>
    private static void Notch(TestGame game, float top, float bottom)
    {
        game.World.MakeCurrent();
        var area = ScreenAreaManager.instance!;
        float h = game.World.Screen.height, d = area.diffRatio;
        // diffRatio is the number of reference units per screen pixel, so dividing turns margins
        // into pixels. The area starts at the bottom margin and loses both margins in height: with
        // a ratio of 2, a height of 2000 and margins of 60 and 40, it starts at 20 and is 1950
        // high, leaving 30 pixels, or 60 units, at the top.
        area.safeArea = new Rect(0, bottom / d, game.World.Screen.width, h - (top + bottom) / d);
    }
}
