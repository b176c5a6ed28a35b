namespace Caprivolt.Game.RewardsStore;

/// <summary>One store purchase, read from the store's JSON.</summary>
public sealed class IAPPurchaseGO
{
    public string? orderId;
    public string? packageName;

    /// <summary>The product's SKU.</summary>
    public string? productId;

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    public long purchaseTime;

    public string? purchaseToken;
    public bool autoRenewing;
}
