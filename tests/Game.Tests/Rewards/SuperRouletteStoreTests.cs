/*
 * Buys the super spin through the store, stops the game before the wheel is spun and checks that
 * the owed spin outlives the restart and pays once. The game is opened as persistent, so the
 * purchase, the payout and the final check read the same stored data across two restarts.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Store;

namespace Caprivolt.Game.Tests.Rewards;

/// <summary>The super spin bought through the store service and its local billing store.</summary>
public class SuperRouletteStoreTests
{
    private static (long, long, long, long, long) Prizes(PlayerDataGO p) => (p.coins, p.powerup1, p.powerup2, p.powerup4, p.booster3);

    [Fact]
    public void A_confirmed_purchase_stores_the_owed_spin_with_its_grant_and_a_stopped_run_pays_it_once_at_the_next_menu()
    {
        using var s = new StoreGame(persistent: true);
        var super = SuperRouletteManager.instance!;
        Assert.True(super.store.IsOnSale(SuperRouletteManager.product_super_roulette));
        Assert.Equal("$1.99", super.store.PriceText(SuperRouletteManager.product_super_roulette));

        s.Buy(SuperRouletteManager.product_super_roulette);
        s.PressSheet(buy: true);
        s.game.Until(() => s.answers.Count > 0, 5f, "the purchase answer");
        Assert.Equal(0, s.answers[0].code);
        Assert.Equal(1, SuperRouletteManager.spinsOwed);
        Assert.Equal(1, s.Grants(SuperRouletteManager.product_super_roulette));

        // Nobody spun the wheel before the run stopped: the next menu opens on the owed spin.
        s.Restart();
        s.game.Until(() => s.game.Find("Daily Reward Popup") is not null, 5f, "the popup on the owed spin");
        s.game.Seconds(7f);
        // The debt is settled while the popup runs, before its button is pressed: the counter is
        // back to 0 and a record id is already stored.
        Assert.Equal(0, SuperRouletteManager.spinsOwed);
        Assert.False(string.IsNullOrEmpty(s.game.Store.GetString(SuperRouletteManager.key_last_record_id)));
        s.game.Press("Daily Reward Popup/Layout/Button");
        s.game.Seconds(1f);
        // Taken after the payout, so a second payment into any of these five amounts at the next
        // menu would show as a difference.
        var paid = Prizes(PlayerDataManager.instance!.playerData);

        s.Restart();
        s.game.Seconds(2f);
        Assert.Null(s.game.Find("Daily Reward Popup"));
        Assert.Equal(paid, Prizes(PlayerDataManager.instance!.playerData));
    }
}
