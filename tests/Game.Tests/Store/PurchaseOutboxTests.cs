/*
 * Follows a purchase record from the grant to its cloud document. Buying puts a record in the
 * manager's unsaved list and in the device store; the outbox writes one record at a time and
 * removes it once the cloud confirms. The tests delay, fail or withhold the cloud's answer and
 * watch the list, the stored text and the writes made.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Game.Tests.Store;

/// <summary>The purchases outbox: one cloud record per granted purchase, stored with the grant, sent one at a time.</summary>
public sealed class PurchaseOutboxTests
{
    [Fact]
    public void A_store_order_goes_to_its_document_with_five_fields_leaves_on_its_confirmation_and_the_next_goes_at_once()
    {
        using var s = new StoreGame(o => o.sheet = "buy");
        // The slow answer keeps the first write open while the second purchase is made.
        s.game.Cloud.AnswerAfterFrames = 20;
        s.Buy(IAPManager.product_coins_1);
        s.Buy(IAPManager.product_bundle_2);
        Assert.Equal(2, s.Iap.unsavedPurchases.Count);
        // Two records wait but only one write has gone out; the second must wait for the first
        // confirmation.
        Assert.Single(s.PurchaseWrites());
        // Kept now because the record leaves the list on confirmation and its fields are compared
        // with the document later.
        var first = s.Iap.unsavedPurchases[0];
        // The order id is the document's id, so writing the same record again would address the
        // same document.
        Assert.Equal($"purchases;{s.UserId};purchase;{first.orderId}", (string?)s.PurchaseWrites()[0][0]);
        Assert.StartsWith("GPA.", first.orderId);

        s.game.Until(() => s.Iap.unsavedPurchases.Count == 1, what: "the first confirmation");
        // The second write is already out when the first record is gone, without waiting for a
        // retry tick.
        Assert.Equal(2, s.PurchaseWrites().Count);
        s.game.Until(() => s.Iap.unsavedPurchases.Count == 0, what: "the second confirmation");
        Assert.Equal("[]", s.StoredOutbox);

        var docs = s.CloudPurchases().ToDictionary(d => d.id, d => d.doc);
        Assert.Equal(2, docs.Count);
        var doc = docs[first.orderId!];
        Assert.Equal(["order_id", "product_id", "purchase_time", "curr_level", "play_time_seconds"], doc.Fields.Select(f => f.Key));
        Assert.Equal(first.orderId, doc.Get("order_id")!.TextValue);
        Assert.Equal(IAPManager.STORE_ID_COINS_1, doc.Get("product_id")!.TextValue);
        Assert.Equal((CloudValueKind.Timestamp, first.purchaseTime), (doc.Get("purchase_time")!.Kind, doc.Get("purchase_time")!.IntegerValue));
        Assert.Equal(20, doc.Get("curr_level")!.IntegerValue);
        // Whole seconds of play at upload time; play time runs on the device clock, so only its bounds are fixed.
        Assert.Equal(CloudValueKind.Integer, doc.Get("play_time_seconds")!.Kind);
        Assert.InRange(doc.Get("play_time_seconds")!.IntegerValue, 0, (long)s.Pdm.getPlayerData().totalTimePlayed);
    }

    [Theory]
    [InlineData("other")]
    [InlineData("none")]
    public void An_order_id_that_is_not_the_stores_is_granted_but_dropped_from_the_outbox_with_its_log_line(string orderIds)
    {
        using var s = new StoreGame(o => { o.sheet = "buy"; o.orderIds = orderIds; });
        long coins = s.Coins;
        s.Buy(IAPManager.product_coins_2);
        // The grant does not depend on the order id; only the upload does.
        Assert.Equal(coins + 400, s.Coins);
        s.game.Frames(2);
        Assert.True(s.Logged(IAPManager.invalid_order_id_log));
        Assert.Empty(s.Iap.unsavedPurchases);
        Assert.Empty(s.PurchaseWrites());
        Assert.Equal("[]", s.StoredOutbox);
    }

    [Fact]
    public void A_failed_write_is_kept_and_sent_again_at_the_next_tick()
    {
        using var s = new StoreGame(o => o.sheet = "buy");
        s.game.Cloud.FailEveryCall = true;
        s.Buy(IAPManager.product_coins_3);
        Assert.Single(s.PurchaseWrites());
        s.game.Cloud.FailEveryCall = false;
        s.game.Seconds(0.5f);
        // Half a second after the cloud recovers there is still one write: a failure is not
        // retried at once but waits for the period.
        Assert.Single(s.PurchaseWrites());
        Assert.Single(s.Iap.unsavedPurchases);
        // The limit allows one full retry period and a small margin.
        s.game.Until(() => s.PurchaseWrites().Count == 2, limit: Outbox<IAPPurchaseGO>.retry_period + 0.5f, what: "the retry");
        s.game.Frames(3);
        Assert.Empty(s.Iap.unsavedPurchases);
        Assert.Single(s.CloudPurchases());
    }

    [Fact]
    public void A_record_is_stored_with_its_grant_and_goes_up_in_the_next_run_when_this_one_never_got_it_there()
    {
        using var s = new StoreGame(o => o.sheet = "buy", persistent: true);
        // The write goes out but is never confirmed, so the record has to survive in the device
        // store.
        s.game.Cloud.NeverAnswer = true;
        s.Buy(IAPManager.product_bundle_3);
        var order = s.answers.Single().purchase!.orderId!;
        // Already stored although the cloud has not answered, so ending the run here loses
        // nothing.
        Assert.Contains(order, s.StoredOutbox);
        s.Restart();
        s.game.Until(() => s.Iap.unsavedPurchases.Count == 0, limit: 12, what: "the upload after the restart");
        Assert.Equal(order, s.CloudPurchases().Single().id);
        // The restart sends only the record; the prize was given in the first run and is not
        // granted again.
        Assert.Equal(0, s.AllGrants);
    }
}
