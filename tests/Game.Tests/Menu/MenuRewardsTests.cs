/*
 * Checks what the menu shows when prizes come in: the flights to the counters, the idle
 * animations, the daily roulette and the trip to the chests scene and back. The tests open a game
 * through MenuGame, then act on the menu directly or by pressing objects at a path, and step game
 * time by hand. An asserted moment is therefore the sum of the steps before it. The player record
 * changes apart from the animation, so comparing a counter with the record shows whether its
 * flight has landed.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Menu;

public class MenuRewardsTests
{
    /// <summary>
    /// Reads the static screen instance on each use, so it is valid only after MenuGame.Open has
    /// returned.
    /// </summary>
    private static MainMenuScreen Menu => MenuGame.Menu;

    /// <summary>
    /// The flights hang directly under the menu's root object. The lookup throws when the flight is
    /// absent, so tests for a missing flight call Find themselves and assert null.
    /// </summary>
    private static RectTransform Flight(TestGame game, string name) => (RectTransform)game.Find("Main Menu/" + name)!.transform;

    /// <summary>
    /// Ids 4, 5 and 6 give a coin, a hammer and a heart. The steps add up to 0.85, 1.4, 1.6, 1.7,
    /// 2.0, 2.5, 2.55, 2.65, 3.05 and 3.65 s after the launch, so changing one step shifts all the
    /// later assertions.
    /// </summary>
    [Fact]
    public void Three_prizes_fly_side_by_side_and_arrive_at_their_counters_at_their_own_times()
    {
        using var game = MenuGame.Open(p => p.lives = 3);
        var menu = Menu;
        int checks = menu.pendingChecks;
        var pdm = PlayerDataManager.instance!;
        int digit = menu.livesDigit;
        menu.ItemsRewardAnimation(4, 5, 6);
        // The record is raised at once, while the counters keep the old numbers until their
        // flights land. That gap is what the assertions on coinsText and livesDigit measure.
        pdm.playerData.coins += 100;
        pdm.addLives(1);
        var coin = Flight(game, "Coin Flight");
        var item = Flight(game, "Item Flight");
        var heart = Flight(game, "Heart Flight");
        Assert.True(item.Find("item/hammer")!.gameObject.activeSelf);

        game.Seconds(0.85f);
        // Three prizes are spread 200 units apart around the middle: the coin at -200, the hammer
        // at 0 and the heart at 200.
        Assert.Equal(-200f, coin.anchoredPosition.X, 1);
        Assert.Equal(0f, item.anchoredPosition.X, 1);
        game.Seconds(0.55f);
        Assert.Equal(200f, heart.anchoredPosition.X, 1);

        // 1.6 s: nothing has arrived yet; the hammer lands in the play button at 1.65 s.
        game.Seconds(0.2f);
        Assert.True(item.GetChild(0).gameObject.activeSelf);
        game.Seconds(0.1f);
        Assert.False(item.GetChild(0).gameObject.activeSelf);
        // At 1.7 s the hammer has landed but the coins have not, so the counter must still differ
        // from the record.
        Assert.NotEqual(pdm.getCoins().ToString(System.Globalization.CultureInfo.InvariantCulture), menu.coinsText!.text);

        game.Seconds(0.3f);
        Assert.Equal(pdm.getCoins().ToString(System.Globalization.CultureInfo.InvariantCulture), menu.coinsText!.text);
        Assert.True(menu.coinsPuff is null || menu.coinsPuff.activeSelf);
        Assert.Equal(digit, menu.livesDigit);

        // Each flight ends with a look at the queue: the heart at 2.55 s, the hammer at 2.65 s, the coin at 3 s.
        game.Seconds(0.5f);
        // The count is taken again at 2.5 s, just before the first flight ends, so that only the
        // three endings add to it.
        checks = menu.pendingChecks;
        game.Seconds(0.05f);
        Assert.Equal(digit + 1, menu.livesDigit);
        Assert.Equal(checks + 1, menu.pendingChecks);
        game.Seconds(0.1f);
        Assert.Equal(checks + 2, menu.pendingChecks);
        game.Seconds(0.4f);
        Assert.Equal(checks + 3, menu.pendingChecks);
        game.Seconds(0.6f);
        Assert.Null(game.Find("Main Menu/Coin Flight"));
        Assert.Null(game.Find("Main Menu/Item Flight"));
        Assert.Null(game.Find("Main Menu/Heart Flight"));
    }

    /// <summary>
    /// With -1 in the other two places a single prize flies, and it starts at X 0 instead of a side
    /// position. Ids 5 and 7 both travel as an item flight, id 4 as a coin flight.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, -1, "Item Flight")]
    [InlineData(4, -1, -1, "Coin Flight")]
    [InlineData(-1, -1, 7, "Item Flight")]
    public void One_prize_flies_from_the_middle(int a, int b, int c, string flight)
    {
        using var game = MenuGame.Open();
        Menu.ItemsRewardAnimation(a, b, c);
        game.Seconds(0.85f);
        Assert.Equal(0f, Flight(game, flight).anchoredPosition.X, 1);
        Assert.Single(game.World.FindObjectsOfType<Canvas>(true), x => x.gameObject.name.EndsWith("Flight", StringComparison.Ordinal));
    }

    [Fact]
    public void Ids_outside_the_reward_numbering_fly_nothing()
    {
        using var game = MenuGame.Open();
        Menu.ItemsRewardAnimation(9, 12, -7);
        // Searching by the name's ending covers the coin, item and heart flights in one check.
        Assert.DoesNotContain(game.World.FindObjectsOfType<Canvas>(true), x => x.gameObject.name.EndsWith("Flight", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the step from 4 to 5 writes the full text. Going from 5 to 6 raises the digit and
    /// leaves the text as it was.
    /// </summary>
    [Theory]
    [InlineData(4, "Full")]
    [InlineData(5, "Countdown")]
    public void A_life_that_brings_the_lives_to_exactly_five_shows_the_full_text(int before, string expected)
    {
        using var game = MenuGame.Open(p =>
        {
            p.lives = before;
            p.lastTimeLifeGiven = MenuGame.Noon.AddMinutes(-10).Ticks;
        });
        var menu = Menu;
        // A marker text that the countdown format cannot produce, so the last assertion tells a
        // rewritten label from an untouched one.
        menu.lives!.text = "Countdown";
        PlayerDataManager.instance!.addLives(1);
        menu.LivesRewardAnimation(0, -1);
        game.Seconds(2.6f);
        Assert.Equal(expected, menu.lives.text);
        Assert.Equal(before + 1, menu.livesDigit);
    }

    /// <summary>
    /// The first idle falls between 2.5 and 3.5 s after opening. Switching the menu off stops the
    /// cycle, and switching it on starts a fresh wait of about three seconds.
    /// </summary>
    [Fact]
    public void The_chests_idle_at_once_and_the_counters_first_after_three_seconds_until_the_menu_is_switched_off()
    {
        // Skips the extra second that Open normally waits, which would otherwise use up part of
        // the three seconds measured here.
        using var game = MenuGame.Open(waitForInput: false);
        var menu = Menu;
        int coins = menu.flights.coinIdles;
        game.Seconds(2.5f);
        Assert.Equal(coins, menu.flights.coinIdles);
        game.Seconds(1f);
        Assert.Equal(coins + 1, menu.flights.coinIdles);
        Assert.Equal(menu.flights.coinIdles, menu.flights.livesIdles);
        menu.gameObject.SetActive(false);
        // 6.5 s would hold two more idles if the cycle ran on while the menu is inactive.
        game.Seconds(6.5f);
        Assert.Equal(coins + 1, menu.flights.coinIdles);
        menu.gameObject.SetActive(true);
        game.Seconds(3.1f);
        Assert.Equal(coins + 2, menu.flights.coinIdles);
    }

    /// <summary>
    /// The icon has to outlast the spin and go only with the claim, and the menu stays locked until
    /// the popup is done.
    /// </summary>
    [Fact]
    public void The_daily_roulette_locks_the_menu_and_its_claim_takes_the_reward_icon_off_the_column()
    {
        using var game = MenuGame.Open();
        var menu = Menu;
        var column = menu.hudManager!;
        Assert.True(column.dailyRewardGO);
        game.Press("Main Menu/Menu Container/View/Game Panel/Roulettes/Daily Reward Slot/Daily Reward Hud/Button");
        game.Frames(2);
        Assert.False(menu.inputGroup!.interactable);
        // Spin, then take the prize.
        const string button = "Daily Reward Popup/Layout/Button";
        game.PressWhenReady(button);
        // The same button spins and claims. Waiting until it takes no press keeps the second
        // PressWhenReady from hitting it before the wheel has started.
        game.Until(() => !Pressables.Has(game.World, button), 5f, "the wheel turning");
        Assert.NotNull(column.dailyRewardGO);
        game.PressWhenReady(button, 15f);
        game.Until(() => column.dailyRewardGO is null, 5f, "the claim");
        game.Until(() => menu.inputGroup!.interactable, 10f, "the menu unlocked");
        Assert.False(game.IsActive("Daily Reward Popup"));
    }

    [Fact]
    public void A_chest_tap_fades_opens_the_chests_scene_once_and_flies_the_prizes_home()
    {
        // Twenty stars make the stars chest ready to open, so the tap leads to the chests scene.
        using var game = MenuGame.Open(p => { p.starChestStars = 20; p.starChestCummulativeStars = 20; }, level: 12);
        var menu = Menu;
        const string chest = "Main Menu/Menu Container/View/Game Panel/Stars Chest/Open Button";
        game.Press(chest);
        game.Seconds(0.05f);
        // A second tap inside the fade starts no second chests scene.
        game.Tap(StarsChestPoint(game, chest).X, StarsChestPoint(game, chest).Y);
        // An alpha strictly between the ends proves that the second tap fell while the fade was
        // still under way.
        Assert.InRange(UiFxAlpha(menu.chestTransition!), 0.05f, 0.95f);
        game.Until(() => ChestsScreen.isReady, 3f, "the chests screen");
        game.Frames(2);
        Assert.Single(game.World.FindObjectsOfType<ChestsScreen>(true));
        Assert.False(menu.gameObject.activeSelf);
        Assert.Equal(ChestsScreen.Type.Stars, ChestsScreen.instance!.type);

        game.Seconds(0.6f);
        // The first press opens the chest. The second, after four seconds for the opening to play,
        // leaves the scene and brings the menu back.
        game.Press("Chests Screen/Layout/Button");
        game.Seconds(4f);
        game.Press("Chests Screen/Layout/Button");
        game.Until(() => menu.gameObject.activeSelf, 2f, "the menu again");
        Assert.True(menu.gameObject.activeSelf);
        // The menu becomes active before it takes input: the lock is still on in the frame it
        // returns and is off within 0.35 s.
        Assert.False(menu.inputGroup!.interactable);
        game.Seconds(0.35f);
        Assert.True(menu.inputGroup!.interactable);
        Assert.False(menu.chestOpening);
        Assert.NotNull(game.Find("Main Menu/Coin Flight"));
        Assert.NotNull(game.Find("Main Menu/Item Flight"));
        game.Frames(2);
        Assert.Null(ChestsScreen.instance);
    }

    private static float UiFxAlpha(GameObject go) => go.GetComponent<CanvasGroup>()!.alpha;

    /// <summary>
    /// Turns an object's path into a screen point for a raw Tap. It throws if the object is absent
    /// or the locator gives no point.
    /// </summary>
    private static System.Numerics.Vector2 StarsChestPoint(TestGame game, string path)
        => game.World.GetService<IScreenLocator>()!.ScreenPointOf(game.Find(path)!)!.Value;
}
