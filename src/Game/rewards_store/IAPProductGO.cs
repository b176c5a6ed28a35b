namespace Caprivolt.Game.RewardsStore;

/// <summary>The store's details of one product, read from the store's own JSON; the game uses <see cref="productId"/> and <see cref="price"/>.</summary>
public sealed class IAPProductGO
{
    public string? productId;
    public string? type;

    /// <summary>The display price with its currency, shown on buy buttons.</summary>
    public string? price;

    public long price_amount_micros;
    public string? price_currency_code;
    public string? title;
    public string? description;
    public string? subscriptionPeriod;
    public string? freeTrialPeriod;
    public string? introductoryPrice;
    public string? introductoryPriceAmountMicros;
    public string? introductoryPricePeriod;
    public string? introductoryPriceCycles;
    public string? rewardToken;
}
