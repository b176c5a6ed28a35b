namespace Caprivolt.Platform.Billing;

/// <summary>One purchase the local store keeps, with where it stands.</summary>
public sealed record StoredPurchase(
    string? orderId, string productId, long purchaseTime, string purchaseToken, StoredPurchaseState state);
