/*
 * Plays the intro as a chain of coroutines, each starting the next after its wait. Control passes
 * to the NewsPresenter for the news acts and comes back through ShowVignettesCallback and
 * ExitIntroScene. CURRENT_SCENE and CURRENT_VIGNETTE record the place in the chain, and taps and
 * the skip button read them to choose the next step. A tap starts the next vignette while the old
 * coroutine still waits, and that one ends when it sees the number has changed. A skip stops all
 * coroutines first, then starts the ending of the current act.
 */
using System.Collections;
using System.Numerics;
using Caprivolt.Engine.Scheduling;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The story intro in four acts: the opening, the first half of the news, four comic vignettes the
/// player may tap through, and the rest of the news; black fades between them, a skip button per
/// act where allowed, then the way into the game.
/// </summary>
public sealed class FirstIntroScene : BaseBehaviour
{
    public const string SceneName = GameScenes.IntroScene;

    /// <summary>Stored when the intro starts: it plays at a new player's first start only.</summary>
    public const string key_intro_seen = "key_intro_seen";

    public const int VIGNETTE_CHECKPOINT = 5;
    /// <summary>
    /// Anchored x at which the skip button is parked out of view; 0 is its shown position. The
    /// builder also places it here.
    /// </summary>
    public const float SKIP_HIDDEN_X = 256f;
    public const string LOCK_TAP = "lock_tap";
    public const string TEXT_OUT_DELAY = "text_out_delay";

    public GameObject? openingFigure, background;
    /// <summary>
    /// Slots 0 to 3 hold vignettes 2 to 5; Vignette(k) does the shift.
    /// </summary>
    public GameObject?[] vignettes = new GameObject?[4];
    public Image? overlay;
    public NewsPresenter? newsPresenter;
    public SoundSource? music;
    public RectTransform? skipButton, skipTitle;
    public Button? tapArea;

    /// <summary>"Tap to continue", shown while a tap goes on (a vignette, or a news line read to its end).</summary>
    public GameObject? tapHint;
    public bool allowIntroSkip = true, allowNewsSkip = true, allowVignettesSkip = true, allowResumedNewsSkip = true;

    /// <summary>
    /// 0 before the opening, 1 the opening, 2 the first news, 3 the vignettes, 4 the resumed news.
    /// </summary>
    public int CURRENT_SCENE;
    /// <summary>
    /// 2 to 5 for the newest vignette on show, 0 once the act is closing, when taps and the hint no
    /// longer apply.
    /// </summary>
    public int CURRENT_VIGNETTE = 2;
    public float fade_time = 0.5f;
    /// <summary>
    /// Seconds summed in Update since the scene began, reported as the viewing time on exit.
    /// </summary>
    public float timer;
    /// <summary>
    /// Set once the title has been sent out, so the delayed slide-out does not run after a skip
    /// click has already done it.
    /// </summary>
    public bool skipTextHidden;
    /// <summary>
    /// Not cleared between acts, so the title slides in only with the first skip button shown.
    /// </summary>
    public bool skipTextShown;

    /// <summary>
    /// Blocks further taps and skips, and a second exit, while the main screen is being loaded.
    /// </summary>
    private bool exited;

    private float f => fade_time;

    /// <summary>
    /// Tween ids are killed by value, so the instance's hash keeps one scene's Kill from reaching
    /// another's tweens.
    /// </summary>
    private string Id(string name) => name + GetHashCode();

    /// <summary>True when the story is on and this player has never seen the intro.</summary>
    public static bool ShouldPlay()
        => GameParams.GAME_INTRO_AND_DIALOGUES_ENABLED && !PlayerPrefs.HasKey(key_intro_seen) && PlayerLevel.Current() <= 1;

    protected override void Start()
    {
        // Opened directly (a developer's --scene) with no services: start them first, then come
        // back here, so the texts and sounds are there.
        if (CallbackManager.instance is null && LocaleManager.instance is null)
        {
            StartupReturn.Set(SceneName);
            world.Scenes.LoadScene(GameScenes.StartupScene);
            return;
        }
        if (AudioManager.instance?.getMusicEnabled() ?? false) music?.Play();
        if (overlay is not null) overlay.color = Color.black;
        if (world.Scenes.GetSceneByName(GameScenes.GameScreen) is not null) world.Scenes.UnloadSceneAsync(GameScenes.GameScreen);
        // Taps stay shut through the opening; the news act is the first to open them.
        SetTapArea(false);
        // A start that leaves the intro half seen does not play it again.
        PlayerPrefs.SetInt(key_intro_seen, 1);
        PlayerPrefs.Save();
        StartCoroutine(Begin());
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (tapHint is null) return;
        // The hint follows the tap area, so it also disappears during the short lock after a tap.
        // In the news acts it waits until the presenter has finished animating its text and is not
        // locked.
        bool tapGoesOn = !exited && tapArea is { interactable: true } && CURRENT_SCENE switch
        {
            3 => CURRENT_VIGNETTE != 0,
            2 or 4 => newsPresenter is { textAnimating: false, skipLock: false } news && news.gameObject.activeInHierarchy,
            _ => false,
        };
        if (tapHint.activeSelf != tapGoesOn) tapHint.SetActive(tapGoesOn);
    }

    private IEnumerator Begin()
    {
        yield return new WaitForSeconds(2 * f);
        StartCoroutine(IntroBegin());
    }

    private IEnumerator IntroBegin()
    {
        if (allowIntroSkip) ShowSkipButton();
        CURRENT_SCENE = 1;
        overlay?.DOFade(0f, 2 * f);
        openingFigure?.SetActive(true);
        // The fade from black runs inside this wait: with fade_time 0.5 it takes the first 1 s of
        // the 9.2 s.
        yield return new WaitForSeconds(9.2f);
        StartCoroutine(IntroEnd());
    }

    private IEnumerator IntroEnd()
    {
        if (allowIntroSkip) HideSkipButton();
        overlay?.DOFade(1f, f);
        // The figure is switched off only when the overlay is fully black, and the screen then
        // stays black for another half fade.
        yield return new WaitForSeconds(f);
        openingFigure?.SetActive(false);
        yield return new WaitForSeconds(f / 2);
        InitNewsPresenter();
    }

    private void InitNewsPresenter()
    {
        SetTapArea(true);
        if (allowNewsSkip) ShowSkipButton();
        CURRENT_SCENE = 2;
        overlay?.DOFade(0f, f);
        if (newsPresenter is null) return;
        newsPresenter.gameObject.SetActive(true);
        // Set before the news starts, and kept for the resumed half, whose end leaves the intro.
        newsPresenter.onFinishedCallback = ExitIntroScene;
        newsPresenter.InitVignetteNews(ShowVignettesCallback, VIGNETTE_CHECKPOINT);
    }

    /// <summary>
    /// Ends the first news act. The presenter receives it as its checkpoint callback, and the skip
    /// button calls it directly after stopping the presenter.
    /// </summary>
    public void ShowVignettesCallback()
    {
        SetTapArea(false);
        if (allowNewsSkip) HideSkipButton();
        overlay?.DOFade(1f, f);
        StartCoroutine(PrepareVignettesScene());
    }

    private IEnumerator PrepareVignettesScene()
    {
        // The presenter is swapped for the vignettes' background only after the fade has covered
        // the screen.
        yield return new WaitForSeconds(f);
        if (allowVignettesSkip) ShowSkipButton();
        CURRENT_SCENE = 3;
        newsPresenter?.gameObject.SetActive(false);
        background?.SetActive(true);
        overlay?.DOFade(0f, f);
        yield return new WaitForSeconds(f);
        StartCoroutine(ShowVignette2());
    }

    private IEnumerator ShowVignette2()
    {
        CURRENT_VIGNETTE = 2;
        Vignette(2)?.SetActive(true);
        yield return new WaitForSeconds(0.5f);
        // Opens taps half a second in, so a tap left over from the news cannot pass vignette 2 at
        // once.
        SetTapArea(true);
        yield return new WaitForSeconds(1.5f);
        // A tap may already have moved on while this waited; without the check vignette 3 would
        // start twice. The later vignettes guard their own waits the same way.
        if (CURRENT_VIGNETTE == 2) StartCoroutine(ShowVignette3());
    }

    private IEnumerator ShowVignette3()
    {
        CURRENT_VIGNETTE = 3;
        if (Vignette(3) is { } v3)
        {
            v3.SetActive(true);
            var g = UiFx.Group(v3);
            // Ends any earlier fade on this group, which would otherwise fight over the alpha set
            // below.
            g.DOKill();
            g.alpha = 0f;
            g.DOFade(1f, f);
        }
        yield return new WaitForSeconds(6f);
        if (CURRENT_VIGNETTE == 3) StartCoroutine(ShowVignette4());
    }

    private IEnumerator ShowVignette4()
    {
        // Vignettes 2 and 3 fade out while 4 slides in. Each is deactivated only when its own fade
        // completes, and one that is not active is passed over.
        foreach (var k in new[] { 2, 3 })
            if (Vignette(k) is { } v && v.activeSelf)
            {
                var g = UiFx.Group(v);
                g.DOKill();
                g.DOFade(0f, 0.3f).OnComplete(() => v.SetActive(false));
            }
        CURRENT_VIGNETTE = 4;
        SlideIn(Vignette(4), new Vector2(1500, 450));
        yield return new WaitForSeconds(3f);
        if (CURRENT_VIGNETTE == 4) StartCoroutine(ShowVignette5());
    }

    private IEnumerator ShowVignette5()
    {
        CURRENT_VIGNETTE = 5;
        SlideIn(Vignette(5), new Vector2(-1500, -300));
        yield return new WaitForSeconds(5.5f);
        if (CURRENT_VIGNETTE == 5) StartCoroutine(FinishVignettesScene());
    }

    private static void SlideIn(GameObject? v, Vector2 from)
    {
        if (v is null) return;
        v.SetActive(true);
        var rt = (RectTransform)v.transform;
        rt.DOKill();
        rt.anchoredPosition = from;
        // Only x is animated, so the y of the start point is also the resting height: (1500, 450)
        // enters from the right and stops at (0, 450).
        rt.DOAnchorPosX(0f, 0.75f);
    }

    private IEnumerator FinishVignettesScene()
    {
        // Cleared before the fade, so a tap during it matches no vignette and a waiting
        // ShowVignette5 does not start this ending again.
        CURRENT_VIGNETTE = 0;
        overlay?.DOFade(1f, f);
        yield return new WaitForSeconds(f);
        // Hides all four whichever were reached, since a skip can arrive at any vignette.
        for (int k = 2; k <= 5; k++) Vignette(k)?.SetActive(false);
        background?.SetActive(false);
        if (allowVignettesSkip) HideSkipButton();
        yield return new WaitForSeconds(f / 2);
        ResumeNewsPresenter();
    }

    private void ResumeNewsPresenter()
    {
        SetTapArea(true);
        if (allowResumedNewsSkip) ShowSkipButton();
        CURRENT_SCENE = 4;
        overlay?.DOFade(0f, f);
        if (newsPresenter is null) return;
        newsPresenter.gameObject.SetActive(true);
        newsPresenter.ContinueVignetteNews();
    }

    public void ExitIntroScene()
    {
        // The presenter's finish and the skip button both lead here; only the first call logs the
        // view and leaves.
        if (exited) return;
        exited = true;
        if (allowResumedNewsSkip) HideSkipButton();
        if (music is not null) DOTween.To(() => music.volume, v => music.volume = v, 0f, 0.5f).SetTarget(music);
        // Rounds to whole seconds with halves going to the even number: 42.5 gives 42 and 43.5
        // gives 44.
        int seen = (int)Math.Round(timer, MidpointRounding.ToEven);
        Analytics.LogEvent("intro_view", ("time_seen", seen));
        world.Log.Info("triggering intro_view, param 1 " + seen);
        PlayerPrefs.SetInt(key_intro_seen, 1);
        PlayerPrefs.Save();
        GameLoadManager.instance?.ReturnToMainScreen();
    }

    /// <summary>
    /// Gives null for a number outside 2 to 5 or an empty slot, which callers pass over.
    /// </summary>
    private GameObject? Vignette(int k) => k >= 2 && k <= 5 ? vignettes[k - 2] : null;

    // ---- input --------------------------------------------------------------------------------------------

    public void OnTapAreaClicked()
    {
        if (exited) return;
        switch (CURRENT_SCENE)
        {
            case 2:
            case 4:
                newsPresenter?.Skip();
                // The checkpoint shuts the tap area; the lock must not open it again behind the fade.
                if (tapArea is { interactable: true }) TapLock();
                break;
            case 3:
                switch (CURRENT_VIGNETTE)
                {
                    case 2: StartCoroutine(ShowVignette3()); TapLock(); break;
                    case 3: StartCoroutine(ShowVignette4()); TapLock(); break;
                    case 4: StartCoroutine(ShowVignette5()); TapLock(); break;
                    case 5:
                        StartCoroutine(FinishVignettesScene());
                        // Shuts the area instead of using TapLock, whose callback would open it
                        // again during the closing fade.
                        SetTapArea(false);
                        break;
                }
                break;
        }
    }

    private void TapLock()
    {
        // Drops the previous lock's timer, which would otherwise reopen the area before this
        // lock's 0.3 s are over.
        DOTween.Kill(Id(LOCK_TAP));
        if (tapArea is not null) tapArea.interactable = false;
        DOTween.Sequence().AppendInterval(0.3f).AppendCallback(() =>
        {
            if (tapArea is not null) tapArea.interactable = true;
        }).SetId(Id(LOCK_TAP)).SetTarget(this);
    }

    private void SetTapArea(bool on)
    {
        // Closing also cancels a pending TapLock, so its callback cannot reopen the area later.
        if (!on) DOTween.Kill(Id(LOCK_TAP));
        if (tapArea is not null) tapArea.interactable = on;
    }

    public void OnSkipButtonClicked()
    {
        if (exited) return;
        // Refuses a second click until ShowSkipButton enables the button for the next act.
        if (skipButton?.GetComponent<Button>() is { } b) b.interactable = false;
        HideSkipButton();
        SetTapArea(false);
        if (!skipTextHidden && skipTitle is not null)
        {
            var clip = skipTitle.parent?.GetComponent<RectMask2D>();
            // Lifts the strip's clipping while the title slides away, and restores it at the end
            // of the slide.
            if (clip is not null) clip.enabled = false;
            skipTitle.DOKill();
            skipTitle.DOAnchorPosX(600f, 0.3f).SetEase(Ease.InSine).OnComplete(() =>
            {
                if (clip is not null) clip.enabled = true;
            });
        }
        skipTextHidden = true;
        // Drops the act's waiting steps so they cannot start its ending a second time. It must
        // come before the switch, or it would also stop the ending started there.
        StopAllCoroutines();
        switch (CURRENT_SCENE)
        {
            // Before the opening has begun the skip is the opening's: on to the news.
            case 0:
            case 1: StartCoroutine(IntroEnd()); break;
            case 2:
                newsPresenter?.ForceStop();
                ShowVignettesCallback();
                break;
            case 3: StartCoroutine(FinishVignettesScene()); break;
            case 4:
                newsPresenter?.ForceStop();
                ExitIntroScene();
                break;
        }
    }

    private void ShowSkipButton()
    {
        skipTextHidden = false;
        // Cancels a slide-out still waiting from an earlier act.
        DOTween.Kill(Id(TEXT_OUT_DELAY));
        skipTitle?.DOKill();
        if (skipButton?.GetComponent<Button>() is { } b) b.interactable = true;
        if (!skipTextShown && skipTitle is not null)
        {
            skipTextShown = true;
            var title = skipTitle;
            title.DOAnchorPosX(-128f, 0.55f).SetEase(Ease.OutSine).SetDelay(0.4f);
            // Counts from now: 0.4 s delay, 0.55 s slide in and 2 s on show, so the title leaves
            // after 2.95 s.
            DOTween.Sequence().AppendInterval(0.4f + 0.55f + 2f).AppendCallback(() =>
            {
                if (skipTextHidden) return;
                skipTextHidden = true;
                title.DOAnchorPosX(600f, 0.3f).SetEase(Ease.InSine);
            }).SetId(Id(TEXT_OUT_DELAY)).SetTarget(this);
        }
        skipButton?.DOKill();
        skipButton?.DOAnchorPosX(0f, 0.4f).SetEase(Ease.OutSine).SetDelay(0.2f);
    }

    private void HideSkipButton()
    {
        // Stops a slide-in still running or delayed, so the two movements do not pull against each
        // other.
        skipButton?.DOKill();
        skipButton?.DOAnchorPosX(SKIP_HIDDEN_X, 0.2f).SetEase(Ease.InSine);
    }

    protected override void OnDestroy()
    {
        // The delayed callbacks use this scene's objects, so they must not fire after it is
        // destroyed.
        DOTween.Kill(Id(LOCK_TAP));
        DOTween.Kill(Id(TEXT_OUT_DELAY));
        base.OnDestroy();
    }
}
