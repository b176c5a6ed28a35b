/*
 * Tracks pointer and selection flags for a widget and turns them into one visual state, shown on a
 * target graphic. Each event handler updates its flag and calls RefreshState, which works out the
 * state and calls DoStateTransition only when it differs from the one shown. LateUpdate repeats
 * that check, because interactability also depends on groups above that send no event here.
 * Subclasses that override the handlers need to call the base versions, or the flags and the look
 * stop following the pointer.
 */
namespace Caprivolt.Engine.UI;

/// <summary>
/// Base of the widgets a player presses: interactable (its own flag and every opacity group above),
/// and a visual state (normal, highlighted, pressed, selected, disabled) shown on the target graphic
/// as a colour tint or a sprite swap. The tint goes to <see cref="Graphic.rendererColor"/>, leaving the
/// graphic's own colour as the code set it.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }

    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool interactableV = true;
    /// <summary>
    /// The value -1 matches no real state, so the next refresh after a reset always counts as a
    /// change.
    /// </summary>
    private SelectionState shownState = (SelectionState)(-1);

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    public bool interactable
    {
        get => interactableV;
        set
        {
            // Setting the same value again does nothing, so the selection and the look are left
            // alone.
            if (interactableV == value) return;
            interactableV = value;
            // A widget that is switched off gives up the selection, but only if it holds it;
            // another object's selection is untouched.
            if (!value && EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, gameObject))
                es.SetSelectedGameObject(null);
            RefreshState();
        }
    }

    public Transition transition { get; set; } = Transition.ColorTint;

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    public SpriteState spriteState { get; set; }

    /// <summary>The graphic that shows the state (the object's own graphic unless set).</summary>
    public Graphic? targetGraphic { get; set; }

    /// <summary>
    /// Null when the target graphic is not an Image, in which case SpriteSwap shows nothing.
    /// Setting it replaces targetGraphic.
    /// </summary>
    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>Usable now: enabled, interactable, and not switched off by an opacity group above.</summary>
    public virtual bool IsInteractable() => interactableV && CanvasGroup.AllowsInteraction(gameObject);

    /// <summary>
    /// Stricter than the Pressed state: the pointer must still be inside and the widget active.
    /// </summary>
    protected bool IsPressed() => isActiveAndEnabled && isPointerInside && isPointerDown;

    /// <summary>
    /// The order of the checks sets the priority. A widget that is both selected and hovered shows
    /// Selected, and one held down stays Pressed even after the pointer slides off it.
    /// </summary>
    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        // A graphic assigned earlier is kept; the object's own is only a fallback.
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    /// <summary>
    /// Forced so that the look is applied even if the state matches the last one shown.
    /// </summary>
    protected internal override void OnEnable() => RefreshState(force: true);

    protected internal override void OnDisable()
    {
        // Without this reset, a widget disabled while pressed or hovered could come back still
        // showing that state.
        isPointerDown = isPointerInside = hasSelection = false;
        shownState = (SelectionState)(-1);
        // Takes the tint and swapped sprite off, so a disabled component leaves no state look on
        // the graphic.
        if (targetGraphic is { } g && !g.IsDestroyed) g.rendererColor = Color.white;
        if (image is { } i && !i.IsDestroyed) i.overrideSprite = null;
    }

    /// <summary>Opacity groups above may change at any time; the shown state follows once a frame.</summary>
    protected internal override void LateUpdate() => RefreshState();

    protected void RefreshState(bool force = false)
    {
        if (!isActiveAndEnabled && !force) return;
        var s = currentSelectionState;
        // Only the state is compared, so new colors or sprites appear at the next state change or
        // forced refresh.
        if (s == shownState && !force) return;
        shownState = s;
        DoStateTransition(s);
    }

    /// <summary>
    /// Applies the look at once. With no target graphic, or no Image for a sprite swap, no case
    /// matches and nothing changes.
    /// </summary>
    protected virtual void DoStateTransition(SelectionState state)
    {
        var c = colors;
        switch (transition)
        {
            case Transition.ColorTint when targetGraphic is { } g:
                var tint = state switch
                {
                    SelectionState.Highlighted => c.highlightedColor,
                    SelectionState.Pressed => c.pressedColor,
                    SelectionState.Selected => c.selectedColor,
                    SelectionState.Disabled => c.disabledColor,
                    _ => c.normalColor,
                };
                g.rendererColor = tint * c.colorMultiplier;
                break;
            case Transition.SpriteSwap when image is { } img:
                var ss = spriteState;
                // Normal maps to null, which removes the override.
                img.overrideSprite = state switch
                {
                    SelectionState.Highlighted => ss.highlightedSprite,
                    SelectionState.Pressed => ss.pressedSprite,
                    SelectionState.Selected => ss.selectedSprite,
                    SelectionState.Disabled => ss.disabledSprite,
                    _ => null,
                };
                break;
        }
    }

    /// <summary>Makes this the selected object of the event system.</summary>
    public virtual void Select()
    {
        // The alreadySelecting check keeps a call made during a selection change from starting
        // another one.
        if (EventSystem.current is { alreadySelecting: false } es) es.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && EventSystem.current is { } es) es.SetSelectedGameObject(gameObject, eventData);
        // Set even when the widget is not interactable. Disabled still wins then, but if the
        // widget becomes usable while held, it shows Pressed.
        isPointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        RefreshState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        RefreshState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        RefreshState();
    }
}
