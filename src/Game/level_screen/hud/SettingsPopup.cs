/*
 * Slides three buttons and an overlay between a closed and an open state. Init places, raises and
 * fades in the parts and reads the sound switches; End sends the same buttons back down, and when
 * that slide is over FinishedCallback hides everything and runs exitCallback. Init must come
 * before End, because it stores the bottomMargin that End reuses and moves the settings button to
 * the parent it is later taken back from. The toggle handlers change one switch, pass it to
 * AudioManager and redraw both icons.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The in-level settings fan-out: an overlay fades in with the settings button kept on top, and
/// quit, sound and music spring up above it. Sound and music store their switches at once; quit
/// closes the fan-out while the bar asks the level controller for its exit popup.
/// </summary>
public sealed class SettingsPopup : BaseBehaviour
{
    public static readonly Ease initEase = Ease.OutBack;
    public static readonly Ease endEase = Ease.InSine;
    public const float ANIM_TIME = 0.25f;
    public const float OPEN_TIME = 0.5f;
    /// <summary>
    /// Shorter than OPEN_TIME, so the overlay is fully visible 0.0625 s before the buttons land.
    /// </summary>
    public const float OVERLAY_IN_TIME = 0.4375f;

    /// <summary>Open and closed positions of quit, sound and music (y above the bottom margin), phone and tablet.</summary>
    public static readonly Vector2[] OpenPhone = { new(105, 590), new(105, 420), new(105, 250) };
    public static readonly Vector2[] OpenTablet = { new(180, 540), new(180, 380), new(180, 220) };
    public static readonly Vector2 ClosedPhone = new(105, 90), ClosedTablet = new(197, 90);

    /// <summary>
    /// Parent the settings button returns to after closing.
    /// </summary>
    public Transform? mainPanel;
    public GameObject? overlayPanel;
    public GameObject? quitButton, soundButton, musicButton;
    public GameObject? settingButton;
    /// <summary>
    /// Sprite names for the two switch states; a null name leaves the icon's sprite as it is.
    /// </summary>
    public string? soundOnButton, soundOffButton, musicOnButton, musicOffButton;
    public bool isAnimating;
    public Image? soundIcon, musicIcon;
    /// <summary>
    /// Runs after every completed close, whether or not quit started it.
    /// </summary>
    public Action? exitCallback;
    public Action<bool>? musicButtonCallback;
    public bool soundOn = true, musicOn = true;
    /// <summary>
    /// Stays 0 unless Init finds a notch; added to both the open and the closed heights.
    /// </summary>
    public float bottomMargin;

    protected override void Start()
    {
        soundOn = true;
        musicOn = true;
    }

    public void SetDeactivatedCallback(Action? callback) => exitCallback = callback;

    public void setMusicButtonCallback(Action<bool>? callback) => musicButtonCallback = callback;

    /// <summary>
    /// The order must match the OpenPhone and OpenTablet entries, since Init pairs them by index.
    /// Null entries are kept so that the indexes hold.
    /// </summary>
    private GameObject?[] Buttons => new[] { quitButton, soundButton, musicButton };

    /// <summary>
    /// With a margin of 40, the phone quit target (105, 590) becomes (105, 630).
    /// </summary>
    private static Vector2 Raised(Vector2 p, float margin) => new(p.X, p.Y + margin);

    /// <summary>Opens the fan-out.</summary>
    public void Init()
    {
        isAnimating = true;
        foreach (var b in Buttons) b?.SetActive(true);
        if (overlayPanel is null) return;
        overlayPanel.SetActive(true);
        var overlay = overlayPanel.transform;
        overlay.Find("powerup_panel")?.gameObject.SetActive(false);
        overlay.Find("settings_panel")?.gameObject.SetActive(true);
        // The overlay's second child takes the button, hence the count check; keeping the world
        // position stops it from jumping on screen.
        if (settingButton is not null && overlay.childCount > 1) settingButton.transform.SetParent(overlay.GetChild(1), worldPositionStays: true);

        var area = ScreenAreaManager.instance;
        if (area is not null && area.HasNotch())
        {
            bottomMargin = area.GetBottomMargin();
            foreach (var b in Buttons)
                if (b?.transform is RectTransform rt) rt.anchoredPosition = Raised(rt.anchoredPosition, bottomMargin);
        }
        bool tablet = GameParams.TABLET_LAYOUT;
        var open = tablet ? OpenTablet : OpenPhone;
        var buttons = Buttons;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i]?.transform is not RectTransform rt) continue;
            if (tablet)
            {
                rt.localScale = new Vector3(0.75f, 0.75f, 1f);
                // X is set to the 180 of OpenTablet before the slide, so tablet buttons rise
                // straight up; closing then drifts them to 197.
                rt.anchoredPosition = new Vector2(180, rt.anchoredPosition.Y);
            }
            rt.DOKill();
            rt.DOAnchorPos(Raised(open[i], bottomMargin), OPEN_TIME).SetEase(initEase);
        }
        if (overlayPanel.GetComponent<Canvas>() is { } c) c.sortingOrder = GameParams.OVERLAY_PANE_SORTING_ORDER_IDLE;
        if (overlayPanel.GetComponent<Image>() is { } img)
        {
            img.DOKill();
            // The flag follows the overlay's fade, not the buttons' slide. Without an Image there
            // is no fade to wait for, so it clears at once.
            img.DOFade(1f, OVERLAY_IN_TIME).OnComplete(() => isAnimating = false);
        }
        else isAnimating = false;

        soundIcon = soundButton?.transform.Find("sound_button")?.gameObject.GetComponent<Image>();
        musicIcon = musicButton?.transform.Find("music_button")?.gameObject.GetComponent<Image>();
        // Without an AudioManager the switches keep their current values.
        if (AudioManager.instance is { } audio)
        {
            soundOn = audio.getSoundEnabled();
            musicOn = audio.getMusicEnabled();
        }
        ShowSwitches();
    }

    /// <summary>Closes the fan-out; its end runs <see cref="exitCallback"/>.</summary>
    public void End()
    {
        isAnimating = true;
        var closed = GameParams.TABLET_LAYOUT ? ClosedTablet : ClosedPhone;
        foreach (var b in Buttons)
        {
            if (b?.transform is not RectTransform rt) continue;
            rt.DOKill();
            var t = rt.DOAnchorPos(Raised(closed, bottomMargin), ANIM_TIME).SetEase(endEase);
            // The slides share one duration, so a single button reports the end and
            // FinishedCallback is not run once per button.
            if (ReferenceEquals(b, musicButton)) t.OnComplete(FinishedCallback);
        }
        // With no music button to report the end, a timer of the same length does it.
        if (musicButton is null) world.Scheduler.Delay(ANIM_TIME, FinishedCallback, this);
        if (overlayPanel?.GetComponent<Canvas>() is { } c) c.sortingOrder = GameParams.OVERLAY_PANE_SORTING_ORDER_IDLE;
        if (overlayPanel?.GetComponent<Image>() is { } img)
        {
            img.DOKill();
            img.DOFade(0f, ANIM_TIME);
        }
    }

    private void FinishedCallback()
    {
        isAnimating = false;
        foreach (var b in Buttons) b?.SetActive(false);
        if (overlayPanel is not null)
        {
            // Undoes the hiding done in Init, so the overlay can show this panel the next time it
            // is used.
            overlayPanel.transform.Find("powerup_panel")?.gameObject.SetActive(true);
            overlayPanel.SetActive(false);
        }
        if (settingButton is not null && mainPanel is not null) settingButton.transform.SetParent(mainPanel, worldPositionStays: true);
        // Comes last, so the callback sees the buttons hidden and isAnimating already false.
        exitCallback?.Invoke();
    }

    private void ShowSwitches()
    {
        Show(soundIcon, soundOn ? soundOnButton : soundOffButton);
        Show(musicIcon, musicOn ? musicOnButton : musicOffButton);
    }

    private void Show(Image? icon, string? sprite)
    {
        if (icon is not null && sprite is not null) icon.sprite = UiBuilder.Art(world, sprite);
    }

    public void soundButtonPressed()
    {
        soundOn = !soundOn;
        AudioManager.instance?.setSoundEnabled(soundOn);
        ShowSwitches();
    }

    public void musicButtonPressed()
    {
        musicOn = !musicOn;
        AudioManager.instance?.setMusicEnabled(musicOn);
        ShowSwitches();
        // Receives the new state, after AudioManager has been told.
        musicButtonCallback?.Invoke(musicOn);
    }

    public void quitButtonPressed() => End();
}
