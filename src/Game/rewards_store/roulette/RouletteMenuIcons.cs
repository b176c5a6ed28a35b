using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game;

/// <summary>
/// The roulettes on the menu's home page: the daily icon while today's spin is open, the super icon
/// while the offer is open, and the popup they open. A super spin bought and not yet drawn opens the
/// popup straight on that spin.
/// </summary>
public sealed class RouletteMenuIcons : BaseBehaviour
{
    public const string DAILY_SLOT = "Daily Reward Slot";
    public const string SUPER_SLOT = "Super Roulette Slot";

    public GameObject? dailySlot, superSlot;
    public DailyRewardHud? dailyRewardHud;
    public SuperRouletteHud? superRouletteHud;
    public DailyRewardPopup? popup;

    /// <summary>The menu's reward flight for the two reward-animation ids (-1 = none).</summary>
    public Action<int, int>? rewardFlight;

    /// <summary>Places the two icon slots on <paramref name="panel"/> (below the chests).</summary>
    public static RouletteMenuIcons Build(Transform panel, Action<int, int>? rewardFlight)
    {
        var go = GameObject.CreateUI("Roulettes", panel);
        var rt = UiBuilder.Rect(go);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var icons = go.AddComponent<RouletteMenuIcons>();
        icons.rewardFlight = rewardFlight;
        icons.dailySlot = Slot(go.transform, DAILY_SLOT, new Vector2(0f, 1f), new Vector2(155, -440));
        icons.superSlot = Slot(go.transform, SUPER_SLOT, new Vector2(1f, 1f), new Vector2(-155, -440));
        return icons;
    }

    private static GameObject Slot(Transform parent, string name, Vector2 anchor, Vector2 at)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = UiBuilder.Rect(go);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = new Vector2(200, 230);
        rt.anchoredPosition = at;
        return go;
    }

    protected override void Start()
    {
        RouletteTemplates.Ensure(world.Templates);
        if (DailyRewardManager.instance?.isDailyRewardAvailable() == true) ShowDailyIcon();
        if (SuperRouletteManager.spinsOwed > 0) OpenSuper();
        else if (SuperRouletteManager.instance?.IsAvailable() == true) ShowSuperIcon(slideIn: false);
    }

    private void ShowDailyIcon()
    {
        if (dailySlot is null) return;
        var go = world.Templates.Instantiate(RouletteTemplates.DAILY_REWARD_HUD);
        go.transform.SetParent(dailySlot.transform, false);
        dailyRewardHud = go.GetComponent<DailyRewardHud>();
        dailyRewardHud?.Init(OpenDaily);
    }

    private void ShowSuperIcon(bool slideIn)
    {
        if (superSlot is null || superRouletteHud) return;
        var go = world.Templates.Instantiate(RouletteTemplates.SUPER_ROULETTE_HUD);
        go.transform.SetParent(superSlot.transform, false);
        superRouletteHud = go.GetComponent<SuperRouletteHud>();
        superRouletteHud?.Init(OpenSuper, RemoveSuperIcon);
        if (slideIn) superRouletteHud?.SlideIn();
    }

    private void RemoveDailyIcon()
    {
        if (dailyRewardHud) Destroy(dailyRewardHud!.gameObject);
        dailyRewardHud = null;
    }

    private void RemoveSuperIcon()
    {
        if (superRouletteHud) Destroy(superRouletteHud!.gameObject);
        superRouletteHud = null;
    }

    public void OpenDaily()
    {
        if (popup) return;
        Menu.MainMenuScreen.instance?.DailyRewardIconPressed();
        var p = NewPopup();
        p.Init(RemoveDailyIcon, Reward, () =>
        {
            ClosePopup(p);
            if (SuperRouletteManager.instance is { } super && super.IsAvailable())
            {
                super.SetNewTimeout();
                ShowSuperIcon(slideIn: true);
            }
        });
        p.gameObject.SetActive(true);
    }

    public void OpenSuper()
    {
        if (popup) return;
        var p = NewPopup();
        p.InitSuperRoulette(RemoveSuperIcon, Reward, () => ClosePopup(p));
        p.gameObject.SetActive(true);
    }

    private DailyRewardPopup NewPopup()
    {
        var go = world.Templates.Instantiate(RouletteTemplates.DAILY_REWARD_POPUP);
        go.SetActive(false);
        popup = go.GetComponent<DailyRewardPopup>()!;
        return popup;
    }

    private void ClosePopup(DailyRewardPopup p)
    {
        p.gameObject.SetActive(false);
        Destroy(p.gameObject);
        if (popup == p) popup = null;
    }

    private void Reward(int dailyId, int superId) => rewardFlight?.Invoke(dailyId, superId);
}
