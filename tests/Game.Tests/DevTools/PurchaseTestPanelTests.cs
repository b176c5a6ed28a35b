/*
 * Drives the debug console's purchase panel by its buttons and compares the player's record with
 * what the local billing store says is owned. Console prepares each test: it opens a DebugConsole
 * with 500 coins, waits for the product catalogue and shows the panel's row. The caller owns the
 * console it returns and must dispose it.
 */
using Caprivolt.Game.DevTools;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Tests.DevTools;

/// <summary>The debug console's purchase test panel against the local billing store.</summary>
public class PurchaseTestPanelTests
{
    private const string Panel = DebugConsole.Content + "Purchase Test";

    private static (DebugConsole c, FacebookManagerTester tester) Console()
    {
        // The sheet option is set before the game runs, so a pressed buy button goes through with
        // no further input from the test.
        var c = new DebugConsole(p => p.coins = 500, g => g.Platform.Billing.options.sheet = "buy");
        c.game.Until(() => IAPManager.instance is { isReady: true } && IAPManager.instance.productsDict.Count > 0, what: "the catalogue");
        c.ShowRow("Purchase Test");
        return (c, c.game.Find(Panel)!.GetComponent<FacebookManagerTester>()!);
    }

    [Fact]
    public void The_chooser_steps_through_the_36_product_keys_both_ways()
    {
        var (c, tester) = Console();
        // A tuple can't be disposed as a whole, so the console gets its own using declaration.
        using var _ = c;
        Assert.Equal(36, tester.skus.Count);
        Assert.Equal(IAPManager.productKeys.Keys, tester.skus);
        Assert.Equal("coins_150", c.game.TextAt(Panel + "/Product/Key/Label"));
        c.game.Press(Panel + "/Product/Previous Button");
        Assert.Equal(tester.skus[^1], c.game.TextAt(Panel + "/Product/Key/Label"));
        c.game.Press(Panel + "/Product/Next Button");
        // From the last key the first press wraps round to index 0 and the second reaches index 1.
        c.game.Press(Panel + "/Product/Next Button");
        Assert.Equal(tester.skus[1], tester.selectedKey);
    }

    [Fact]
    public void Consuming_a_product_with_nothing_owned_changes_nothing()
    {
        var (c, tester) = Console();
        using var _ = c;
        // The whole record is compared as JSON, so a change to any stored field would show, not
        // just one to the coins.
        var before = c.Record.ToJson();
        Assert.True(tester.Select("coins_150"));
        c.game.Press(Panel + "/Consume Button");
        c.game.Frames(10);
        Assert.Equal(before, c.Record.ToJson());
        Assert.Empty(c.game.Analytics.Named("product_purchased"));
    }

    [Fact]
    public void A_non_consumable_purchase_then_consume_grants_once_and_frees_the_product_for_sale()
    {
        var (c, tester) = Console();
        using var _ = c;
        long coins = c.Record.coins;
        Assert.True(tester.Select(IAPManager.product_coins_1));
        c.game.Press(Panel + "/Buy Non-Consumable Button");
        c.game.Frames(10);
        // The grant is measured instead of written down, so the later checks hold whatever the
        // product is worth.
        long grant = c.Record.coins - coins;
        Assert.True(grant > 0);
        Assert.Single(c.game.Platform.Billing.queryPurchases("inapp").purchasesList!);

        c.game.Press(Panel + "/Consume Button");
        c.game.Frames(10);
        // Consuming must free the product without paying out again; the second purchase below then
        // brings the total to two grants.
        Assert.Equal(coins + grant, c.Record.coins);
        Assert.Empty(c.game.Platform.Billing.queryPurchases("inapp").purchasesList!);

        c.game.Press(Panel + "/Buy Consumable Button");
        c.game.Frames(10);
        Assert.Equal(coins + 2 * grant, c.Record.coins);
    }
}
