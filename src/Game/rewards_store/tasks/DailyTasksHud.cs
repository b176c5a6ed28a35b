using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The daily-tasks icon of the menu: a press opens the popup (through <see cref="clickedCallback"/>),
/// the alert badge and the wobbling state announce new tasks, and a small claim button shows
/// while a card waits for its claim.
/// </summary>
public sealed class DailyTasksHud : BaseBehaviour
{
    public const float IdleFade = 0.2f;
    public const float NotificationFade = 0.35f;
    public const float TabletScale = 0.8f;

    public Action? clickedCallback;
    public DailyTasksIconAnimator? animator;
    public GameObject? button;
    public GameObject? label;
    public GameObject? alert;
    public bool notificationActive;

    protected override void Awake()
    {
        if (GameParams.TABLET_LAYOUT) transform.localScale = new Vector3(TabletScale, TabletScale, 1f);
    }

    protected override void OnEnable()
    {
        var a = animator ?? GetComponent<DailyTasksIconAnimator>();
        if (a is null) return;
        if (notificationActive)
        {
            a.enabled = true;
            a.CrossFade(DailyTasksIconAnimator.StateFull, IdleFade);
            return;
        }
        a.enabled = false;
        if (transform.childCount > 2)
        {
            var picture = transform.GetChild(2);
            picture.localScale = Vector3.One;
            picture.localEulerAngles = Vector3.Zero;
        }
    }

    public void Init(Action clicked)
    {
        clickedCallback = clicked;
        animator = GetComponent<DailyTasksIconAnimator>();
        button = transform.Find("Button")?.gameObject;
        label = transform.Find("Label")?.gameObject;
        alert = transform.Find("Alert")?.gameObject;
    }

    public void ButtonClicked() => clickedCallback?.Invoke();

    /// <summary>The menu's 3 s idle beat: the icon plays its state again, wobbling while the alert is on.</summary>
    public void IdleAnimation()
    {
        if (!gameObject.activeInHierarchy || animator is null) return;
        animator.enabled = true;
        animator.CrossFade(notificationActive ? DailyTasksIconAnimator.StateFull : DailyTasksIconAnimator.StateIdle, IdleFade);
    }

    /// <summary>Turns the alert badge on or off, cross-fading the icon's state when it changes.</summary>
    public void SetNotificationIcon(bool active)
    {
        if (active != notificationActive && animator is not null)
        {
            animator.enabled = true;
            animator.CrossFade(active ? DailyTasksIconAnimator.StateFull : DailyTasksIconAnimator.StateIdle, NotificationFade);
        }
        notificationActive = active;
        alert?.SetActive(active);
    }

    /// <summary>False hides the claim button; true writes its text and leaves its visibility as it is.</summary>
    public void UnclaimedItems(bool active)
    {
        if (!active)
        {
            button?.SetActive(false);
            return;
        }
        var text = button?.GetComponentInChildren<Text>(includeInactive: true);
        if (text is not null) text.text = UiBuilder.Text(DailyTasksPopup.Table, "dailytasks.claim");
    }
}
