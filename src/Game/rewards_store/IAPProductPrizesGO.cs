/*
 * Maps a store SKU to the goods it grants. The static records are created once and shared, while
 * each Table holds its own list of references to them, so RefreshBundles swaps entries in one
 * table without touching the shared records. GetProductPrizes searches the current table, so
 * packaged amounts are seen only after RefreshBundles has run on it. PrizeBundle.From turns a
 * record into inventory counts. The records are mutable: writing to a field of a built-in one
 * changes it in every table that still holds it.
 */
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// What one store product grants, by its SKU (<see cref="bundleName"/>); <see cref="infiniteLivesTime"/>
/// is in hours and <see cref="discount"/> is only shown on offers. Every SKU has a built-in record;
/// the packaged prize list replaces them one by one in the table of each game (<see cref="products"/>).
/// </summary>
public sealed class IAPProductPrizesGO
{
    /// <summary>
    /// The key of lookups and replacements, compared ordinally, so upper and lower case differ.
    /// </summary>
    public string? bundleName;
    /// <summary>
    /// PrizeBundle.From puts powerup1 to powerup4 in the slots that a daily task fills with
    /// hammers, shurikens, batteries and anvils, and booster1 to booster3 in those for rockets,
    /// bombs and balls.
    /// </summary>
    public int powerup1;
    public int powerup2;
    public int powerup3;
    public int powerup4;
    public int booster1;
    public int booster2;
    public int booster3;
    public int coins;
    /// <summary>
    /// PrizeBundle has no place for these hours, so code that grants them has to read them from
    /// this record.
    /// </summary>
    public float infiniteLivesTime;
    /// <summary>
    /// No constructor sets it, so a built-in record starts with 0.
    /// </summary>
    public float discount;

    /// <summary>
    /// C# supplies no parameterless constructor once others are declared. bundleName stays null
    /// here, and RefreshBundles skips such a record until it is named.
    /// </summary>
    public IAPProductPrizesGO() { }

    public IAPProductPrizesGO(string bundleName, int powerup1, int powerup2, int powerup3, int powerup4,
        int booster1, int booster2, int booster3, int coins, float infiniteLivesTime)
    {
        this.bundleName = bundleName;
        this.powerup1 = powerup1;
        this.powerup2 = powerup2;
        this.powerup3 = powerup3;
        this.powerup4 = powerup4;
        this.booster1 = booster1;
        this.booster2 = booster2;
        this.booster3 = booster3;
        this.coins = coins;
        this.infiniteLivesTime = infiniteLivesTime;
    }

    public IAPProductPrizesGO(string bundleName, int coins)
    {
        this.bundleName = bundleName;
        this.coins = coins;
    }

    /// <summary>
    /// Leaves every amount at 0: the table knows the product, but PrizeBundle gets nothing from it
    /// until a packaged entry replaces it.
    /// </summary>
    public IAPProductPrizesGO(string bundleName) => this.bundleName = bundleName;

    /// <summary>
    /// n goes to all four powerups and all three boosters, so bundle_3 with n = 3 gives 21 items,
    /// plus 600 coins and 12 hours.
    /// </summary>
    private static IAPProductPrizesGO Each(string sku, int n, int coins, float hours) => new(sku, n, n, n, n, n, n, n, coins, hours);

    public static readonly IAPProductPrizesGO bundle_1 = Each(IAPManager.STORE_ID_BUNDLE_1, 1, 60, 0);
    public static readonly IAPProductPrizesGO bundle_2 = Each(IAPManager.STORE_ID_BUNDLE_2, 1, 200, 6);
    public static readonly IAPProductPrizesGO bundle_3 = Each(IAPManager.STORE_ID_BUNDLE_3, 3, 600, 12);
    public static readonly IAPProductPrizesGO bundle_4 = Each(IAPManager.STORE_ID_BUNDLE_4, 6, 900, 24);
    public static readonly IAPProductPrizesGO bundle_5 = Each(IAPManager.STORE_ID_BUNDLE_5, 12, 1800, 36);
    public static readonly IAPProductPrizesGO bundle_6 = Each(IAPManager.STORE_ID_BUNDLE_6, 30, 3600, 48);
    public static readonly IAPProductPrizesGO coins_1 = new(IAPManager.STORE_ID_COINS_1, 130);
    public static readonly IAPProductPrizesGO coins_2 = new(IAPManager.STORE_ID_COINS_2, 400);
    public static readonly IAPProductPrizesGO coins_3 = new(IAPManager.STORE_ID_COINS_3, 900);
    public static readonly IAPProductPrizesGO coins_4 = new(IAPManager.STORE_ID_COINS_4, 2000);
    public static readonly IAPProductPrizesGO coins_5 = new(IAPManager.STORE_ID_COINS_5, 4500);
    public static readonly IAPProductPrizesGO coins_6 = new(IAPManager.STORE_ID_COINS_6, 9000);
    public static readonly IAPProductPrizesGO superroulette = new(IAPManager.STORE_ID_SUPER_ROULETTE);
    public static readonly IAPProductPrizesGO anvil_pack_1 = new(IAPManager.STORE_ANVIL_PACK_1);
    public static readonly IAPProductPrizesGO anvil_pack_2 = new(IAPManager.STORE_ANVIL_PACK_2);
    public static readonly IAPProductPrizesGO anvil_pack_3 = new(IAPManager.STORE_ANVIL_PACK_3);
    public static readonly IAPProductPrizesGO anvil_pack_4 = new(IAPManager.STORE_ANVIL_PACK_4);
    public static readonly IAPProductPrizesGO hammer_pack_1 = new(IAPManager.STORE_HAMMER_PACK_1);
    public static readonly IAPProductPrizesGO hammer_pack_2 = new(IAPManager.STORE_HAMMER_PACK_2);
    public static readonly IAPProductPrizesGO hammer_pack_3 = new(IAPManager.STORE_HAMMER_PACK_3);
    public static readonly IAPProductPrizesGO hammer_pack_4 = new(IAPManager.STORE_HAMMER_PACK_4);
    public static readonly IAPProductPrizesGO shuriken_pack_1 = new(IAPManager.STORE_SHURIKEN_PACK_1);
    public static readonly IAPProductPrizesGO shuriken_pack_2 = new(IAPManager.STORE_SHURIKEN_PACK_2);
    public static readonly IAPProductPrizesGO shuriken_pack_3 = new(IAPManager.STORE_SHURIKEN_PACK_3);
    public static readonly IAPProductPrizesGO shuriken_pack_4 = new(IAPManager.STORE_SHURIKEN_PACK_4);
    public static readonly IAPProductPrizesGO battery_pack_1 = new(IAPManager.STORE_BATTERY_PACK_1);
    public static readonly IAPProductPrizesGO battery_pack_2 = new(IAPManager.STORE_BATTERY_PACK_2);
    public static readonly IAPProductPrizesGO battery_pack_3 = new(IAPManager.STORE_BATTERY_PACK_3);
    public static readonly IAPProductPrizesGO battery_pack_4 = new(IAPManager.STORE_BATTERY_PACK_4);
    public static readonly IAPProductPrizesGO lifes_pack_1 = new(IAPManager.STORE_LIFES_PACK_1);
    public static readonly IAPProductPrizesGO lifes_pack_2 = new(IAPManager.STORE_LIFES_PACK_2);
    public static readonly IAPProductPrizesGO lifes_pack_3 = new(IAPManager.STORE_LIFES_PACK_3);
    public static readonly IAPProductPrizesGO smart_coins_pack_1 = new(IAPManager.STORE_COINS_PACK_1);
    public static readonly IAPProductPrizesGO smart_coins_pack_2 = new(IAPManager.STORE_COINS_PACK_2);
    public static readonly IAPProductPrizesGO smart_coins_pack_3 = new(IAPManager.STORE_COINS_PACK_3);
    /// <summary>
    /// Static initialisers run in textual order and builtIn reads these fields, so a new record
    /// belongs above that list. It must also be added to the list, or lookups miss its SKU and
    /// RefreshBundles drops its packaged entry.
    /// </summary>
    public static readonly IAPProductPrizesGO smart_coins_pack_4 = new(IAPManager.STORE_COINS_PACK_4);

    /// <summary>The built-in records, in table order.</summary>
    public static readonly IReadOnlyList<IAPProductPrizesGO> builtIn =
    [
        bundle_1, bundle_2, bundle_3, bundle_4, bundle_5, bundle_6,
        coins_1, coins_2, coins_3, coins_4, coins_5, coins_6,
        superroulette,
        anvil_pack_1, anvil_pack_2, anvil_pack_3, anvil_pack_4,
        hammer_pack_1, hammer_pack_2, hammer_pack_3, hammer_pack_4,
        shuriken_pack_1, shuriken_pack_2, shuriken_pack_3, shuriken_pack_4,
        battery_pack_1, battery_pack_2, battery_pack_3, battery_pack_4,
        lifes_pack_1, lifes_pack_2, lifes_pack_3,
        smart_coins_pack_1, smart_coins_pack_2, smart_coins_pack_3, smart_coins_pack_4,
    ];

    private sealed class Table
    {
        public readonly List<IAPProductPrizesGO> products = builtIn.ToList();
    }

    /// <summary>The prize table this game consults: the built-in records, each replaced by its packaged entry if it has one.</summary>
    public static List<IAPProductPrizesGO> products => WorldLocal<Table>.Current.products;

    /// <summary>
    /// Hands out the live list, not a copy: adding or removing here changes what lookups find.
    /// </summary>
    public static List<IAPProductPrizesGO> GetBundlesList() => products;

    /// <summary>The first record of the table for <paramref name="sku"/>, or null.</summary>
    public static IAPProductPrizesGO? GetProductPrizes(string? sku)
    {
        // string.Equals(null, null) is true, so without this a null SKU would match a record that
        // has no name.
        if (sku is null) return null;
        foreach (var p in products)
            if (string.Equals(p.bundleName, sku, StringComparison.Ordinal)) return p;
        // An unknown SKU gives null, whereas a known one without amounts gives a record of zeros.
        return null;
    }

    /// <summary>
    /// Each element, in order, replaces the first record with the same SKU; an element naming no SKU
    /// of the table is dropped, so for two elements of one SKU the later one wins.
    /// </summary>
    public static void RefreshBundles(IEnumerable<IAPProductPrizesGO?> list)
    {
        var table = products;
        foreach (var e in list)
        {
            if (e?.bundleName is null) continue;
            int i = table.FindIndex(p => string.Equals(p.bundleName, e.bundleName, StringComparison.Ordinal));
            // The whole record is swapped, nothing is merged: an entry for coins_1 that sets only
            // powerup1 = 2 grants 0 coins, not 130. The slot keeps its place, so the table's order
            // and length do not change.
            if (i >= 0) table[i] = e;
        }
    }
}
