/*
 * Runs the store's start-up and holds the tables the purchase code relies on. Callers name a
 * product by its key and the store by its SKU; productKeys joins the two, and prizes and catalogue
 * details are found through it. StartUp waits for the services it depends on, builds the prizes,
 * fills the catalogue from the cache and then hooks into the billing bridge. When billing reports
 * that it is set up, the store is asked for fresh details, which replace the cache, and unfinished
 * purchases are recovered. Prizes must be built before purchases can arrive, because a grant reads
 * prizesMap.
 */
using System.Collections;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Newtonsoft.Json;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The store service: the 36 products and their SKUs, the prize of each, the store's catalogue
/// (queried once billing is set up, and cached), the purchase operations over the billing bridge
/// and the outbox that uploads one record per granted purchase.
/// </summary>
public sealed partial class IAPManager : ReadyServiceManager<IAPManager>
{
    /// <summary>
    /// Keys are matched case-sensitively after trimming, and a key cannot be turned into its SKU by
    /// editing the text: "coins_150" belongs to the SKU ending in "coins1". Go through
    /// convertProductKey and KeyOfSku instead. A new product needs a key, a SKU, a row in
    /// productKeys and an entry in catalogueQuery.
    /// </summary>
    public const string product_coins_1 = "coins_150";
    public const string product_coins_2 = "coins_500";
    public const string product_coins_3 = "coins_1000";
    public const string product_coins_4 = "coins_2000";
    public const string product_coins_5 = "coins_4000";
    public const string product_coins_6 = "coins_8000";
    public const string product_bundle_1 = "bundle_1";
    public const string product_bundle_2 = "bundle_2";
    public const string product_bundle_3 = "bundle_3";
    public const string product_bundle_4 = "bundle_4";
    public const string product_bundle_5 = "bundle_5";
    public const string product_bundle_6 = "bundle_6";
    public const string product_super_roulette = "super_roulette";
    public const string product_anvil_pack_1 = "anvil1";
    public const string product_anvil_pack_2 = "anvil2";
    public const string product_anvil_pack_3 = "anvil3";
    public const string product_anvil_pack_4 = "anvil4";
    public const string product_hammer_pack_1 = "hammer1";
    public const string product_hammer_pack_2 = "hammer2";
    public const string product_hammer_pack_3 = "hammer3";
    public const string product_hammer_pack_4 = "hammer4";
    public const string product_shuriken_pack_1 = "shuriken1";
    public const string product_shuriken_pack_2 = "shuriken2";
    public const string product_shuriken_pack_3 = "shuriken3";
    public const string product_shuriken_pack_4 = "shuriken4";
    public const string product_battery_pack_1 = "battery1";
    public const string product_battery_pack_2 = "battery2";
    public const string product_battery_pack_3 = "battery3";
    public const string product_battery_pack_4 = "battery4";
    public const string product_life_pack_1 = "life1";
    public const string product_life_pack_2 = "life2";
    public const string product_life_pack_3 = "life3";
    public const string product_smartcoin_pack_1 = "smartcoin1";
    public const string product_smartcoin_pack_2 = "smartcoin2";
    public const string product_smartcoin_pack_3 = "smartcoin3";
    public const string product_smartcoin_pack_4 = "smartcoin4";

    /// <summary>
    /// Reported purchases are matched on the complete SKU, prefix included. If a purchase carries a
    /// SKU that productKeys lacks, KeyOfSku returns null and Grant records its state without giving
    /// a prize.
    /// </summary>
    private const string Sku = "com.tarnwick.caprivolt.iap.";
    public const string STORE_ID_COINS_1 = Sku + "coins1";
    public const string STORE_ID_COINS_2 = Sku + "coins2";
    public const string STORE_ID_COINS_3 = Sku + "coins3";
    public const string STORE_ID_COINS_4 = Sku + "coins4";
    public const string STORE_ID_COINS_5 = Sku + "coins5";
    public const string STORE_ID_COINS_6 = Sku + "coins6";
    public const string STORE_ID_BUNDLE_1 = Sku + "bundle1";
    public const string STORE_ID_BUNDLE_2 = Sku + "bundle2";
    public const string STORE_ID_BUNDLE_3 = Sku + "bundle3";
    public const string STORE_ID_BUNDLE_4 = Sku + "bundle4";
    public const string STORE_ID_BUNDLE_5 = Sku + "bundle5";
    public const string STORE_ID_BUNDLE_6 = Sku + "bundle6";
    /// <summary>
    /// The spelling differs from the key "super_roulette", and the store is asked for exactly this
    /// text, so the two must not be made alike on one side only.
    /// </summary>
    public const string STORE_ID_SUPER_ROULETTE = Sku + "superroullette";
    public const string STORE_ANVIL_PACK_1 = Sku + "anvil1";
    public const string STORE_ANVIL_PACK_2 = Sku + "anvil2";
    public const string STORE_ANVIL_PACK_3 = Sku + "anvil3";
    public const string STORE_ANVIL_PACK_4 = Sku + "anvil4";
    public const string STORE_HAMMER_PACK_1 = Sku + "hammer1";
    public const string STORE_HAMMER_PACK_2 = Sku + "hammer2";
    public const string STORE_HAMMER_PACK_3 = Sku + "hammer3";
    public const string STORE_HAMMER_PACK_4 = Sku + "hammer4";
    public const string STORE_SHURIKEN_PACK_1 = Sku + "shuriken1";
    public const string STORE_SHURIKEN_PACK_2 = Sku + "shuriken2";
    public const string STORE_SHURIKEN_PACK_3 = Sku + "shuriken3";
    public const string STORE_SHURIKEN_PACK_4 = Sku + "shuriken4";
    public const string STORE_BATTERY_PACK_1 = Sku + "battery1";
    public const string STORE_BATTERY_PACK_2 = Sku + "battery2";
    public const string STORE_BATTERY_PACK_3 = Sku + "battery3";
    public const string STORE_BATTERY_PACK_4 = Sku + "battery4";
    public const string STORE_LIFES_PACK_1 = Sku + "life1";
    public const string STORE_LIFES_PACK_2 = Sku + "life2";
    public const string STORE_LIFES_PACK_3 = Sku + "life3";
    /// <summary>
    /// These four pair with the smartcoin keys; the coins_ keys use the STORE_ID_COINS constants.
    /// </summary>
    public const string STORE_COINS_PACK_1 = Sku + "smartcoin1";
    public const string STORE_COINS_PACK_2 = Sku + "smartcoin2";
    public const string STORE_COINS_PACK_3 = Sku + "smartcoin3";
    public const string STORE_COINS_PACK_4 = Sku + "smartcoin4";

    /// <summary>
    /// Aliases of the bridge's codes, so callers need not refer to IAPPlugin. The purchase code
    /// branches only on response_ok and uses response_error for its own refusals; the bridge's
    /// other codes reach the purchase callback unchanged.
    /// </summary>
    public const int response_service_timeout = IAPPlugin.response_service_timeout;
    public const int response_feature_not_supported = IAPPlugin.response_feature_not_supported;
    public const int response_service_disconnected = IAPPlugin.response_service_disconnected;
    public const int response_ok = IAPPlugin.response_ok;
    public const int response_user_cancelled = IAPPlugin.response_user_cancelled;
    public const int response_service_unavailable = IAPPlugin.response_service_unavailable;
    public const int response_billing_unavailable = IAPPlugin.response_billing_unavailable;
    public const int response_item_unavailable = IAPPlugin.response_item_unavailable;
    public const int response_developer_error = IAPPlugin.response_developer_error;
    public const int response_error = IAPPlugin.response_error;
    public const int response_item_already_owner = IAPPlugin.response_item_already_owner;
    public const int response_item_not_owner = IAPPlugin.response_item_not_owner;

    /// <summary>
    /// A prefix: the signed-in user's id is appended, which keeps one upload queue per user.
    /// Records stored under an old prefix would not be found after a change here.
    /// </summary>
    public const string key_unsaved_list = "key_unsaved_purchases_";
    public const string prizes_resource = "Data/IAPProductsData";

    /// <summary>The 36 products, key → SKU, in the order of their constants.</summary>
    public static readonly IReadOnlyDictionary<string, string> productKeys = new Dictionary<string, string>
    {
        [product_coins_1] = STORE_ID_COINS_1,
        [product_coins_2] = STORE_ID_COINS_2,
        [product_coins_3] = STORE_ID_COINS_3,
        [product_coins_4] = STORE_ID_COINS_4,
        [product_coins_5] = STORE_ID_COINS_5,
        [product_coins_6] = STORE_ID_COINS_6,
        [product_bundle_1] = STORE_ID_BUNDLE_1,
        [product_bundle_2] = STORE_ID_BUNDLE_2,
        [product_bundle_3] = STORE_ID_BUNDLE_3,
        [product_bundle_4] = STORE_ID_BUNDLE_4,
        [product_bundle_5] = STORE_ID_BUNDLE_5,
        [product_bundle_6] = STORE_ID_BUNDLE_6,
        [product_super_roulette] = STORE_ID_SUPER_ROULETTE,
        [product_anvil_pack_1] = STORE_ANVIL_PACK_1,
        [product_anvil_pack_2] = STORE_ANVIL_PACK_2,
        [product_anvil_pack_3] = STORE_ANVIL_PACK_3,
        [product_anvil_pack_4] = STORE_ANVIL_PACK_4,
        [product_hammer_pack_1] = STORE_HAMMER_PACK_1,
        [product_hammer_pack_2] = STORE_HAMMER_PACK_2,
        [product_hammer_pack_3] = STORE_HAMMER_PACK_3,
        [product_hammer_pack_4] = STORE_HAMMER_PACK_4,
        [product_shuriken_pack_1] = STORE_SHURIKEN_PACK_1,
        [product_shuriken_pack_2] = STORE_SHURIKEN_PACK_2,
        [product_shuriken_pack_3] = STORE_SHURIKEN_PACK_3,
        [product_shuriken_pack_4] = STORE_SHURIKEN_PACK_4,
        [product_battery_pack_1] = STORE_BATTERY_PACK_1,
        [product_battery_pack_2] = STORE_BATTERY_PACK_2,
        [product_battery_pack_3] = STORE_BATTERY_PACK_3,
        [product_battery_pack_4] = STORE_BATTERY_PACK_4,
        [product_life_pack_1] = STORE_LIFES_PACK_1,
        [product_life_pack_2] = STORE_LIFES_PACK_2,
        [product_life_pack_3] = STORE_LIFES_PACK_3,
        [product_smartcoin_pack_1] = STORE_COINS_PACK_1,
        [product_smartcoin_pack_2] = STORE_COINS_PACK_2,
        [product_smartcoin_pack_3] = STORE_COINS_PACK_3,
        [product_smartcoin_pack_4] = STORE_COINS_PACK_4,
    };

    /// <summary>The SKUs asked of the store, in the order it is asked.</summary>
    public static readonly IReadOnlyList<string> catalogueQuery =
    [
        STORE_ID_COINS_1, STORE_ID_COINS_2, STORE_ID_COINS_3, STORE_ID_COINS_4, STORE_ID_COINS_5, STORE_ID_COINS_6,
        STORE_ID_BUNDLE_1, STORE_ID_BUNDLE_2, STORE_ID_BUNDLE_3, STORE_ID_BUNDLE_4, STORE_ID_BUNDLE_5, STORE_ID_BUNDLE_6,
        STORE_ID_SUPER_ROULETTE,
        STORE_HAMMER_PACK_1, STORE_HAMMER_PACK_2, STORE_HAMMER_PACK_3, STORE_HAMMER_PACK_4,
        STORE_BATTERY_PACK_1, STORE_BATTERY_PACK_2, STORE_BATTERY_PACK_3, STORE_BATTERY_PACK_4,
        STORE_SHURIKEN_PACK_1, STORE_SHURIKEN_PACK_2, STORE_SHURIKEN_PACK_3, STORE_SHURIKEN_PACK_4,
        STORE_ANVIL_PACK_1, STORE_ANVIL_PACK_2, STORE_ANVIL_PACK_3, STORE_ANVIL_PACK_4,
        STORE_LIFES_PACK_1, STORE_LIFES_PACK_2, STORE_LIFES_PACK_3,
        STORE_COINS_PACK_1, STORE_COINS_PACK_2, STORE_COINS_PACK_3, STORE_COINS_PACK_4,
    ];

    /// <summary>
    /// Serves as the type argument of WorldLocal, through which the static prizesMap reaches its
    /// dictionary. Being private, it cannot be named by code outside IAPManager.
    /// </summary>
    private sealed class PrizeMap
    {
        public readonly Dictionary<string, IAPProductPrizesGO> map = new(StringComparer.Ordinal);
    }

    /// <summary>The prize of every key in this game, built at start-up from the prize table.</summary>
    public static Dictionary<string, IAPProductPrizesGO> prizesMap => WorldLocal<PrizeMap>.Current.map;

    /// <summary>
    /// Preference key of the last catalogue the store sent, kept as JSON. It is shared by all
    /// users, unlike the upload queues.
    /// </summary>
    public readonly string key_iap_products_list = "key_iap_products_list";

    /// <summary>The catalogue: SKU → the store's details.</summary>
    public readonly Dictionary<string, IAPProductGO> productsDict = new(StringComparer.Ordinal);

    /// <summary>
    /// Null until StartUp has finished waiting. Purchase and consumeProduct answer with a failure
    /// while it is null; Finish and ConsumeOnly use it unchecked because they are reached only from
    /// the bridge's own callbacks.
    /// </summary>
    private IAPPlugin? plugin;

    protected override void Start() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        // Grants need the player record, and uploads need the user id and Firestore, so nothing
        // below runs until all four services are ready.
        yield return ManagerTrace.WaitFor(
            () => IAPPlugin.IsInstanceReady,
            () => LoginManager.IsInstanceReady,
            () => PlayerDataManager.IsInstanceReady,
            () => Firestore.IsInstanceReady);
        plugin = IAPPlugin.instance;
        // Must come before BuildPrizesMap, which takes its entries from the prize table as it
        // stands at that moment; a list loaded later would not reach prizesMap.
        LoadPrizes();
        BuildPrizesMap();
        // Null means no new list: the catalogue of an earlier run is shown until the store
        // answers.
        RefreshProducts(null);
        // Registered once prizesMap is filled, so a purchase reported straight away finds its
        // prize.
        plugin!.setPurchasesUpdatedCallback(OnPurchasesUpdated);
        plugin.registerBillingSetupFinishedCallback(BillingSetupFinished);
        // A lost connection needs nothing here: the bridge connects again before its next call.
        plugin.registerClientDisconnectedCallback(() => { });
        var login = LoginManager.instance;
        // Covers a user who signed in before this point; later sign-ins arrive through loggedIn.
        if (login is not null && (login.isAnonymousLoggedIn() || login.isFacebookLoggedIn())) BeginCycle();
        // Ready does not mean that billing is set up or that the store has answered: productsDict
        // may still be empty or hold cached details.
        MarkReady();
    }

    /// <summary>The start-up gate's sign-in report, at start and after every later sign-in; the flags are not needed.</summary>
    public void loggedIn(bool anonymousLoggedIn, bool facebookLoggedIn)
    {
        // BeginCycle reads the user id itself and does nothing without one. No bridge is needed,
        // so this may run before StartUp has finished.
        ManagerTrace.Call($"IAPManager.loggedIn({anonymousLoggedIn}, {facebookLoggedIn})");
        BeginCycle();
    }

    // ---- products and prizes ------------------------------------------------------------------

    /// <summary>The key's SKU (the key trimmed), or null for a key outside the table.</summary>
    public static string? convertProductKey(string? key)
        => key is not null && productKeys.TryGetValue(key.Trim(), out var sku) ? sku : null;

    /// <summary>The key of a SKU, or null.</summary>
    public static string? KeyOfSku(string? sku)
    {
        if (sku is null) return null;
        // Reverse lookup by scanning the table. The SKUs are distinct, so at most one row matches:
        // the SKU ending in "coins1" gives "coins_150".
        foreach (var (k, v) in productKeys)
            if (v == sku) return k;
        return null;
    }

    /// <summary>The store's details of the key's product; null when it is not on sale (not in the catalogue).</summary>
    public IAPProductGO? getProduct(string key)
        => convertProductKey(key) is { } sku && productsDict.TryGetValue(sku, out var p) ? p : null;

    /// <summary>
    /// Reads the prize table directly and can return null, whereas prizesMap has a substitute entry
    /// for a product without a prize.
    /// </summary>
    public IAPProductPrizesGO? GetProductPrizes(string key) => IAPProductPrizesGO.GetProductPrizes(convertProductKey(key));

    /// <summary>The packaged prize list replaces built-in prizes entry by entry; a missing or broken list keeps them.</summary>
    private void LoadPrizes()
    {
        var text = PackagedText.Load(prizes_resource);
        if (text is null)
        {
            world.Log.Warning("iap not loaded");
            return;
        }
        try
        {
            // The text is parsed completely before any prize is replaced, so broken JSON cannot
            // leave the table half updated. Text holding just null gives no list and changes
            // nothing.
            var list = JsonConvert.DeserializeObject<List<IAPProductPrizesGO?>>(text);
            if (list is not null) IAPProductPrizesGO.RefreshBundles(list);
        }
        catch (JsonException e)
        {
            world.Log.Error($"store: the prize list {prizes_resource} cannot be read ({e.Message}); the built-in prizes apply");
        }
    }

    private static void BuildPrizesMap()
    {
        var map = prizesMap;
        // The same dictionary is emptied and refilled. Each key gets an entry, with a new prize
        // object made from the SKU alone where the table has none, so lookups by a known key
        // succeed afterwards.
        map.Clear();
        foreach (var (key, sku) in productKeys)
            map[key] = IAPProductPrizesGO.GetProductPrizes(sku) ?? new IAPProductPrizesGO(sku);
    }

    private void BillingSetupFinished(bool ok)
    {
        // After a failed set-up the cached catalogue stays, and recovery waits for a report of
        // success.
        if (!ok) return;
        plugin?.queryProducts(catalogueQuery.ToList(), IAPPlugin.product_type_inapp, (success, list) =>
        {
            // A failed query keeps the current catalogue. An empty list still counts as an answer
            // and empties it.
            if (success && list is not null) RefreshProducts(list);
        });
        // Does not wait for the product query, since grants use prizesMap and not the catalogue.
        // The recovering flag keeps a repeated set-up report from starting a second recovery while
        // one query is open.
        RecoverPurchases();
    }

    /// <summary>With a new list: stores it as the cache. Then fills the catalogue from the cache (none: empty).</summary>
    public void RefreshProducts(List<IAPProductGO>? newList)
    {
        if (newList is not null)
        {
            // The new list is saved first and then read back below, so fresh and cached catalogues
            // are filled by the same steps.
            Prefs.SetString(key_iap_products_list, JsonConvert.SerializeObject(newList));
            Prefs.Save();
        }
        if (!Prefs.HasKey(key_iap_products_list)) return;
        List<IAPProductGO?>? cached;
        try
        {
            // Parsed into a local first: unreadable text leaves productsDict as it was.
            cached = JsonConvert.DeserializeObject<List<IAPProductGO?>>(Prefs.GetString(key_iap_products_list));
        }
        catch (JsonException e)
        {
            world.Log.Warning($"store: the cached catalogue cannot be read ({e.Message}); it waits for the store's answer");
            return;
        }
        // Clearing drops products that are missing from the latest list, so getProduct returns
        // null for them.
        productsDict.Clear();
        // Entries that are null or lack a productId are skipped, and for a repeated id the last
        // one wins: two "coins1" entries and a null leave one product.
        foreach (var p in cached ?? [])
            if (p?.productId is { } id) productsDict[id] = p;
    }
}
