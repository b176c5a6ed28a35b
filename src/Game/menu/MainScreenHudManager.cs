using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Menu;

/// <summary>
/// The home page's column of event icons. It creates the icons from their templates and keeps the
/// offer icon clear of the reward icon (daily reward or super roulette) above it: 300 lower while one
/// is there, back up to the reward icon's place once none is left.
/// </summary>
public sealed class MainScreenHudManager : MonoBehaviour
{
    public const float OFFER_BELOW_REWARD_Y = -300f;
    public const float MOVE_TIME = 0.3f;
    public const float RISE_DELAY = 0.7f;

    public RectTransform? dailyTaskTransform, smartIapTransform, rewardedVideoTransform, dailyRewardTransform, superRewardTransform;
    public string smartIAPTemplate = OfferTemplates.OFFER_HUD;
    public GameObject? rewardedVideoGO;
    public GameObject? dailyRewardGO, dailyTasksGO, superRouletteGO, smartIAPGo;

    /// <summary>The reward icon was created elsewhere (the roulettes place their own): the column takes note of it.</summary>
    public void DailyRewardHudShown(GameObject icon)
    {
        dailyRewardGO = icon;
        dailyRewardTransform = icon.transform as RectTransform;
        FixPositions();
    }

    public void SuperRouletteHudShown(GameObject icon)
    {
        superRouletteGO = icon;
        superRewardTransform = icon.transform as RectTransform;
        FixPositions();
    }

    public GameObject InstantiateSmartIAPHud()
    {
        OfferTemplates.Register(world);
        var go = world.Templates.Instantiate(smartIAPTemplate);
        go.transform.SetParent(transform, false);
        smartIAPGo = go;
        smartIapTransform = go.transform as RectTransform;
        if (!dailyRewardGO && !superRouletteGO && smartIapTransform is not null)
            smartIapTransform.anchoredPosition = new Vector2(smartIapTransform.anchoredPosition.X, 0f);
        return go;
    }

    public void OnDailyRewardHudDestroyed()
    {
        world.Log.Info("daily reward destroyed");
        dailyRewardGO = null;
        dailyRewardTransform = null;
        FixPositions();
    }

    public void OnSuperRouletteHudDestroyed()
    {
        world.Log.Info("super roulette destroyed");
        superRouletteGO = null;
        superRewardTransform = null;
        FixPositions();
    }

    public void FixPositions()
    {
        if (!smartIAPGo || smartIapTransform is null) return;
        smartIapTransform.DOKill();
        if (dailyRewardGO || superRouletteGO) smartIapTransform.DOAnchorPosY(OFFER_BELOW_REWARD_Y, MOVE_TIME);
        else smartIapTransform.DOAnchorPosY(0f, MOVE_TIME).SetDelay(RISE_DELAY);
    }

    /// <summary>The running offer's icon; none for no item (-1) or the beginners bundle.</summary>
    public void BuildOfferIcon(int item, int discount, MainMenuScreen menu)
    {
        if (item == -1 || item == SmartIAPManager.BEGINNERS_BUNDLE_OFFER || smartIAPGo) return;
        var offers = SmartIAPManager.instance;
        if (offers is null) return;
        var icon = offers.BuildOfferHud(InstantiateSmartIAPHud());
        icon.GetComponent<SmarIAPHud>()?.Init(item, discount, () => menu.OfferIconClicked());
    }
}
