namespace Caprivolt.Game.LevelScreen;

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
}
