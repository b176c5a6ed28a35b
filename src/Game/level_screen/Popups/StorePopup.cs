namespace Caprivolt.Game.LevelScreen;

/// <summary>The store screen in a popup; its close button fades it out.</summary>
public sealed class StorePopup : PopupTransitions
{
    protected override void Start()
    {
        InitPopup();
        FadeIn();
    }

    public void OnCloseButton() => FadeOut();
}
