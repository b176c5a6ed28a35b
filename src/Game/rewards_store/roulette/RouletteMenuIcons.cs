using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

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

    /// <summary>The menu's event-icon column, told when a reward icon comes or goes (built after the home page).</summary>
    public Func<Menu.MainScreenHudManager?>? columnOf;

    private Menu.MainScreenHudManager? column => columnOf?.Invoke();

    /// <summary>The menu's input switch (off while a roulette popup is open) and its pending-popup question.</summary>
    public Action<bool>? menuInput;
    public Func<bool>? hasPendingPopups;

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
        // A tablet's page is too short for an icon under each chest, so the icons stand beside them.
        var at = GameParams.TABLET_LAYOUT ? new Vector2(370, -200) : new Vector2(155, -440);
        icons.dailySlot = Slot(go.transform, DAILY_SLOT, new Vector2(0f, 1f), at);
        icons.superSlot = Slot(go.transform, SUPER_SLOT, new Vector2(1f, 1f), new Vector2(-at.X, at.Y));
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
        if (GameLoadManager.ROUTING_LEVELS || !GameParams.DAILY_REWARD_ENABLED) return;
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
        column?.DailyRewardHudShown(go);
    }

    private void ShowSuperIcon(bool slideIn)
    {
        if (superSlot is null || superRouletteHud) return;
        var go = world.Templates.Instantiate(RouletteTemplates.SUPER_ROULETTE_HUD);
        go.transform.SetParent(superSlot.transform, false);
        superRouletteHud = go.GetComponent<SuperRouletteHud>();
        superRouletteHud?.Init(OpenSuper, RemoveSuperIcon);
        column?.SuperRouletteHudShown(go);
        if (slideIn) superRouletteHud?.SlideIn();
    }

    private void RemoveDailyIcon()
    {
        if (dailyRewardHud) Destroy(dailyRewardHud!.gameObject);
        dailyRewardHud = null;
        column?.OnDailyRewardHudDestroyed();
    }

    private void RemoveSuperIcon()
    {
        if (superRouletteHud) Destroy(superRouletteHud!.gameObject);
        superRouletteHud = null;
        column?.OnSuperRouletteHudDestroyed();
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
        menuInput?.Invoke(false);
        p.gameObject.SetActive(true);
    }

    public void OpenSuper()
    {
        if (popup) return;
        var p = NewPopup();
        p.InitSuperRoulette(RemoveSuperIcon, Reward, () => ClosePopup(p));
        menuInput?.Invoke(false);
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
        if (!(hasPendingPopups?.Invoke() ?? false)) menuInput?.Invoke(true);
    }

    private void Reward(int dailyId, int superId) => rewardFlight?.Invoke(dailyId, superId);
}
