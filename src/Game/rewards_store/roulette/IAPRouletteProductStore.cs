namespace Caprivolt.Game.RewardsStore;

/// <summary>The roulettes' view of <see cref="IAPManager"/>: the super spin's product, its price and its purchase.</summary>
public sealed class IAPRouletteProductStore : IRouletteProductStore
{
    public bool IsOnSale(string productKey) => IAPManager.instance?.getProduct(productKey) is not null;

    public string? PriceText(string productKey) => IAPManager.instance?.getProduct(productKey)?.price;

    public void PurchaseConsumable(string productKey, Action<int> result)
    {
        if (IAPManager.instance is not { } store)
        {
            result(IAPManager.response_error);
            return;
        }
        store.purchaseConsumable(productKey, (code, _) => result(code));
    }
}
