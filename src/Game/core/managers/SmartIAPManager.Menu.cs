using Caprivolt.Engine;

namespace Caprivolt.Game;

// What the menu asks of the offers. Until the offer rules arrive the due offer is set on the
// manager (tools and tests), and a bought offer grants a fixed pack of its item.
public sealed partial class SmartIAPManager
{
    public bool pendingOffer, runningOffer, beginnersBundleReminder;
    public int activeOfferItem = -1;
    public int activeOfferDiscount;

    /// <summary>The reward-animation id of an offer item (hammer, shuriken, battery, anvil, lives, coins, bundle).</summary>
    public static int ConvertItemToChestRewardID(int item) => item switch
    {
        HAMMER_PACK => 5,
        SHURIKEN_PACK => 8,
        BATTERY_PACK => 2,
        ANVIL_PACK => 0,
        LIFE_PACK => 6,
        _ => 4,
    };

    public void CheckPendingOffer(Action<bool, bool, bool> callback) => callback(pendingOffer, runningOffer, beginnersBundleReminder);

    public void GetActiveOfferData(Action<int, int> callback) => callback(activeOfferItem, activeOfferDiscount);

    /// <summary>The personalised offer popup, shown; none when no item is pending.</summary>
    public PopupTransitions? BuildPersonalizedOfferPopup(Action<int> purchased)
    {
        if (activeOfferItem < 0 || activeOfferItem == BEGINNERS_BUNDLE_OFFER) return null;
        pendingOffer = false;
        runningOffer = true;
        return OfferPopup(activeOfferItem, activeOfferDiscount, purchased);
    }

    public PopupTransitions? BuildBeginnersBundleOfferPopup(Action<int> purchased)
    {
        beginnersBundleReminder = false;
        return OfferPopup(BEGINNERS_BUNDLE_OFFER, 0, purchased);
    }

    /// <summary>Fills the offer icon with the running offer and returns it.</summary>
    public GameObject BuildOfferHud(GameObject icon) => icon;

    private PopupTransitions OfferPopup(int item, int discount, Action<int> purchased)
    {
        OfferTemplates.Register(world);
        var go = world.Templates.Instantiate(OfferTemplates.OFFER_POPUP);
        var popup = go.GetComponent<SmartOfferPopup>()!;
        // The menu flies the prize in the reward-animation numbering; it is converted here, once.
        popup.Init(item, discount, () =>
        {
            GrantOffer(item);
            purchased(ConvertItemToChestRewardID(item));
        });
        return popup;
    }

    private static void GrantOffer(int item)
    {
        var pdm = PlayerDataManager.instance;
        if (pdm is null) return;
        if (item <= ANVIL_PACK) pdm.addPowerUps(item, 3);
        else if (item == LIFE_PACK) pdm.refillLives();
    }
}
