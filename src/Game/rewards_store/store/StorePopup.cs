using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.RewardsStore;

/// <summary>The store screen in a popup; its close button fades it out.</summary>
public sealed class StorePopup : PopupTransitions
{
    protected override void Start()
    {
        InitPopup();
        FadeIn();
    }

    private bool closing;

    /// <summary>Fades out once; a second press (or Back) while it fades changes nothing.</summary>
    public void OnCloseButton()
    {
        if (closing) return;
        closing = true;
        FadeOut();
    }

    /// <summary>
    /// Opens the store popup: <paramref name="purchased"/> runs after each purchase (the popup stays
    /// open), <paramref name="closed"/> when it has faded out and is gone.
    /// </summary>
    public static StorePopup Open(World w, Action? purchased = null, Action? closed = null)
    {
        LevelPopupTemplates.Ensure(w.Templates);
        var go = w.Templates.Instantiate(LevelPopupTemplates.STORE_POPUP, null);
        var popup = go.GetComponent<StorePopup>()!;
        popup.fadeOutCallback = () =>
        {
            go.SetActive(false);
            Destroy(go);
            closed?.Invoke();
        };
        var screen = go.transform.Find(StoreScreen.PATH)?.gameObject.GetComponent<StoreScreen>();
        screen?.SetPurchaseCompletedCallback(purchased);
        return popup;
    }
}
