namespace Caprivolt.Engine.UI;

/// <summary>
/// An on/off switch. A click flips it; setting <see cref="isOn"/> from code raises
/// <see cref="onValueChanged"/> too, once per actual change and never when the value stays.
/// <see cref="SetIsOnWithoutNotify"/> changes it silently. In a <see cref="ToggleGroup"/> switching one
/// on switches the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public enum ToggleTransition { None, Fade }

    private bool isOnV;
    private ToggleGroup? groupV;

    public ToggleTransition toggleTransition { get; set; } = ToggleTransition.Fade;

    /// <summary>The mark shown while on (its renderer alpha follows the state).</summary>
    public Graphic? graphic { get; set; }

    public UIEvent<bool> onValueChanged { get; set; } = new();

    public bool isOn
    {
        get => isOnV;
        set => Set(value, true);
    }

    public ToggleGroup? group
    {
        get => groupV;
        set
        {
            SetToggleGroup(value, true);
            PlayEffect();
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool sendCallback)
    {
        if (isOnV == value) return;
        bool before = isOnV;
        isOnV = value;
        if (groupV is not null && !groupV.IsDestroyed && groupV.isActiveAndEnabled && isActiveAndEnabled)
        {
            if (isOnV || (!groupV.AnyTogglesOn() && !groupV.allowSwitchOff))
            {
                // A group that may not be empty keeps its last toggle on.
                isOnV = true;
                groupV.NotifyToggleOn(this, sendCallback);
            }
        }
        PlayEffect();
        if (sendCallback && isOnV != before) onValueChanged.Invoke(isOnV);
    }

    private void SetToggleGroup(ToggleGroup? newGroup, bool setMemberValue)
    {
        if (groupV is not null && !groupV.IsDestroyed) groupV.UnregisterToggle(this);
        if (setMemberValue) groupV = newGroup;
        if (newGroup is not null && isActiveAndEnabled)
        {
            newGroup.RegisterToggle(this);
            if (isOnV) newGroup.NotifyToggleOn(this);
        }
    }

    private void PlayEffect()
    {
        if (graphic is null || graphic.IsDestroyed) return;
        var c = graphic.rendererColor;
        c.a = isOnV ? 1f : 0f;
        graphic.rendererColor = c;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(groupV, false);
        PlayEffect();
    }

    protected internal override void OnDisable()
    {
        if (groupV is not null && !groupV.IsDestroyed) groupV.UnregisterToggle(this);
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        onValueChanged = onValueChanged.Clone();
    }
}
