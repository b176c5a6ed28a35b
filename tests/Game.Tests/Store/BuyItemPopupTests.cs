/*
 * Opens the buy-item popup directly from its template over a running menu and checks what it shows
 * and what its buttons do. Menu prepares a game with a chosen balance and language, the test waits
 * for the menu scene, and Open then creates the popup and records its three callbacks by name.
 * Tests press buttons by their path and compare the recorded calls, the coins left and the
 * analytics events.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Store;

/// <summary>Buying one pack of a booster or powerup for coins in the coin popup.</summary>
public sealed class BuyItemPopupTests
{
    /// <summary>
    /// Root name of the popup's object, from which the paths to its buttons and texts are built.
    /// </summary>
    private const string Popup = "Buy Item Popup";

    private sealed class Opened(TestGame game, BuyItemPopup popup, List<string> calls)
    {
        public readonly TestGame game = game;
        public readonly BuyItemPopup popup = popup;
        public readonly List<string> calls = calls;
    }

    /// <summary>
    /// Needs a game that has already reached its scene; returns only once the popup has faded in
    /// and can be pressed.
    /// </summary>
    private static Opened Open(TestGame game, int item, string screen = "play_screen")
    {
        var w = game.World;
        // The popup's template has to be registered before it can be instantiated by name.
        LevelPopupTemplates.Ensure(w.Templates);
        var go = w.Templates.Instantiate(LevelPopupTemplates.BUY_ITEM_POPUP, null);
        var calls = new List<string>();
        var popup = go.GetComponent<BuyItemPopup>()!;
        popup.Init(item, () => calls.Add("purchased"), () => calls.Add("store"), () =>
        {
            // Removing the object is left to this callback, and the purchase test relies on it
            // when it finds no popup afterwards.
            calls.Add("closed");
            go.SetActive(false);
            EngineObject.Destroy(go);
        }, screen);
        // The extra tenth of a second carries the clock past the end of the fade.
        game.Seconds(PopupTransitions.FadeInTime + 0.1f);
        return new Opened(game, popup, calls);
    }

    private static TestGame Menu(long coins, string? language = null) => new(new TestGame.Setup
    {
        Player = p => { p.currLevel = 20; p.coins = coins; },
        Before = g => { if (language is not null) g.Store.SetString(LocaleManager.key_language, language); },
    });

    [Fact]
    public void With_exactly_the_price_the_coins_are_spent_and_purchased_runs_before_closed()
    {
        // The anvil costs 200, so this is the boundary case: a balance equal to the price is
        // enough and leaves 0.
        using var game = Menu(200);
        game.UntilScene(GameScenes.MenuScreen);
        var o = Open(game, BuyItemPopup.ANVIL_ITEM, "game_screen");
        game.Press(Popup + "/Layout/Button");
        // Read before any time passes: the coins go at the press, not when the popup has closed.
        Assert.Equal(0, PlayerDataManager.instance!.getCoins());
        game.Seconds(1);
        Assert.Equal(["purchased", "closed"], o.calls);
        var spent = Assert.Single(game.Analytics.Named("coins_spent"));
        // The screen name given to Open comes back as the event's location.
        Assert.Contains(spent.parameters, p => p.Key == "location" && (string)p.Value == "game_screen");
        Assert.Contains(spent.parameters, p => p.Key == "product" && (string)p.Value == "powerup");
        Assert.Null(game.Find(Popup));
    }

    [Fact]
    public void Short_of_coins_the_popup_closes_and_offers_the_store_spending_nothing()
    {
        // One coin less than the rocket's price of 50.
        using var game = Menu(49);
        game.UntilScene(GameScenes.MenuScreen);
        var o = Open(game, BuyItemPopup.ROCKET_ITEM);
        game.Press(Popup + "/Layout/Button");
        game.Seconds(1);
        Assert.Equal(["store", "closed"], o.calls);
        Assert.Equal(49, PlayerDataManager.instance!.getCoins());
        Assert.Empty(game.Analytics.Named("coins_spent"));
    }

    [Fact]
    public void Closing_spends_nothing_and_runs_only_closed()
    {
        // 120 coins would pay for the ball at 100, so the unchanged balance is due to the close
        // button and not to a lack of coins.
        using var game = Menu(120);
        game.UntilScene(GameScenes.MenuScreen);
        var closed = Open(game, BuyItemPopup.BALL_ITEM);
        game.Press(Popup + "/Layout/Close Button");
        game.Seconds(1);
        Assert.Equal(["closed"], closed.calls);
        Assert.Equal(120, PlayerDataManager.instance!.getCoins());
        Assert.Empty(game.Analytics.Named("coins_spent"));
    }

    [Theory]
    [InlineData(BuyItemPopup.ROCKET_ITEM, "English", "ROCKET", "Start your level with a boost!", "50", "booster")]
    [InlineData(BuyItemPopup.BALL_ITEM, "German", "KUGEL", "Starte dein Level mit einem Vorteil!", "100", "booster")]
    [InlineData(BuyItemPopup.HAMMER_ITEM, "English", "HAMMER", "Tap any piece to smash it.", "100", "powerup")]
    [InlineData(BuyItemPopup.BATTERY_ITEM, "Spanish", "BATERÍA", "Toca el tablero para cargar el superpoder de tu héroe.", "150", "powerup")]
    [InlineData(BuyItemPopup.SHURIKEN_ITEM, "French", "SHURIKEN", "Touche une ligne pour la trancher entièrement.", "200", "powerup")]
    [InlineData(BuyItemPopup.ANVIL_ITEM, "English", "ANVIL", "Tap a column to crush it from top to bottom.", "200", "powerup")]
    public void The_popup_shows_the_items_picture_name_title_and_price(int item, string language, string name, string title, string price, string type)
    {
        // 500 coins cover the dearest item, so the balance plays no part in what is shown.
        using var game = Menu(500, language);
        game.UntilScene(GameScenes.MenuScreen);
        var o = Open(game, item);
        Assert.Equal((name, title, price), (game.TextAt(Popup + "/Layout/Label/Text"), game.TextAt(Popup + "/Layout/Title"), game.TextAt(Popup + "/Layout/Button/Coins Text")));
        // The item number is also the index of its picture, and exactly that one picture may be
        // active.
        for (int i = 0; i < BuyItemPopup.Prices.Count; i++) Assert.Equal(i == item, game.IsActive($"{Popup}/Layout/Items/Item {i}"));
        // The price text of the row is parsed to compare it with the numeric cost, which ties the
        // label to the amount charged.
        Assert.Equal((int.Parse(price, System.Globalization.CultureInfo.InvariantCulture), type), (o.popup.CURRENT_ITEM_COST, o.popup.CURRENT_ITEM_TYPE));
        // The list is indexed by item number, so its order matters; the price of 75 has no row
        // above and is checked only here.
        Assert.Equal([50, 75, 100, 100, 150, 200, 200], o.popup.prices);
    }
}
