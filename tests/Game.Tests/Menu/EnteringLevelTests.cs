/*
 * Drives the way from the menu into a level: the play button or a strip item picks a level, popups
 * may step in for missing lives or missing levels, and the pre-level screen then offers boosters
 * and starts the load. Each test opens the menu with a prepared player, presses buttons by their
 * path and lets game time run before it checks the outcome. The chosen level and boosters travel
 * in the shared LevelLoadParams instance, so the tests read them there.
 */
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Menu;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Menu;

public class EnteringLevelTests
{
    /// <summary>
    /// Tells whether the pre-level screen is up by whether its play button is active.
    /// </summary>
    private static bool PreLevelUp(TestGame game) => game.IsActive(MenuGame.PreLevelPlay);

    [Fact]
    public void Past_the_last_level_a_release_build_explains_and_opens_no_pre_level_screen()
    {
        // Level 201 is the first one past the cap, so this is the tightest case.
        using var game = MenuGame.Open(level: 201);
        var menu = MenuGame.Menu;
        game.Press(MenuGame.PlayButton);
        game.Seconds(1f);
        Assert.True(game.IsActive("More Levels Popup/Layout/Button"));
        // No transition may be under way either; checking the pre-level screen alone would miss
        // one that is only starting.
        Assert.False(menu.screenTransition!.running);
        Assert.False(PreLevelUp(game));
        game.Press("More Levels Popup/Layout/Button");
        game.Seconds(0.6f);
        Assert.Null(game.Find("More Levels Popup"));
        // Closing the popup has to hand input back, or the menu would stay frozen behind nothing.
        Assert.True(menu.inputGroup!.interactable);
        Assert.False(menu.popupActive);
    }

    [Fact]
    public void A_strip_level_below_the_cap_is_played_while_the_current_level_is_past_it()
    {
        using var game = MenuGame.Open(level: 220);
        // The cap is tested against the level asked for, not the player's own: 150 opens although
        // the player stands at 220.
        MenuGame.Menu.LevelPlayButtonPressed(150);
        Assert.Equal(150, LevelLoadParams.instance!.selectedLevel);
        game.Until(() => PreLevelUp(game), 2f, "the pre-level screen");
    }

    [Fact]
    public void The_big_play_button_plays_the_level_it_names_after_a_strip_level_was_left()
    {
        using var game = MenuGame.Open(level: 40);
        var menu = MenuGame.Menu;
        menu.LevelPlayButtonPressed(12);
        // Waiting for the transition to end as well matters, because Escape is pressed next and
        // the screen must be settled by then.
        game.Until(() => game.IsActive(MenuGame.PreLevelPlay) && !menu.screenTransition!.running, 3f, "the pre-level screen");
        Assert.Equal(12, LevelLoadParams.instance!.GetSelectedLevel());
        game.Key("Escape");
        game.Until(() => menu.isActiveAndEnabled && !menu.screenTransition!.running, 3f, "the menu");
        game.Press(MenuGame.PlayButton);
        // The earlier choice of 12 must not linger: the big button sets the selection again to the
        // player's level, 40.
        Assert.Equal(40, LevelLoadParams.instance.GetSelectedLevel());
    }

    /// <summary>
    /// The two rows sit on either side of the price. With 49 coins nothing is spent and the player
    /// lands on panel 0; with 50 the purse drops to 0, lives rise to 5 and the pre-level screen
    /// opens.
    /// </summary>
    [Theory]
    [InlineData(49, 49, 0, false)]
    [InlineData(50, 0, 5, true)]
    public void Without_lives_the_refill_costs_fifty_coins_or_leads_to_the_store(int coins, int coinsAfter, int livesAfter, bool entered)
    {
        using var game = MenuGame.Open(p =>
        {
            p.lives = 0;
            p.coins = coins;
            p.lastTimeLifeGiven = MenuGame.Noon.Ticks;
        });
        var menu = MenuGame.Menu;
        game.Press(MenuGame.PlayButton);
        game.Seconds(1f);
        Assert.True(game.IsActive("No Lives Popup/Layout/purchase button"));
        Assert.True(menu.popupActive);
        game.Key("Escape");
        // While the popup is up, Escape must not stack the exit popup on top of it; inactive
        // objects are searched too.
        Assert.Empty(game.World.FindObjectsOfType<ExitPopup>(true));

        game.Press("No Lives Popup/Layout/purchase button");
        game.Seconds(1.5f);
        var pdm = PlayerDataManager.instance!;
        Assert.Equal(coinsAfter, pdm.getCoins());
        Assert.Equal(livesAfter, (int)pdm.playerData.lives);
        Assert.Null(game.Find("No Lives Popup"));
        Assert.Equal(entered, PreLevelUp(game));
        // The pre-level screen owns the input once it is up, whatever the popup's fade-out says.
        Assert.Equal(entered, menu.popupActive);
        if (entered) Assert.Equal(5, menu.livesDigit);
        else Assert.Equal(0, menu.currentPanel);
    }

    [Fact]
    public void Play_on_the_pre_level_screen_starts_one_load_however_often_it_is_pressed()
    {
        using var game = MenuGame.Open();
        MenuGame.ToPreLevel(game);
        Assert.True(MenuGame.Menu.popupActive);
        // The second press lands where the first did, on whatever the first put there.
        var p = game.PointOf(MenuGame.PreLevelPlay);
        game.Press(MenuGame.PreLevelPlay);
        game.TapAt(p);
        game.TapAt(p);
        var screen = MenuGame.PlayScreen;
        Assert.Equal(1, screen.loadsStarted);
        Assert.True(screen.loading);
        game.UntilScene(GameScenes.GameScreen, 10f);
    }

    [Fact]
    public void Back_leaves_the_pre_level_screen_once_and_gives_the_menu_back()
    {
        using var game = MenuGame.Open();
        var menu = MenuGame.Menu;
        MenuGame.ToPreLevel(game);
        // Both keys go in through one script, so the second arrives while the first is still being
        // handled. The single screen_view event at the end shows that only one of them led back.
        game.Script("key Backspace\nkey Escape");
        game.Until(() => menu.isActiveAndEnabled && !menu.screenTransition!.running, 3f, "the menu");
        Assert.False(PreLevelUp(game));
        Assert.False(menu.popupActive);
        Assert.True(menu.inputGroup!.interactable);
        Assert.Single(game.Analytics.Named("screen_view"), e => (string)e["screen_name"]! == "Player Select Screen");
    }

    [Fact]
    public void A_booster_with_none_left_offers_a_pack_and_a_bought_pack_is_not_chosen_for_the_player()
    {
        using var game = MenuGame.Open(p =>
        {
            p.booster1Unlocked = p.booster2Unlocked = p.booster3Unlocked = true;
            p.booster1 = 0;
            p.coins = 500;
        });
        MenuGame.ToPreLevel(game);
        var screen = MenuGame.PlayScreen;
        const string rocket = "Play Screen/" + PlayScreenHUD.ROCKET_TOGGLE;
        var toggle = game.Find(rocket)!.GetComponent<Engine.UI.Toggle>()!;
        // The first round closes the offer and the second leaves it open for the purchase below.
        // Repeating the tap shows that a refused toggle springs back and can ask again.
        for (int tap = 0; tap < 2; tap++)
        {
            game.Press(rocket);
            game.Seconds(1f);
            Assert.True(game.IsActive("Buy Item Popup/Layout/Button"));
            Assert.False(toggle.isOn);
            Assert.False(game.IsActive(rocket + "/check"));
            Assert.False(LevelLoadParams.instance!.rocketBooster);
            if (tap == 0)
            {
                game.Press("Buy Item Popup/Layout/Close Button");
                game.Seconds(0.6f);
            }
        }
        game.Press("Buy Item Popup/Layout/Button");
        game.Seconds(0.6f);
        Assert.Equal(3, screen.rocketAmount);
        // The pack costs 50 of the 500 coins and brings 3 boosters.
        Assert.Equal(450, PlayerDataManager.instance!.getCoins());
        Assert.Equal("3", game.TextAt(rocket + "/amount label/Count"));
        Assert.False(LevelLoadParams.instance!.rocketBooster);

        // With stock in hand the same tap now selects the booster, swapping the amount label for
        // the check mark; another tap undoes it.
        game.Press(rocket);
        Assert.True(LevelLoadParams.instance.rocketBooster);
        Assert.True(game.IsActive(rocket + "/check"));
        Assert.False(game.IsActive(rocket + "/amount label"));
        game.Press(rocket);
        Assert.False(LevelLoadParams.instance.rocketBooster);
        Assert.False(game.IsActive(rocket + "/check"));
    }

    [Fact]
    public void Locked_boosters_take_no_taps()
    {
        using var game = MenuGame.Open(p => p.booster3Unlocked = false);
        MenuGame.ToPreLevel(game);
        const string ball = "Play Screen/" + PlayScreenHUD.BALL_TOGGLE;
        // A locked booster is blocked at the toggle itself, and the lock takes the place of the
        // icon.
        Assert.False(game.Find(ball)!.GetComponent<Engine.UI.Toggle>()!.interactable);
        Assert.True(game.IsActive(ball + "/lock"));
        Assert.False(game.IsActive(ball + "/icon"));
    }
}
