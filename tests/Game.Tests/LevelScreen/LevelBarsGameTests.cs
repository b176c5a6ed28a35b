/*
 * Plays a whole game from the menu into level 21 and drives the upper and lower bars through
 * pointer presses on object paths. OnLevel21 prepares the player, walks through the menu and the
 * pre-level screen, and returns once play has begun. The tests then press buttons, wait for the
 * animations, and check labels, selection, popups and canvas sorting orders. Those orders show
 * whether a bar is raised or lowered relative to a popup.
 */
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.LevelScreen;

/// <summary>The level bars in a whole game: a player on level 21 (level 20 opens with its anvil lesson) plays from the menu and uses them with the pointer.</summary>
public class LevelBarsGameTests
{
    private const string Top = "Level Screen/Upper HUD/";
    private const string Bottom = "Level Screen/Lower HUD/";
    private const string Hammer = Bottom + "main_panel/root/hammer_powerup_button";

    /// <summary>
    /// The caller owns the returned game and must dispose it. Each wait has a time limit and a
    /// description of what was awaited.
    /// </summary>
    private static TestGame OnLevel21(bool unlimitedLives = false)
    {
        var game = new TestGame(new TestGame.Setup
        {
            Seed = 3,
            Player = p =>
            {
                TestPlayers.PastMenuTutorials(p);
                p.currLevel = 21;
                p.coins = 500;
                p.powerup1Unlocked = p.powerup2Unlocked = p.powerup3Unlocked = p.powerup4Unlocked = true;
                // Twenty scores stand for the twenty levels before 21, keeping the list in step
                // with currLevel.
                for (int i = 0; i < 20; i++) p.levels.Add(5000L);
                // Two hours ahead of the real clock, so unlimited lives cannot run out during the
                // test.
                if (unlimitedLives) p.infiniteLivesTimeout = DateTime.UtcNow.AddHours(2);
            },
        });
        game.UntilScene(GameScenes.MenuScreen);
        game.Until(() => game.IsActive(Menu.MenuGame.PlayButton), 30f, "the menu's play button");
        // The button can be active before the screen has settled, so a second passes before the
        // press; the pre-level screen gets the same pause.
        game.Seconds(1);
        game.Press(Menu.MenuGame.PlayButton);
        game.Until(() => game.IsActive(Menu.MenuGame.PreLevelPlay), 10f, "the pre-level screen");
        game.Seconds(1);
        game.Press(Menu.MenuGame.PreLevelPlay);
        game.Until(() => game.IsActive(Top + "main_panel/moves_panel/root/moves"), 30f, "the moves label");
        // The moves label appears before the level accepts play. Waiting for the intro to finish
        // and for the IN_GAME state keeps a test's first press from landing too early.
        game.Until(() => GameScript.instance is { introFinished: true } && GameScript.instance.gameStateManager.GetCurrentState() == Caprivolt.Game.Board.GameStateManager.IN_GAME, 30f, "play");
        return game;
    }

    [Fact]
    public void The_bars_show_the_level_and_the_hammer_opens_its_panel_and_closes_it_again()
    {
        using var game = OnLevel21();
        Assert.Equal("32", game.TextAt(Top + "main_panel/moves_panel/root/moves"));
        Assert.Equal("Level 21", game.TextAt(Top + TopDisplay.LEVEL_TITLE));
        Assert.Single(GameScript.instance!.upperHUD!.objectiveHUDs);
        game.Press(Hammer);
        // Gives the panel time to open before the selection, title and sorting order are read.
        game.Seconds(0.4f);
        var bar = GameScript.instance.lowerHUD!;
        Assert.Equal("hammer", bar.selectedPowerup);
        Assert.Equal("Hammer", bar.powerupPopupHud!.titleText!.text);
        Assert.Equal(GameParams.UPPERHUD_SORTING_ORDER_ON_POPUP, GameScript.instance.upperHUD.canvas!.sortingOrder);
        // Lifted over the overlay, the armed button is pressed there to drop it.
        game.Press(Bottom + "powerup_popup_holder/Powerup Popup/overlay/hammer_powerup_button");
        game.Seconds(0.5f);
        Assert.Null(bar.selectedPowerup);
        // The button being active under its old path again shows that it went back to the main
        // panel.
        Assert.True(game.IsActive(Hammer));
        Assert.Equal(GameParams.UPPERHUD_SORTING_ORDER_IDLE, GameScript.instance.upperHUD.canvas.sortingOrder);
    }

    [Fact]
    public void The_settings_fan_out_toggles_the_music_and_its_quit_asks_to_leave()
    {
        using var game = OnLevel21();
        game.Press(Bottom + "main_panel/root/settings_panel/settings_button");
        game.Seconds(0.6f);
        // Once opened, the settings panel is found under the popup's overlay, so its buttons are
        // pressed there and not under main_panel.
        const string fan = Bottom + "powerup_popup_holder/Powerup Popup/overlay/settings_panel/";
        game.Press(fan + "music");
        Assert.False(AudioManager.instance!.getMusicEnabled());
        // A second press restores the music, which shows that the button toggles rather than just
        // switching off.
        game.Press(fan + "music");
        Assert.True(AudioManager.instance.getMusicEnabled());
        game.Press(fan + "quit_button");
        game.Until(() => game.IsActive("Exit Popup/Layout/Exit Button"), 5f, "the exit popup");
        // The exit popup is already up; this pause lets the fan-out finish closing before its flag
        // is checked.
        game.Seconds(0.3f);
        // The fan-out closed by itself; the bars stay lowered under the exit popup.
        Assert.False(GameScript.instance!.lowerHUD!.isSettingsActivated);
        Assert.Equal(GameParams.UPPERHUD_SORTING_ORDER_ON_SETTINGS, GameScript.instance.upperHUD!.canvas!.sortingOrder);

        // Staying keeps them there: the fan-out's quit never reports the settings as closed.
        game.Seconds(1f);
        game.Press("Exit Popup/Layout/Close Button");
        game.Seconds(1f);
        Assert.Equal(Caprivolt.Game.Board.GameStateManager.IN_GAME, GameScript.instance.gameStateManager.GetCurrentState());
        Assert.Equal(GameParams.UPPERHUD_SORTING_ORDER_ON_SETTINGS, GameScript.instance.upperHUD.canvas.sortingOrder);
        Assert.Equal(GameParams.LOWERHUD_SORTING_ORDER_ON_SETTINGS, GameScript.instance.lowerHUD!.canvas!.sortingOrder);
    }

    [Theory]
    [InlineData(false, "If you leave now, this attempt is over and its life is gone.")]
    [InlineData(true, "If you leave now, this attempt is over.")]
    public void The_leave_popup_says_a_life_is_lost_only_when_the_attempt_took_one(bool unlimitedLives, string message)
    {
        using var game = OnLevel21(unlimitedLives);
        // With unlimited lives the level starts without taking a life. The popup's message must
        // follow this flag: it mentions the lost life when the flag is true and leaves it out
        // otherwise.
        Assert.Equal(!unlimitedLives, GameScript.instance!.lifeTaken);
        game.Press(Bottom + "main_panel/root/settings_panel/settings_button");
        game.Seconds(0.6f);
        game.Press(Bottom + "powerup_popup_holder/Powerup Popup/overlay/settings_panel/quit_button");
        game.Until(() => game.IsActive("Exit Popup/Layout/Exit Button"), 5f, "the exit popup");
        Assert.Equal("Leave level 21?", game.TextAt("Exit Popup/" + ExitPopup.TitlePath));
        Assert.Equal(message, game.TextAt("Exit Popup/" + ExitPopup.MessagePath));
    }
}
