/*
 * Runs the menu badge of an active offer from its first display to its expiry. Init shows the
 * item's icon and discount, stores the press callback and starts an OfferCountdown toward the
 * timeout from SmartIAPManager. Update feeds the countdown each frame and copies its text to the
 * label; when time is up, it slides the badge out, which ends by deactivating it.
 */
using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>The menu's badge of a running offer: the item's icon, the best discount and a countdown; a press reopens the offer.</summary>
public sealed class SmarIAPHud : BaseBehaviour
{
    public const float SLIDE_TIME = 0.3f;
    public static readonly Vector2 HiddenPosition = new(250f, -250f);

    public Text? countdownText;
    public RectTransform? layoutRect;
    public Action? clickedCallback;
    public DateTime timeoutDateTime;

    private readonly OfferCountdown countdown = new();

    public bool updateTimerActive => countdown.active;
    public string countdownString => countdown.text;

    protected override void Start()
    {
        countdownText ??= transform.Find("Button/title")?.gameObject.GetComponent<Text>();
    }

    public void Init(int item, int discount, Action? callback)
    {
        clickedCallback = callback;
        layoutRect = transform as RectTransform;
        if (GameParams.TABLET_LAYOUT) transform.localScale = new Vector3(0.8f, 0.8f, 1f);
        var icons = transform.Find("Icons");
        // An item number with no matching icon shows no icon or discount, but the countdown still
        // starts.
        if (icons is not null && item >= 0 && item < icons.childCount)
        {
            var icon = icons.GetChild(item);
            icon.gameObject.SetActive(true);
            var t = icon.childCount > 0 && icon.GetChild(0).childCount > 0 ? icon.GetChild(0).GetChild(0).gameObject.GetComponent<Text>() : null;
            if (t is not null) t.text = discount.ToString(CultureInfo.InvariantCulture) + "%";
        }
        // Without a manager the timeout is the earliest possible date, so the first Update already
        // finds the offer over and slides the badge out.
        timeoutDateTime = SmartIAPManager.instance?.GetTimeout() ?? default;
        countdown.Start(timeoutDateTime);
    }

    protected override void Update()
    {
        // Tick returns true about once a second, and one last time when the offer ends. After that
        // it returns false, so SlideOut is started here only once.
        if (!countdown.Tick(world.Time.deltaTime, GameClock.For(world).UtcNow)) return;
        countdownText ??= transform.Find("Button/title")?.gameObject.GetComponent<Text>();
        if (countdown.active)
        {
            if (countdownText is not null) countdownText.text = countdown.text;
            return;
        }
        if (countdownText is not null) countdownText.text = "00:00:00";
        SlideOut();
    }

    public void OnButtonClicked() => clickedCallback?.Invoke();

    public void SlideIn()
    {
        var rt = (RectTransform)transform;
        // Stops a slide still under way, so the two directions don't fight over the position. Only
        // x is animated; y stays at -250.
        rt.DOKill();
        rt.anchoredPosition = HiddenPosition;
        rt.DOAnchorPosX(0f, SLIDE_TIME).SetEase(Ease.OutBack);
    }

    public void SlideOut()
    {
        var rt = (RectTransform)transform;
        rt.DOKill();
        rt.DOAnchorPosX(HiddenPosition.X, SLIDE_TIME).SetEase(Ease.InBack).OnComplete(() =>
        {
            // The badge may have been destroyed during the slide, so both are checked before use.
            if (this && gameObject) gameObject.SetActive(false);
        });
    }
}
