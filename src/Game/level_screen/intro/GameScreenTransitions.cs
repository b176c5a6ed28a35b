/*
 * Covers the screen with two panels and a centre line, then tweens them down to the size of the
 * level's top and bottom bars. EnterTransition sets the starting places and slides the panels in.
 * The two SetHero methods borrow objects from the bar and record parent, sibling index and
 * position, so they must run before ExitTransition, which animates them and gives them back just
 * ahead of its callback. ExitSlideTransition only slides the panels away and gives nothing back.
 * The instance in use is kept in Singletons until OnDestroy.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The normal level's entry transition: an upper and a lower jaw close over the menu on a centre
/// line that carries the hero's logo; once the level shows they open again, shrinking into the
/// backdrops of the top and bottom bars, with the top bar's superpower button and hero background
/// riding on the line and the upper jaw until they are handed back.
/// </summary>
public sealed class GameScreenTransitions : MonoBehaviour
{
    public static GameScreenTransitions? instance => Singletons.Get<GameScreenTransitions>();

    public const float TOP_MARGIN = 375f;
    public const float BOTTOM_MARGIN = 246f;
    /// <summary>
    /// Equals the centre line's 1.1 s move in ExitTransition, so the hand-back falls when the line
    /// has arrived; change the two together.
    /// </summary>
    public const float CALLBACK_TIME = 1.1f;
    public const int EXIT_SORTING_ORDER = 20;
    public static readonly Vector2 ButtonOnLine = new(0, 38);
    public static readonly Vector2 BackgroundOnPanel = new(0, 48);

    public RectTransform? upperPanel, lowerPanel, lineTransform, iconTransform, titleTransform;
    public List<Sprite?> logos = new();
    public Image? icon;
    public SoundSource? enterSfx, exitSfx, hitSfx;
    public Transform? superpowerButtonParent, superheroBackgroundParent;
    public GameObject? superpowerButton, superheroBackground;

    /// <summary>Where the lent button and background sat in the bar; they go back there.</summary>
    public Vector2 superpowerButtonHome, superheroBackgroundHome;
    private int superpowerButtonIndex, superheroBackgroundIndex;

    /// <summary>The hero whose logo shows; −1 reads the player's current hero.</summary>
    public int heroOverride = -1;

    /// <summary>
    /// Height that the jaw distances are fractions of; 1920 stands in when there is no
    /// RectTransform or its height is not above zero.
    /// </summary>
    private float H => (transform as RectTransform)?.rect.height is > 0 and var h ? h : 1920f;

    protected override void Start()
    {
        // EnterTransition registers too, so the instance is available whichever of the two runs
        // first.
        Singletons.Set(this);
        // An override of 0 or more wins; otherwise the player's hero is used, or 1 without a
        // player data manager. An index outside the list, or an empty slot in it, keeps the logo
        // the template put there.
        int hero = heroOverride >= 0 ? heroOverride : PlayerDataManager.instance?.getCurrHero() ?? 1;
        if (icon is not null && hero >= 0 && hero < logos.Count && logos[hero] is { } logo) icon.sprite = logo;
        if (GameParams.TABLET_LAYOUT)
        {
            if (lineTransform is not null) lineTransform.localScale = new Vector3(1.3f, 1.3f, 0f);
            if (lowerPanel is not null && lowerPanel.childCount > 0) lowerPanel.GetChild(0).localScale = new Vector3(0.7f, 0.7f, 0f);
        }
        if (titleTransform is not null && ScreenAreaManager.instance is { } area && area.HasNotch())
            titleTransform.anchoredPosition += new Vector2(0, area.GetBottomMargin());
    }

    /// <summary>Closes the jaws over the screen.</summary>
    public void EnterTransition()
    {
        ManagerTrace.Call("GameScreenTransitions.EnterTransition()");
        Singletons.Set(this);
        float h = H;
        Play(enterSfx);
        if (upperPanel is not null)
        {
            // The jaw starts 200 units further up than its own height: with h = 1920 it is 1008
            // high and slides from y = 1208 to 0. The jaws are 0.525 h and 0.55 h high, so when
            // closed they overlap by 0.075 h, 144 units here, and leave no gap.
            upperPanel.anchoredPosition = new Vector2(0, 0.525f * h + 200f);
            upperPanel.sizeDelta = new Vector2(1080, 0.525f * h);
            if (UpperBackdrop() is { } back)
            {
                back.sizeDelta = new Vector2(1080, 0.525f * h - 50f);
                if (back.childCount > 0 && back.GetChild(0) is RectTransform filler) filler.sizeDelta = new Vector2(1080, 0.525f * h + 575f);
            }
            upperPanel.DOAnchorPosY(0f, 0.5f).SetEase(Ease.OutQuint).SetDelay(0.1f);
        }
        // The line is not tweened in; it waits at the height where the upper jaw's lower edge will
        // come to rest.
        if (lineTransform is not null) lineTransform.anchoredPosition = new Vector2(0, -0.525f * h);
        if (lowerPanel is not null)
        {
            lowerPanel.anchoredPosition = new Vector2(0, -0.6f * h);
            lowerPanel.sizeDelta = new Vector2(1080, 0.55f * h);
            lowerPanel.DOAnchorPosY(0f, 0.5f).SetEase(Ease.OutQuint).SetDelay(0.1f);
        }
        // The slides begin at 0.1 s, so this is 0.225 s into a 0.5 s OutQuint, when about 95% of
        // the way is done and the jaws look shut.
        PlayDelayed(hitSfx, 0.325f);
    }

    /// <summary>Lends the top bar's superpower button to the centre line.</summary>
    public void SetHeroButtonParent(GameObject? button)
    {
        if (button is null || lineTransform is null) return;
        superpowerButton = button;
        // Parent, position and sibling index must be read before SetParent and the new position
        // overwrite them; ReturnLentObjects relies on all three.
        superpowerButtonParent = button.transform.parent;
        if (button.transform is RectTransform home) superpowerButtonHome = home.anchoredPosition;
        superpowerButtonIndex = button.transform.GetSiblingIndex();
        button.transform.SetParent(lineTransform, false);
        // The count already includes the button, so this puts it just below the last child. With
        // the icon as the only other child, 2 - 2 = 0 places it behind the icon.
        button.transform.SetSiblingIndex(Math.Max(0, lineTransform.childCount - 2));
        if (button.transform is RectTransform rt) rt.anchoredPosition = ButtonOnLine;
    }

    /// <summary>Lends the top bar's hero background to the upper backdrop.</summary>
    public void SetHeroBackgroundParent(GameObject? background)
    {
        if (background is null || UpperBackdrop() is not { } back) return;
        superheroBackground = background;
        superheroBackgroundParent = background.transform.parent;
        if (background.transform is RectTransform home) superheroBackgroundHome = home.anchoredPosition;
        superheroBackgroundIndex = background.transform.GetSiblingIndex();
        background.transform.SetParent(back, false);
        // As first sibling the background draws beneath the backdrop's other children.
        background.transform.SetAsFirstSibling();
        if (background.transform is RectTransform rt) rt.anchoredPosition = BackgroundOnPanel;
    }

    /// <summary>Opens the jaws onto the level's bars; <paramref name="callback"/> runs 1.1 s later.</summary>
    public void ExitTransition(Action callback)
    {
        var area = ScreenAreaManager.instance;
        bool notch = area is not null && area.HasNotch();
        // End heights of the upper and lower jaw, 375 and 246, which grow by the area's margins
        // only when it reports a notch.
        float T = TOP_MARGIN + (notch ? area!.GetTopMargin() : 0f);
        float B = BOTTOM_MARGIN + (notch ? area!.GetBottomMargin() : 0f);
        PlayDelayed(exitSfx, 0.1f);

        lineTransform?.DOScale(Vector3.One, 0.7f).SetDelay(0.3f);
        if (iconTransform is not null)
        {
            iconTransform.DOScale(new Vector3(0.3f, 0.3f, 1f), 1f).SetEase(Ease.InOutQuint);
            iconTransform.DOLocalRotate(new Vector3(90, 0, 0), 1f).SetEase(Ease.InOutQuint);
        }
        superpowerButton?.transform.DOLocalRotate(Vector3.Zero, 1f).SetEase(Ease.InOutQuint).SetDelay(0.2f);

        if (superheroBackground?.transform is RectTransform bg)
        {
            // While it rides on the jaw the background must draw in the jaw's own order;
            // ReturnLentObjects switches its separate sorting on again.
            SetOwnSorting(superheroBackground, false);
            bg.anchoredPosition = new Vector2(0, 30f - T);
            bg.DOAnchorPosY(7f, 0.95f).SetEase(Ease.InOutQuint);
        }
        // Stops 8 units above the lower edge of the shrunken backdrop: y = -367 when T is 375.
        lineTransform?.DOAnchorPosY(8f - T, 1.1f).SetEase(Ease.InOutQuint);
        titleTransform?.DOAnchorPosY(-100f, 0.5f).SetEase(Ease.InOutQuint);

        var canvas = GetComponent<Canvas>();
        // Comes down from the template's order of 700, so canvases sorted above 20 now draw over
        // the opening jaws.
        if (canvas is not null) canvas.sortingOrder = EXIT_SORTING_ORDER;
        UiFx.RenderThroughMainCamera(gameObject);

        var back = UpperBackdrop();
        var strip = back is not null && back.childCount > 1 ? back.GetChild(1) as RectTransform : null;
        if (!GameParams.TABLET_LAYOUT)
        {
            lowerPanel?.DOSizeDelta(new Vector2(1080, B), 1f).SetEase(Ease.InOutQuint);
            strip?.DOSizeDelta(new Vector2(1536, T), 1f).SetEase(Ease.InOutQuint);
            back?.DOSizeDelta(new Vector2(1080, T), 0.95f).SetEase(Ease.InOutQuint);
        }
        else
        {
            // On tablets the jaws are widened and scaled down together, so they keep close to
            // their 1080 width: 1546 × 0.7 is about 1082 and 1536 × 0.71 about 1091.
            lowerPanel?.DOSizeDelta(new Vector2(1546, B), 1f).SetEase(Ease.InOutQuint);
            lowerPanel?.DOScale(new Vector3(0.7f, 0.7f, 1f), 0.95f).SetEase(Ease.InOutQuint);
            strip?.DOSizeDelta(new Vector2(1536, T), 1f).SetEase(Ease.InOutQuint);
            back?.DOSizeDelta(new Vector2(1536, T), 0.95f).SetEase(Ease.InOutQuint);
            upperPanel?.DOScale(new Vector3(0.71f, 0.71f, 1f), 0.95f).SetEase(Ease.InOutQuint);
        }

        world.Scheduler.Delay(CALLBACK_TIME, () =>
        {
            // Runs before the callback, so the caller finds the button and background back in the
            // bar.
            ReturnLentObjects();
            callback();
        }, this);
    }

    /// <summary>Closes the jaws again; <paramref name="callback"/> runs 1.5 s later.</summary>
    public void ExitSlideTransition(Action callback)
    {
        float h = H;
        PlayDelayed(exitSfx, 0.1f);
        // Slides the upper jaw up and the lower one down, out of view: with h = 1920 to y = 1208
        // and y = -1056. The line, icon and title stay put, and the callback comes a full second
        // after the slides end.
        upperPanel?.DOAnchorPosY(0.525f * h + 200f, 0.5f).SetEase(Ease.InQuint);
        lowerPanel?.DOAnchorPosY(-0.55f * h, 0.5f).SetEase(Ease.InQuint);
        world.Scheduler.Delay(1.5f, callback, this);
    }

    private void ReturnLentObjects()
    {
        // An object is given back only if it and its old parent both pass the null test and their
        // own truth test; otherwise it stays where it is.
        if (superheroBackground is not null && superheroBackground && superheroBackgroundParent is not null && superheroBackgroundParent)
        {
            SetOwnSorting(superheroBackground, true);
            superheroBackground.transform.SetParent(superheroBackgroundParent, false);
            superheroBackground.transform.SetSiblingIndex(superheroBackgroundIndex);
            if (superheroBackground.transform is RectTransform bg) bg.anchoredPosition = superheroBackgroundHome;
        }
        if (superpowerButton is not null && superpowerButton && superpowerButtonParent is not null && superpowerButtonParent)
        {
            superpowerButton.transform.SetParent(superpowerButtonParent, false);
            superpowerButton.transform.SetSiblingIndex(superpowerButtonIndex);
            if (superpowerButton.transform is RectTransform b) b.anchoredPosition = superpowerButtonHome;
        }
    }

    private static void SetOwnSorting(GameObject go, bool on)
    {
        if (go.GetComponent<Canvas>() is { } c) c.overrideSorting = on;
    }

    private RectTransform? UpperBackdrop() => upperPanel is not null && upperPanel.childCount > 0 ? upperPanel.GetChild(0) as RectTransform : null;

    /// <summary>
    /// Asks the audio manager when there is one, else the saved setting, which counts as on if it
    /// was never stored.
    /// </summary>
    internal static bool SoundOn => AudioManager.instance?.getSoundEnabled() ?? Prefs.GetInt(AudioManager.key_sound_enabled, 1) == 1;

    private static void Play(SoundSource? s)
    {
        if (SoundOn) s?.Play();
    }

    private static void PlayDelayed(SoundSource? s, float delay)
    {
        if (SoundOn) s?.PlayDelayed(delay);
    }

    protected override void OnDestroy()
    {
        // Clears the registration only if it still points here, so destroying an older transition
        // does not drop a newer one.
        if (ReferenceEquals(Singletons.Get<GameScreenTransitions>(), this)) Singletons.Set<GameScreenTransitions>(null);
    }
}
