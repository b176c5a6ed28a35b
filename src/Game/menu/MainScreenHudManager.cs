using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Menu;

/// <summary>
/// The menu's head-up display: makes the offer badge, which sits above the bottom bar at the right
/// edge, and keeps track of the reward icon (daily reward or super roulette) on the home page.
/// </summary>
public sealed class MainScreenHudManager : BaseBehaviour
{
    public const string SLOT = "Smart IAP Hud Slot";

    public GameObject? smartIapHudSlot;
    public GameObject? dailyRewardGO, superRouletteGO;
    public RectTransform? dailyRewardTransform, superRewardTransform;

    public static MainScreenHudManager Build(GameObject bottomHud)
    {
        var hud = bottomHud.AddComponent<MainScreenHudManager>();
        var slot = GameObject.CreateUI(SLOT, bottomHud.transform);
        var rt = UiBuilder.Rect(slot);
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(1f, 0f);
        rt.sizeDelta = new Vector2(240, 500);
        rt.anchoredPosition = new Vector2(-14f, 0f);
        hud.smartIapHudSlot = slot;
        return hud;
    }

    public GameObject InstantiateSmartIAPHud()
    {
        SmartIAPTemplates.Ensure(world.Templates);
        var go = world.Templates.Instantiate(SmartIAPTemplates.SMART_IAP_HUD);
        if (smartIapHudSlot is not null) go.transform.SetParent(smartIapHudSlot.transform, false);
        return go;
    }

    /// <summary>The roulettes place their own icon; the column takes note of it.</summary>
    public void DailyRewardHudShown(GameObject icon)
    {
        dailyRewardGO = icon;
        dailyRewardTransform = icon.transform as RectTransform;
    }

    public void SuperRouletteHudShown(GameObject icon)
    {
        superRouletteGO = icon;
        superRewardTransform = icon.transform as RectTransform;
    }

    public void OnDailyRewardHudDestroyed()
    {
        world.Log.Info("daily reward destroyed");
        dailyRewardGO = null;
        dailyRewardTransform = null;
    }

    public void OnSuperRouletteHudDestroyed()
    {
        world.Log.Info("super roulette destroyed");
        superRouletteGO = null;
        superRewardTransform = null;
    }
}
