namespace Caprivolt.Engine.UI;

/// <summary>
/// At most one of its toggles is on. Without <see cref="allowSwitchOff"/> one always is: the group turns
/// its first toggle on when it starts with none, and the last one on cannot be switched off.
/// </summary>
public class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void RegisterToggle(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void UnregisterToggle(Toggle t) => toggles.Remove(t);

    /// <summary>Switches every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        foreach (var t in toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle) || t.IsDestroyed) continue;
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles)
            if (!t.IsDestroyed && t.isOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in toggles.ToArray())
            if (!t.IsDestroyed && t.isOn) yield return t;
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in toggles)
            if (!t.IsDestroyed && t.isOn) return t;
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in toggles.ToArray())
            {
                if (sendCallback) t.isOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally { allowSwitchOff = old; }
    }

    public void EnsureValidState()
    {
        toggles.RemoveAll(t => t.IsDestroyed);
        if (!allowSwitchOff && !AnyTogglesOn() && toggles.Count > 0)
        {
            toggles[0].isOn = true;
            NotifyToggleOn(toggles[0]);
        }
        var first = GetFirstActiveToggle();
        foreach (var t in ActiveToggles())
            if (!ReferenceEquals(t, first)) t.isOn = false;
    }

    protected internal override void OnEnable() => EnsureValidState();

    protected internal override void Start() => EnsureValidState();
}
