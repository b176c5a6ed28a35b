/*
 * Checks the menu's lives counter, its Escape handling and its tablet layout. The lives tests
 * write a lives count and the time of the last life into the player record before the menu starts,
 * then read the digit, the text and the flag that says whether the countdown runs. The server
 * clock stands still while frames advance, so a test that needs a life to come due must move the
 * clock with SetTime and then run some game seconds for the menu to notice.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Menu;

public class MenuScreenTests
{
    /// <summary>
    /// Names the kinds of record tested. Five also serves as the default in the lives switch below,
    /// so Infinite starts from five lives as well.
    /// </summary>
    public enum Lives { Five, Four, Twelve, Infinite }

    /// <summary>
    /// The digit runs past the count of lives: 12 lives show digit 10, and unlimited lives show
    /// digit 11. A countdown runs below five lives, to the next life, or during unlimited lives, to
    /// their end.
    /// </summary>
    [Theory]
    [InlineData(Lives.Five, 5, false, "Full")]
    [InlineData(Lives.Four, 4, true, "20m 00s")]
    [InlineData(Lives.Twelve, 10, false, "Full")]
    [InlineData(Lives.Infinite, 11, true, "1d 01h")]
    public void The_lives_counter_shows_the_digit_and_the_countdown_of_the_record(Lives kind, int digit, bool counting, string text)
    {
        using var game = MenuGame.Open(p =>
        {
            // Lives come 30 minutes apart, so one given ten minutes ago leaves 20m 00s. This runs
            // after MenuGame's own setup and replaces its value.
            p.lastTimeLifeGiven = MenuGame.Noon.AddMinutes(-10).Ticks;
            p.lives = kind switch { Lives.Four => 4, Lives.Twelve => 12, _ => 5 };
            // 25 hours and 30 seconds read as 1d 01h, because only the two largest units are shown
            // and the seconds drop out.
            if (kind == Lives.Infinite) p.infiniteLivesTimeout = MenuGame.Noon.AddHours(25).AddSeconds(30);
        });
        var menu = MenuGame.Menu;
        Assert.Equal(digit, menu.livesDigit);
        Assert.Equal(counting, menu.updateLivesActive);
        Assert.Equal(text, menu.lives!.text);
        Assert.Equal(PlayerDataManager.instance!.getCoins().ToString(System.Globalization.CultureInfo.InvariantCulture), menu.coinsText!.text);
    }

    /// <summary>
    /// Days are written without padding and the other units with two digits. Below an hour the pair
    /// is minutes and seconds, and zero or negative time stops at 00m 00s.
    /// </summary>
    [Theory]
    [InlineData(25L * 3_600_000, "1d 01h")]
    [InlineData(2L * 3_600_000 + 5 * 60_000, "02h 05m")]
    [InlineData(59L * 60_000 + 59_000, "59m 59s")]
    [InlineData(0L, "00m 00s")]
    [InlineData(-4000L, "00m 00s")]
    public void The_countdown_shows_the_two_largest_units(long ms, string text)
        => Assert.Equal(text, MainMenuScreen.CountdownText(ms, "d", "h", "m", "s"));

    /// <summary>
    /// The last life is dated 29 minutes 57 seconds before noon, so the next is due three seconds
    /// after it. Reaching five lives ends the countdown.
    /// </summary>
    [Fact]
    public void A_life_that_comes_due_switches_the_counter_to_full_and_stops_the_countdown()
    {
        using var game = MenuGame.Open(p =>
        {
            p.lives = 4;
            p.lastTimeLifeGiven = MenuGame.Noon.AddMinutes(-30).AddSeconds(3).Ticks;
        });
        var menu = MenuGame.Menu;
        Assert.Equal(4, menu.livesDigit);
        Assert.Equal("00m 03s", menu.lives!.text);
        // One second past the due time. Without this jump the text would stay at 00m 03s however
        // many frames run.
        MenuGame.SetTime(game, MenuGame.Noon.AddSeconds(4));
        game.Seconds(4f);
        Assert.Equal(5, menu.livesDigit);
        Assert.Equal("Full", menu.lives.text);
        Assert.False(menu.updateLivesActive);
    }

    /// <summary>
    /// The next life is due six seconds after noon. It must still be granted after the menu was
    /// left and entered again, which means the wait has to be started anew on return.
    /// </summary>
    [Fact]
    public void The_countdown_goes_on_after_a_visit_to_the_pre_level_screen()
    {
        using var game = MenuGame.Open(p =>
        {
            p.lives = 3;
            p.lastTimeLifeGiven = MenuGame.Noon.AddMinutes(-30).AddSeconds(6).Ticks;
        });
        var menu = MenuGame.Menu;
        game.Seconds(1.1f);
        // The wait for the next life has begun; leaving the menu ends it.
        Assert.True(menu.nextLifeTaskStarted);
        MenuGame.ToPreLevel(game);
        game.Key("Escape");
        game.Until(() => menu.isActiveAndEnabled && !menu.popupActive, 5f, "the menu again");
        MenuGame.SetTime(game, MenuGame.Noon.AddSeconds(8));
        game.Seconds(3f);
        Assert.Equal(4, menu.livesDigit);
        // Four lives are still below five, so the countdown goes on to the next one.
        Assert.True(menu.updateLivesActive);
    }

    [Fact]
    public void Escape_asks_before_quitting_and_no_answers_give_the_menu_back()
    {
        using var game = MenuGame.Open();
        var menu = MenuGame.Menu;
        game.Key("Escape");
        game.Until(() => game.IsActive("Exit Popup/Layout/Exit Button"), 3f, "the exit popup");
        Assert.True(menu.popupActive);
        Assert.False(menu.inputGroup!.interactable);

        // A second Back while it is open opens nothing more.
        game.Key("Escape");
        // The search includes inactive objects, so a hidden second popup would fail this too.
        Assert.Single(game.World.FindObjectsOfType<ExitPopup>(true));

        game.Seconds(1f);
        game.Press("Exit Popup/Layout/Close Button");
        game.Seconds(1f);
        Assert.False(menu.popupActive);
        Assert.True(menu.inputGroup.interactable);
        Assert.Empty(game.World.FindObjectsOfType<ExitPopup>(true));
        Assert.False(game.World.QuitRequested);

        // Back closes it as its close button does, and opens it again after.
        for (int i = 0; i < 2; i++)
        {
            game.Key("Escape");
            game.Until(() => game.IsActive("Exit Popup/Layout/Exit Button"), 3f, "the exit popup again");
            game.Seconds(1f);
            game.Key("Escape");
            game.Seconds(1f);
            Assert.Empty(game.World.FindObjectsOfType<ExitPopup>(true));
            Assert.False(menu.popupActive);
            Assert.True(menu.inputGroup.interactable);
        }
        Assert.False(game.World.QuitRequested);

        game.Key("Escape");
        game.Until(() => game.IsActive("Exit Popup/Layout/Exit Button"), 3f, "the exit popup again");
        game.Seconds(1f);
        game.Press("Exit Popup/Layout/Exit Button");
        Assert.True(game.World.QuitRequested);
    }

    [Fact]
    public void The_tablet_layout_shrinks_the_bars_chests_and_play_buttons()
    {
        // The flag is set in the before hook because the scales are applied while the menu is
        // built. Setting it after Open would leave this menu in the phone layout.
        using var game = MenuGame.Open(before: _ => GameParams.TABLET_LAYOUT = true);
        var menu = MenuGame.Menu;
        Assert.Equal(MainMenuScreen.TABLET_TOP_SCALE, menu.topHud!.transform.localScale.X, 3);
        Assert.Equal(new System.Numerics.Vector2(471, 105), ((Engine.RectTransform)menu.livesLabel!.transform).anchoredPosition);
        Assert.Equal(0.8f, game.Find("Main Menu/Menu Container/View/Game Panel/Level Chest")!.transform.localScale.X, 3);
        Assert.Equal(0.8f, menu.playButton!.transform.localScale.X, 3);
        // The tablet layout uses a puff object of its own, so the menu's reference must point to
        // that one.
        Assert.Same(game.Find("Main Menu/Top HUD/Coins Label/hud_puff_tablet"), menu.coinsPuff);
        Assert.Equal(PlayScreenHUD.TABLET_PLAY_SCALE, MenuGame.PlayScreen.playButton!.transform.localScale.X, 3);
        Assert.Equal(PlayScreenHUD.TabletSuperpowerSize, ((Engine.RectTransform)game.Find("Play Screen/" + PlayScreenHUD.SUPERPOWER)!.transform).sizeDelta);
    }
}
