/*
 * Turns a wheel to a prize drawn by a manager, shows the prize large and hands its ids back
 * through callbacks. An opening method (Init or InitSuperRoulette) has to run first, since it
 * finds the layout and the claim button that the later steps need. On the daily route the claim
 * button spins, then claims, and may lead on to the super page. On either route a purchase answer
 * or an owed spin reaches SpinOwed, then SpinSuper, ShowSuperPrize and RevealBigPrize. The flags
 * thrown, claimed, superSpinning and reported decide what a press does, and both ways out end in
 * Leave.
 */
using System.Collections;
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The roulette popup: the free daily wheel (<see cref="Init"/>) and the paid super wheel
/// (<see cref="InitSuperRoulette"/>), the prize shown large, the super spin's purchase, and the
/// prizes reported to the menu as reward-animation ids (-1 = none).
/// </summary>
public sealed class DailyRewardPopup : PopupTransitions
{
    public const string Table = "popups";
    /// <summary>
    /// Joined with the product key to name a counter saved in Prefs, so changing either prefix
    /// makes existing counts start again from zero.
    /// </summary>
    public const string completed_purchases_prefix = "completed_purchases_";
    public const string attempt_purchases_prefix = "attempt_purchases_";
    public const float SpinTime = 5f;
    /// <summary>
    /// With Ease.InOutBack the wheel first winds back a little, then turns past its target and
    /// settles on it; this sets how far.
    /// </summary>
    public const float SpinOvershoot = 0.25f;
    public const float SlideTime = 0.5f;
    public const float BackSlideTime = 0.3f;
    public static readonly Vector2 BackButtonStart = new(-96, -80);
    public const float BackButtonX = 96f;
    public static readonly Vector3 FigureOnSuperWheel = new(0, -421.5f, 0);

    /// <summary>Daily wheel segment of each daily prize id.</summary>
    public static readonly IReadOnlyList<int> DailySegments = [0, 4, 2, 6, 7, 3, 5, 1];

    /// <summary>Reward-animation id of each daily prize id.</summary>
    public static readonly IReadOnlyList<int> DailyRewardIds = [5, 8, 2, 0, 7, 3, 1, 4];

    /// <summary>Big picture (daily segment) of each super prize id.</summary>
    public static readonly IReadOnlyList<int> SuperBigPictures = [1, 0, 6, 4, 1, 5];

    /// <summary>Reward-animation id of each super prize id.</summary>
    public static readonly IReadOnlyList<int> SuperRewardIds = [4, 5, 0, 8, 4, 1];

    /// <summary>
    /// Six full turns backwards (-2160 = -6 * 360) plus 45 degrees for each of eight segments.
    /// Segment 4 gives -1980, which rests at the same place as 180.
    /// </summary>
    public static float DailyAngle(int segment) => -2160f + 45f * segment;

    /// <summary>
    /// Nine full turns backwards (-3240 = -9 * 360) plus 60 degrees for each of six segments.
    /// Segment 2 gives -3120, which rests at 120.
    /// </summary>
    public static float SuperAngle(int segment) => -3240f + 60f * segment;

    // Template parts.
    public GameObject? roulette;
    public GameObject? itemsContainer;
    public GameObject? superRoulette;
    public GameObject? rewardsContainer;
    public GameObject? superRewardBackground;
    public GameObject? superRewardTitle;
    public GameObject? superRouletteButton;
    public GameObject? backButton;
    public GameObject? particlesIdle;
    public GameObject? particlesSpinning;
    public GameObject? figureHolder;
    public GameObject? zudiFigure;
    public GameObject? zuredFigure;
    public SoundSource? spinAudioSource, stopAudioSource, prizeAudioSource;
    public string? purchaseCancelledPopup;
    public string? purchasePopupError;

    // State.
    public Action? claimCallback;
    /// <summary>
    /// Receives the daily id, then the super id, from Leave; -1 stands for a wheel that gave no
    /// prize.
    /// </summary>
    public Action<int, int>? rewardCallback;
    /// <summary>
    /// Segment the current wheel stops on. Both wheels use it, so a super spin overwrites the daily
    /// value, while the two reward ids below are kept apart for the final report.
    /// </summary>
    public int ROULETTE_REWARD_ID = 2;
    /// <summary>
    /// Index of the large picture, counted in daily segments for both wheels; the picture itself is
    /// child BIG_REWARD_ID + 1 of rewardsContainer.
    /// </summary>
    public int BIG_REWARD_ID;
    public int DAILY_REWARD_ID = -1;
    public int SUPER_REWARD_ID = -1;
    /// <summary>
    /// Tells the claim button that a spin has started, so its next press claims. SpinOwed sets it
    /// too, otherwise a claim after a super spin would start the daily wheel.
    /// </summary>
    public bool thrown;
    /// <summary>
    /// Set by the first claim or by a finished super spin; from then on a claim press goes straight
    /// to Leave.
    /// </summary>
    public bool claimed;
    public bool isSuperRoulette;

    /// <summary>
    /// Daily prize icons in child order, which has to match the segment order because
    /// ROULETTE_REWARD_ID indexes the list.
    /// </summary>
    private readonly List<GameObject> items = new();
    private Button? claimButton;
    private Text? claimLabel;
    /// <summary>
    /// True from the start of a super spin until its big prize is revealed; meanwhile it blocks
    /// buying, going back and a second spin.
    /// </summary>
    private bool superSpinning;
    private bool reported;
    private Tween? wheelIdle;
    private readonly List<Tween> figureIdle = new();

    /// <summary>The last opened purchase message, for the owner and tests.</summary>
    public GameObject? messagePopup { get; private set; }

    /// <summary>
    /// Without a manager each read builds a new IAP-backed store, so keep no state in the returned
    /// object.
    /// </summary>
    public static IRouletteProductStore Store => SuperRouletteManager.instance?.store ?? new IAPRouletteProductStore();

    /// <summary>
    /// RouletteMenuIcons calls an opening method on the inactive popup before activating it, so the
    /// layout and the fade-out callback are in place before the fade starts.
    /// </summary>
    protected override void Start()
    {
        InitPopup();
        SetCameraToCanvas();
        FadeIn();
    }

    private static string Text(string key) => UiBuilder.Text(Table, key);

    // ---- openings ---------------------------------------------------------------------------

    public void Init(Action? claimCallback, Action<int, int>? rewardCallback, Action? finishedCallback)
    {
        layoutJumpAnimation = false;
        fadeOutCallback = finishedCallback;
        this.claimCallback = claimCallback;
        this.rewardCallback = rewardCallback;
        items.Clear();
        if (itemsContainer is not null)
            for (int i = 0; i < itemsContainer.transform.childCount; i++) items.Add(itemsContainer.transform.GetChild(i).gameObject);
        layout = transform.Find("Layout")?.gameObject;
        claimButton = layout?.transform.Find("Button")?.gameObject.GetComponent<Button>();
        // Leaves claimButton or layout null after the log entry; ButtonClicked checks for the
        // missing button and does nothing.
        if (layout is null || claimButton is null)
        {
            world.Log.Error("daily reward popup: the template has no layout or claim button");
            return;
        }
        claimLabel = claimButton.transform.Find("Label")?.gameObject.GetComponent<Text>();
        if (figureHolder is not null && roulette is not null) figureHolder.transform.SetParent(roulette.transform, true);
        if (claimLabel is not null) claimLabel.text = Text("dailyreward.throw");
    }

    /// <summary>
    /// Opens directly on the super wheel, with the daily wheel and claim button hidden. No daily
    /// prize is drawn on this route, so DAILY_REWARD_ID stays -1 in the report. The claim button is
    /// still looked up, because RevealBigPrize brings it back for the super prize.
    /// </summary>
    public void InitSuperRoulette(Action? claimCallback, Action<int, int>? rewardCallback, Action? finishedCallback)
    {
        layoutJumpAnimation = false;
        fadeOutCallback = finishedCallback;
        isSuperRoulette = true;
        this.claimCallback = claimCallback;
        this.rewardCallback = rewardCallback;
        layout = transform.Find("Layout")?.gameObject;
        claimButton = layout?.transform.Find("Button")?.gameObject.GetComponent<Button>();
        claimLabel = claimButton?.transform.Find("Label")?.gameObject.GetComponent<Text>();
        Child("Reward title")?.SetActive(false);
        SetTitle(Text("dailyreward.superroulette.subtitle"));
        Child("Roulette")?.SetActive(false);
        claimButton?.gameObject.SetActive(false);

        superRouletteButton?.SetActive(true);
        superRewardTitle?.SetActive(true);
        backButton?.SetActive(true);
        superRoulette?.SetActive(true);
        superRewardBackground?.SetActive(true);
        if (figureHolder is not null && superRoulette is not null) figureHolder.transform.SetParent(superRoulette.transform, false);
        LabelBuyButton();

        if (backButton is not null)
        {
            var rt = UiBuilder.Rect(backButton);
            rt.anchoredPosition = BackButtonStart;
            rt.DOAnchorPosX(BackButtonX, BackSlideTime);
        }
        PlaceFigureOnSuperWheel();
        // The background is opaque at once here, as no daily page lies beneath it; ShowSuperPage
        // fades it in instead.
        if (superRewardBackground?.GetComponent<Image>() is { } bg) bg.color = bg.color with { a = 1f };
        SlideSuperWheelIn();
    }

    // ---- buttons ----------------------------------------------------------------------------

    public void ButtonClicked()
    {
        // One button serves several presses. The first spins the daily wheel and disables the
        // button until RevealBigPrize enables it again. The next claims, and either moves to the
        // super page or leaves. A press after a super spin finds thrown and claimed both set and
        // leaves.
        if (claimButton is null) return;
        if (!thrown)
        {
            thrown = true;
            SpinDaily();
            particlesIdle?.SetActive(false);
            particlesSpinning?.SetActive(true);
            FadeGraphic(claimButton.gameObject, 0f, 0.3f);
            claimButton.interactable = false;
            return;
        }
        if (!claimed)
        {
            claimed = true;
            if (GameParams.SUPER_REWARD_ENABLED && !isSuperRoulette && SuperRouletteManager.instance?.IsAvailable() == true)
            {
                ShowSuperPage();
                return;
            }
        }
        Leave();
        claimButton.interactable = false;
    }

    public void SuperRouletteButtonClicked()
    {
        if (superRouletteButton is null || superSpinning) return;
        // Disabled before the fade, so a second press in those 0.2 seconds can't start another
        // purchase. AfterPurchase shows and enables the button again on any code but 0.
        SetInteractable(superRouletteButton, false);
        FadeGraphic(superRouletteButton, 0f, 0.2f).OnComplete(() =>
        {
            superRouletteButton.SetActive(false);
            Store.PurchaseConsumable(SuperRouletteManager.product_super_roulette, PurchaseResult);
        });
    }

    /// <summary>
    /// Declines the super spin. A daily prize already won is still reported through Leave, with -1
    /// for the super id. The figure is attached to the wheel so that both slide out together.
    /// </summary>
    public void BackButtonClicked()
    {
        if (superSpinning) return;
        StopIdle();
        Leave();
        if (figureHolder is not null && superRoulette is not null) figureHolder.transform.SetParent(superRoulette.transform, true);
        if (superRoulette is not null) UiBuilder.Rect(superRoulette).DOAnchorPosX(-2000f, SlideTime);
    }

    /// <summary>The Back key: the back button where it shows; a wheel or a prize waiting for its claim keeps the popup.</summary>
    public void BackKeyPressed()
    {
        if (backButton is { activeInHierarchy: true } && backButton.GetComponent<Button>() is { interactable: true }) BackButtonClicked();
    }

    /// <summary>Fades out and reports the prizes, once per popup.</summary>
    private void Leave()
    {
        // The claim and back buttons both end here, and the flag keeps the prizes from being
        // reported twice. A daily prize 1 without a super spin is reported as (8, -1).
        if (reported) return;
        reported = true;
        FadeOut();
        rewardCallback?.Invoke(DAILY_REWARD_ID, SUPER_REWARD_ID);
    }

    // ---- daily wheel ------------------------------------------------------------------------

    private void SpinDaily()
    {
        // Moved to the layout, keeping its place on screen, so the figure no longer depends on the
        // wheel's transform.
        if (figureHolder is not null && layout is not null) figureHolder.transform.SetParent(layout.transform, true);
        // A missing manager or an id outside the table leaves the defaults: the wheel still turns,
        // to segment 2, and DAILY_REWARD_ID stays -1.
        int prize = DailyRewardManager.instance?.getDailyReward() ?? -1;
        if (prize >= 0 && prize < DailySegments.Count)
        {
            ROULETTE_REWARD_ID = DailySegments[prize];
            BIG_REWARD_ID = ROULETTE_REWARD_ID;
            DAILY_REWARD_ID = DailyRewardIds[prize];
        }
        var content = roulette?.transform.Find("content");
        // With nothing to turn, the prize is shown at once, so the popup can still be claimed and
        // closed.
        if (content is null)
        {
            ShowDailyPrize();
            return;
        }
        StartTicks(content, 45f);
        // Prize 1 maps to segment 4 and so turns to -1980, five and a half turns. FastBeyond360 is
        // needed for the full turns; a plain rotation would take the short way.
        content.DOLocalRotate(new Vector3(0, 0, DailyAngle(ROULETTE_REWARD_ID)), SpinTime, RotateMode.FastBeyond360)
            .SetEase(Ease.InOutBack, SpinOvershoot).OnComplete(ShowDailyPrize);
    }

    /// <summary>
    /// Calls claimCallback as soon as the wheel stops, which removes the menu's daily icon before
    /// the popup closes. The won icon grows, and after half a second the icons fade one after
    /// another. With eight icons the last starts at 0.21 seconds and ends at 0.51, so the big
    /// picture, due at 0.4, overlaps the end of the fade.
    /// </summary>
    private void ShowDailyPrize()
    {
        Celebrate();
        claimCallback?.Invoke();
        if (ROULETTE_REWARD_ID < items.Count) items[ROULETTE_REWARD_ID].transform.DOScale(1.25f, 0.3f);
        world.Scheduler.Delay(0.5f, () =>
        {
            for (int i = 0; i < items.Count; i++) FadeGraphic(items[i], 0f, 0.3f).SetDelay(i * 0.03f);
            world.Scheduler.Delay(0.4f, () => RevealBigPrize(roulette, hideSuperParts: false), this);
        }, this);
    }

    /// <summary>The wheel gives way to the big picture and the claim button comes back.</summary>
    private void RevealBigPrize(GameObject? wheel, bool hideSuperParts)
    {
        // Attached to the wheel again so that the figure fades and shrinks away with it.
        if (figureHolder is not null && wheel is not null) figureHolder.transform.SetParent(wheel.transform, true);
        if (wheel is not null)
        {
            FadeGraphic(wheel, 0f, 0.7f);
            // The shrink outlasts the 0.7 second fade, so the wheel is already transparent when it
            // is switched off.
            wheel.transform.DOScale(0f, 0.8f).OnComplete(() => wheel.SetActive(false));
        }
        Child("Reward title")?.SetActive(false);
        Child("Title Label")?.SetActive(false);
        if (hideSuperParts) superRewardTitle?.SetActive(false);
        if (rewardsContainer is not null)
        {
            rewardsContainer.SetActive(true);
            // Child 0 is left alone and picture k sits at child k + 1, so BIG_REWARD_ID 4 shows
            // child 5. Hiding the others also clears a picture left from the daily prize.
            for (int k = 0; k + 1 < rewardsContainer.transform.childCount; k++)
                rewardsContainer.transform.GetChild(k + 1).gameObject.SetActive(k == BIG_REWARD_ID);
            var group = UiFx.Group(rewardsContainer);
            group.alpha = 0f;
            group.DOFade(1f, 0.3f);
        }
        if (claimButton is null) return;
        // On the super route the button was switched off earlier, so it has to be activated before
        // its fade can be seen.
        claimButton.gameObject.SetActive(true);
        if (claimLabel is not null) claimLabel.text = Text("dailyreward.claim");
        FadeGraphic(claimButton.gameObject, 1f, 0.3f);
        claimButton.interactable = true;
        // Reuses an existing component, because this method runs a second time when a super spin
        // follows the daily one.
        var anim = claimButton.gameObject.GetComponent<ButtonAnimations>() ?? claimButton.gameObject.AddComponent<ButtonAnimations>();
        anim.type = ButtonAnimations.ButtonType.main;
    }

    // ---- super page -------------------------------------------------------------------------

    private void ShowSuperPage()
    {
        // Slides the daily prize and claim button out to the left while the buy button and super
        // wheel come in from the right.
        LabelBuyButton();
        SetTitle(Text("dailyreward.superroulette.subtitle"));
        if (claimButton is not null)
        {
            var rt = UiBuilder.Rect(claimButton.gameObject);
            claimButton.interactable = false;
            // Once out of view the button is hidden, put back at x = 0 and made transparent, ready
            // for RevealBigPrize to fade it in at its usual place for the super prize.
            rt.DOAnchorPosX(-1000f, SlideTime).OnComplete(() =>
            {
                claimButton.gameObject.SetActive(false);
                rt.anchoredPosition = rt.anchoredPosition with { X = 0 };
                UiFx.Group(claimButton.gameObject).alpha = 0f;
            });
        }
        if (superRouletteButton is not null)
        {
            superRouletteButton.SetActive(true);
            var rt = UiBuilder.Rect(superRouletteButton);
            rt.anchoredPosition = rt.anchoredPosition with { X = 1000f };
            rt.DOAnchorPosX(0f, SlideTime);
        }
        if (backButton is not null)
        {
            var rt = UiBuilder.Rect(backButton);
            rt.anchoredPosition = BackButtonStart;
            rt.DOAnchorPosX(BackButtonX, BackSlideTime);
            backButton.SetActive(true);
        }
        superRewardTitle?.SetActive(true);
        Child("Title Label")?.SetActive(true);
        if (rewardsContainer is not null)
        {
            var rt = UiBuilder.Rect(rewardsContainer);
            // The container is reused for the super prize, so after sliding out it returns to its
            // place with the daily picture off.
            rt.DOAnchorPosX(-1000f, SlideTime).OnComplete(() =>
            {
                if (BIG_REWARD_ID + 1 < rewardsContainer.transform.childCount) rewardsContainer.transform.GetChild(BIG_REWARD_ID + 1).gameObject.SetActive(false);
                rt.anchoredPosition = Vector2.Zero;
                rewardsContainer.SetActive(false);
            });
        }
        superRoulette?.SetActive(true);
        if (figureHolder is not null && superRoulette is not null) figureHolder.transform.SetParent(superRoulette.transform, false);
        PlaceFigureOnSuperWheel();
        if (superRewardBackground is not null)
        {
            superRewardBackground.SetActive(true);
            if (superRewardBackground.GetComponent<Image>() is { } bg)
            {
                bg.color = bg.color with { a = 0f };
                bg.DOFade(1f, 1f);
            }
        }
        SlideSuperWheelIn();
    }

    /// <summary>
    /// Expects the text on the button's first child and does nothing without it. An unknown price
    /// leaves just the throw text.
    /// </summary>
    private void LabelBuyButton()
    {
        var label = superRouletteButton is { transform.childCount: > 0 } ? superRouletteButton.transform.GetChild(0).gameObject.GetComponent<Text>() : null;
        if (label is not null) label.text = Text("dailyreward.throw") + " " + (Store.PriceText(SuperRouletteManager.product_super_roulette) ?? "");
    }

    /// <summary>
    /// Sets local values, so the figure has to be a child of the super wheel before this is called.
    /// </summary>
    private void PlaceFigureOnSuperWheel()
    {
        if (figureHolder is null) return;
        figureHolder.transform.localEulerAngles = Vector3.Zero;
        figureHolder.transform.localPosition = FigureOnSuperWheel;
    }

    /// <summary>
    /// Brings the wheel from x = 2000 to the centre, then either starts an owed spin or the idle
    /// pulse. The figure rides in as the wheel's child and moves to the layout on arrival, so the
    /// pulse doesn't scale it as well.
    /// </summary>
    private void SlideSuperWheelIn()
    {
        if (superRoulette is null) return;
        UiFx.Group(superRoulette).alpha = 1f;
        var rt = UiBuilder.Rect(superRoulette);
        rt.anchoredPosition = new Vector2(2000f, 0f);
        rt.DOAnchorPosX(0f, SlideTime).OnComplete(() =>
        {
            // A purchase can be answered before the slide ends; the spin has then already moved
            // the figure, and an idle pulse would disturb the turning wheel.
            if (superSpinning) return;
            if (figureHolder is not null && layout is not null) figureHolder.transform.SetParent(layout.transform, true);
            // A spin the purchase left owed (a stopped run, or an answer that came early) turns at once.
            if (SuperRouletteManager.spinsOwed > 0) SpinOwed();
            else wheelIdle = superRoulette.transform.DOScale(1.03f, 0.9f).SetLoops(-1, LoopType.Yoyo);
        });
        IdleFigures();
    }

    /// <summary>
    /// The endless tweens are kept in figureIdle because StopIdle has to kill them.
    /// </summary>
    private void IdleFigures()
    {
        foreach (var f in new[] { zudiFigure, zuredFigure })
            if (f is not null) figureIdle.Add(f.transform.DOScale(1.05f, 0.7f).SetLoops(-1, LoopType.Yoyo));
    }

    private void StopIdle()
    {
        // Only the idle pulse: the wheel's slide-in must still arrive.
        wheelIdle?.Kill();
        wheelIdle = null;
        // A killed tween leaves the scale wherever it was in the pulse, so it is set back to one.
        if (superRoulette is not null) superRoulette.transform.localScale = Vector3.One;
        foreach (var t in figureIdle) t.Kill();
        figureIdle.Clear();
        foreach (var f in new[] { zudiFigure, zuredFigure })
            if (f is not null) f.transform.localScale = Vector3.One;
    }

    // ---- purchase ---------------------------------------------------------------------------

    private void PurchaseResult(int code)
    {
        var key = SuperRouletteManager.product_super_roulette;
        if (code == 0)
        {
            // Counted before the event below is sent, so the number of successful purchases there
            // includes this one.
            Prefs.SetInt(completed_purchases_prefix + key, Prefs.GetInt(completed_purchases_prefix + key) + 1);
            Prefs.Save();
            thrown = true;
        }
        // Counts every answer, whatever its code. A first purchase that succeeds is logged with 1
        // attempt and 1 success.
        int attempts = Prefs.GetInt(attempt_purchases_prefix + key) + 1;
        Prefs.SetInt(attempt_purchases_prefix + key, attempts);
        Prefs.Save();
        var pdm = PlayerDataManager.instance;
        Analytics.LogEvent("purchase_attempt",
            ("user_id", LoginManager.instance?.getUserId() ?? ""),
            ("level", pdm?.getLevel() ?? 0),
            ("prev_attempts", attempts),
            ("successfull_purchases", Prefs.GetInt(completed_purchases_prefix + key)),
            ("time_played_in_seconds", pdm?.playerData.totalTimePlayed ?? 0d));
        // The answer can come after the popup is gone. The counters are saved by then, and
        // RouletteMenuIcons opens the popup for a spin still owed when the menu next starts.
        if (this == null || !gameObject) return;
        StartCoroutine(AfterPurchase(code));
    }

    /// <summary>
    /// Waits one frame, so the store's callback returns before the page changes. On success
    /// SpinOwed goes by spinsOwed, not by the code; otherwise the buy button returns under a
    /// message.
    /// </summary>
    private IEnumerator AfterPurchase(int code)
    {
        yield return null;
        if (code == 0)
        {
            SpinOwed();
            yield break;
        }
        if (superRouletteButton is not null)
        {
            superRouletteButton.SetActive(true);
            SetInteractable(superRouletteButton, true);
            FadeGraphic(superRouletteButton, 1f, 0.2f);
        }
        OpenMessage(code == 1 ? purchaseCancelledPopup : purchasePopupError);
    }

    private void OpenMessage(string? template)
    {
        if (template is null) return;
        var go = world.Templates.Instantiate(template);
        messagePopup = go;
        // The message outlives its opening call, so it gets its own callback to remove itself
        // after fading out.
        if (go.GetComponent<PopupTransitions>() is { } p)
            p.fadeOutCallback = () =>
            {
                go.SetActive(false);
                Destroy(go);
            };
    }

    /// <summary>Spins the super wheel for a spin the purchase left owed; nothing while one turns.</summary>
    private void SpinOwed()
    {
        // Both the end of the slide-in and a purchase answer call this; whichever comes first
        // starts the spin and the other finds superSpinning set.
        if (superSpinning || SuperRouletteManager.spinsOwed <= 0) return;
        superSpinning = true;
        thrown = true;
        if (superRouletteButton is not null)
        {
            SetInteractable(superRouletteButton, false);
            FadeGraphic(superRouletteButton, 0f, 0.3f).OnComplete(() => superRouletteButton.SetActive(false));
        }
        SpinSuper();
    }

    /// <summary>
    /// Takes the back button away first, so a bought spin can't be left before its prize is
    /// claimed.
    /// </summary>
    private void SpinSuper()
    {
        StopIdle();
        if (backButton is not null)
        {
            SetInteractable(backButton, false);
            UiBuilder.Rect(backButton).DOAnchorPosX(-96f, BackSlideTime);
        }
        if (figureHolder is not null && layout is not null) figureHolder.transform.SetParent(layout.transform, true);
        int prize = SuperRouletteManager.instance?.GetReward() ?? -1;
        world.Log.Info("reward is " + prize);
        if (prize >= 0 && prize < SuperRewardIds.Count)
        {
            // The super prize id is itself the segment, unlike the daily one, which goes through
            // DailySegments. Prize 2 stops at segment 2, shows picture 6 and reports id 0. Prizes
            // 0 and 4 share picture 1 and id 4.
            ROULETTE_REWARD_ID = prize;
            BIG_REWARD_ID = SuperBigPictures[prize];
            SUPER_REWARD_ID = SuperRewardIds[prize];
        }
        var content = superRoulette?.transform.Find("content");
        if (content is null)
        {
            ShowSuperPrize();
            return;
        }
        StartTicks(content, 60f);
        content.DOLocalRotate(new Vector3(0, 0, SuperAngle(ROULETTE_REWARD_ID)), SpinTime, RotateMode.FastBeyond360)
            .SetEase(Ease.InOutBack, SpinOvershoot).OnComplete(ShowSuperPrize);
    }

    /// <summary>
    /// Ends the super spin the way ShowDailyPrize ends the daily one, but the other icons aren't
    /// faded one by one; the whole wheel goes after 0.9 seconds.
    /// </summary>
    private void ShowSuperPrize()
    {
        Celebrate();
        // On the daily route the callback has already run in ShowDailyPrize, and it removes the
        // daily icon, so it is called here only for a popup opened on the super wheel.
        if (isSuperRoulette) claimCallback?.Invoke();
        var won = superRoulette?.transform.Find("content/items");
        if (won is not null && ROULETTE_REWARD_ID < won.childCount) won.GetChild(ROULETTE_REWARD_ID).DOScale(1.25f, 0.3f);
        claimed = true;
        world.Scheduler.Delay(0.9f, () =>
        {
            superSpinning = false;
            RevealBigPrize(superRoulette, hideSuperParts: true);
        }, this);
    }

    // ---- helpers ----------------------------------------------------------------------------

    /// <summary>The spin sound ticks once per segment the wheel turns past, until it stops.</summary>
    private void StartTicks(Transform wheel, float segment)
    {
        // One ticker serves both wheels; Begin points it at the wheel now turning, and Celebrate
        // ends it.
        var ticker = GetComponent<RouletteTicks>() ?? gameObject.AddComponent<RouletteTicks>();
        ticker.Begin(wheel, segment, spinAudioSource);
        spinAudioSource?.PlayOneShot();
    }

    private void Celebrate()
    {
        GetComponent<RouletteTicks>()?.End();
        stopAudioSource?.Play();
        prizeAudioSource?.PlayDelayed(1f);
        // Two yoyo loops are one swell and one return, so the figures end at the scale they
        // started from.
        foreach (var f in new[] { zudiFigure, zuredFigure })
            if (f is not null) f.transform.DOScale(1.15f, 0.25f).SetLoops(2, LoopType.Yoyo);
    }

    /// <summary>
    /// Null when the layout or the named direct child is missing; callers go on without that part.
    /// </summary>
    private GameObject? Child(string name) => layout?.transform.Find(name)?.gameObject;

    private void SetTitle(string text)
    {
        var t = Child("Title Label")?.transform.Find("Text")?.gameObject;
        if (t is null) return;
        if (t.GetComponent<Text>() is { } label) label.text = text;
    }

    /// <summary>
    /// Changes opacity alone, so callers switch interactable separately. The returned tween lets
    /// them add a delay or a completion step.
    /// </summary>
    private static Tween FadeGraphic(GameObject go, float alpha, float time) => UiFx.Group(go).DOFade(alpha, time);

    private static void SetInteractable(GameObject go, bool on)
    {
        if (go.GetComponent<Button>() is { } b) b.interactable = on;
    }
}
