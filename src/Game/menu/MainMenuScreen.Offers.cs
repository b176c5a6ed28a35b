using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Menu;

// The rewarded-video icon and the personalised offers on the home page.
public sealed partial class MainMenuScreen
{
    public RewardedAdIcon? rewardedAdIcon;
    public MainScreenHudManager? hudManager;
    public SmarIAPHud? smartIapHud;

    private void InitRewardedVideoAndOffers(bool checkOffers)
    {
        if (rewardedAdIcon is not null)
        {
            rewardedAdIcon.rewardCallback = () => CoinRewardAnimation(0);
            rewardedAdIcon.updateState();
        }
        if (checkOffers && !smartIapChecked)
        {
            smartIapChecked = true;
            BuildSmartOfferPopups();
        }
    }

    /// <summary>Asks the offers what waits: the beginners bundle, a new offer (popup and badge) or the running offer's badge.</summary>
    public void BuildSmartOfferPopups()
    {
        var offers = SmartIAPManager.instance;
        if (offers is null) return;
        offers.CheckPendingOffer((newOffer, runningOffer, beginnersBundle) =>
        {
            if (beginnersBundle) offers.BuildBeginnersBundleOfferPopup(ItemsRewardAnimation);
            else if (newOffer)
            {
                offers.BuildPersonalizedOfferPopup(ItemsRewardAnimation);
                BuildOfferBadge(offers);
            }
            else if (runningOffer) BuildOfferBadge(offers);
        });
    }

    private void BuildOfferBadge(SmartIAPManager offers)
    {
        offers.GetActiveOfferData((item, discount) =>
        {
            if (item is -1 or SmartIAPManager.BEGINNERS_BUNDLE_OFFER || hudManager is null) return;
            if (smartIapHud) Destroy(smartIapHud!.gameObject);
            var hud = hudManager.InstantiateSmartIAPHud().GetComponent<SmarIAPHud>()!;
            hud.Init(item, discount, OfferBadgeClicked);
            smartIapHud = offers.BuildOfferHud(hud);
            hud.SlideIn();
        });
    }

    private void OfferBadgeClicked()
    {
        var offers = SmartIAPManager.instance;
        if (offers is null || offers.activeOfferPopup) return;
        offers.BuildPersonalizedOfferPopup(ItemsRewardAnimation);
    }

    /// <summary>A prize (a reward-animation id) reached the record: the counters show it and the prize flies home.</summary>
    public void ItemsRewardAnimation(int rewardId)
    {
        RefreshCoins();
        RefreshLives();
        ItemsRewardAnimation(rewardId, -1, -1);
    }
}
