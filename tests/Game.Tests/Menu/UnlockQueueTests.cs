/*
 * Follows the menu's popup queue after a won level: unlocks first, then the rating request, then
 * offers. AfterWin opens the menu as if the previous level had just been won, and the tests read
 * the popup fields of MainMenuScreen, the player data and the logged events. Closing a popup makes
 * the menu check its queue again, so tests press a close button and wait before looking for the
 * next one. The last test instead plays a whole level by script, to cover the loading screen as
 * well.
 */
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Menu;

public class UnlockQueueTests
{
    /// <summary>Back in the menu from a won level, with the player's current level the next one.</summary>
    private static TestGame AfterWin(int level, Action<PlayerDataGO>? player = null)
        => MenuGame.Open(p =>
        {
            // Unrated is the starting state here, so the rating request can appear; the caller's
            // changes run afterwards and can override it.
            p.rated = false;
            player?.Invoke(p);
        }, level: level, before: _ =>
        {
            // These parameters must exist before the menu starts. For level 12 they say that level
            // 11 was played last and that the player moves on.
            var p = LevelLoadParams.Ensure();
            p.nextLevel = true;
            p.lastPlayedLevel = level - 1;
        });

    /// <summary>
    /// Read anew on each use, so after a restart it gives the new menu; a test that needs the same
    /// object throughout keeps it in a local.
    /// </summary>
    private static MainMenuScreen Menu => MenuGame.Menu;

    /// <summary>
    /// Gives "event:item", taking the power-up before the hero. An event with neither ends in the
    /// bare colon, as in "boosters_unlocked:".
    /// </summary>
    private static string[] FacebookEvents(TestGame game)
        => FacebookAppEvents.Of(game.World).Events.Select(x => x.e.name + ":" + (x.e["powerup"] ?? x.e["hero"] ?? "")).ToArray();

    /// <summary>
    /// A grant does not imply a popup: levels 7, 20 and 150 log an event but show none, and level
    /// 16 grants two items but shows only the hero.
    /// </summary>
    [Theory]
    [InlineData(7, "", "boosters_unlocked:")]
    [InlineData(12, "powerup 0", "power_up_unlocked:Hammer")]
    [InlineData(14, "powerup 1", "power_up_unlocked:Shuriken")]
    [InlineData(16, "hero 4", "hero_unlocked:Mike,power_up_unlocked:Battery")]
    [InlineData(20, "", "power_up_unlocked:Anvil")]
    [InlineData(27, "hero 3", "hero_unlocked:Noah")]
    [InlineData(45, "hero 5", "hero_unlocked:Zured")]
    [InlineData(70, "hero 2", "hero_unlocked:Amanda")]
    [InlineData(99, "hero 0", "hero_unlocked:Max")]
    [InlineData(150, "", "hero_unlocked:Max")]
    [InlineData(13, "", "")]
    public void A_won_level_grants_its_unlocks_and_shows_the_popup_of_its_row(int level, string popup, string events)
    {
        using var game = AfterWin(level);
        var pdm = PlayerDataManager.instance!;
        Assert.Equal(events, string.Join(",", FacebookEvents(game)));
        foreach (var e in FacebookAppEvents.Of(game.World).Events) Assert.Equal(0f, e.value);
        Assert.All(FacebookAppEvents.Of(game.World).Events, e => Assert.Equal(LoginManager.instance!.getUserId(), e.e["user_id"]));
        // The battery goes without the hero of its level.
        if (level == 16) Assert.Null(FacebookAppEvents.Of(game.World).Named("power_up_unlocked").Single()["hero"]);

        // Only an active popup counts, since one may be built and still waiting. The power-up's
        // number is read from the position of its layout among its siblings.
        string shown = Menu._powerupPopup is { activeSelf: true } p ? "powerup " + p.GetComponent<PowerupUnlockedPopup>()!.powerupLayout!.transform.GetSiblingIndex()
            : Menu._heroPopup is { activeSelf: true } h ? "hero " + h.GetComponent<HeroUnlockedPopup>()!.heroId : "";
        Assert.Equal(popup, shown);
        Assert.Equal(popup != "", Menu.popupActive);
        // A hero becomes current only at its exact level; at 150 Max is granted late and hero 1
        // stays current.
        int expectedHero = level switch { 16 => 4, 27 => 3, 45 => 5, 70 => 2, 99 => 0, _ => 1 };
        Assert.Equal(expectedHero, pdm.getCurrHero());
        if (level == 150) Assert.True(pdm.isHeroUnlocked(0));
    }

    [Fact]
    public void The_hammer_popup_lowers_the_music_for_four_seconds_and_its_closing_runs_the_queue_once()
    {
        using var game = AfterWin(12, p => p.powerup1Unlocked = false);
        var music = Menu.menuScreenAudio!;
        Assert.True(Menu._powerupPopup!.activeSelf);
        Assert.Equal(0.1f, music.volume, 3);
        Assert.Equal("HAMMER", game.TextAt("Powerup Unlocked Popup/Layout/Title Label/Label"));
        Assert.Equal("x3", game.TextAt("Powerup Unlocked Popup/Layout/Powerup 0/Amount/Label"));
        game.Seconds(3.2f);
        Assert.Equal(1f, music.volume, 3);

        // The count is taken before two presses in a row; it may rise by only one, so the second
        // press must not close the popup or run the queue again.
        int checks = Menu.pendingChecks;
        game.Press("Powerup Unlocked Popup/Layout/Button");
        game.Press("Powerup Unlocked Popup/Layout/Button");
        game.Seconds(0.2f);
        // The popup still blocks the menu 0.2 s after the press and is gone by 0.4 s.
        Assert.True(Menu.popupActive);
        game.Seconds(0.2f);
        Assert.Null(Menu._powerupPopup);
        Assert.False(Menu.powerupUnlocked);
        Assert.False(Menu.popupActive);
        Assert.Equal(checks + 1, Menu.pendingChecks);
        Assert.True(Menu.inputGroup!.interactable);
    }

    [Fact]
    public void The_hero_popup_shows_mike_his_emblems_and_his_superpower_name_as_written()
    {
        using var game = AfterWin(16);
        const string popup = "Hero Unlocked Popup/Layout/";
        Assert.Equal("Paint Blast", game.TextAt(popup + "Title Label/Label"));
        foreach (var group in new[] { "Heroes", "Heroes Title", "Title Label/Emblems Left", "Title Label/Emblems Right" })
        {
            var children = game.Find(popup + group)!.transform;
            // Each group has its children in hero order, so Mike's index 4 must be the only active
            // one.
            for (int i = 0; i < children.childCount; i++) Assert.Equal(i == 4, children.GetChild(i).gameObject.activeSelf);
        }
        Assert.Equal("MIKE", game.TextAt(popup + "Heroes Title/Name 4"));
    }

    [Fact]
    public void A_second_visit_at_the_unlock_level_grants_nothing_and_shows_no_popup()
    {
        using var game = AfterWin(27);
        Assert.True(Menu._heroPopup!.activeSelf);
        // The restart keeps the stored player, still at level 27 but with the hero already
        // unlocked.
        game.Restart();
        game.UntilScene(GameScenes.MenuScreen);
        game.Until(() => MainMenuScreen.instance is { started: true }, 10f, "the menu");
        // The extra second gives a wrongly queued popup time to appear before its absence is
        // checked.
        game.Seconds(1f);
        Assert.Empty(FacebookAppEvents.Of(game.World).Named("hero_unlocked"));
        Assert.Null(MenuGame.Menu._heroPopup);
        Assert.False(MenuGame.Menu.heroUnlocked);
    }

    [Fact]
    public void The_queue_waits_while_a_popup_is_open_and_takes_unlocks_before_rate_us_and_offers_last()
    {
        // The stored offer gives the queue something to show at its very end.
        using var game = AfterWin(40, p => p.smartIapItems = new List<object> { (long)SmartIAPManager.SHURIKEN_PACK });
        // With the catalogue loaded, the unchecked offer below is due to the open popup and not to
        // missing products.
        game.Until(() => IAPManager.instance is { isReady: true } iap && iap.productsDict.Count > 0, 5f, "the catalogue");
        var menu = Menu;
        Assert.True(menu._rateusPopup!.activeSelf);
        Assert.False(menu.smartIapChecked);

        // Built while the rate-us popup is up: the queue does nothing until that one closes.
        menu.BuildHeroUnlockedPopup(4);
        // The hero popup exists but stays inactive, because an explicit check does nothing while
        // another popup is open.
        menu.CheckPendingPopups();
        Assert.False(menu._heroPopup!.activeSelf);

        game.Press("Rate Us Popup/Layout/Close Button");
        game.Seconds(0.5f);
        Assert.True(menu._heroPopup!.activeSelf);
        // Closing the rating popup releases one entry only: the hero goes first and the offer has
        // to wait for the next closing.
        Assert.Null(game.Find("Smart IAP Popup"));

        game.Press("Hero Unlocked Popup/Layout/Button");
        game.Seconds(0.5f);
        Assert.True(menu.smartIapChecked);
        Assert.True(game.IsActive("Smart IAP Popup"));
    }

    [Fact]
    public void Rate_us_at_forty_counts_once_and_closing_unrated_reports_false()
    {
        using var game = AfterWin(40);
        // The count rises when the popup is shown, before the player has answered.
        Assert.Equal(1, game.Store.GetInt(MainMenuScreen.RATE_US_COUNT_KEY, 0));
        Assert.Equal("HAVING FUN?", game.TextAt("Rate Us Popup/Layout/Title Label/Label"));
        Assert.True(Menu.popupActive);
        Assert.True(PlayerDataManager.instance!.IsRateUsPopupShownAtLevel(40));

        game.Press("Rate Us Popup/Layout/Close Button");
        game.Seconds(0.5f);
        var e = game.Analytics.Named("rate_us").Single();
        // The keys are compared as a sequence, so their order in the event is part of the check.
        Assert.Equal(new[] { "user_id", "app_rated", "popup_apparition_count", "level", "time_played_in_seconds" }, e.parameters.Select(p => p.Key));
        Assert.Equal("False", e["app_rated"]);
        Assert.Equal(1, e["popup_apparition_count"]);
        Assert.Equal(40, e["level"]);
        Assert.IsType<double>(e["time_played_in_seconds"]);
        Assert.False(Menu.ratePopupPending);
        Assert.False(Menu.popupActive);
        Assert.False(PlayerDataManager.instance.IsGameRated());
    }

    [Fact]
    public void Rating_opens_the_store_page_reports_true_once_and_the_popup_never_comes_again()
    {
        using var game = AfterWin(40);
        game.Press("Rate Us Popup/Layout/Button");
        game.Seconds(0.6f);
        Assert.Contains("market://details?id=com.tarnwick.caprivolt", AppAddresses.Requested);
        // A single "True" also proves that the closing after the rating does not add a "False"
        // report.
        Assert.Equal(new object?[] { "True" }, game.Analytics.Named("rate_us").Select(x => x["app_rated"]));
        Assert.True(PlayerDataManager.instance!.IsGameRated());

        // Rated: at the next rate-us level nothing is built or counted.
        game.EditStoredPlayer(p => p.currLevel = 120);
        game.Restart();
        game.UntilScene(GameScenes.MenuScreen);
        game.Until(() => MainMenuScreen.instance is { started: true }, 10f, "the menu");
        game.Seconds(1f);
        Assert.Null(MenuGame.Menu._rateusPopup);
        // The count is still 1 from the first showing at level 40.
        Assert.Equal(1, game.Store.GetInt(MainMenuScreen.RATE_US_COUNT_KEY, 0));
    }

    [Fact]
    public void A_full_level_chest_at_the_menu_start_does_not_show_the_unlock_popup_under_the_loading_screen()
    {
        // Level 11 won with the level chest full at 10: the chest reports itself as the menu builds,
        // behind the villain loading screen; the hammer popup must wait for the reveal.
        using var game = new TestGame(new TestGame.Setup
        {
            Seed = 3,
            Player = p =>
            {
                // Winning level 11 leads to level 12, where the hammer is granted. The player is
                // already rated and has the boosters, which keeps those popups out of the way, and
                // the loop stores ten scores, for levels 1 to 10.
                p.currLevel = 11; p.name = "Volt"; p.rated = true; p.levelChestLevel = 10;
                p.booster1Unlocked = p.booster2Unlocked = p.booster3Unlocked = true;
                for (int i = 1; i < 11; i++) p.levels.Add(5000L);
                TestPlayers.PastMenuTutorials(p);
            },
        });
        // The script ends as soon as the popup's button is found, so the next assertion sees the
        // menu's state at that moment; a wait in between could hide a popup that came too early.
        game.Script("""
            wait-until "Main Menu/Menu Container/View/Game Panel/Play Button" 30
            wait 2
            click "Main Menu/Menu Container/View/Game Panel/Play Button"
            wait-until "Play Screen/Main Panel/Play Button" 10
            wait 1
            click "Play Screen/Main Panel/Play Button"
            wait-until "Level Screen/Upper HUD/main_panel/level_title" 30
            wait 2
            autoplay
            wait-until "Level Complete Popup/Layout/Continue Button" 90
            wait 1.5
            click "Level Complete Popup/Layout/Continue Button"
            wait-until "Powerup Unlocked Popup/Layout/Button" 30
            """);
        Assert.True(game.World.Scenes.ActiveScene.name == GameScenes.MenuScreen && Menu.screenInitialised, "the popup showed before the menu was revealed");
        // Reaching the settings after closing the popup shows that the menu takes input again.
        game.Script("""
            wait 1.5
            click "Powerup Unlocked Popup/Layout/Button"
            wait 1
            click "Main Menu/Top HUD/Settings Button"
            wait-until "Main Settings Popup/Layout/Close Button" 5
            """);
        Assert.Empty(game.World.FindObjectsOfType<LoadingScreen>(false));
    }
}
