namespace Caprivolt.Game.RewardsStore;

/// <summary>The store as the roulettes use it: whether the super spin is on sale, its price, and buying it.</summary>
public interface IRouletteProductStore
{
    /// <summary>The store knows the product.</summary>
    bool IsOnSale(string productKey);

    /// <summary>The product's price text, or null when unknown.</summary>
    string? PriceText(string productKey);

    /// <summary>
    /// Buys and consumes the product. <paramref name="result"/> gets the billing code once: 0 with the
    /// prize already granted (<see cref="PlayerDataManager.productPurchased"/>), 1 cancelled, else failed.
    /// </summary>
    void PurchaseConsumable(string productKey, Action<int> result);
}
