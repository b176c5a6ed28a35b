/*
 * Turns pointer events into scale tweens on the button's own rect, plus a click sound on press. A
 * press records the resting scale the first time and shrinks the button; release springs it back.
 * While the press lasts, leaving the button relaxes it and coming back shrinks it again. The
 * handlers share the pressed flag and anim_time, which each animation resets to zero, and each
 * handler kills the running tween before starting its own.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>
/// Press feedback for a button: it shrinks while held, springs back when released and plays the
/// click sound of its kind. Nothing happens while the button is not interactable.
/// </summary>
public sealed class ButtonAnimations : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum ButtonType
    {
        main = 0,
        characterSelection = 1,
        superpower = 2,
        mainMenu = 3,
        navBack = 4,
        navConfirm = 5,
        navNormal = 6,
    }

    public const float pressed_scale = 0.9f;
    public const float ANIM_IN_DURATION = 0.1f;
    public const float ANIM_OUT_DURATION = 0.5f;
    public const Ease IN_EASE = Ease.Linear;
    public const Ease OUT_EASE = Ease.OutElastic;

    /// <summary>Alpha below which a fixed-area button image lets touches through.</summary>
    public const float FIXED_AREA_ALPHA = 0.001f;

    public ButtonType type;
    public bool disableButtonSound;
    public bool fixButtonArea;
    public bool disableTransition;
    public float overshoot = 1.5f;
    /// <summary>
    /// Taken from the rect's X scale at the first press, so a value set earlier is overwritten when
    /// transitions are on; X and Y are then both driven from it.
    /// </summary>
    public float initialScale = 1f;
    /// <summary>
    /// Stays true when the pointer slides off, which is how a return is told from a plain hover.
    /// </summary>
    public bool pressed;
    public bool init;
    /// <summary>
    /// Seconds since the last animation began; exit and enter are ignored until it reaches
    /// ANIM_IN_DURATION.
    /// </summary>
    public float anim_time;

    private RectTransform? rect;
    private Button? button;

    protected override void Start()
    {
        rect = transform as RectTransform;
        button = GetComponent<Button>();
        if (fixButtonArea && button?.image is { } img) img.alphaHitTestMinimumThreshold = FIXED_AREA_ALPHA;
    }

    protected override void Update() => anim_time += world.Time.deltaTime;

    /// <summary>
    /// An object without a Button component always reacts.
    /// </summary>
    private bool Reacts => button is null || button.IsInteractable();

    private Vector3 Rest => new(initialScale, initialScale, 1);

    /// <summary>
    /// With a resting scale of 1.2 this is 1.08 on X and Y.
    /// </summary>
    private Vector3 Pressed => new(initialScale * pressed_scale, initialScale * pressed_scale, 1);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Reacts) return;
        if (!disableTransition && rect is not null)
        {
            // Read only once: a later press may land in mid-spring, and taking 0.9 as the resting
            // scale would shrink the button to 0.81.
            if (!init)
            {
                initialScale = rect.localScale.X;
                init = true;
            }
            rect.localScale = Rest;
            rect.DOKill();
            rect.DOScale(Pressed, ANIM_IN_DURATION).SetEase(IN_EASE);
            pressed = true;
            anim_time = 0;
        }
        // Outside the transition check, so a button with its animation disabled still clicks.
        if (!disableButtonSound) PlayClick();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Reacts || disableTransition || rect is null || !init) return;
        // Jumps to full depth first, so a tap released before the shrink ends still gets the whole
        // spring.
        rect.localScale = Pressed;
        rect.DOKill();
        rect.DOScale(Rest, ANIM_OUT_DURATION).SetEase(OUT_EASE, overshoot);
        pressed = false;
        anim_time = 0;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        // An exit 0.05 s after the press is dropped, leaving the shrink to finish; pressed is kept
        // either way.
        if (!Reacts || disableTransition || rect is null || !pressed || anim_time < ANIM_IN_DURATION) return;
        rect.DOKill();
        rect.DOScale(Rest, ANIM_OUT_DURATION).SetEase(OUT_EASE, overshoot);
        anim_time = 0;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!Reacts || disableTransition || rect is null || !pressed || anim_time < ANIM_IN_DURATION) return;
        rect.DOKill();
        rect.DOScale(Pressed, ANIM_IN_DURATION).SetEase(IN_EASE);
        anim_time = 0;
    }

    private void PlayClick()
    {
        var sounds = CommonSoundsManager.instance;
        if (sounds is null) return;
        switch (type)
        {
            case ButtonType.main: sounds.buttonPressed(); break;
            case ButtonType.characterSelection: sounds.characterSelectionButtonPressed(); break;
            case ButtonType.superpower: sounds.superpowerButtonPressed(); break;
            case ButtonType.mainMenu: sounds.navigationButtonPressed(); break;
            case ButtonType.navBack: sounds.navigationBackButtonPressed(); break;
            case ButtonType.navConfirm: sounds.navigationConfirmButtonPressed(); break;
            case ButtonType.navNormal: sounds.navigationNormalButtonPressed(); break;
        }
    }
}
