namespace Caprivolt.Platform.Billing;

/// <summary>One purchase as the store reports it; the game reads its own record from <see cref="originalJson"/>.</summary>
public sealed record Purchase(string sku, string purchaseToken, string originalJson)
{
    public string getOriginalJson() => originalJson;
}
