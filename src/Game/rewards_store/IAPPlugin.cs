using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Platform.Billing;
using Newtonsoft.Json;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The bridge to the store's billing library. The library answers on its own thread; every answer
/// is handed to the main-thread queue in the order it arrived, and the game's callbacks run only
/// there. Purchase updates go to one handler (the store service), which matches them to purchases
/// by their own product. A dropped connection is made again before the next call goes out.
/// </summary>
public sealed class IAPPlugin : ReadyServiceManager<IAPPlugin>
{
    public const int response_service_timeout = BillingResponseCode.SERVICE_TIMEOUT;
    public const int response_feature_not_supported = BillingResponseCode.FEATURE_NOT_SUPPORTED;
    public const int response_service_disconnected = BillingResponseCode.SERVICE_DISCONNECTED;
    public const int response_ok = BillingResponseCode.OK;
    public const int response_user_cancelled = BillingResponseCode.USER_CANCELED;
    public const int response_service_unavailable = BillingResponseCode.SERVICE_UNAVAILABLE;
    public const int response_billing_unavailable = BillingResponseCode.BILLING_UNAVAILABLE;
    public const int response_item_unavailable = BillingResponseCode.ITEM_UNAVAILABLE;
    public const int response_developer_error = BillingResponseCode.DEVELOPER_ERROR;
    public const int response_error = BillingResponseCode.ERROR;
    public const int response_item_already_owner = BillingResponseCode.ITEM_ALREADY_OWNED;
    public const int response_item_not_owner = BillingResponseCode.ITEM_NOT_OWNED;

    public const string product_type_inapp = "inapp";
    public const string product_type_subscription = "subs";

    public IBillingClient? billingClient;
    public BillingClientStateListener? clientStateListener;
    public SkuDetailsResponseListener? skuDetailsResponseListener;
    public PurchasesUpdatedListener? purchasesUpdatedListener;

    private readonly List<(Action run, Action fail)> waitingForConnection = new();
    private bool connectionLost;
    private bool reconnecting;

    protected override void OnCreated()
    {
        clientStateListener = new BillingClientStateListener(this);
        purchasesUpdatedListener = new PurchasesUpdatedListener(this);
        init();
    }

    protected override void Start() => MarkReady();

    /// <summary>Builds the client with the purchase-update listener and connects.</summary>
    public void init()
    {
        billingClient = GameWorldServices.Get<IBillingClient>(world);
        if (billingClient is null)
        {
            world.Log.Info("billing: no billing library in this world; purchases answer 6");
            return;
        }
        billingClient.setListener(purchasesUpdatedListener!);
        billingClient.startConnection(clientStateListener!);
    }

    /// <summary>True after a successful set-up, at once; otherwise on the next set-up answer (and every later one).</summary>
    public void registerBillingSetupFinishedCallback(Action<bool> callback)
    {
        if (clientStateListener!.isBillingSetupFinished()) callback(true);
        else clientStateListener.addBillingSetupFinishedCallback(callback);
    }

    public void registerClientDisconnectedCallback(Action callback) => clientStateListener!.addBillingServiceDisconnectedCallback(callback);

    /// <summary>The handler of every purchase update: (code, purchases); the list is null unless the code is 0.</summary>
    public void setPurchasesUpdatedCallback(Action<int, List<IAPPurchaseGO>?> callback) => purchasesUpdatedListener!.setCallback(callback);

    /// <summary>Asks for the details of <paramref name="skus"/>; they replace those of every earlier query.</summary>
    public void queryProducts(List<string>? skus, string productType, Action<bool, List<IAPProductGO>?> callback)
    {
        if (skus is null || skus.Count == 0 || billingClient is null) return;
        var proxy = new SkuDetailsResponseListener(this, callback);
        skuDetailsResponseListener = proxy;
        var list = skus.ToList();
        WithConnection(() => billingClient.querySkuDetailsAsync(list, productType, proxy), () => callback(false, null));
    }

    /// <summary>
    /// Opens the purchase sheet for <paramref name="sku"/>: the callback gets the launch code, 0 when
    /// the sheet is open (the result then comes as a purchase update). No details for the SKU in the
    /// latest query, or a failure inside the library, answers 6.
    /// </summary>
    public void purchaseProduct(string sku, Action<int> callback)
    {
        if (billingClient is null)
        {
            callback(response_error);
            return;
        }
        WithConnection(() =>
        {
            int code;
            try
            {
                var details = skuDetailsResponseListener?.getSkuDetail(sku)
                    ?? throw new InvalidOperationException($"no details for {sku} in the latest product query");
                code = billingClient.launchBillingFlow(details);
            }
            catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException)
            {
                world.Log.Warning($"billing: the purchase of {sku} could not start: {e.Message}");
                code = response_error;
            }
            callback(code);
        }, () => callback(response_service_disconnected));
    }

    /// <summary>Consumes a purchase by its token; the answer is passed on as it comes.</summary>
    public void consumeProduct(string purchaseToken, Action<int, string> callback)
    {
        if (billingClient is null)
        {
            callback(response_error, purchaseToken);
            return;
        }
        WithConnection(() => billingClient.consumeAsync(purchaseToken, new ConsumeResponseListener(this, callback)),
            () => callback(response_service_disconnected, purchaseToken));
    }

    /// <summary>The owned, unconsumed purchases of a product type; the list is null unless the code is 0.</summary>
    public void queryPurchases(string productType, Action<int, List<IAPPurchaseGO>?> callback)
    {
        if (billingClient is null) return;
        WithConnection(() =>
        {
            var result = billingClient.queryPurchases(productType);
            int code = result.getResponseCode();
            var list = result.getPurchasesList();
            if (code != response_ok || list is null)
            {
                callback(code, null);
                return;
            }
            var parsed = new List<IAPPurchaseGO>(list.Count);
            foreach (var p in list)
                if (Parse<IAPPurchaseGO>(p.getOriginalJson(), "purchase") is { } g) parsed.Add(g);
            callback(response_ok, parsed);
        }, () => callback(response_service_disconnected, null));
    }

    public void restoreTransactions(Action<string> callback) { }

    public void finishTransaction(string transactionId) { }

    // ---- the connection -----------------------------------------------------------------------

    /// <summary>Runs a call now, or, after the connection dropped, once a new connection is set up.</summary>
    private void WithConnection(Action run, Action fail)
    {
        if (!connectionLost)
        {
            run();
            return;
        }
        waitingForConnection.Add((run, fail));
        if (reconnecting) return;
        reconnecting = true;
        world.Log.Info("billing: connecting again before the next call");
        billingClient!.startConnection(clientStateListener!);
    }

    private void SetupAnswered(bool ok)
    {
        reconnecting = false;
        if (ok) connectionLost = false;
        var waiting = waitingForConnection.ToList();
        waitingForConnection.Clear();
        foreach (var (run, fail) in waiting)
        {
            if (ok) run();
            else fail();
        }
    }

    private void Disconnected()
    {
        connectionLost = true;
        world.Log.Info("billing: the connection to the store dropped");
    }

    internal T? Parse<T>(string json, string what) where T : class
    {
        try { return JsonConvert.DeserializeObject<T>(json); }
        catch (JsonException e)
        {
            world.Log.Warning($"billing: a {what} from the store cannot be read and is skipped: {e.Message}");
            return null;
        }
    }


    // ---- listener proxies ---------------------------------------------------------------------

    public sealed class BillingClientStateListener(IAPPlugin plugin) : IBillingClientStateListener
    {
        // Made on the main thread; the library calls from its own, where only the queue is touched.
        private readonly MessageBus main = plugin.world.Messages;

        public readonly List<Action<bool>> billingSetupFinishedCallbacks = new();
        public readonly List<Action> billingServiceDisconnectedCallbacks = new();
        public bool billingSetupFinished;

        public void addBillingSetupFinishedCallback(Action<bool> callback) => billingSetupFinishedCallbacks.Add(callback);

        public void addBillingServiceDisconnectedCallback(Action callback) => billingServiceDisconnectedCallbacks.Add(callback);

        public bool isBillingSetupFinished() => billingSetupFinished;

        /// <summary>Calls every set-up callback (the list is kept) without touching the flag.</summary>
        public void triggerBillingSetupFinishedCallback(int code)
        {
            foreach (var cb in billingSetupFinishedCallbacks.ToList()) cb(code == response_ok);
        }

        public void onBillingSetupFinished(int responseCode) => main.Post(() =>
        {
            billingSetupFinished = responseCode == response_ok;
            if (!billingSetupFinished) plugin.world.Log.Warning($"billing: set-up answered {responseCode}");
            triggerBillingSetupFinishedCallback(responseCode);
            plugin.SetupAnswered(billingSetupFinished);
        });

        public void onBillingServiceDisconnected() => main.Post(() =>
        {
            plugin.Disconnected();
            foreach (var cb in billingServiceDisconnectedCallbacks.ToList()) cb();
        });
    }

    public sealed class PurchasesUpdatedListener(IAPPlugin plugin) : IPurchasesUpdatedListener
    {
        // Made on the main thread; the library calls from its own, where only the queue is touched.
        private readonly MessageBus main = plugin.world.Messages;

        public Action<int, List<IAPPurchaseGO>?>? callback;

        public void setCallback(Action<int, List<IAPPurchaseGO>?> cb) => callback = cb;

        public void onPurchasesUpdated(int responseCode, IReadOnlyList<Purchase>? purchases) => main.Post(() =>
        {
            if (callback is null)
            {
                plugin.world.Log.Warning($"billing: a purchase update ({responseCode}) came with nobody to take it");
                return;
            }
            if (responseCode != response_ok || purchases is null)
            {
                callback(responseCode, null);
                return;
            }
            var list = new List<IAPPurchaseGO>(purchases.Count);
            foreach (var p in purchases)
                if (plugin.Parse<IAPPurchaseGO>(p.getOriginalJson(), "purchase") is { } g) list.Add(g);
            callback(response_ok, list);
        });
    }

    public sealed class SkuDetailsResponseListener(IAPPlugin plugin, Action<bool, List<IAPProductGO>?> callback) : ISkuDetailsResponseListener
    {
        // Made on the main thread; the library calls from its own, where only the queue is touched.
        private readonly MessageBus main = plugin.world.Messages;

        public readonly Action<bool, List<IAPProductGO>?> callback = callback;
        public readonly Dictionary<string, SkuDetails> skuDetailsDict = new(StringComparer.Ordinal);

        /// <exception cref="KeyNotFoundException">The SKU was not in this query's answer.</exception>
        public SkuDetails getSkuDetail(string sku) => skuDetailsDict[sku];

        public void triggerSkuDetailResponse(int code, List<IAPProductGO>? list) => callback(code == response_ok, list);

        public void onSkuDetailsResponse(int responseCode, IReadOnlyList<SkuDetails>? skuDetailsList) => main.Post(() =>
        {
            if (responseCode != response_ok || skuDetailsList is null)
            {
                plugin.world.Log.Warning($"billing: the product query answered {responseCode}");
                callback(false, null);
                return;
            }
            var result = new List<IAPProductGO>(skuDetailsList.Count);
            foreach (var d in skuDetailsList)
            {
                if (plugin.Parse<IAPProductGO>(d.getOriginalJson(), "product") is not { productId: { } id } product) continue;
                result.Add(product);
                skuDetailsDict[id] = d;
            }
            triggerSkuDetailResponse(responseCode, result);
        });
    }

    public sealed class ConsumeResponseListener(IAPPlugin plugin, Action<int, string> callback) : IConsumeResponseListener
    {
        // Made on the main thread; the library calls from its own, where only the queue is touched.
        private readonly MessageBus main = plugin.world.Messages;

        public readonly Action<int, string> callback = callback;

        public void onConsumeResponse(int responseCode, string purchaseToken) => main.Post(() => callback(responseCode, purchaseToken));
    }
}
