/*
 * Lets the player pick a language and applies it on confirmation. Init records the current
 * language and sets the toggles to match, and OnButtonClicked compares the chosen toggle with that
 * record. The closing flag makes later presses of either button do nothing once one has been
 * accepted.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>
/// The four languages as one switch group. Confirming a language other than the one the popup
/// opened with stores it and runs the language-changed callback (the menu reloads); the same
/// language, or none, just closes the popup.
/// </summary>
public sealed class LanguageSettingsPopup : PopupTransitions
{
    /// <summary>
    /// Each entry is used both as part of a toggle's path in ToggleOf and as the value given to
    /// setLanguage, so the spelling must suit both.
    /// </summary>
    public static readonly string[] Languages = { "English", "Spanish", "French", "German" };

    public Action? onLanguageChangedCallback;
    public string prevLanguage = "";
    public bool initializing;
    private bool closing;

    public void SetOnLanguageChangedCallback(Action? callback) => onLanguageChangedCallback = callback;

    protected override void Start()
    {
        InitPopup();
        SetCameraToCanvas();
        Init();
        FadeIn();
    }

    public Toggle? ToggleOf(string language)
        => transform.Find("Layout/Toggle Group/Container/" + language + " Lang/Toggle")?.gameObject.GetComponent<Toggle>();

    public void Init()
    {
        initializing = true;
        prevLanguage = LocaleManager.instance?.getLanguage() ?? "";
        // An unlisted language shows English but stays in prevLanguage, so confirming English then
        // counts as a change and is stored.
        string shown = Array.IndexOf(Languages, prevLanguage) >= 0 ? prevLanguage : "English";
        ToggleOf(shown)?.SetIsOnWithoutNotify(true);
        foreach (var l in Languages)
            if (l != shown) ToggleOf(l)?.SetIsOnWithoutNotify(false);
        initializing = false;
    }

    public void checkPressed()
    {
        if (!initializing) CommonSoundsManager.instance?.navigationNormalButtonPressed();
    }

    public void OnButtonClicked()
    {
        if (closing) return;
        string? chosen = Languages.FirstOrDefault(l => ToggleOf(l)?.isOn == true);
        if (chosen is null || chosen == prevLanguage)
        {
            // The closing flag is still false here, as OnCloseButtonClicked would otherwise return
            // without fading out.
            OnCloseButtonClicked();
            return;
        }
        // No fade-out follows on this path; the callback is what moves the screen on.
        closing = true;
        CommonSoundsManager.instance?.navigationNormalButtonPressed();
        LocaleManager.instance?.setLanguage(chosen);
        onLanguageChangedCallback?.Invoke();
    }

    public void OnCloseButtonClicked()
    {
        if (closing) return;
        closing = true;
        FadeOut();
    }
}
