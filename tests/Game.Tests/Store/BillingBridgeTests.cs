using Caprivolt.Engine;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Platform.Billing;
using Caprivolt.Platform;

namespace Caprivolt.Game.Tests.Store;

/// <summary>The billing bridge alone on the local store: the hand-over to the main thread, the product details it launches from, the set-up callbacks.</summary>
public sealed class BillingBridgeTests : IDisposable
{
    // Unstarted games of the fixture: the billing stand-in is the one every game has.
    private readonly TestGame game = new(new TestGame.Setup { Start = false });
    private World w => game.World;
    private readonly PlatformServices services;
    /// <summary>
    /// Taken while the fixture is built, on the same thread that later runs the test body and its
    /// frames.
    /// </summary>
    private readonly int main = Environment.CurrentManagedThreadId;
    private readonly List<string> heard = new();

    public BillingBridgeTests() => services = game.Platform;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Applies the switches before the component exists, so that its set-up already sees them, then
    /// runs two frames to let the set-up answer arrive.
    /// </summary>
    private IAPPlugin Bridge(Action<BillingOptions>? switches = null)
    {
        switches?.Invoke(services.Billing.options);
        var plugin = new GameObject(nameof(IAPPlugin)).AddComponent<IAPPlugin>();
        // Cuts the common prefix off each product id, so a bought coins1 is logged as "update 0
        // coins1"; an update without a list is logged as "none".
        plugin.setPurchasesUpdatedCallback((code, list) => Heard($"update {code} {(list is null ? "none" : string.Join(" ", list.Select(p => p.productId![Sku.Length..])))}"));
        Frames(2);
        return plugin;
    }

    private void Frames(int n)
    {
        game.Frames(n);
    }

    private void Heard(string what)
    {
        // Checked before the list is touched, so a callback on another thread fails here instead
        // of writing to an unsynchronised list.
        Assert.Equal(main, Environment.CurrentManagedThreadId);
        heard.Add(what);
    }

    private const string Sku = "com.tarnwick.caprivolt.iap.";

    private void Query(IAPPlugin plugin, params string[] suffixes)
    {
        plugin.queryProducts(suffixes.Select(x => Sku + x).ToList(), IAPPlugin.product_type_inapp,
            (ok, list) => Heard($"query {ok} {(list is null ? "none" : string.Join(" ", list.Select(p => p.productId![Sku.Length..])))}"));
        Frames(2);
    }

    private void Launch(IAPPlugin plugin, string suffix) => plugin.purchaseProduct(Sku + suffix, code => Heard($"launch {suffix} {code}"));

    [Fact]
    public void A_launch_needs_the_details_of_the_latest_query()
    {
        var plugin = Bridge(o => o.sheet = "cancel");
        // Nothing has been queried yet, so the launch is refused with code 6 and no update
        // follows.
        Launch(plugin, "coins1");
        Query(plugin, "coins1", "coins2", "coins3");
        Launch(plugin, "coins3");
        Frames(2);
        Query(plugin, "bundle1");
        // The query for bundle1 replaced the earlier details instead of adding to them, so coins3,
        // launchable a moment ago, now gets code 6.
        Launch(plugin, "coins3");
        Launch(plugin, "bundle1");
        Frames(2);
        Assert.Equal(
            ["launch coins1 6", "query True coins1 coins2 coins3", "launch coins3 0", "update 1 none", "query True bundle1", "launch coins3 6", "launch bundle1 0", "update 1 none"],
            heard);
    }

    [Fact]
    public void Answers_are_handed_to_the_main_thread_in_the_order_they_came()
    {
        var plugin = Bridge(o => o.sheet = "buy");
        Query(plugin, "coins1", "bundle3");
        Launch(plugin, "coins1");
        // No frame runs between these calls, so several answers wait together and the two frames
        // below must release them in order.
        services.Billing.DeliverPurchases(Sku + "bundle3", Sku + "coins2");
        plugin.consumeProduct("unknown", (code, token) => Heard($"consume {code} {token}"));
        Frames(2);
        Assert.Equal(["query True coins1 bundle3", "launch coins1 0", "update 0 coins1", "update 0 bundle3 coins2", "consume 8 unknown"], heard);
        Assert.NotEqual(main, services.Billing.WorkerThreadId);
    }

    [Fact]
    public void A_set_up_callback_after_a_successful_set_up_is_called_at_once_after_a_failed_one_on_the_next_answer()
    {
        var ok = Bridge();
        ok.registerBillingSetupFinishedCallback(b => Heard($"set-up {b}"));
        // No frame has run since the registration, so the callback was called inside it.
        Assert.Equal(["set-up True"], heard);
        Destroy(ok);

        heard.Clear();
        using var otherGame = new TestGame(new TestGame.Setup { Start = false });
        var otherServices = otherGame.Platform;
        otherServices.Billing.options.setup = "3";
        var failed = new GameObject(nameof(IAPPlugin)).AddComponent<IAPPlugin>();
        otherGame.Frames(3);
        failed.registerBillingSetupFinishedCallback(b => heard.Add($"set-up {b}"));
        otherGame.Frames(3);
        // The failed set-up leaves the callback waiting; it is neither called with False nor
        // dropped.
        Assert.Empty(heard);
        otherServices.Billing.options.setup = "0";
        // Connects again with the plugin's own listener, so the successful answer reaches the
        // callback registered earlier.
        otherServices.Billing.startConnection(failed.clientStateListener!);
        otherGame.Frames(3);
        Assert.Equal(["set-up True"], heard);
        w.MakeCurrent();
    }

    private static void Destroy(Component c) => EngineObject.DestroyImmediate(c.gameObject);
}
