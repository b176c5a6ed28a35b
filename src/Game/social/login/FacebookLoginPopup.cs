using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>The one popup of a Facebook login, in one of three states: connecting, connected or disconnected.</summary>
public sealed class FacebookLoginPopup : PopupTransitions
{
    public const string TABLE = "popups";
    public const string TEMPLATE = "Popup Prefabs/FacebookLoginPopup";

    public Action? buttonCallback;

    private Text? Label(string path) => transform.Find(path)?.GetComponent<Text>();

    private GameObject? Child(string path) => transform.Find(path)?.gameObject;

    private void SetTexts(string title, string body)
    {
        if (Label("Layout/Label/Text") is { } t) t.text = UiBuilder.Text(TABLE, title);
        if (Label("Layout/Text") is { } b) b.text = UiBuilder.Text(TABLE, body);
    }

    /// <summary>No button and no fade: shown as created, until the flow destroys it.</summary>
    public void InitConnecting()
    {
        SetTexts("facebook.login.title", "facebook.login.connecting");
        Child("Layout/Button")?.SetActive(false);
    }

    public void InitConnected(Action callback)
    {
        buttonCallback = callback;
        SetTexts("facebook.login.title", "facebook.login.message");
        Child("Layout/connected icon")?.SetActive(true);
        InitPopup();
        FadeIn();
    }

    public void InitDisconnected(Action callback)
    {
        buttonCallback = callback;
        SetTexts("facebook.logout.confirmation.title", "facebook.logout.confirmation.text");
        Child("Layout/disconnected icon")?.SetActive(true);
        InitPopup();
        FadeIn();
    }

    /// <summary>Disabled at the first press, so the callback runs once per popup.</summary>
    public void OnButtonClicked()
    {
        if (Child("Layout/Button")?.GetComponent<Button>() is { } b)
        {
            if (!b.interactable) return;
            b.interactable = false;
        }
        buttonCallback?.Invoke();
    }
}
