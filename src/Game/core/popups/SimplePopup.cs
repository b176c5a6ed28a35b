namespace Caprivolt.Game.Core;

/// <summary>A popup that only opens and closes: both its buttons fade it out.</summary>
public sealed class SimplePopup : PopupTransitions
{
    /// <summary>Render through the scene's main camera (a template setting).</summary>
    public bool SetCurrentCamera;

    protected override void Start()
    {
        InitPopup();
        if (SetCurrentCamera) SetCameraToCanvas();
        FadeIn();
    }

    public void OnButton() => FadeOut();

    public void OnCloseButton() => FadeOut();
}
