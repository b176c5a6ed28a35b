/*
 * Checks how the packaged prize list is laid over the built-in prize table. PrizeList swaps the
 * text the game reads at start, so a test can supply its own list, a broken one or none, and then
 * look at the resulting table or buy a product and count what was granted. The last test reads the
 * shipped list itself and compares it with the product keys and the built-in prizes.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.RewardsStore;
using Newtonsoft.Json.Linq;

namespace Caprivolt.Game.Tests.Store;

/// <summary>The prize of every product: the built-in table, replaced entry by entry from the packaged prize list.</summary>
public sealed class PrizeTableTests
{
    /// <summary>
    /// Answers only the prize list's path with the given text, null standing for a missing
    /// resource; other paths still go to the game's own resources, fetched before the reader is
    /// replaced.
    /// </summary>
    private static Action<World> PrizeList(string? text) => w =>
    {
        var resources = w.Service<GameResources>();
        w.SetService<PackagedText.Reader>(path => path == IAPManager.prizes_resource ? text : resources.LoadText(path));
    };

    /// <summary>
    /// Compares the nine amounts as tuples, so a failure shows them together; the discount is not
    /// part of the comparison.
    /// </summary>
    private static void SameCounts(IAPProductPrizesGO expected, IAPProductPrizesGO actual)
        => Assert.Equal(
            (expected.powerup1, expected.powerup2, expected.powerup3, expected.powerup4, expected.booster1, expected.booster2, expected.booster3, expected.coins, expected.infiniteLivesTime),
            (actual.powerup1, actual.powerup2, actual.powerup3, actual.powerup4, actual.booster1, actual.booster2, actual.booster3, actual.coins, actual.infiniteLivesTime));

    [Fact]
    public void A_list_entry_replaces_the_prize_of_its_sku_only_and_an_entry_for_no_sku_changes_nothing()
    {
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value.
        var list = $$"""
            [ { "bundleName": "{{IAPManager.STORE_ID_COINS_2}}", "coins": 1000 },
              { "bundleName": "com.tarnwick.caprivolt.iap.nosuchpack", "coins": 77, "powerup1": 5 },
              { "coins": 3 } ]
            """;
        using var s = new StoreGame(o => o.sheet = "buy", overrides: PrizeList(list));
        var p = s.Pdm.playerData;
        long coins = s.Coins, hammers = p.powerup1, lives = p.infiniteLivesTimeout.Ticks;
        s.Buy(IAPManager.product_coins_2);
        // The list's 1000 takes the place of the built-in amount and is not added to it.
        Assert.Equal(coins + 1000, s.Coins);
        Assert.Equal((hammers, lives), (p.powerup1, p.infiniteLivesTimeout.Ticks));
        foreach (var builtIn in IAPProductPrizesGO.builtIn.Where(b => b.bundleName != IAPManager.STORE_ID_COINS_2))
            SameCounts(builtIn, IAPProductPrizesGO.GetProductPrizes(builtIn.bundleName)!);
        // The unknown pack and the entry without a name add no row, so the table still has one row
        // for each of the 36 products.
        Assert.Equal(36, IAPProductPrizesGO.products.Count);
        Assert.Null(IAPProductPrizesGO.GetProductPrizes("com.tarnwick.caprivolt.iap.nosuchpack"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("[ { \"bundleName\": ")]
    public void Without_a_readable_list_the_built_in_prizes_apply(string? list)
    {
        using var s = new StoreGame(o => o.sheet = "buy", overrides: PrizeList(list));
        // Only a missing list writes this log line; text that cannot be parsed falls back to the
        // built-in prizes without it.
        Assert.Equal(list is null, s.Logged("iap not loaded"));
        long coins = s.Coins;
        s.Buy(IAPManager.product_coins_1);
        Assert.Equal(coins + 130, s.Coins);
    }

    [Fact]
    public void Two_entries_for_one_sku_the_later_wins()
    {
        var list = $$"""[ { "bundleName": "{{IAPManager.STORE_ID_COINS_1}}", "coins": 10 }, { "bundleName": "{{IAPManager.STORE_ID_COINS_1}}", "coins": 20 } ]""";
        using var s = new StoreGame(overrides: PrizeList(list));
        // Entries are applied in list order and each replaces the one before, so the result is 20,
        // not 10 or 30.
        Assert.Equal(20, IAPManager.prizesMap[IAPManager.product_coins_1].coins);
    }

    [Fact]
    public void The_shipped_list_names_every_sku_keeps_the_built_in_prizes_and_gives_the_other_24_their_prizes()
    {
        var root = PackagedText.DataRoot!;
        var entries = JArray.Parse(File.ReadAllText(Path.Combine(root, "Data", "IAPProductsData.json")));
        var skus = entries.Select(e => (string)e["bundleName"]!).ToList();
        // Both sides are sorted, so the order in the file is free, but a missing, extra or
        // repeated name fails.
        Assert.Equal(IAPManager.productKeys.Values.OrderBy(x => x), skus.OrderBy(x => x));

        using var s = new StoreGame();
        foreach (var builtIn in IAPProductPrizesGO.builtIn.Take(12))
            SameCounts(builtIn, IAPProductPrizesGO.GetProductPrizes(builtIn.bundleName)!);
        var nothing = IAPProductPrizesGO.builtIn.Skip(13).Select(b => IAPProductPrizesGO.GetProductPrizes(b.bundleName)!);
        // Any powerup, coins or time of infinite lives is enough; boosters alone would not pass.
        // The name is the failure message.
        Assert.All(nothing, p => Assert.True(p.powerup1 + p.powerup2 + p.powerup3 + p.powerup4 + p.coins > 0 || p.infiniteLivesTime > 0, p.bundleName));
        // The discount is a fraction, from 0 for none up to 0.9.
        Assert.All(IAPProductPrizesGO.products, p => Assert.InRange(p.discount, 0f, 0.9f));
        Assert.Equal(IAPManager.productKeys.Count, IAPManager.prizesMap.Count);
    }
}
