/*
 * Exercises the billing store through a rig that runs it frame by frame and records its answers. A
 * launch returns a code at once, while the purchase result comes later as an update, so the tests
 * check the return value first, then step frames and read the recorded updates. Switches in the
 * options or in a file make single calls fail, stay silent or come late. Tests about saved
 * purchases use a temporary folder and sometimes open a second store on it.
 */
using System.Text.Json.Nodes;
using Caprivolt.Engine.UI;
using Caprivolt.Platform.Billing;
using Caprivolt.Platform.Tests.Support;

namespace Caprivolt.Platform.Tests.Billing;

/// <summary>The local billing store: its sheet, its switches, what it keeps between runs and how it answers.</summary>
public sealed class LocalBillingTests
{
    /// <summary>
    /// The number after "fail:" is the response code to answer with, so "fail:4" gives
    /// ITEM_UNAVAILABLE. Only a completed purchase carries a purchase list; otherwise it is null.
    /// </summary>
    [Theory]
    [InlineData("buy", BillingResponseCode.OK, true)]
    [InlineData("cancel", BillingResponseCode.USER_CANCELED, false)]
    [InlineData("fail:4", BillingResponseCode.ITEM_UNAVAILABLE, false)]
    public void A_sheet_switch_answers_its_update_without_showing_the_sheet(string sheet, int code, bool bought)
    {
        using var rig = new BillingRig(options: o => o.sheet = sheet);
        var details = rig.Details("coins2");
        Assert.Equal(BillingResponseCode.OK, rig.billing.launchBillingFlow(details));
        // OK means only that the flow was started. The result, even a cancelled one, arrives in
        // the update after the frames below.
        Assert.Null(rig.billing.sheet);
        rig.Frames(2);
        var (answered, purchases, _, _) = Assert.Single(rig.updates);
        Assert.Equal(code, answered);
        Assert.Equal(bought, purchases is not null);
        if (!bought) return;
        var p = Assert.Single(purchases!);
        var json = JsonNode.Parse(p.getOriginalJson())!;
        Assert.Equal(BillingRig.Sku + "coins2", (string?)json["productId"]);
        Assert.StartsWith("GPA.", (string?)json["orderId"]);
        Assert.Equal(p.purchaseToken, (string?)json["purchaseToken"]);
        // The purchase was never consumed, so the product is still owned and cannot be bought
        // again.
        Assert.Equal(BillingResponseCode.ITEM_ALREADY_OWNED, rig.billing.launchBillingFlow(details));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sheet_asks_and_answers_with_its_buttons(bool buy)
    {
        using var rig = new BillingRig();
        Assert.Equal(BillingResponseCode.OK, rig.billing.launchBillingFlow(rig.Details("bundle2")));
        var sheet = rig.world.FindGameObject(BillingSheet.ObjectName)!;
        Assert.Equal("$4.99", rig.billing.sheet!.price);
        // With no sheet switch set, the store waits for a button. Three idle frames must not
        // produce an answer.
        rig.Frames(3);
        Assert.Empty(rig.updates);
        sheet.transform.Find(buy ? BillingSheet.BuyButtonName : BillingSheet.CancelButtonName)!.gameObject.GetComponent<Button>()!.onClick.Invoke();
        rig.Frames(2);
        // The variable still holds a reference, but a destroyed object converts to false, so this
        // checks that the sheet is gone from the world.
        Assert.False(sheet);
        Assert.Null(rig.billing.sheet);
        var (code, purchases, _, _) = Assert.Single(rig.updates);
        Assert.Equal(buy ? BillingResponseCode.OK : BillingResponseCode.USER_CANCELED, code);
        // A cancelled purchase passes null and not an empty list, so the count falls back to 0.
        Assert.Equal(buy ? 1 : 0, purchases?.Count ?? 0);
        Assert.Equal(buy ? 1 : 0, rig.billing.queryPurchases("inapp").purchasesList!.Count);
    }

    [Fact]
    public void Launch_switches_return_their_code_or_fail_inside_the_call()
    {
        using var rig = new BillingRig(options: o => o.launch = "3");
        var details = rig.Details("coins1");
        Assert.Equal(BillingResponseCode.BILLING_UNAVAILABLE, rig.billing.launchBillingFlow(details));
        // Options are read when a call is made, so a switch changed on a live store takes effect
        // at the next launch.
        rig.billing.options.launch = "throw";
        Assert.Throws<InvalidOperationException>(() => rig.billing.launchBillingFlow(details));
        // Frames are run to show that nothing comes late: a refused or throwing launch leaves
        // neither an update nor an open sheet.
        rig.Frames(3);
        Assert.Empty(rig.updates);
        Assert.Null(rig.billing.sheet);
    }

    [Fact]
    public void A_consume_of_an_owned_token_answers_0_once_and_frees_the_product_an_unknown_one_answers_8()
    {
        using var rig = new BillingRig(options: o => o.sheet = "buy");
        var details = rig.Details("coins1");
        rig.billing.launchBillingFlow(details);
        rig.Frames(2);
        var token = rig.updates.Single().purchases!.Single().purchaseToken;

        rig.Consume(token, out var first);
        rig.Consume(token, out var second);
        rig.Consume("no-such-token", out var unknown);
        // Consuming removes the ownership, so the same token is as unknown the second time as a
        // made-up one, and both answer 8.
        Assert.Equal((0, 8, 8), (first, second, unknown));
        Assert.Empty(rig.billing.queryPurchases("inapp").purchasesList!);
        // The same launch would answer ITEM_ALREADY_OWNED if the product were still held.
        Assert.Equal(BillingResponseCode.OK, rig.billing.launchBillingFlow(details));
    }

    [Theory]
    [InlineData("5", 5)]
    [InlineData("never", null)]
    public void A_failed_or_silent_consume_leaves_the_purchase_owned(string consume, int? answer)
    {
        using var rig = new BillingRig(options: o => o.sheet = "buy");
        rig.billing.launchBillingFlow(rig.Details("coins3"));
        rig.Frames(2);
        var token = rig.updates.Single().purchases!.Single().purchaseToken;
        // The switch is set only after the purchase, because the test needs a token that is really
        // owned.
        rig.billing.options.consume = consume;
        var listener = new BillingRig.ConsumeListener();
        rig.billing.consumeAsync(token, listener);
        // Five frames are more than the two in which an answer normally comes, so a code that is
        // still null means silence and not a late reply.
        rig.Frames(5);
        Assert.Equal(answer, listener.code);
        Assert.Equal(token, rig.billing.queryPurchases("inapp").purchasesList!.Single().purchaseToken);
    }

    [Fact]
    public void Answers_come_on_the_library_thread_the_set_number_of_frames_after_the_call()
    {
        // The rig must not connect by itself here, because its constructor would start the
        // connection and use up two frames before the start frame is noted.
        using var rig = new BillingRig(options: o => { o.sheet = "buy"; o.answerDelayFrames = 3; }, connect: false);
        int start = rig.Frame;
        rig.billing.startConnection(rig);
        rig.Frames(2);
        Assert.Empty(rig.setups);
        rig.Frames(1);
        var (code, frame, thread) = Assert.Single(rig.setups);
        // Asked in frame start with a delay of 3, the answer is absent after two frames and
        // carries frame start + 3 after the third.
        Assert.Equal((0, start + 3), (code, frame));
        Assert.NotEqual(rig.mainThread, thread);
        Assert.Equal(rig.billing.WorkerThreadId, thread);

        // Details waits for only two frames, too few for a delay of 3, so the query is made by
        // hand.
        var listener = new BillingRig.DetailsListener();
        rig.billing.querySkuDetailsAsync([BillingRig.Sku + "coins1"], "inapp", listener);
        rig.Frames(3);
        Assert.NotEqual(rig.mainThread, listener.thread);
        rig.billing.launchBillingFlow(listener.list!.Single());
        rig.Frames(3);
        Assert.NotEqual(rig.mainThread, Assert.Single(rig.updates).thread);
    }

    /// <summary>
    /// The packaged list holds 36 products. "missing" leaves out the two named in the options and
    /// gives 34, while "ok" ignores that list and answers all 36.
    /// </summary>
    [Theory]
    [InlineData("ok", 36)]
    [InlineData("missing", 34)]
    [InlineData("empty", 0)]
    public void Product_queries_answer_the_packaged_products_in_the_asked_order(string query, int count)
    {
        // One missing product is given by its short ending and the other by its full id; the store
        // accepts both forms.
        using var rig = new BillingRig(options: o => { o.query = query; o.missing = ["coins6", BillingRig.Sku + "bundle1"]; });
        // The ids are asked for in reverse file order, so an answer that simply follows the file
        // would fail the comparison at the end.
        var all = JsonNode.Parse(File.ReadAllText(Path.Combine(Engine.GameResources.FindPackagedRoot()!, "platform", "billing_products.json")))!
            .AsArray().Select(n => (string)n!["productId"]!).Reverse().ToList();
        var listener = new BillingRig.DetailsListener();
        rig.billing.querySkuDetailsAsync(all, "inapp", listener);
        rig.Frames(2);
        Assert.Equal(BillingResponseCode.OK, listener.code);
        Assert.Equal(count, listener.list!.Count);
        // Works out the expected ids from the request itself. For "empty" the condition is false
        // for each id, so nothing is expected.
        Assert.Equal(all.Where(s => query == "ok" || (query == "missing" && !s.EndsWith("coins6") && !s.EndsWith("bundle1"))), listener.list.Select(d => d.sku));
    }

    /// <summary>
    /// A failed query does answer, with a code and a null list. A silent one never calls the
    /// listener, so the code stays null as well.
    /// </summary>
    [Theory]
    [InlineData("fail", BillingResponseCode.ERROR)]
    [InlineData("never", null)]
    public void Failed_and_silent_queries(string query, int? code)
    {
        using var rig = new BillingRig(options: o => o.query = query);
        var listener = new BillingRig.DetailsListener();
        rig.billing.querySkuDetailsAsync([BillingRig.Sku + "coins1"], "inapp", listener);
        rig.Frames(5);
        Assert.Equal(code, listener.code);
        Assert.Null(listener.list);
    }

    [Theory]
    [InlineData("never", null, false)]
    [InlineData("3", 3, false)]
    [InlineData("0", 0, true)]
    public void The_set_up_answers_its_switch(string setup, int? code, bool ready)
    {
        using var rig = new BillingRig(options: o => o.setup = setup);
        rig.Frames(3);
        // The cast to int? matters: with no set-up recorded SingleOrDefault gives null, where a
        // plain int would give 0 and look like success.
        Assert.Equal(code, rig.setups.Select(s => (int?)s.code).SingleOrDefault());
        Assert.Equal(ready, rig.billing.isReady());
    }

    [Fact]
    public void A_connection_drops_after_its_switch_and_calls_answer_disconnected_until_it_is_set_up_again()
    {
        using var rig = new BillingRig(options: o => { o.disconnectAfter = 0.5f; o.sheet = "buy"; });
        // Fetched while the connection is up, because the launches after the drop need the details
        // and could not query for them.
        var details = rig.Details("coins1");
        // Half a second is 30 frames. The connection was set up during the rig's first two frames,
        // so the limit has passed by the end of these.
        rig.Frames(30);
        Assert.Equal(1, rig.disconnects);
        Assert.False(rig.billing.isReady());
        Assert.Equal(BillingResponseCode.SERVICE_DISCONNECTED, rig.billing.launchBillingFlow(details));
        Assert.Equal(BillingResponseCode.SERVICE_DISCONNECTED, rig.billing.queryPurchases("inapp").responseCode);
        rig.billing.startConnection(rig);
        // Only two frames after reconnecting, well short of the next half-second limit, so the
        // store is ready again.
        rig.Frames(2);
        Assert.True(rig.billing.isReady());
        Assert.Equal(BillingResponseCode.OK, rig.billing.launchBillingFlow(details));
    }

    [Fact]
    public void Purchases_outlive_the_store_and_a_pending_one_arrives_later_as_its_own_update()
    {
        using var tmp = new TempFolder();
        string owned;
        // The first store is disposed before its file is read and before the second one opens the
        // same folder.
        using (var first = new BillingRig(tmp.Path, o => o.sheet = "buy"))
        {
            first.billing.launchBillingFlow(first.Details("coins1"));
            first.Frames(2);
            owned = first.updates.Single().purchases!.Single().purchaseToken;
            first.billing.options.sheet = "pending";
            first.billing.launchBillingFlow(first.Details("coins2"));
            first.Frames(60);
            // Still only the coins1 update: a pending purchase reports nothing while it waits,
            // although its launch went through.
            Assert.Single(first.updates);
        }
        Assert.Contains("\"state\":\"pending\"", File.ReadAllText(tmp.File(LocalBilling.StoreFileName)));

        using var second = new BillingRig(tmp.Path, o => o.pendingSeconds = 2f);
        // Only coins1 is listed as owned; the pending coins2 must not show up in the query yet.
        Assert.Equal(owned, second.billing.queryPurchases("inapp").purchasesList!.Single().purchaseToken);
        Assert.Equal(BillingResponseCode.ITEM_ALREADY_OWNED, second.billing.launchBillingFlow(second.Details("coins1")));
        // Two seconds are 120 frames. With two frames each for connecting and for Details this
        // makes 114, just short, and the next 20 go past it. The 60 frames run by the first store
        // do not count towards the wait.
        second.Frames(110);
        Assert.Empty(second.updates);
        second.Frames(20);
        var (code, purchases, _, _) = Assert.Single(second.updates);
        Assert.Equal(0, code);
        Assert.Equal(BillingRig.Sku + "coins2", purchases!.Single().sku);
        // Once completed, the pending purchase counts as owned beside the one from the first run.
        Assert.Equal(2, second.billing.queryPurchases("inapp").purchasesList!.Count);
    }

    [Fact]
    public void The_switch_file_is_read_at_each_call_and_a_broken_one_is_logged_once_and_ignored()
    {
        using var tmp = new TempFolder();
        using var rig = new BillingRig(tmp.Path, o => o.sheet = "buy");
        var details = rig.Details("coins1");
        // Code switches may be written as numbers too: 2 is answered as SERVICE_UNAVAILABLE. The
        // sheet switch from the options stays in force, as the file does not name it.
        File.WriteAllText(tmp.File(LocalBilling.SwitchFileName), """{ "launch": 2, "orderIds": "other" }""");
        Assert.Equal(BillingResponseCode.SERVICE_UNAVAILABLE, rig.billing.launchBillingFlow(details));

        // The closing brace is missing, so the whole file is ignored. The launch code from the
        // earlier version no longer applies, and the "other" order id format is not picked up
        // either.
        File.WriteAllText(tmp.File(LocalBilling.SwitchFileName), """{ "orderIds": "other" """);
        Assert.Equal(BillingResponseCode.OK, rig.billing.launchBillingFlow(details));
        rig.Frames(2);
        Assert.StartsWith("GPA.", (string?)JsonNode.Parse(rig.updates.Single().purchases!.Single().getOriginalJson())!["orderId"]);
        rig.billing.queryPurchases("inapp");
        rig.Details("coins2");
        // The launch, the purchase query and Details each met the broken file, yet it was reported
        // once.
        Assert.Single(rig.Warnings, m => m.Contains("billing.json is not a JSON object of switches"));

        // An unknown name gives a warning but does not spoil the rest: "none" still applies and
        // the purchase has no order id. The misspelt switch cancels nothing.
        File.WriteAllText(tmp.File(LocalBilling.SwitchFileName), """{ "orderIds": "none", "shet": "cancel" }""");
        rig.billing.launchBillingFlow(rig.Details("coins4"));
        rig.Frames(2);
        Assert.Null(JsonNode.Parse(rig.updates[^1].purchases!.Single().getOriginalJson())!["orderId"]);
        Assert.Contains(rig.Warnings, m => m.Contains("unknown switch 'shet'"));
    }

    [Fact]
    public void Purchases_made_elsewhere_arrive_in_one_update()
    {
        using var rig = new BillingRig();
        // No launch comes first. Both products arrive in a single update, in the order given, and
        // are owned from then on.
        rig.billing.DeliverPurchases(BillingRig.Sku + "coins1", BillingRig.Sku + "bundle3");
        rig.Frames(2);
        var (code, purchases, _, _) = Assert.Single(rig.updates);
        Assert.Equal(0, code);
        Assert.Equal([BillingRig.Sku + "coins1", BillingRig.Sku + "bundle3"], purchases!.Select(p => p.sku));
        Assert.Equal(2, rig.billing.Purchases.Count(p => p.state == StoredPurchaseState.Owned));
    }

    [Theory]
    [InlineData("GPA")]
    [InlineData("other")]
    public void A_new_order_id_is_past_every_stored_one_even_when_the_counter_was_lost(string format)
    {
        using var tmp = new TempFolder();
        // The counter says 1 (or is gone with a damaged write), but purchases with higher numbers are kept.
        File.WriteAllText(tmp.File(LocalBilling.StoreFileName), """
            { "orders": 1, "purchases": [
              { "orderId": "GPA.3301-0000-0000-00007", "productId": "com.tarnwick.caprivolt.iap.coins1", "purchaseTime": 1, "purchaseToken": "a1", "state": "consumed" },
              { "orderId": "ORD-000009", "productId": "com.tarnwick.caprivolt.iap.coins2", "purchaseTime": 2, "purchaseToken": "a2", "state": "consumed" } ] }
            """);
        // Starts with the stored ids and collects each new one, so a repeat of either kind is
        // caught.
        var seen = new HashSet<string> { "GPA.3301-0000-0000-00007", "ORD-000009" };
        using var rig = new BillingRig(tmp.Path, o => { o.sheet = "buy"; o.orderIds = format; });
        foreach (var sku in new[] { "coins1", "coins2", "coins4" })
        {
            rig.billing.launchBillingFlow(rig.Details(sku));
            rig.Frames(2);
            var id = (string?)JsonNode.Parse(rig.updates[^1].purchases!.Single().getOriginalJson())!["orderId"];
            // Add returns false for an id already in the set. The null check comes first, so a
            // purchase without an id fails here too.
            Assert.True(id is not null && seen.Add(id), $"order id {id} repeats one of [{string.Join(", ", seen)}]");
            // The highest stored number is 9, in the ORD form, and new ids must pass it in either
            // format. Counting on from 1 might not meet 7 or 9 within three purchases, so the
            // number is checked as well as the repeat.
            Assert.True(LocalBilling.OrderNumber(id) > 9, id);
        }
    }
}
