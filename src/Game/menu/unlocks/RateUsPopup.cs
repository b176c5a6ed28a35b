using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>
/// "HAVING FUN?": the rate button opens the app's store page (where there is one), and 0.2 s later
/// runs the rated callback and fades out; the close button only fades out. The creator destroys it
/// in its fade-out callback.
/// </summary>
public sealed class RateUsPopup : PopupTransitions
{
    public const string TITLE = "HAVING FUN?";
    public const float RATED_DELAY = 0.2f;

    public GameObject? titleBanner;
    public Action? ratedCallback;
    private bool closing;

    public RateUsPopup()
    {
        enterAnimation = EnterAnimation.JumpIn;
        exitAnimation = ExitAnimation.JumpOut;
        layoutJumpAnimation = true;
        backgroundFadeIn = true;
    }

    protected override void Start()
    {
        InitPopup();
        SetCameraToCanvas();
        FadeIn();
    }

    /// <summary>The hero id does not change the popup.</summary>
    public void Init(int heroId)
    {
        var l = transform.childCount > 1 ? transform.GetChild(1) : null;
        titleBanner = l is { childCount: > 2 } ? l.GetChild(2).gameObject : null;
        if (titleBanner is { } b && b.transform.childCount > 0 && b.transform.GetChild(0).gameObject.GetComponent<Text>() is { } t) t.text = TITLE;
    }

    public void OnFinished(Action? callback) => fadeOutCallback = callback;

    public void OnRated(Action? callback) => ratedCallback = callback;

    public void ButtonClicked()
    {
        if (closing) return;
        closing = true;
        UiFx.Group(gameObject).blocksRaycasts = false;
        // Off the phone the store page opens nothing; the player's choice still counts.
        AppAddresses.Open(AppAddresses.StorePage);
        world.Scheduler.Delay(RATED_DELAY, () =>
        {
            ratedCallback?.Invoke();
            MenuScreenAudioManager.instance?.exitPopup();
            FadeOut();
        }, this);
    }

    public void CloseButtonClicked()
    {
        if (closing) return;
        closing = true;
        FadeOut();
        MenuScreenAudioManager.instance?.exitPopup();
    }
}
