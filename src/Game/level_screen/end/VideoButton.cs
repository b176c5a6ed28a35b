using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The rewarded-video button of the no-moves and no-lives popups: "--:--" and not pressable while
/// the server time is unknown, a countdown while the placement must still wait, otherwise the
/// reward. A press shows the placement's video and hands back whether the reward was earned.
/// </summary>
public sealed class VideoButton : MonoBehaviour
{
    public const float PRESS_LOCK = 2f;

    public RewardedAdsManager.VideoAdSource placement;
    public Button? button;
    public Text? label;
    public TimerText? timer;
    public string rewardText = "";
    public Action<bool>? resultCallback;

    /// <summary>The button's face now: "wait", "countdown" or "ready".</summary>
    public string face { get; private set; } = "";

    private float lockedFor;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var ads = RewardedAdsManager.instance;
        if (timer is not null) timer.initialized = false;
        if (!GameClock.For(world).serverTimeKnown || ads is null)
        {
            face = "wait";
            Set(LevelPopupParts.Text("video.wait"), false);
            return;
        }
        float wait = ads.getAdIntervalRemainingTime(placement);
        if (wait > 0f && timer is not null)
        {
            face = "countdown";
            Set("", false);
            timer.text = label;
            timer.init(wait, 0.5f, false, true, Refresh);
            return;
        }
        face = "ready";
        Set(rewardText, lockedFor <= 0f);
    }

    private void Set(string text, bool interactable)
    {
        if (label is not null && text.Length > 0) label.text = text;
        if (button is not null) button.interactable = interactable;
    }

    protected override void Update()
    {
        if (lockedFor <= 0f) return;
        lockedFor -= world.Time.deltaTime;
        if (lockedFor <= 0f) Refresh();
    }

    public void OnPressed()
    {
        if (face != "ready" || lockedFor > 0f) return;
        var ads = RewardedAdsManager.instance;
        if (ads is null) return;
        lockedFor = PRESS_LOCK;
        if (button is not null) button.interactable = false;
        ads.showAd(placement, earned =>
        {
            if (IsDestroyed) return;
            resultCallback?.Invoke(earned);
            Refresh();
        });
    }
}
