using System.Globalization;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The rewarded-video button of the continue popups, with its two faces: the active one while a
/// video may be watched, the disabled one with "--:--" while the server time is unknown or with a
/// countdown while the placement must still wait. A press takes no further presses for 2 s, shows
/// the placement's video and hands on whether the reward was earned.
/// </summary>
public sealed class VideoButton : BaseBehaviour
{
    public const float PRESS_LOCK = 2f;
    public const float TIMER_INTERVAL = 0.5f;
    public const string NoServerTime = "--:--";

    public RewardedAdsManager.VideoAdSource placement;
    public int reward;
    public GameObject? activeButton;
    public Text? activeAmount;
    public GameObject? disabledButton;
    public Text? disabledAmount;
    public Text? disabledTime;
    public TimerText? timer;
    public Action<bool>? resultCallback;

    /// <summary>The face shown: "wait" (no server time), "countdown" or "ready".</summary>
    public string face { get; private set; } = "";

    /// <summary>Presses are taken (false for 2 s after one).</summary>
    public bool accepting { get; private set; } = true;

    /// <summary>Videos asked for so far.</summary>
    public int shown { get; private set; }

    /// <summary>Sets the face by the server time and the placement's wait.</summary>
    public void Refresh()
    {
        string amount = "+" + reward.ToString(CultureInfo.InvariantCulture);
        if (activeAmount is not null) activeAmount.text = amount;
        if (disabledAmount is not null) disabledAmount.text = amount;
        if (timer is not null) timer.initialized = false;
        var ads = RewardedAdsManager.instance;
        if (!GameClock.For(world).serverTimeKnown || ads is null)
        {
            Show("wait");
            if (disabledTime is not null) disabledTime.text = NoServerTime;
            return;
        }
        float wait = ads.getAdIntervalRemainingTime(placement);
        if (wait > 0f)
        {
            Show("countdown");
            if (timer is not null)
            {
                timer.text = disabledTime;
                timer.init(wait, TIMER_INTERVAL, false, true, Refresh);
            }
            return;
        }
        Show("ready");
    }

    private void Show(string which)
    {
        face = which;
        activeButton?.SetActive(which == "ready");
        disabledButton?.SetActive(which != "ready");
        SetInteractable(accepting);
    }

    private void SetInteractable(bool on)
    {
        if (activeButton?.GetComponent<Button>() is { } b) b.interactable = on;
    }

    /// <summary>The active face's press.</summary>
    public void Press()
    {
        if (face != "ready" || !accepting) return;
        var ads = RewardedAdsManager.instance;
        if (ads is null) return;
        accepting = false;
        SetInteractable(false);
        world.Scheduler.Delay(PRESS_LOCK, () =>
        {
            accepting = true;
            Refresh();
        }, this);
        shown++;
        ads.showAd(placement, earned =>
        {
            if (IsDestroyed) return;
            resultCallback?.Invoke(earned);
        });
    }
}
