namespace Caprivolt.Game;

/// <summary>
/// The star chest and its outbox. Least form: no chests; its start-up waits for sign-in, the cloud
/// database, player data and the task manager.
/// </summary>
public sealed class StarChestManager : ReadyServiceManager<StarChestManager>
{
    protected override void Start() => StartCoroutine(StartUp());

    private System.Collections.IEnumerator StartUp()
    {
        yield return ManagerTrace.WaitFor(
            () => LoginManager.IsInstanceReady,
            () => Firestore.IsInstanceReady,
            () => PlayerDataManager.IsInstanceReady,
            () => PlayerTasksManager.IsInstanceReady);
        MarkReady();
    }

    public void loginCallback(bool anonymous, bool facebook)
        => ManagerTrace.Call($"StarChestManager.loginCallback({anonymous}, {facebook})");
}
