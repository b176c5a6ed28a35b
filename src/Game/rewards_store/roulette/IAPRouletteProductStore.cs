namespace Caprivolt.Game;

/// <summary>
/// The roulettes' view of <see cref="IAPManager"/>. The store service here sells nothing yet, so
/// the super spin is never on sale and a purchase answers a billing error.
/// </summary>
public sealed class IAPRouletteProductStore : IRouletteProductStore
{
    public const int response_error = 6;

    public bool IsOnSale(string productKey) => false;

    public string? PriceText(string productKey) => null;

    public void PurchaseConsumable(string productKey, Action<int> result) => result(response_error);
}
