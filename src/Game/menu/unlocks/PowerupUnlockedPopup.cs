using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>
/// Celebrates the hammer (popup id 0) or the shuriken (popup id 1): the powerup's picture group
/// with "x3", its upper-cased name on the title banner and its description. It jumps in and out;
/// the menu's <see cref="finishedCallback"/> runs when the fade-out ends.
/// </summary>
public sealed class PowerupUnlockedPopup : PopupTransitions
{
    /// <summary>The powerup texts of each popup id, in the coin-shop numbering of the text table.</summary>
    private static readonly string[] TextKeys = { "powerup0", "powerup2" };

    public GameObject? titleBanner, title, text, powerupLayout, lightBackground, facebookPanel;
    public Action? finishedCallback;

    public PowerupUnlockedPopup()
    {
        enterAnimation = EnterAnimation.JumpIn;
        exitAnimation = ExitAnimation.JumpOut;
        layoutJumpAnimation = true;
        backgroundFadeIn = true;
    }

    public void Init(int powerupId)
    {
        layout = transform.Find("Layout")?.gameObject;
        var l = layout?.transform;
        titleBanner = l?.Find("Title Label")?.gameObject;
        title = l?.Find("Title")?.gameObject;
        text = l?.Find("Text")?.gameObject;
        lightBackground = l?.Find("Popup Lights")?.gameObject;
        facebookPanel = transform.Find("Facebook Popup Panel")?.gameObject;
        if (lightBackground is not null) UiFx.Group(lightBackground).alpha = 0f;
        facebookPanel?.SetActive(false);

        if (l is null || powerupId < 0 || powerupId >= l.childCount) return;
        powerupLayout = l.GetChild(powerupId).gameObject;
        powerupLayout.SetActive(true);
        if (powerupId > 1) return;
        if (powerupLayout.transform.childCount > 1 && powerupLayout.transform.GetChild(1).gameObject.GetComponentInChildren<Text>(true) is { } amount) amount.text = "x3";
        string key = TextKeys[powerupId];
        if (text?.GetComponent<Text>() is { } body) body.text = LocaleManager.instance?.get("misc", key + ".description") ?? "";
        var label = titleBanner is { } tb && tb.transform.childCount > 0 ? tb.transform.GetChild(0).gameObject.GetComponent<Text>() : null;
        if (label is not null) label.text = (LocaleManager.instance?.get("misc", key + ".name") ?? "").ToUpperInvariant();
    }

    public void OnFinished(Action? callback) => finishedCallback = callback;

    protected override void Start()
    {
        InitPopup();
        SetCameraToCanvas();
        FadeIn();
        fadeOutCallback = finishedCallback;
    }

    private bool closing;

    public void ButtonClicked()
    {
        if (closing) return;
        closing = true;
        FadeOut();
    }
}
