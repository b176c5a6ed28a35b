/*
 * Plays one purchase through the menu's real buttons: it opens the store tab, reads the cards,
 * buys a bundle on the billing sheet and follows the coins from the player's data to the label in
 * the top bar.
 */
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Tests.Store;

/// <summary>The store as the menu's store tab.</summary>
public sealed class MenuStoreTests
{
    private const string Page = "Main Menu/Menu Container/View/Store Panel";
    private const string StoreTab = "Main Menu/Bottom HUD/store Button";
    private const string Coins = "Main Menu/Top HUD/Coins Label/Coins Text";

    [Fact]
    public void The_store_tab_lists_the_twelve_priced_cards_and_a_purchase_there_updates_the_coins()
    {
        using var s = new StoreGame();
        s.game.Seconds(1);
        s.game.Press(StoreTab);
        // The page is built after the press, so the script waits for its container and then one
        // more second before the cards are read.
        s.game.Script($"wait-until \"{Page}/{StoreScreen.CONTAINER}\"\nwait 1");
        var screen = s.game.Find(Page)!.GetComponent<StoreScreen>()!;
        Assert.Equal(12, screen.filledCards);
        foreach (var (card, price) in new[] { ("bundle1", "$1.99"), ("bundle6", "$59.99"), ("coins1", "$0.99"), ("coins6", "$39.99") })
            Assert.Equal(price, s.game.TextAt($"{Page}/Container/{card}/Layout/Button/Text"));
        Assert.Equal("500", s.game.TextAt(Coins));

        s.game.Press($"{Page}/Container/bundle2/Layout/Button");
        s.game.Script("wait-until \"Billing Sheet/Buy Button\"");
        // No sheet option was set, so the sheet stays open until the test answers it.
        s.PressSheet(buy: true);
        s.game.Seconds(2);
        // The bundle adds 200 coins to the starting 500.
        Assert.Equal(700, s.Coins);
        Assert.Equal("700", s.game.TextAt(Coins));
        // The purchase is also counted in the device store, under a key ending in the product's
        // name.
        Assert.Equal(1, s.game.Store.GetInt("completed_purchases_bundle_2"));
    }
}
