namespace Caprivolt.Game;

/// <summary>
/// Daily tasks. Tasks are switched off as shipped (<see cref="GameParams.PLAYER_TASKS_ENABLED"/>):
/// then the manager is ready at creation and every hook does nothing. Least form otherwise: no tasks.
/// </summary>
public sealed class PlayerTasksManager : ReadyServiceManager<PlayerTasksManager>
{
    /// <summary>True while the task state is synchronised with the cloud after a login.</summary>
    public bool syncing => false;

    protected override void OnCreated()
    {
        if (!GameParams.PLAYER_TASKS_ENABLED) MarkReady();
    }

    protected override void Start()
    {
        if (!isReady) MarkReady();
    }

    /// <summary>True when the tasks are switched on, the server time is known and no sync runs (never, in this form).</summary>
    public bool isAvailable() => false;

    /// <summary>Replaces expired daily tasks (there are none in this form).</summary>
    public void refreshTasks() { }

    public void loginCallback(bool anonymousLogin, bool facebookLogin)
        => ManagerTrace.Call($"PlayerTasksManager.loginCallback({anonymousLogin}, {facebookLogin})");

    public void normalPieceDestroyed(int colour) { }

    public void specialPieceDestroyed(string id) { }

    public void boosterUsed(string id) { }

    public void boosterCombinationUsed(int combinationId) { }

    public void powerUpUsed(string name) { }

    public void superpowerUsed(int heroId) { }

    public void levelComplete(int level, int stars, long score, int heroId, bool battleLevel, int villainId, int spareMoves) { }

    public void levelFailed() { }

    public void saveTasks() { }
}
