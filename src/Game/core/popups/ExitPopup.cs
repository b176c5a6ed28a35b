using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>
/// The quit confirmation, from a level (its title names the level) or from the menu. The exit
/// button answers true, the close button false; the popup never closes itself, the caller does.
/// </summary>
public sealed class ExitPopup : PopupTransitions
{
    public const string TitlePath = "Layout/Level Label/Level Text";
    public const string MessagePath = "Layout/Text";

    public Action<bool>? buttonCallback;
    public bool isAnimating;
    public Text? levelLabel;

    /// <summary>
    /// Called right after the popup is made, before it first runs. From a level, the message says the
    /// attempt's life is gone only when <paramref name="lifeAtStake"/> (the attempt took one).
    /// </summary>
    public void Init(bool fromGame, int level, Action<bool> callback, bool lifeAtStake = true)
    {
        buttonCallback = callback;
        isAnimating = true;
        fadeInCallback = () => isAnimating = false;
        var title = fromGame ? UiBuilder.Text("popups", "quitlevelpopup.title", level) : UiBuilder.Text("popups", "quitpopup.title");
        var message = UiBuilder.Text("popups", !fromGame ? "quitpopup.message" : lifeAtStake ? "quitlevelpopup.message" : "quitlevelpopup.message.nolife");
        levelLabel = transform.Find(TitlePath)?.gameObject.GetComponent<Text>();
        if (levelLabel is not null) levelLabel.text = title;
        var text = transform.Find(MessagePath)?.gameObject.GetComponent<Text>();
        if (text is not null) text.text = message;
    }

    protected override void Start()
    {
        InitPopup();
        SetCameraToCanvas();
        var canvas = GetComponent<Canvas>();
        if (canvas is not null) canvas.planeDistance = 5f;
        FadeIn();
    }

    public void OnExitButton() => buttonCallback?.Invoke(true);

    public void OnCloseButton() => buttonCallback?.Invoke(false);

    /// <summary>Closes the popup; <paramref name="onFinished"/> runs when the exit has ended.</summary>
    public void End(Action? onFinished)
    {
        fadeOutCallback = onFinished;
        isAnimating = true;
        FadeOut();
    }
}
