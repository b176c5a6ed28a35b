using System.Collections;
using System.Globalization;
using Caprivolt.Engine.Scheduling;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// No lives left: the countdown to the next regenerated life, a refill of every life for 50 coins
/// (once the countdown has run out, play at once instead) and two lives for a video. The popup
/// grants the video's lives itself; the refill and what follows are its owner's.
/// </summary>
public sealed class NoLivesPopup : PopupTransitions
{
    public const string OverlayPath = "Popup Overlay";
    public const string LayoutPath = "Layout";
    public const string TimePath = "Layout/Text Layout/Time";
    public const string ButtonPath = "Layout/purchase button";
    public const float TICK = 1f;
    public const float PLANE_DISTANCE = 10f;
    public const string Shine1 = "shine1";
    public const string Shine2 = "shine2";

    public GameObject? popupOverlay;
    public GameObject? button;

    /// <summary>The purchase button's widget, under its earlier name.</summary>
    public Button? refillButton;
    public bool playEnabled;
    public Text? timerLabel;
    public Text? title;
    public VideoButton? videoButton;
    public GameObject? rewardedAdActiveButton;
    public Text? rewardedAdActiveButtonAmount;
    public GameObject? rewardedAdDisabledButton;
    public Text? rewardedAdDisabledButtonAmount;
    public Text? rewardedAdDisabledButtonTime;
    public Action? onContinueCallback;
    public Action? rewardedVideoCallback;
    public int heroId;

    /// <summary>The shine animations of the template, stopped with the popup.</summary>
    public readonly List<Tween> shines = new();

    public PopupTransitions transitions => this;

    private bool tickerWaiting;
    private bool closing;

    /// <summary>The purchase button's caption (its child 0).</summary>
    public Text? caption => button is { } b && b.transform.childCount > 0 ? b.transform.GetChild(0).gameObject.GetComponent<Text>() : null;

    /// <summary>The purchase button's price group (its child 1).</summary>
    public GameObject? priceGroup => button is { } b && b.transform.childCount > 1 ? b.transform.GetChild(1).gameObject : null;

    public void Init(bool fadein, int heroID)
    {
        heroId = heroID;
        if (GameParams.TABLET_LAYOUT) UiFx.MatchCanvasHeight(gameObject);
        popupOverlay = transform.Find(OverlayPath)?.gameObject;
        layout = transform.Find(LayoutPath)?.gameObject ?? layout;
        timerLabel = transform.Find(TimePath)?.gameObject.GetComponent<Text>();
        button = transform.Find(ButtonPath)?.gameObject;
        if (button?.transform.Find("Coin/Coins Text")?.gameObject.GetComponent<Text>() is { } price)
            price.text = GameParams.LIVES_PACK_COST.ToString(CultureInfo.InvariantCulture);
        if (title is not null) title.text = EndParts.Text("nolives.title");
        if (caption is { } c) c.text = EndParts.Text("nolives.refill");
        playEnabled = false;
        priceGroup?.SetActive(true);
        var (m, s) = Countdown(NextLifeTime());
        Write(m, s);
        if (gameObject.activeInHierarchy) StartCoroutine(Ticker());
        else tickerWaiting = true;
        backgroundFadeIn = fadein;
        if (fadein) UiFx.Group(gameObject).alpha = 0f;
        if (layout) layout!.transform.localScale = System.Numerics.Vector3.Zero;
        if (videoButton is not null)
        {
            videoButton.placement = RewardedAdsManager.VideoAdSource.NoMoreLivesPopup;
            videoButton.reward = GameParams.no_more_lives_ad_unit_reward;
            videoButton.resultCallback = earned =>
            {
                if (!earned) return;
                PlayerDataManager.instance?.adRewardObtained(RewardedAdsManager.VideoAdSource.NoMoreLivesPopup);
                world.Scheduler.Delay(NoMovementsPopup.VIDEO_RESULT_DELAY, () => rewardedVideoCallback?.Invoke(), this);
            };
        }
        refreshRewardedVideoButtonState();
    }

    protected override void Start()
    {
        if (tickerWaiting)
        {
            tickerWaiting = false;
            StartCoroutine(Ticker());
        }
        if (GetComponent<Canvas>() is { } canvas) canvas.planeDistance = PLANE_DISTANCE;
        InitPopup();
        FadeIn();
        StartShines();
    }

    private void StartShines()
    {
        if (transform.Find("Layout/Heart/Shine")?.gameObject.GetComponent<Image>() is { } glow)
            shines.Add(glow.DOFade(0.2f, 0.9f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetId(Shine1));
        if (transform.Find(ButtonPath + "/Shine") is { } spark)
            shines.Add(spark.DORotate(new System.Numerics.Vector3(0, 0, -360f), 4f, RotateMode.FastBeyond360).SetLoops(-1).SetEase(Ease.Linear).SetId(Shine2));
    }

    private static long NextLifeTime() => PlayerDataManager.instance?.getNextLifeTime() ?? 0L;

    /// <summary>
    /// Minutes and seconds of a countdown of <paramref name="ms"/> milliseconds, each cut toward
    /// zero: negative once the life is due, both zero within a second of it either side. Counted in
    /// whole seconds, so 70,000 ms reads 1:10 (the single-precision quotient read it as 1:09).
    /// </summary>
    public static (long m, long s) Countdown(long ms)
    {
        long seconds = ms / 1000;
        return (seconds / 60, seconds % 60);
    }

    /// <summary>One part of the label: its digits above 9, a leading 0 for 1 to 9, "00" at 0 or below.</summary>
    public static string Part(long v) => v > 9 ? v.ToString(CultureInfo.InvariantCulture) : v > 0 ? "0" + v.ToString(CultureInfo.InvariantCulture) : "00";

    public static string Label(long ms)
    {
        var (m, s) = Countdown(ms);
        return Part(m) + ":" + Part(s);
    }

    private void Write(long m, long s)
    {
        if (timerLabel is not null) timerLabel.text = Part(m) + ":" + Part(s);
    }

    /// <summary>Each second: the countdown, until it reaches zero and the button offers to play now.</summary>
    private IEnumerator Ticker()
    {
        while (true)
        {
            yield return new WaitForSeconds(TICK);
            var (m, s) = Countdown(NextLifeTime());
            if (m == 0 && s == 0 && !playEnabled)
            {
                if (timerLabel is not null) timerLabel.text = ":";
                playEnabled = true;
                if (caption is { } c) c.text = EndParts.Text("nolives.playnow");
                priceGroup?.SetActive(false);
                yield break;
            }
            Write(m, s);
        }
    }

    public void SetOnContinueCallback(Action? callback) => onContinueCallback = callback;

    public void setRewardedVideoCallback(Action? callback) => rewardedVideoCallback = callback;

    /// <summary>Fades the popup out once; the owner's fade-out callback removes it.</summary>
    public void CloseButtonPressed()
    {
        if (closing) return;
        closing = true;
        FadeOut();
    }

    public void ButtonPressed() => onContinueCallback?.Invoke();

    public void rewardedVideoButtonPressed() => videoButton?.Press();

    public void refreshRewardedVideoButtonState() => videoButton?.Refresh();

    /// <summary>The purchase (or play-now) button, under its earlier name.</summary>
    public void OnRefillButton() => ButtonPressed();

    /// <summary>The close button, under its earlier name.</summary>
    public void OnCloseButton() => CloseButtonPressed();

    protected override void OnDestroy()
    {
        DOTween.Kill(Shine1);
        DOTween.Kill(Shine2);
        base.OnDestroy();
    }
}
