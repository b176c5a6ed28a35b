/*
 * Opens and closes the armed-powerup panel by moving buttons between their bar and the overlay
 * while short tweens run. Begin shows the overlay, starts the tweens and hands the matching button
 * to ActivateButton. End plays the way out, undoes the highlight through RestoreButton and leaves
 * the last cleanup to finishEndAnimation, which runs when the lights have left or after an equal
 * delay. The two halves share currentType, which tells End which button was lifted, and init,
 * which tells it whether a panel was ever opened.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The active-powerup panel: while a powerup is armed an overlay fades in, the armed button is
/// lifted above it with a highlight and a border, and a panel drops in from the top with the
/// powerup's big picture, its name and what it does, over slowly turning lights.
/// </summary>
public sealed class PowerupPopupHUD : BaseBehaviour
{
    public const float ANIM_TIME = 0.25f;
    /// <summary>
    /// Must stay shorter than ANIM_TIME: the delayed step in RestoreButton sets a sorting order of
    /// 10 at 0.2 s, and finishEndAnimation resets it to 0 at 0.25 s. The other way round, the 10
    /// would remain.
    /// </summary>
    public const float RESTORE_DELAY = 0.2f;
    public const float SPIN_TIME = 5f;
    public const string TYPE_HAMMER = "hammer";
    public const string TYPE_BATTERY = "battery";
    public const string TYPE_SHURIKEN = "shuriken";
    public const string TYPE_ANVIL = "anvil";

    /// <summary>
    /// The panel travels 420 units, from y 370 down to -50, and the same way back.
    /// </summary>
    public static readonly Vector2 PanelOpen = new(0, -50), PanelAway = new(0, 370);
    /// <summary>
    /// Opening runs from LightsAbove to LightsOpen, closing from LightsBelow to LightsAway. Both
    /// cover the panel's 420 units vertically (207 to -213 and back) while drifting 119 to the left
    /// (-209 to -328).
    /// </summary>
    public static readonly Vector2 LightsAbove = new(-209, 207), LightsOpen = new(-328, -213), LightsBelow = new(-209, -213), LightsAway = new(-328, 207);

    public GameObject? overlayPanel;
    public Transform? activePowerupPanel;
    public GameObject? activeHammerButton, activeBatteryButton, activeShurikenButton, activeAnvilButton, activeSettingsButton;
    public Image? spinningLightsImage;
    public string? hammerBigSprite, batteryBigSprite, shurikenBigSprite, anvilBigSprite;
    public RectTransform? panelRect, spinningLightsRect;
    public Image? iconImage, overlayImage;
    public Text? titleText, messageText;
    public bool spinRotationStarted;
    public string? currentType;
    /// <summary>
    /// Set at the end of a Begin that found an overlay and not cleared here afterwards;
    /// ClosingButtons chooses by it.
    /// </summary>
    public bool init;
    /// <summary>
    /// True from the start of Begin or End until the overlay has faded in or finishEndAnimation has
    /// run.
    /// </summary>
    public bool isAnimating;

    /// <summary>How many times the lights' endless turn was started (once a level).</summary>
    public int spinsStarted { get; private set; }

    private Transform? PowerupPanel => overlayPanel?.transform.Find("powerup_panel");

    private RectTransform? Panel => (RectTransform?)PowerupPanel?.Find("panel");

    private RectTransform? Lights => spinningLightsImage?.transform as RectTransform;

    /// <summary>Opens the panel for the powerup named <paramref name="type"/> (the count is not shown).</summary>
    public void Begin(string type, int amount)
    {
        isAnimating = true;
        currentType = type;
        var lights = Lights;
        // The turn loops endlessly, so the flag keeps a second opening from starting another one
        // on the same lights.
        if (!spinRotationStarted && lights is not null)
        {
            lights.DOLocalRotate(new Vector3(0, 0, 360), SPIN_TIME, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
            spinRotationStarted = true;
            spinsStarted++;
        }
        var panel = Panel;
        iconImage = panel?.Find("powerup_image")?.gameObject.GetComponent<Image>();
        titleText = panel?.Find("title")?.gameObject.GetComponent<Text>();
        messageText = panel?.Find("description")?.gameObject.GetComponent<Text>();
        if (GameParams.TABLET_LAYOUT && PowerupPanel is { } holder) holder.localScale = new Vector3(0.8f, 0.8f, 1f);
        // Without an overlay there is nothing to open: the flag is released at once, and init
        // stays as it was.
        if (overlayPanel is null)
        {
            isAnimating = false;
            return;
        }
        overlayPanel.SetActive(true);
        overlayPanel.transform.Find("settings_panel")?.gameObject.SetActive(false);
        PowerupPanel?.gameObject.SetActive(true);
        // Brings home a button still lifted from an earlier opening before the new one is moved.
        HomeButtons();

        overlayImage = overlayPanel.GetComponent<Image>();
        if (overlayPanel.GetComponent<Canvas>() is { } c) c.sortingOrder = GameParams.OVERLAY_PANE_SORTING_ORDER_ON_POWERUP;
        if (overlayImage is not null)
        {
            // Stops a fade-out that may still be running from End, which would otherwise pull
            // against the fade-in.
            overlayImage.DOKill();
            overlayImage.color = new Color(1, 1, 1, 0);
            overlayImage.DOFade(1f, ANIM_TIME).OnComplete(() => isAnimating = false);
        }
        else isAnimating = false;
        if (panel is not null)
        {
            panel.DOKill();
            panel.anchoredPosition = PanelAway;
            panel.DOAnchorPos(PanelOpen, ANIM_TIME);
        }
        if (lights is not null)
        {
            lights.anchoredPosition = LightsAbove;
            lights.DOAnchorPos(LightsOpen, ANIM_TIME);
        }

        // An unknown name yields no button, so picture, texts and buttons stay untouched although
        // the panel still drops in. For "hammer" the title comes from the key powerup0.name.
        var (picture, key, button) = Of(type);
        if (button is not null)
        {
            if (iconImage is not null && picture is not null) iconImage.sprite = UiBuilder.Art(world, picture);
            if (titleText is not null) titleText.text = LocaleManager.instance?.get("misc", key + ".name") ?? "";
            if (messageText is not null) messageText.text = LocaleManager.instance?.get("misc", key + ".description") ?? "";
            ActivateButton(button);
        }
        panelRect = panel;
        spinningLightsRect = lights;
        init = true;
    }

    /// <summary>The big picture, the text key and the button of a powerup name (the texts number 0 hammer, 1 battery, 2 shuriken, 3 anvil).</summary>
    private (string? picture, string key, GameObject? button) Of(string? type) => type switch
    {
        TYPE_HAMMER => (hammerBigSprite, "powerup0", activeHammerButton),
        TYPE_BATTERY => (batteryBigSprite, "powerup1", activeBatteryButton),
        TYPE_SHURIKEN => (shurikenBigSprite, "powerup2", activeShurikenButton),
        TYPE_ANVIL => (anvilBigSprite, "powerup3", activeAnvilButton),
        _ => (null, "", null),
    };

    /// <summary>
    /// Skips buttons that are not assigned, so callers need no null check.
    /// </summary>
    private IEnumerable<GameObject> FourButtons()
    {
        foreach (var b in new[] { activeHammerButton, activeShurikenButton, activeBatteryButton, activeAnvilButton })
            if (b is not null) yield return b;
    }

    /// <summary>The bar's buttons back under their normal holder, where they stand now.</summary>
    private void HomeButtons()
    {
        if (activePowerupPanel is null) return;
        foreach (var b in FourButtons()) b.transform.SetParent(activePowerupPanel, worldPositionStays: true);
        activeSettingsButton?.transform.SetParent(activePowerupPanel, worldPositionStays: true);
    }

    private void ActivateButton(GameObject button)
    {
        // The button's canvas gets order 1 and its icon's canvas 10, which keeps the icon in front
        // of its own button.
        if (button.GetComponent<Canvas>() is { } own)
        {
            own.overrideSorting = true;
            own.sortingOrder = 1;
        }
        // Keeping the world position leaves the button where it stood in the bar although its
        // parent changes.
        if (overlayPanel is not null) button.transform.SetParent(overlayPanel.transform, worldPositionStays: true);
        var t = button.transform;
        t.Find("powerups_amount_panel")?.gameObject.SetActive(false);
        t.Find("powerup_active")?.gameObject.SetActive(true);
        t.Find("powerup_border_canvas/powerup_border")?.gameObject.SetActive(true);
        if (t.Find("powerup_icon_canvas")?.gameObject.GetComponent<Canvas>() is { } icon)
        {
            icon.overrideSorting = true;
            icon.sortingOrder = 10;
        }
    }

    /// <summary>Closes the panel; before any opening every button is restored.</summary>
    public void End()
    {
        isAnimating = true;
        var panel = Panel;
        var lights = Lights;
        if (panel is not null)
        {
            panel.DOKill();
            panel.anchoredPosition = PanelOpen;
            panel.DOAnchorPos(PanelAway, ANIM_TIME);
        }
        if (lights is not null)
        {
            lights.anchoredPosition = LightsBelow;
            // The lights' tween drives the cleanup; without lights a delay of the same ANIM_TIME
            // does, so isAnimating is released either way.
            lights.DOAnchorPos(LightsAway, ANIM_TIME).OnComplete(finishEndAnimation);
        }
        else world.Scheduler.Delay(ANIM_TIME, finishEndAnimation, this);
        // Looks the image up when End comes before any Begin has stored it.
        if (overlayImage is not null || (overlayImage = overlayPanel?.GetComponent<Image>()) is not null)
        {
            overlayImage.DOKill();
            overlayImage.DOFade(0f, ANIM_TIME);
        }
        foreach (var b in ClosingButtons()) RestoreButton(b);
    }

    /// <summary>
    /// Before the first opening these are the four powerup buttons, afterwards just the one named
    /// by currentType, or none if that name is unknown.
    /// </summary>
    private IEnumerable<GameObject> ClosingButtons()
    {
        if (!init) return FourButtons();
        var b = Of(currentType).button;
        return b is null ? Array.Empty<GameObject>() : new[] { b };
    }

    private void RestoreButton(GameObject button)
    {
        var t = button.transform;
        if (t.Find("powerup_icon_canvas")?.gameObject.GetComponent<Canvas>() is { } icon)
        {
            icon.overrideSorting = false;
            icon.sortingOrder = 0;
        }
        t.Find("powerup_active")?.gameObject.SetActive(false);
        t.Find("powerup_border_canvas/powerup_border")?.gameObject.SetActive(false);
        world.Scheduler.Delay(RESTORE_DELAY, () =>
        {
            // The button is tested again because this runs 0.2 s later, when it may be gone.
            if (button && button.GetComponent<Canvas>() is { } own) own.sortingOrder = 10;
        }, this);
    }

    private void finishEndAnimation()
    {
        foreach (var b in ClosingButtons())
        {
            if (b.GetComponent<Canvas>() is not { } own) continue;
            own.overrideSorting = false;
            own.sortingOrder = 0;
        }
        isAnimating = false;
        if (overlayPanel?.GetComponent<Canvas>() is { } c) c.sortingOrder = GameParams.OVERLAY_PANE_SORTING_ORDER_IDLE;
        // Has to come before the overlay is switched off: the lifted button is still its child and
        // would vanish with it.
        HomeButtons();
        overlayPanel?.SetActive(false);
    }
}
