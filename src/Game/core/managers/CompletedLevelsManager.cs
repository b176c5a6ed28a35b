namespace Caprivolt.Game;

/// <summary>The won-level upload queue. Least form: nothing is queued or uploaded.</summary>
public sealed class CompletedLevelsManager : ReadyServiceManager<CompletedLevelsManager>
{
    public void facebookStarted() => ManagerTrace.Call("CompletedLevelsManager.facebookStarted()");

    /// <summary>Queues a won level (note the order: date before attempts).</summary>
    public void addNewLevelComplete(int level, long score, int stars, int freeMoves, DateTime date, int attempts)
        => ManagerTrace.Call($"CompletedLevelsManager.addNewLevelComplete({level}, {score}, {stars}, {freeMoves}, {date.Ticks}, {attempts})");

    protected override void Start() => MarkReady();
}
