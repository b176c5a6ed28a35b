/*
 * Runs whole purchases in a started game and compares the code the callback gets with the coins,
 * items and records that result. Each test builds a StoreGame whose options script the billing
 * sheet, the consume or the connection, calls Buy, steps the game and reads answers. Buy only
 * starts a purchase and steps a few frames, so slower outcomes need more stepping before they are
 * checked. Tests that restart the game ask for persistent: true, because the billing store and
 * cloud must outlive the first run. Restart also clears answers, so later checks see the new run
 * alone.
 */
using Caprivolt.Game.RewardsStore;
using Caprivolt.Platform.Billing;

namespace Caprivolt.Game.Tests.Store;

/// <summary>Purchases against the local billing store, through the store service and the billing bridge.</summary>
public sealed class PurchaseTests
{
    [Theory]
    [InlineData("cancel", "0", 1)]
    [InlineData("fail:4", "0", 4)]
    [InlineData("buy", "3", 3)]
    public void A_purchase_that_does_not_go_through_answers_its_code_once_with_nothing_granted_or_recorded(string sheet, string launch, int code)
    {
        // In the third row the sheet is set to buy, yet the answer is the launch code 3: a refused
        // launch ends the purchase whatever the sheet would have done.
        using var s = new StoreGame(o => { o.sheet = sheet; o.launch = launch; });
        long coins = s.Coins;
        s.Buy(IAPManager.product_coins_2);
        // Assert.Single fails on no answer and on a second one, which is what proves "once".
        var (answer, purchase, _, _) = Assert.Single(s.answers);
        Assert.Equal(code, answer);
        Assert.Null(purchase);
        Assert.Equal(coins, s.Coins);
        Assert.Empty(s.Iap.unsavedPurchases);
        Assert.Equal(0, s.AllGrants);
        Assert.False(s.Iap.purchaseInFlight);
    }

    [Fact]
    public void Before_any_product_query_a_purchase_answers_6_and_no_sheet_opens()
    {
        // With setup "never" the product list stays empty, so waiting for the catalogue in the
        // constructor would run into its limit and fail.
        using var s = new StoreGame(o => o.setup = "never", waitForCatalogue: false);
        s.Buy(IAPManager.product_bundle_2);
        Assert.Equal((6, (IAPPurchaseGO?)null), (s.answers.Single().code, s.answers.Single().purchase));
        Assert.Null(s.Billing.sheet);
    }

    [Fact]
    public void A_bought_product_is_granted_before_its_callback_and_recorded_once()
    {
        using var s = new StoreGame(o => o.sheet = "buy");
        var p = s.Pdm.playerData;
        // Later checks compare with these starting values and read the same playerData object
        // again, so the grant has to change that object in place.
        long coins = s.Coins, hammers = p.powerup1, rockets = p.booster1;
        s.Buy(IAPManager.product_bundle_2);
        var (code, purchase, coinsAtCallback, _) = Assert.Single(s.answers);
        Assert.Equal(0, code);
        Assert.Equal(IAPManager.STORE_ID_BUNDLE_2, purchase!.productId);
        // Buy reads the coins inside the callback. Starting from 500, they are 700 there only if
        // the 200 were granted before the callback ran.
        Assert.Equal(coins + 200, coinsAtCallback);
        Assert.Equal((hammers + 1, rockets + 1), (p.powerup1, p.booster1));
        // The bundle gives 6 hours; checking for 5.9 leaves six minutes for the time that passes
        // between the grant and this line.
        Assert.True(p.infiniteLivesTimeout > DateTime.UtcNow.AddHours(5.9));
        Assert.Equal(1, s.Grants(IAPManager.product_bundle_2));
        s.game.Seconds(1);
        var doc = Assert.Single(s.CloudPurchases());
        // The document's id is the order id, so the cloud record can be matched to its purchase.
        Assert.Equal(purchase.orderId, doc.id);
        Assert.True(s.AnsweredOnMainThreadOnly);
    }

    [Theory]
    [InlineData(IAPManager.product_bundle_1, true)]
    [InlineData(IAPManager.product_bundle_2, false)]
    [InlineData(IAPManager.product_coins_1, false)]
    public void Only_the_first_bundle_marks_the_beginners_bundle_bought(string key, bool marked)
    {
        using var s = new StoreGame(o => o.sheet = "buy");
        s.Buy(key);
        Assert.Equal(0, s.answers.Single().code);
        // All three purchases succeed, so the mark has to depend on the product and not on success
        // alone.
        Assert.Equal(marked, s.Pdm.isBeginnersBundlePurchased());
    }

    [Fact]
    public void A_refused_consume_grants_nothing_a_re_buy_answers_7_and_the_next_start_grants_once()
    {
        using var s = new StoreGame(o => { o.sheet = "buy"; o.consume = "8"; }, persistent: true);
        long coins = s.Coins;
        s.Buy(IAPManager.product_coins_2);
        var (code, purchase, _, _) = Assert.Single(s.answers);
        // The sheet went through and only the consume was refused, so the callback gets code 8
        // together with the purchase, where a cancelled one gets null.
        Assert.Equal(8, code);
        Assert.NotNull(purchase);
        Assert.Equal(coins, s.Coins);
        s.answers.Clear();
        s.Buy(IAPManager.product_coins_2);
        Assert.Equal(7, s.answers.Single().code);
        Assert.Equal(0, s.AllGrants);

        // The new switches no longer ask for a refused consume. Nothing calls Buy in this run, so
        // the 400 coins can only come from the work done at start.
        s.Restart(o => o.sheet = "buy");
        s.game.Frames(10);
        Assert.Equal(coins + 400, s.Coins);
        Assert.Equal(1, s.Grants(IAPManager.product_coins_2));
        Assert.Empty(s.Billing.queryPurchases("inapp").purchasesList!);

        // A further start with the same switches must find nothing left to grant. The count of
        // grants covers one run, hence 0 here after the 1 above.
        s.Restart();
        s.game.Frames(10);
        Assert.Equal(coins + 400, s.Coins);
        Assert.Equal(0, s.AllGrants);
    }

    [Fact]
    public void Purchases_that_arrive_on_their_own_are_granted_by_their_own_product_and_the_open_sheet_keeps_its_purchase()
    {
        // With no sheet option set, the sheet stays open until PressSheet, which keeps the coins_2
        // purchase in flight while two others arrive.
        using var s = new StoreGame();
        var p = s.Pdm.playerData;
        long coins = s.Coins, balls = p.booster3;
        s.Buy(IAPManager.product_coins_2);
        Assert.NotNull(s.Billing.sheet);
        s.Billing.DeliverPurchases(IAPManager.STORE_ID_COINS_1, IAPManager.STORE_ID_BUNDLE_3);
        s.game.Frames(4);
        Assert.Empty(s.answers);
        // From 500 coins this gives 1230. The open purchase adds nothing yet, and its callback has
        // not been run by the other two.
        Assert.Equal(coins + 130 + 600, s.Coins);
        Assert.Equal(balls + 3, p.booster3);
        Assert.Equal((1, 1), (s.Grants(IAPManager.product_coins_1), s.Grants(IAPManager.product_bundle_3)));

        s.PressSheet(buy: true);
        var (code, purchase, coinsAtCallback, _) = Assert.Single(s.answers);
        Assert.Equal((0, IAPManager.STORE_ID_COINS_2), (code, purchase!.productId));
        Assert.Equal(coins + 130 + 600 + 400, coinsAtCallback);
        Assert.Equal(3, s.AllGrants);
        s.game.Seconds(1);
        Assert.Equal(3, s.CloudPurchases().Count);
    }

    [Fact]
    public void While_a_purchase_waits_for_its_answer_a_second_one_answers_6_and_the_pending_one_is_granted_when_it_arrives()
    {
        using var s = new StoreGame(o => o.sheet = "pending");
        long coins = s.Coins;
        s.Buy(IAPManager.product_coins_3);
        s.Buy(IAPManager.product_coins_1);
        Assert.Equal(6, s.answers.Single().code);
        // The purchase is still unanswered after 4.5 seconds and is answered within the next one,
        // so shortening either step breaks the test.
        s.game.Seconds(4.5f);
        Assert.Equal(coins, s.Coins);
        s.game.Seconds(1);
        Assert.Equal(2, s.answers.Count);
        // Answers are kept in the order the callbacks ran, not the order of the Buy calls: the
        // refused second purchase is at 0 and the first one at 1.
        Assert.Equal((0, IAPManager.STORE_ID_COINS_3), (s.answers[1].code, s.answers[1].purchase!.productId));
        Assert.Equal(coins + 900, s.Coins);
    }

    [Fact]
    public void A_pending_purchase_that_completes_after_a_restart_is_granted_with_no_purchase_asking_for_it()
    {
        using var s = new StoreGame(o => o.sheet = "pending", persistent: true);
        long coins = s.Coins;
        s.Buy(IAPManager.product_bundle_4);
        s.Restart();
        s.game.Seconds(6);
        Assert.Empty(s.answers);
        Assert.Equal(coins + 900, s.Coins);
        Assert.Equal(1, s.Grants(IAPManager.product_bundle_4));
    }

    [Fact]
    public void After_the_connection_drops_the_next_purchase_connects_again_first()
    {
        using var s = new StoreGame(o => { o.sheet = "buy"; o.disconnectAfter = 1f; });
        s.game.Seconds(2);
        Assert.False(s.Billing.isReady());
        long coins = s.Coins;
        // Eight frames in place of the usual four, as the connection has to be made again before
        // the purchase can run.
        s.Buy(IAPManager.product_coins_1, frames: 8);
        Assert.Equal(0, s.answers.Single().code);
        Assert.Equal(coins + 130, s.Coins);
        Assert.True(s.Logged("billing: connecting again before the next call"));
    }

    [Fact]
    public void A_purchase_left_consuming_by_a_stopped_game_is_finished_at_the_next_start()
    {
        // The first run stops with the consume sent and never answered.
        using var s = new StoreGame(o => { o.sheet = "buy"; o.consume = "never"; }, persistent: true);
        long coins = s.Coins;
        s.Buy(IAPManager.product_coins_4);
        Assert.Empty(s.answers);
        // This stored state is all the next run has to go on, since the callback is lost with the
        // stopped game.
        Assert.Contains("\"state\":\"consuming\"", s.game.Store.GetString("key_iap_purchase_tokens"));

        // Owned still: consumed and granted.
        s.Restart(o => o.sheet = "buy");
        s.game.Frames(10);
        Assert.Equal(coins + 2000, s.Coins);
        Assert.Empty(s.Billing.queryPurchases("inapp").purchasesList!);
        s.Restart();
        s.game.Frames(10);
        Assert.Equal(coins + 2000, s.Coins);
    }

    [Fact]
    public void A_token_left_consuming_that_the_store_no_longer_owns_is_granted_without_a_consume()
    {
        using var s = new StoreGame(o => { o.sheet = "buy"; o.consume = "never"; }, persistent: true);
        long coins = s.Coins;
        s.Buy(IAPManager.product_coins_2);
        // The store finished the consume just as the game stopped; a consume now would be refused.
        s.Restart(o => o.consume = "8", g =>
        {
            // Runs after the game is rebuilt and before it starts, so billing finds the changed
            // state when it starts. Only one purchase is in the file, so replacing the text
            // touches just that one.
            var file = Path.Combine(g.DataFolder, LocalBilling.StoreFileName);
            File.WriteAllText(file, File.ReadAllText(file).Replace("\"state\":\"owned\"", "\"state\":\"consumed\""));
        });
        s.game.Frames(10);
        Assert.Equal(coins + 400, s.Coins);
        Assert.Equal(1, s.Grants(IAPManager.product_coins_2));
        // The token must end as done, or a later start would find it still consuming.
        Assert.Contains("\"state\":\"done\"", s.game.Store.GetString("key_iap_purchase_tokens"));
        s.game.Seconds(1);
        Assert.Single(s.CloudPurchases());
    }
}
