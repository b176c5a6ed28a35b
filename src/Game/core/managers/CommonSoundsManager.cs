namespace Caprivolt.Game;

/// <summary>The user interface's sound cues. Least form: the cues are silent.</summary>
public sealed class CommonSoundsManager : ServiceManager<CommonSoundsManager>
{
    public void popupCloseButtonPressed() => ManagerTrace.Call("CommonSoundsManager.popupCloseButtonPressed()");
}
