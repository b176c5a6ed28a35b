using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The daily tasks on a menu screen: builds the icon and the hidden popup and wires them as the main
/// menu does. New tasks turn the alert on, a claim flies its coins through the menu's own flight,
/// the icon's claim badge follows the cards, a press opens the popup with the menu locked, and the
/// popup's fade-out hides it, unlocks the menu and turns the alert off. The icon plays its state
/// every <see cref="IdleInterval"/>. Built only while the tasks are available.
/// </summary>
public sealed class DailyTasksMenu : BaseBehaviour
{
    public const float IdleInterval = 3f;

    public DailyTasksHud? hud;
    public DailyTasksPopup? popup;

    /// <summary>The coin flight: from a screen position, then the finished action.</summary>
    public Action<Vector2, Action>? coinRewardAnimation;

    /// <summary>Makes the menu take input (true) or not.</summary>
    public Action<bool>? setMenuInteractable;

    private float idle;

    /// <summary>
    /// Builds the icon under <paramref name="hudParent"/> and the popup under <paramref name="popupParent"/>
    /// (a root when null) when the tasks are available; null otherwise. The menu refreshes the slots first.
    /// </summary>
    public static DailyTasksMenu? Create(Transform hudParent, Transform? popupParent, Action<Vector2, Action> coinRewardAnimation, Action<bool> setMenuInteractable)
    {
        var tasks = PlayerTasksManager.instance;
        if (tasks is null || !GameParams.PLAYER_TASKS_ENABLED || !tasks.isAvailable()) return null;
        var w = hudParent.world;
        DailyTasksTemplates.RegisterAll(w.Templates);
        var menu = new GameObject("Daily Tasks", hudParent).AddComponent<DailyTasksMenu>();
        menu.coinRewardAnimation = coinRewardAnimation;
        menu.setMenuInteractable = setMenuInteractable;
        menu.hud = w.Templates.Instantiate(DailyTasksTemplates.HudPath, hudParent).GetComponent<DailyTasksHud>();
        menu.popup = w.Templates.Instantiate(DailyTasksTemplates.PopupPath, popupParent, active: false).GetComponent<DailyTasksPopup>();
        menu.InitDailyTasks();
        return menu;
    }

    private void InitDailyTasks()
    {
        var h = hud!;
        var p = popup!;
        p.SetNewTaskCallback(() => h.SetNotificationIcon(true));
        p.SetRewardCallback((at, finished) =>
        {
            if (coinRewardAnimation is { } fly) fly(at, finished);
            else finished();
        });
        p.SetClaimButtonCallback(h.UnclaimedItems);
        p.SetOnFinishedCallback(() =>
        {
            p.gameObject.SetActive(false);
            setMenuInteractable?.Invoke(true);
            h.SetNotificationIcon(false);
        });
        h.Init(() =>
        {
            CommonSoundsManager.instance?.buttonPressed();
            p.gameObject.SetActive(true);
            setMenuInteractable?.Invoke(false);
        });
        p.Init();
    }

    protected override void Update()
    {
        idle += Time.deltaTime;
        if (idle < IdleInterval) return;
        idle -= IdleInterval;
        hud?.IdleAnimation();
    }
}
