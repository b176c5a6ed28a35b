namespace Caprivolt.Platform.Billing;

/// <summary>
/// Every purchase update: the answer of a purchase sheet and purchases the store completes later
/// on its own. Called on the library's own thread. The list is null unless the code is OK.
/// </summary>
public interface IPurchasesUpdatedListener
{
    void onPurchasesUpdated(int responseCode, IReadOnlyList<Purchase>? purchases);
}
