namespace Caprivolt.Platform.Billing;

/// <summary>The store's details of one product; the game reads its own record from <see cref="originalJson"/>.</summary>
public sealed record SkuDetails(string sku, string originalJson)
{
    public string getOriginalJson() => originalJson;
}
