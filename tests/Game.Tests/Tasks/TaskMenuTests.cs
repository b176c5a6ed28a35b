/*
 * Drives the daily tasks through the real menu by object paths, button presses and waits in game
 * time. Menu opens a game at a chosen level with the tasks on or off, and each test then reads the
 * icon, the popup and the cards from the scene. The longest test goes from the menu into a level
 * and back, then claims the reward and follows the coins, so its waits must stay in step with the
 * transitions and animations.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Menu;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Tasks;

/// <summary>The daily tasks on the real menu: the icon on the home page, its popup, a level played for a task and the claim's coins.</summary>
public class TaskMenuTests
{
    public const string Hud = "Main Menu/Menu Container/View/Game Panel/" + MainMenuScreen.DAILY_TASKS_HUD;
    public const string Popup = "Daily Tasks Popup";
    public const string Cards = Popup + "/Layout/bg/List/Container/";

    private const string Strip = "Main Menu/Menu Container/View/Game Panel/Level Selector/Container/";

    /// <summary>
    /// Fills in one score for each level below the given one: 4000, but 0 for level 8. With level 9
    /// that makes eight entries, the last being 0, which is why the strip shows "selector 8, stars
    /// 0". The switch is set in the before step, so it holds by the time the menu is built.
    /// </summary>
    private static TestGame Menu(int level = 20, bool enabled = true)
        => MenuGame.Open(level: level, player: p => { for (int i = 1; i < level; i++) p.levels.Add(i == 8 ? 0L : 4000L); },
            before: g => GameParams.PLAYER_TASKS_ENABLED = enabled);

    [Fact]
    public void As_shipped_the_menu_has_no_tasks_icon()
    {
        using var game = Menu(enabled: false);
        Assert.Null(game.Find(Hud));
        Assert.Null(MenuGame.Menu.dailyTasks);
    }

    [Fact]
    public void The_icon_stands_on_the_home_page_with_its_alert_and_opens_the_popup_with_the_menu_locked_until_it_closes()
    {
        using var game = Menu();
        Assert.True(game.IsActive(Hud));
        // The alert is lit while the new tasks have not been looked at, and the last check of this
        // test expects it gone once the popup has been opened and closed.
        Assert.True(game.IsActive(Hud + "/Alert"));
        Assert.False(game.IsActive(Hud + "/Button"));
        Assert.False(game.IsActive(Popup));

        game.Press(Hud);
        game.Seconds(1f);
        Assert.True(game.IsActive(Popup));
        Assert.True(MenuGame.Menu.popupActive);
        Assert.Equal(5, MenuGame.Menu.dailyTasks!.popup!.itemList.Count);
        Assert.Equal("0/1", game.TextAt(Cards + "first_win/container/progressbar/level"));

        game.Key("Escape");
        game.Seconds(0.6f);
        Assert.False(game.IsActive(Popup));
        // Escape must close only the popup. If the menu handled the same key press too, its exit
        // popup would be open here.
        Assert.Null(game.Find("Exit Popup"));
        Assert.False(MenuGame.Menu.popupActive);
        Assert.False(game.IsActive(Hud + "/Alert"));
    }

    [Fact]
    public void A_level_replayed_from_the_strip_and_won_completes_the_starter_and_its_claim_flies_the_coins_to_the_counter()
    {
        // Level 9: at 6 and 7 the menu's own tutorials would take the screen first.
        using var game = Menu(level: 9);
        // Taken before the level and compared at the end with the balance just before the claim,
        // to show that the replay itself paid nothing.
        long coins = PlayerDataManager.instance!.getCoins();
        // Level 8 holds no star, so a winning replay ends on the complete popup. The first tap brings
        // it to the middle, the second plays it.
        // The faded big button lies over the small one and takes the tap.
        game.Press(Strip + "selector 8, stars 0/Play Buttons/Play Level Button");
        game.Seconds(1.5f);
        game.Press(Strip + "selector 8, stars 0/Play Buttons/Play Level Button");
        game.Until(() => game.IsActive(MenuGame.PreLevelPlay) && !MenuGame.Menu.screenTransition!.running, 5f, "the pre-level screen");
        game.Press(MenuGame.PreLevelPlay);
        game.UntilScene(GameScenes.GameScreen);
        var script = game.UntilPlayable();
        // The player stands at level 9, so 8 proves that the tapped level was started and not the
        // next one in line.
        Assert.Equal(8, script.CURRENT_LEVEL);
        game.Script("autoplay");
        game.Until(() => game.IsActive("Level Complete Popup/Layout/Continue Button"), 60f, "the complete popup");
        game.Seconds(2f);
        game.Press("Level Complete Popup/Layout/Continue Button");
        game.UntilScene(GameScenes.MenuScreen);
        game.Until(() => game.IsActive(Hud), 10f, "the tasks icon");
        // The menu takes its input back once its return from the level has settled.
        game.Until(() => MenuGame.Menu.inputGroup?.interactable ?? true, 10f, "the menu's input");
        game.Seconds(2f);

        // An unclaimed reward swaps the icon to its claim button, which was hidden while the
        // starter was still open.
        Assert.True(game.IsActive(Hud + "/Button"));
        Assert.Equal("Claim!", game.TextAt(Hud + "/Button/Label"));
        game.Press(Hud);
        game.Seconds(1f);
        Assert.Equal("1/1", game.TextAt(Cards + "first_win/container/progressbar/level"));
        Assert.True(game.IsActive(Cards + "first_win/container/claim_button"));
        long before = PlayerDataManager.instance!.getCoins();

        game.Press(Cards + "first_win/container/claim_button/button");
        // The balance rises by 50 in the same call as the press, before any coin has flown. The
        // player data is therefore right even if the animation never ends.
        Assert.Equal(before + 50, PlayerDataManager.instance!.getCoins());
        game.Seconds(0.2f);
        Assert.True(game.IsActive("Coin Flight/Coin"));
        // The counter still lags behind the balance while coins are in the air, and shows the new
        // sum only after the flight has been removed, checked 1.6 seconds after the press.
        Assert.NotEqual((before + 50).ToString(System.Globalization.CultureInfo.InvariantCulture), game.TextAt("Main Menu/Top HUD/Coins Label/Coins Text"));
        game.Seconds(1.4f);
        Assert.Null(game.Find("Coin Flight"));
        Assert.Equal((before + 50).ToString(System.Globalization.CultureInfo.InvariantCulture), game.TextAt("Main Menu/Top HUD/Coins Label/Coins Text"));
        game.Seconds(1.2f);
        // The popup must accept input again after the claim, checked 2.8 seconds after the press.
        Assert.True(MenuGame.Menu.dailyTasks!.popup!.canvasGroup!.interactable);
        Assert.Equal(coins, before);
        Assert.Equal(TaskGO.status_closed, PlayerTasksManager.instance!.tasks!.currTasks![0]!.status);
    }
}
