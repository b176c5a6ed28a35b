using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Tests.Rewards;

/// <summary>A store for the roulettes that answers as told; a granted purchase goes through the player data as the real store's does.</summary>
public sealed class FakeRouletteStore : IRouletteProductStore
{
    public bool onSale = true;
    public string price = "0,99 €";

    /// <summary>The code the next purchases answer; null leaves them waiting in <see cref="Waiting"/>.</summary>
    public int? answer = 0;

    public readonly List<Action<int>> Waiting = new();
    public int Purchases;

    public bool IsOnSale(string productKey) => onSale;

    public string? PriceText(string productKey) => onSale ? price : null;

    public void PurchaseConsumable(string productKey, Action<int> result)
    {
        Purchases++;
        if (answer is not { } code)
        {
            Waiting.Add(result);
            return;
        }
        Answer(productKey, code, result);
    }

    public static void Answer(string productKey, int code, Action<int> result)
    {
        if (code == 0) PlayerDataManager.instance!.productPurchased(productKey, new IAPProductPrizesGO(), false);
        result(code);
    }
}
