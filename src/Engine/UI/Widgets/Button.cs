namespace Caprivolt.Engine.UI;

/// <summary>
/// A pressable widget: <see cref="onClick"/> when pressed and released over it while interactable
/// (a drag that starts on it, as in a scroll view, cancels the click); <see cref="onPressed"/> and
/// <see cref="onReleased"/> around the press.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    private bool pressReported;

    public UIEvent onClick { get; set; } = new();

    /// <summary>The pointer went down on the interactable button.</summary>
    public UIEvent onPressed { get; set; } = new();

    /// <summary>A press reported by <see cref="onPressed"/> ended (released, or taken by a drag).</summary>
    public UIEvent onReleased { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    private void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        pressReported = true;
        onPressed.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (!pressReported) return;
        pressReported = false;
        onReleased.Invoke();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        pressReported = false;
    }

    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        onClick = onClick.Clone();
        onPressed = onPressed.Clone();
        onReleased = onReleased.Clone();
        pressReported = false;
    }
}
