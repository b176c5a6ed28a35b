/*
 * Holds the timing settings of the personalised offers and queues spent items on the player's
 * record. Settings start from defaults and are read from the key-value store at start, then again
 * when a remote fetch ends with this manager ready, so fetched values arrive in either order.
 */
namespace Caprivolt.Game;

/// <summary>Personalised offers. Least form: queues spent items and reads the stored offer settings; shows no offer.</summary>
public sealed partial class SmartIAPManager : ReadyServiceManager<SmartIAPManager>
{
    /// <summary>
    /// Items 0 to 3 double as power-up numbers: GrantOffer passes them unchanged to addPowerUps, so
    /// renumbering changes what a purchase grants.
    /// </summary>
    public const int HAMMER_PACK = 0;
    public const int SHURIKEN_PACK = 1;
    public const int BATTERY_PACK = 2;
    public const int ANVIL_PACK = 3;
    public const int LIFE_PACK = 4;
    public const int COINS_PACK = 5;
    public const int BEGINNERS_BUNDLE_OFFER = 6;

    public static int OFFER_DELAY_MINUTES { get => WorldLocal<Settings>.Current.delay; set => WorldLocal<Settings>.Current.delay = value; }
    public static int OFFER_DURATION_MINUTES { get => WorldLocal<Settings>.Current.duration; set => WorldLocal<Settings>.Current.duration = value; }
    public static int BUNDLE_OFFER_SESSIONS { get => WorldLocal<Settings>.Current.sessions; set => WorldLocal<Settings>.Current.sessions = value; }

    private sealed class Settings
    {
        /// <summary>
        /// Matches RemoteConfigManager.defaults: 2880 minutes is 48 hours, 180 is 3.
        /// </summary>
        public int delay = 2880, duration = 180, sessions = 10;
    }

    protected override void Start()
    {
        RefreshValues();
        MarkReady();
    }

    /// <summary>Queues an offer item once: appended to the record's list unless already there.</summary>
    public void ItemSpent(int itemID)
    {
        // This is the record's own list, so Add changes the record directly; without a player
        // manager the item is dropped.
        var items = PlayerDataManager.instance?.getSmartIapItems();
        if (items is null || PlayerDataLists.ContainsNumber(items, itemID)) return;
        items.Add(itemID);
    }

    public void RefreshValues()
    {
        // A missing key keeps the current value; the names must match RemoteConfigManager's keys.
        if (Prefs.HasKey("smart_iap_offer_delay_minutes")) OFFER_DELAY_MINUTES = Prefs.GetInt("smart_iap_offer_delay_minutes");
        if (Prefs.HasKey("smart_iap_offer_duration_minutes")) OFFER_DURATION_MINUTES = Prefs.GetInt("smart_iap_offer_duration_minutes");
        if (Prefs.HasKey("smart_iap_beginners_bundle_sessions")) BUNDLE_OFFER_SESSIONS = Prefs.GetInt("smart_iap_beginners_bundle_sessions");
    }
}
