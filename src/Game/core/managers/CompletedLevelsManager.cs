namespace Caprivolt.Game;

/// <summary>The won-level upload queue. Least form: nothing is queued or uploaded.</summary>
public sealed class CompletedLevelsManager : ReadyServiceManager<CompletedLevelsManager>
{
    public void facebookStarted() => ManagerTrace.Call("CompletedLevelsManager.facebookStarted()");

    protected override void Start() => MarkReady();
}
