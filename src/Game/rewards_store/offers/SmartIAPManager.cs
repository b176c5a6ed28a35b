/*
 * Decides which store offer the menu shows and carries it through to purchase. CheckPendingOffer
 * is the entry point: it picks an answer, updates the player record, and has BuildOfferData cache
 * the packs in public fields. GetActiveOfferData and the popup builders then read those fields, so
 * they are of use only after a check. InitPurchase takes a button press to the store and, on
 * success, ends the offer and closes its popup and badge. The flag offerDataAvailable says whether
 * the cached pack fields match the current item; code that ends or changes an offer clears it.
 */
using System.Collections;
using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// Personalised offers. Spent items queue up in the player record; when the menu asks, this answers
/// with the beginners bundle (once a run, for a number of runs), the offer running now, a new offer
/// for the head of the queue (at most one per delay, on the server clock), or nothing. An offer
/// proposes two store packs of one item; buying either ends it.
/// </summary>
public sealed class SmartIAPManager : ReadyServiceManager<SmartIAPManager>
{
    /// <summary>
    /// The values 0 to 5 double as indexes into packs, itemNames, the popup's item pictures and the
    /// badge's icons, so changing one means reordering all of those. The bundle's 6 lies outside
    /// these tables.
    /// </summary>
    public const int HAMMER_PACK = 0;
    public const int SHURIKEN_PACK = 1;
    public const int BATTERY_PACK = 2;
    public const int ANVIL_PACK = 3;
    public const int LIFE_PACK = 4;
    public const int COINS_PACK = 5;
    public const int BEGINNERS_BUNDLE_OFFER = 6;

    public const string OFFER_POPUP = "Popup Prefabs/Smart IAP Popup";
    public const string BEGINNERS_BUNDLE_POPUP = "Popup Prefabs/Beginners Bundle Popup";
    public const string bundle_amount_suffix = "_bundle_amount";
    public const string offers_amount = "offers_amount";

    /// <summary>
    /// These three settings are static in form, but each world has its own Settings object behind
    /// them, so a change in one world leaves another alone.
    /// </summary>
    public static int OFFER_DELAY_MINUTES { get => WorldLocal<Settings>.Current.delay; set => WorldLocal<Settings>.Current.delay = value; }
    public static int OFFER_DURATION_MINUTES { get => WorldLocal<Settings>.Current.duration; set => WorldLocal<Settings>.Current.duration = value; }
    public static int BUNDLE_OFFER_SESSIONS { get => WorldLocal<Settings>.Current.sessions; set => WorldLocal<Settings>.Current.sessions = value; }

    private sealed class Settings
    {
        /// <summary>
        /// Delay and duration are in minutes: 2880 is two days between offers and 180 is three
        /// hours. Sessions caps how many runs may show the beginners bundle.
        /// </summary>
        public int delay = 2880, duration = 180, sessions = 10;
    }

    // Pack keys per item: never bought before, bought before.
    private static readonly (string, string, string, string)[] packs =
    [
        ("hammer1", "hammer2", "hammer3", "hammer4"),
        ("shuriken1", "shuriken2", "shuriken3", "shuriken4"),
        ("battery1", "battery2", "battery3", "battery4"),
        ("anvil1", "anvil2", "anvil3", "anvil4"),
        ("life1", "life2", "life2", "life3"),
        ("smartcoin1", "smartcoin2", "smartcoin3", "smartcoin4"),
    ];

    private static readonly string[] itemNames = ["hammer", "shuriken", "battery", "anvil", "lifes", "coins"];

    /// <summary>
    /// Set when the bundle is offered and not cleared in this class; this is what limits the bundle
    /// to once a run.
    /// </summary>
    public bool beginnersBundleOfferActive;
    /// <summary>
    /// Item of the offer last looked up, 6 for the beginners bundle, or -1 when there is none.
    /// </summary>
    public int currentItem = -1;
    public bool offerDataAvailable;
    public string? bundleID1, bundleID2;
    public IAPProductPrizesGO? bundle1, bundle2;
    public IAPProductGO? product1, product2;
    public string amount1 = "", amount2 = "";
    public int currentDiscount1, currentDiscount2;
    public GameObject? activeOfferPopup;
    public SmarIAPHud? activeOfferHud;
    public Action<int>? purchaseCompletedCallback;

    protected override void Start()
    {
        // Settings are loaded before MarkReady, so code waiting for the manager finds the stored
        // values in place.
        RefreshValues();
        MarkReady();
    }

    /// <summary>Queues an offer item once: appended to the record's list unless already there.</summary>
    public void ItemSpent(int itemID)
    {
        // Without a player record the item is dropped; it is not kept for later.
        var items = PlayerDataManager.instance?.getSmartIapItems();
        if (items is null || PlayerDataLists.ContainsNumber(items, itemID)) return;
        items.Add(itemID);
    }

    /// <summary>
    /// Each stored pref overrides its setting, and a missing key leaves the present value. The
    /// settings are read at each check, so a refresh also affects an offer decision made later in
    /// the same run.
    /// </summary>
    public void RefreshValues()
    {
        if (Prefs.HasKey("smart_iap_offer_delay_minutes")) OFFER_DELAY_MINUTES = Prefs.GetInt("smart_iap_offer_delay_minutes");
        if (Prefs.HasKey("smart_iap_offer_duration_minutes")) OFFER_DURATION_MINUTES = Prefs.GetInt("smart_iap_offer_duration_minutes");
        if (Prefs.HasKey("smart_iap_beginners_bundle_sessions")) BUNDLE_OFFER_SESSIONS = Prefs.GetInt("smart_iap_beginners_bundle_sessions");
    }

    public static string ItemName(int item) => item is >= 0 and < 6 ? itemNames[item] : "";

    /// <summary>
    /// Gives the id handed to purchaseCompletedCallback. The beginners bundle shares 4 with coins,
    /// and an unknown item gives -1.
    /// </summary>
    public static int ConvertItemToChestRewardID(int item) => item switch
    {
        HAMMER_PACK => 5,
        SHURIKEN_PACK => 8,
        BATTERY_PACK => 2,
        ANVIL_PACK => 0,
        LIFE_PACK => 6,
        COINS_PACK => 4,
        BEGINNERS_BUNDLE_OFFER => 4,
        _ => -1,
    };

    private static bool BundleOnSale => IAPManager.instance?.getProduct(IAPManager.product_bundle_1) is not null;

    private GameClock Clock => GameClock.For(world);

    /// <summary>
    /// The beginners bundle's product must be known to the store even for a personalised offer, and
    /// the server time must be known, since timeouts are compared with it.
    /// </summary>
    public bool IsAvailable() => Clock.serverTimeKnown && BundleOnSale;

    /// <summary>Whether an offer runs now; an offer found over is ended here (its item leaves the queue).</summary>
    public bool HasActiveSmartIapOffer()
    {
        var pdm = PlayerDataManager.instance;
        if (!IsAvailable() || pdm is null) return false;
        // The comparison is strict, so an offer whose end equals the present moment is already
        // over.
        if (pdm.getSmartIapOfferTimeout() > Clock.UtcNow) return true;
        if (pdm.GetCurrentSmartIAPItem() != -1)
        {
            // The cached packs belong to the item just expired, so the flag is cleared with it and
            // the next build reads the record again.
            pdm.SmartIAPExpired();
            offerDataAvailable = false;
        }
        return false;
    }

    public DateTime GetTimeout()
    {
        // With no player record this gives the default DateTime, which lies far in the past and so
        // reads as an ended offer.
        var end = PlayerDataManager.instance?.getSmartIapOfferTimeout() ?? default;
        if (!GameParams.RELEASE_MODE) world.Log.Info("offer timeout " + end.ToString("o", CultureInfo.InvariantCulture));
        return end;
    }

    /// <summary>Answers (new offer, running offer, beginners bundle): one of them, or none.</summary>
    public void CheckPendingOffer(Action<bool, bool, bool> callback)
    {
        var pdm = PlayerDataManager.instance;
        if (IAPManager.instance is null || !BundleOnSale || pdm is null)
        {
            callback(false, false, false);
            return;
        }
        // The bundle comes first and needs no server time. With the limit at 10, recorded counts 0
        // to 9 pass and 10 does not; the run is registered before the callback, so it counts even
        // if the popup is never opened.
        if (!pdm.isBeginnersBundlePurchased() && !beginnersBundleOfferActive && pdm.getLevel() >= 30 && pdm.getSessions() > 1
            && pdm.GetBundleSmartIapSessionsCount() < BUNDLE_OFFER_SESSIONS)
        {
            beginnersBundleOfferActive = true;
            currentItem = BEGINNERS_BUNDLE_OFFER;
            pdm.RegisterBundleSmartIapSession();
            callback(false, false, true);
            return;
        }
        if (pdm.getSmartIapItems().Count == 0)
        {
            callback(false, false, false);
            return;
        }
        // Clearing the flag forces BuildOfferData to read the item again; otherwise it would
        // return at once with packs cached by an earlier check.
        offerDataAvailable = false;
        BuildOfferData();
        // This call can expire the item as a side effect, which is why the queue's length is
        // tested again below.
        if (currentItem != -1 && HasActiveSmartIapOffer())
        {
            callback(false, true, false);
            return;
        }
        offerDataAvailable = false;
        // No offer starts on the device's clock, and an expiry that emptied the queue leaves nothing to offer.
        if (!Clock.serverTimeKnown || pdm.getSmartIapItems().Count == 0)
        {
            callback(false, false, false);
            return;
        }
        var last = pdm.getLastSmartIapOfferDate();
        // A default date means no offer was recorded yet, so there is nothing to wait for.
        // Otherwise both moments go through the same conversion before subtracting: at 2880
        // minutes, an offer dated Monday noon blocks new ones until Wednesday noon, when exactly
        // 2880 passes.
        bool delayOver = last == default
            || (Clock.ToLocal(Clock.UtcNow) - Clock.ToLocal(DateTime.SpecifyKind(last, DateTimeKind.Utc))).TotalMinutes >= OFFER_DELAY_MINUTES;
        if (!delayOver)
        {
            callback(false, false, false);
            return;
        }
        // The offer must be registered before the build, which takes the current item from the
        // record, and the build must precede the callback, which may read the cached fields.
        pdm.RegisterNewSmartIAP();
        BuildOfferData();
        callback(true, false, false);
    }

    /// <summary>
    /// Fills the pack fields for the record's current item. It does nothing while the cache is
    /// valid, and when there is no item from 0 to 5 it returns with the flag still false, leaving
    /// older pack fields in place.
    /// </summary>
    private void BuildOfferData()
    {
        if (offerDataAvailable) return;
        var pdm = PlayerDataManager.instance;
        currentItem = pdm?.GetCurrentSmartIAPItem() ?? -1;
        if (!GameParams.RELEASE_MODE) world.Log.Info("asking current item " + currentItem.ToString(CultureInfo.InvariantCulture));
        if (currentItem is < 0 or > 5 || pdm is null) return;
        var (a, b, c, d) = packs[currentItem];
        // One purchase of anything moves the player to the second pair of keys. For lives, a
        // first-time buyer sees life1 and life2, a returning one life2 and life3.
        bool boughtBefore = pdm.playerData.totalPurchases > 0;
        bundleID1 = boughtBefore ? c : a;
        bundleID2 = boughtBefore ? d : b;
        var iap = IAPManager.instance;
        bundle1 = iap?.GetProductPrizes(bundleID1);
        bundle2 = iap?.GetProductPrizes(bundleID2);
        product1 = iap?.getProduct(bundleID1);
        product2 = iap?.getProduct(bundleID2);
        amount1 = AmountText(currentItem, bundle1);
        amount2 = AmountText(currentItem, bundle2);
        // Discounts arrive as fractions and become whole percents, cut rather than rounded: 0.25
        // gives 25 and 0.125 gives 12. Missing prizes count as no discount.
        currentDiscount1 = (int)((bundle1?.discount ?? 0f) * 100f);
        currentDiscount2 = (int)((bundle2?.discount ?? 0f) * 100f);
        offerDataAvailable = true;
    }

    /// <summary>How much of the item a pack gives: "3x", or hours of unlimited lives "6h".</summary>
    public static string AmountText(int item, IAPProductPrizesGO? prizes)
    {
        if (prizes is null) return "";
        // The invariant culture keeps a point as decimal mark whatever the device's language.
        string n(double v) => v.ToString(CultureInfo.InvariantCulture);
        return item switch
        {
            HAMMER_PACK => n(prizes.powerup1) + "x",
            SHURIKEN_PACK => n(prizes.powerup2) + "x",
            BATTERY_PACK => n(prizes.powerup3) + "x",
            ANVIL_PACK => n(prizes.powerup4) + "x",
            LIFE_PACK => n(prizes.infiniteLivesTime) + "h",
            COINS_PACK => n(prizes.coins) + "x",
            _ => "",
        };
    }

    /// <summary>
    /// Passes the item and the larger of its two discounts, as left by the last build; it does not
    /// build anything itself.
    /// </summary>
    public void GetActiveOfferData(Action<int, int>? callback) => callback?.Invoke(currentItem, Math.Max(currentDiscount1, currentDiscount2));

    /// <summary>
    /// Only remembers the badge, so that a completed purchase can slide it out.
    /// </summary>
    public SmarIAPHud BuildOfferHud(SmarIAPHud badge) => activeOfferHud = badge;

    /// <summary>
    /// Returns null, leaving the earlier callback in place, when there is no current item or its
    /// packs could not be built.
    /// </summary>
    public GameObject? BuildPersonalizedOfferPopup(Action<int>? callback)
    {
        BuildOfferData();
        if (currentItem == -1 || !offerDataAvailable) return null;
        purchaseCompletedCallback = callback;
        SmartIAPTemplates.Ensure(world.Templates);
        var go = world.Templates.Instantiate(OFFER_POPUP);
        Opened(go);
        // The keys are copied because the fields can be rebuilt for another offer while this popup
        // is open; its buttons must keep buying the packs it shows.
        var key1 = bundleID1!;
        var key2 = bundleID2!;
        go.GetComponent<SmartIAPPopup>()!.Init(currentItem, product1, product2, amount1, amount2, GetTimeout(),
            () => InitPurchase(key1), bundle1?.discount ?? 0f, bundle2?.discount ?? 0f, () => InitPurchase(key2));
        RecordShowing();
        return go;
    }

    public GameObject BuildBeginnersBundleOfferPopup(Action<int>? callback)
    {
        if (!GameParams.RELEASE_MODE) world.Log.Info("showing beginers bundle");
        purchaseCompletedCallback = callback;
        SmartIAPTemplates.Ensure(world.Templates);
        var go = world.Templates.Instantiate(BEGINNERS_BUNDLE_POPUP);
        Opened(go);
        go.GetComponent<SmartIAPBeginnersBundlePopup>()!.Init(() => InitPurchase(IAPManager.product_bundle_1));
        RecordShowing();
        return go;
    }

    /// <summary>A popup closed by the player goes away with its fade, so its dimmed background stops taking touches.</summary>
    private void Opened(GameObject go)
    {
        activeOfferPopup = go;
        var popup = go.GetComponent<PopupTransitions>();
        if (popup is not null) popup.fadeOutCallback = () => Destroy(go);
    }

    /// <summary>
    /// Adds one to the item's own count and to the count of all offers, saves both, then logs the
    /// new values, so a first showing is reported as 1.
    /// </summary>
    private void RecordShowing()
    {
        var name = ItemName(currentItem);
        int forItem = Prefs.GetInt(name + bundle_amount_suffix) + 1;
        int total = Prefs.GetInt(offers_amount) + 1;
        Prefs.SetInt(name + bundle_amount_suffix, forItem);
        Prefs.SetInt(offers_amount, total);
        Prefs.Save();
        Analytics.LogEvent("smart_iap", ("iap_item", name), ("iap_item_amount", forItem), ("offers_amount", total));
    }

    public void InitPurchase(string key)
    {
        var iap = IAPManager.instance;
        if (iap is null) return;
        // The store answers later, when currentItem may already name another offer, so the item is
        // fixed at the press.
        int offerItem = currentItem;
        iap.purchaseConsumable(key, (code, _) =>
        {
            // Cancelling and failing each show their own popup and leave the offer running. The
            // attempt is counted below for every outcome, success included.
            if (code == IAPManager.response_user_cancelled) StartCoroutine(ShowCancelledPopup());
            else if (code != IAPManager.response_ok) StartCoroutine(ShowErrorPopup());
            else
            {
                // The completed count is saved before the callback runs, so it is already on disk
                // if the callback throws.
                Prefs.SetInt(StoreScreen.key_completed_purchases + key, Prefs.GetInt(StoreScreen.key_completed_purchases + key) + 1);
                Prefs.Save();
                purchaseCompletedCallback?.Invoke(ConvertItemToChestRewardID(offerItem));
                ActiveOfferPurchased(offerItem);
            }
            StoreScreen.CountAttempt(key);
        });
    }

    public void ActiveOfferPurchased() => ActiveOfferPurchased(currentItem);

    /// <summary>Ends the bought offer once: a repeated answer for it finds it ended and leaves the queue alone.</summary>
    private void ActiveOfferPurchased(int offerItem)
    {
        var pdm = PlayerDataManager.instance;
        // The bundle has no entry in the queue. For other items the current one must still be the
        // one bought, or a late answer would expire its successor.
        if (offerItem != BEGINNERS_BUNDLE_OFFER && pdm is not null && offerItem != -1 && pdm.GetCurrentSmartIAPItem() == offerItem)
            pdm.SmartIAPExpired();
        offerDataAvailable = false;
        if (activeOfferPopup)
        {
            var go = activeOfferPopup!;
            var popup = go.GetComponent<PopupTransitions>();
            if (popup is not null)
            {
                // The callback is set before FadeOut so that the popup is destroyed when its fade
                // ends; an object without transitions is destroyed at once.
                popup.fadeOutCallback = () => Destroy(go);
                popup.FadeOut();
            }
            else Destroy(go);
        }
        // Dropping the reference keeps a repeated answer from fading the same popup again.
        activeOfferPopup = null;
        if (activeOfferHud) activeOfferHud!.SlideOut();
    }

    public IEnumerator ShowCancelledPopup() => StoreTemplates.ShowResult(world, StoreTemplates.PURCHASE_CANCELLED_POPUP);

    public IEnumerator ShowErrorPopup() => StoreTemplates.ShowResult(world, StoreTemplates.PURCHASE_ERROR_POPUP);
}
