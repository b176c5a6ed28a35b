/*
 * Plays the rewarded video icon of the main menu through the whole game, pressing real buttons and
 * reading the texts on screen. Each test opens the menu through MenuGame, often with 100 coins,
 * then lets the video finish, closes it early, makes it fail or moves the server clock. The checks
 * cover the coins paid, the wait before the next video, and whether the icon is shown and can be
 * pressed.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Menu;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Platform.Ads;

namespace Caprivolt.Game.Tests.Rewards;

public class RewardedAdIconGameTests
{
    /// <summary>
    /// Each path extends the one before it, so a renamed object in the menu breaks every lookup
    /// below that point.
    /// </summary>
    private const string Icon = "Main Menu/Menu Container/View/Game Panel/" + RewardedAdIcon.OBJECT_NAME;
    private const string Button = Icon + "/Button";
    private const string Timer = Button + "/Timer Text";
    private const string Ready = Button + "/Reward Text";
    private const string Overlay = RewardedVideoOverlay.ObjectName;

    private static bool Pressable(TestGame game) => game.Find(Button)!.GetComponent<Button>()!.interactable;

    private static long Coins => MainMenuScreen.instance!.playerDataManager!.getCoins();

    [Fact]
    public void Watching_the_menu_video_pays_25_coins_and_starts_a_thirty_minute_wait()
    {
        using var game = MenuGame.Open(p => p.coins = 100);
        Assert.True(game.IsActive(Icon));
        Assert.Equal("+25", game.TextAt(Ready));
        Assert.True(Pressable(game));

        game.Press(Button);
        Assert.True(game.IsActive(Overlay + "/" + RewardedVideoOverlay.CloseButtonName));
        // The icon is locked as soon as the video opens, so a second press cannot start another
        // show.
        Assert.False(Pressable(game));
        Assert.Equal("Reward in 3", game.TextAt(Overlay + "/" + RewardedVideoOverlay.CountdownName));
        game.Until(() => game.Find(Overlay) is null, 5f, "the video's end");
        // The overlay goes before the reward is paid, because the answer to a show comes a frame
        // after the close.
        game.Frames(2);

        Assert.Equal(125, Coins);
        // Reads the stored record as well as the one in memory: a reward that was paid but not
        // saved would be lost at a restart.
        Assert.Equal(125, PlayerDataGO.FromJson(game.Store.GetString(PlayerDataManager.key_player_data_anonymnous))!.coins);
        Assert.True(game.IsActive(Timer));
        Assert.False(game.IsActive(Ready));
        Assert.False(Pressable(game));
        game.Seconds(0.5f);
        Assert.Equal("30:00", game.TextAt(Timer));

        // The wait is over on the server clock: the next refresh makes the icon ready again.
        MenuGame.SetTime(game, MenuGame.Noon.AddMinutes(30));
        // Moving the clock does not redraw the icon by itself here, so the test asks for the
        // refresh.
        MainMenuScreen.instance!.rewardedAdIcon!.updateState();
        Assert.True(Pressable(game));
        Assert.True(game.IsActive(Ready));
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_leaves_the_icon_ready()
    {
        using var game = MenuGame.Open(p => p.coins = 100);
        game.Press(Button);
        game.Seconds(1f);
        game.Press(Overlay + "/" + RewardedVideoOverlay.CloseButtonName);
        game.Frames(3);
        Assert.Equal(100, Coins);
        Assert.True(Pressable(game));
        Assert.False(game.IsActive(Timer));
        // A default time means that no reward was ever recorded for the menu, so no wait can start
        // from a video closed early.
        Assert.Equal(default, MainMenuScreen.instance!.playerDataManager!.playerData.menuScreenLastVideoTime);
    }

    [Fact]
    public void A_failed_show_answers_and_the_icon_stays_ready()
    {
        using var game = MenuGame.Open(p => p.coins = 100);
        game.Videos.show = RewardedVideoShowMode.failShow;
        game.Press(Button);
        game.Frames(3);
        Assert.Equal(100, Coins);
        Assert.True(Pressable(game));
    }

    [Fact]
    public void The_icon_hides_while_the_server_time_is_not_known()
    {
        using var game = MenuGame.Open();
        // With the time unknown the wait cannot be measured, so the whole icon goes, not just its
        // button; it returns at the first refresh after the time is known.
        GameClock.For(game.World).SetServerTime(MenuGame.Noon, known: false);
        MainMenuScreen.instance!.rewardedAdIcon!.updateState();
        Assert.False(game.IsActive(Icon));
        GameClock.For(game.World).SetServerTime(MenuGame.Noon);
        MainMenuScreen.instance!.rewardedAdIcon!.updateState();
        Assert.True(game.IsActive(Icon));
    }

    [Fact]
    public void A_reward_survives_a_restart_and_is_not_granted_twice()
    {
        // The set-up edits the stored record at each start: only the first sets the coins.
        int starts = 0;
        using var game = MenuGame.Open(p => { if (starts++ == 0) p.coins = 100; });
        game.Press(Button);
        game.Until(() => game.Find(Overlay) is null, 5f, "the video's end");
        game.Frames(2);
        game.Restart();
        game.UntilScene(GameScenes.MenuScreen);
        game.Until(() => MainMenuScreen.instance is { started: true }, 10f, "the menu");
        game.Seconds(1f);
        // 125 shows that the payment was saved and not repeated, as a second grant would give 150.
        // The locked button shows that the wait was saved with it.
        Assert.Equal(125, Coins);
        Assert.False(Pressable(game));
    }
}
