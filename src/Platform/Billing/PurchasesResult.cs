namespace Caprivolt.Platform.Billing;

/// <summary>The answer to a query of the owned purchases; the list is null unless the code is <see cref="BillingResponseCode.OK"/>.</summary>
public sealed record PurchasesResult(int responseCode, IReadOnlyList<Purchase>? purchasesList)
{
    public int getResponseCode() => responseCode;

    public IReadOnlyList<Purchase>? getPurchasesList() => purchasesList;
}
