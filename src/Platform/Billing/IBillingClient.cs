namespace Caprivolt.Platform.Billing;

/// <summary>
/// The store's billing library as the game drives it: a connection, product queries, a purchase
/// sheet, consumption by purchase token and a query of the owned purchases. Calls are made on the
/// main thread; every listener is called back later on the library's own thread.
/// </summary>
public interface IBillingClient
{
    /// <summary>The listener of every purchase update; set once, before <see cref="startConnection"/>.</summary>
    void setListener(IPurchasesUpdatedListener listener);

    void startConnection(IBillingClientStateListener listener);

    void endConnection();

    /// <summary>True while connected.</summary>
    bool isReady();

    void querySkuDetailsAsync(IReadOnlyList<string> skus, string skuType, ISkuDetailsResponseListener listener);

    /// <summary>
    /// Opens the purchase sheet for a product from the latest query's details. OK means the sheet
    /// is open and its result comes as a purchase update; any other code means no sheet.
    /// </summary>
    /// <exception cref="InvalidOperationException">The library failed inside the call.</exception>
    int launchBillingFlow(SkuDetails details);

    void consumeAsync(string purchaseToken, IConsumeResponseListener listener);

    /// <summary>The owned, unconsumed purchases of a product type, answered at once.</summary>
    PurchasesResult queryPurchases(string skuType);
}
