using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>The confirmation before a logout; its creator supplies what the confirm button does.</summary>
public sealed class FacebookLogoutPopup : PopupTransitions
{
    public const string TEMPLATE = "Popup Prefabs/FacebookLogoutPopup";

    public Action? buttonCallback;

    protected override void Start()
    {
        InitPopup();
        FadeIn();
    }

    public void Init(Action callback) => buttonCallback = callback;

    public void OnButtonClicked() => buttonCallback?.Invoke();

    public void OnCloseButtonClicked() => FadeOut();
}
