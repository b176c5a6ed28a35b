/*
 * Builds and runs a button that trades a watched video for coins. Build makes the object tree and
 * wires the press; the owner then calls updateState, which derives the whole look from the server
 * clock, the remaining wait and waitingForAnswer. A press goes to RewardedAdsManager.showAd, whose
 * answer grants the reward and calls updateState again. Neither Build nor Start calls updateState,
 * so the owner must do so for the first look and whenever the server time becomes known.
 */
using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The video button on the menu's home page. While the menu placement may be rewarded it shows the
/// coin reward and plays a video on a press; during the 30-minute wait it counts down and cannot be
/// pressed. It is hidden while the server time is not known, so the wait is never measured on the
/// device's clock.
/// </summary>
public sealed class RewardedAdIcon : BaseBehaviour
{
    public const string OBJECT_NAME = "Rewarded Video Icon";

    public GameObject? button;
    public GameObject? coinImage;
    public Text? adReadyText;
    public Text? adTimerText;
    public IconPulse? animator;
    public Action? rewardCallback;
    public bool serverTimeObtained;

    /// <summary>A press waits for its answer; the button stays off until then.</summary>
    public bool waitingForAnswer { get; private set; }

    private TimerText? timer;

    /// <summary>The icon on <paramref name="parent"/>, anchored at its left edge at <paramref name="at"/>.</summary>
    public static RewardedAdIcon Build(Transform parent, Vector2 anchor, Vector2 at)
    {
        var root = GameObject.CreateUI(OBJECT_NAME, parent);
        var rt = UiBuilder.Rect(root);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = new Vector2(200, 230);
        rt.anchoredPosition = at;
        var icon = root.AddComponent<RewardedAdIcon>();
        icon.timer = root.AddComponent<TimerText>();

        var b = UiBuilder.Box(root.transform, "Button", Vector2.Zero, new Vector2(200, 230));
        // Fully transparent, but a raycast target, so the whole 200 by 230 box takes presses and
        // not just the picture.
        var hit = b.AddComponent<Image>();
        hit.color = new Color(1f, 1f, 1f, 0f);
        hit.raycastTarget = true;
        // The pulse gets a box of its own because IconPulse overwrites localScale; the pill, coin
        // and texts beside it keep their size.
        var pulse = UiBuilder.Box(b.transform, "Icon", new Vector2(0, 22), new Vector2(180, 180));
        var art = UiBuilder.Picture(pulse, "ads/icon_video");
        art.preserveAspect = true;
        var press = b.AddComponent<Button>();
        press.targetGraphic = art;
        press.onClick.AddListener(icon.RewardedAdIconButtonPressed);
        b.AddComponent<ButtonAnimations>();

        var pill = UiBuilder.Box(b.transform, "Label Back", new Vector2(0, -88), new Vector2(200, 60));
        Caprivolt.Game.Core.LevelPopupParts.Sliced(pill, "menu/counter_pill");
        var coin = UiBuilder.Picture(UiBuilder.Box(b.transform, "Coin", new Vector2(-62, -88), new Vector2(64, 64)), "icons/coin");
        coin.preserveAspect = true;
        var ready = UiBuilder.Label(UiBuilder.Box(b.transform, "Reward Text", new Vector2(22, -88), new Vector2(120, 56)), "", 40, Color.white);
        var wait = UiBuilder.Label(UiBuilder.Box(b.transform, "Timer Text", new Vector2(0, -88), new Vector2(180, 56)), "", 38, Color.white);
        wait.gameObject.SetActive(false);

        icon.button = b;
        icon.coinImage = coin.gameObject;
        icon.adReadyText = ready;
        icon.adTimerText = wait;
        icon.animator = pulse.AddComponent<IconPulse>();
        icon.timer.text = wait;
        return icon;
    }

    /// <summary>
    /// Kept in a field because OnDestroy must remove the same delegate instance that Start
    /// registered.
    /// </summary>
    private Action<bool>? serverTimeListener;

    protected override void Start()
    {
        if (adReadyText is not null) adReadyText.text = "+" + GameParams.menu_screen_ad_unit_reward.ToString(CultureInfo.InvariantCulture);
        serverTimeListener = ok =>
        {
            if (ok) serverTimeObtained = true;
        };
        Firestore.instance?.registerServerTimeObtainedAction(serverTimeListener);
    }

    protected override void OnDestroy()
    {
        if (serverTimeListener is not null) Firestore.instance?.serverTimeNotifyActions.Remove(serverTimeListener);
        base.OnDestroy();
    }

    public void setRewardCallback(Action? callback) => rewardCallback = callback;

    public void updateState()
    {
        // The timer and the video's answer both hold updateState and may call it after the icon is
        // destroyed.
        if (!this || !gameObject)
        {
            if (!GameParams.RELEASE_MODE) World.CurrentOrNull?.Log.Info("RewardedAdIcon GO REFERENCE IS NULL");
            return;
        }
        // Hidden whenever the server time is not in force, not only before the first answer.
        if (!GameClock.For(world).serverTimeKnown)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        // Seconds: a video rewarded 10 minutes ago with a 30-minute interval leaves 1200. Without
        // a manager the result is 0 and the icon looks ready, but a press then does nothing.
        float remaining = RewardedAdsManager.instance?.getAdIntervalRemainingTime(RewardedAdsManager.VideoAdSource.MenuScreen) ?? 0f;
        bool waiting = remaining > 0f;
        if (waiting) timer?.init(remaining, 0.5f, false, true, updateState);
        coinImage?.SetActive(!waiting);
        adReadyText?.gameObject.SetActive(!waiting);
        adTimerText?.gameObject.SetActive(waiting);
        SetInteractable(!waiting && !waitingForAnswer);
        // Disabling the pulse also resets its phase and scale through OnDisable, so the icon does
        // not freeze while swollen.
        if (animator is not null) animator.enabled = !waiting && !waitingForAnswer;
    }

    public void RewardedAdIconButtonPressed()
    {
        world.Log.Info("button pressed");
        var ads = RewardedAdsManager.instance;
        // A second showAd would take over the manager's single pending callback and answer the
        // first request with false.
        if (waitingForAnswer || ads is null) return;
        waitingForAnswer = true;
        SetInteractable(false);
        ads.showAd(RewardedAdsManager.VideoAdSource.MenuScreen, rewarded =>
        {
            // Cleared before updateState, which would otherwise keep the button off.
            waitingForAnswer = false;
            if (rewarded)
            {
                // Runs before updateState, so that the remaining wait is read after the reward has
                // been reported. An unrewarded answer skips this, and the button can be pressed
                // again if no wait is running.
                PlayerDataManager.instance?.adRewardObtained(RewardedAdsManager.VideoAdSource.MenuScreen);
                rewardCallback?.Invoke();
            }
            updateState();
        });
    }

    private void SetInteractable(bool on)
    {
        var b = button?.GetComponent<Button>();
        if (b is not null) b.interactable = on;
    }
}
