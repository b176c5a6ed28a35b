/*
 * Starts the store with different set-up and query answers and checks which products are on sale
 * and what is kept in the device store. StoreGame takes the billing options, and Restart runs the
 * game again on the same stored data, which lets a second answer meet an existing cache.
 */
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Tests.Store;

/// <summary>The store's catalogue: queried once billing is set up, cached, and what is on sale when the store is silent, empty or failing.</summary>
public sealed class CatalogueTests
{
    /// <summary>
    /// Counts the known product keys that have a product behind them; a full catalogue gives 36.
    /// </summary>
    private static int OnSale(StoreGame s) => IAPManager.productKeys.Keys.Count(k => s.Iap.getProduct(k) is not null);

    [Theory]
    [InlineData("never", "ok")]
    [InlineData("0", "never")]
    public void With_no_cache_and_no_answer_nothing_is_on_sale(string setup, string query)
    {
        // Waiting for the catalogue is switched off because in these cases it never arrives.
        using var s = new StoreGame(o => { o.setup = setup; o.query = query; }, waitForCatalogue: false);
        s.game.Seconds(2);
        Assert.Equal(0, OnSale(s));
        Assert.False(s.game.Store.HasKey(s.Iap.key_iap_products_list));
    }

    [Fact]
    public void The_answer_is_cached_in_the_query_order_and_its_prices_read_as_the_store_gave_them()
    {
        using var s = new StoreGame();
        Assert.Equal(36, OnSale(s));
        Assert.Equal("$4.99", s.Iap.getProduct(IAPManager.product_bundle_2)!.price);
        // The spaces around the key are deliberate: the lookup has to ignore them.
        Assert.Equal("$1.99", s.Iap.getProduct(" super_roulette ")!.price);
        var cached = Newtonsoft.Json.JsonConvert.DeserializeObject<List<IAPProductGO>>(s.game.Store.GetString(s.Iap.key_iap_products_list))!;
        Assert.Equal(IAPManager.catalogueQuery, cached.Select(p => p.productId));
    }

    [Theory]
    [InlineData("fail", 36)]
    [InlineData("never", 36)]
    [InlineData("empty", 0)]
    [InlineData("missing", 35)]
    public void A_later_answer_replaces_the_cache_and_a_failed_or_silent_one_keeps_it(string query, int onSale)
    {
        // The missing list has no effect until the query option is "missing", so the first run
        // still caches all 36.
        using var s = new StoreGame(o => o.missing = ["coins6"], persistent: true);
        Assert.Equal(36, OnSale(s));
        s.Restart(o => { o.query = query; o.missing = ["coins6"]; });
        s.game.Seconds(1);
        // An empty answer counts as a successful one and clears the catalogue, while "missing"
        // leaves 36 - 1 = 35.
        Assert.Equal(onSale, OnSale(s));
        var cached = Newtonsoft.Json.JsonConvert.DeserializeObject<List<IAPProductGO>>(s.game.Store.GetString(s.Iap.key_iap_products_list))!;
        Assert.Equal(onSale, cached.Count);
        Assert.Equal(query is "fail" or "never", s.Iap.getProduct(IAPManager.product_coins_6) is not null);
    }

    [Fact]
    public void A_product_left_out_of_the_latest_answer_cannot_be_bought()
    {
        using var s = new StoreGame(o => { o.sheet = "buy"; o.query = "missing"; o.missing = ["bundle2"]; });
        s.Buy(IAPManager.product_bundle_2);
        // Refused before the purchase sheet opens, although the sheet option would have bought at
        // once.
        Assert.Equal(IAPManager.response_error, s.answers.Single().code);
        Assert.Null(s.Billing.sheet);
    }
}
