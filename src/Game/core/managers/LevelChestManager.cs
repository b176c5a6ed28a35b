namespace Caprivolt.Game;

/// <summary>
/// The level chest and its outbox. Least form: no chests; its start-up waits for sign-in, the
/// cloud database and player data.
/// </summary>
public sealed class LevelChestManager : ReadyServiceManager<LevelChestManager>
{
    protected override void Start() => StartCoroutine(StartUp());

    private System.Collections.IEnumerator StartUp()
    {
        yield return ManagerTrace.WaitFor(
            () => LoginManager.IsInstanceReady,
            () => Firestore.IsInstanceReady,
            () => PlayerDataManager.IsInstanceReady);
        MarkReady();
    }

    public void loginCallback(bool anonymous, bool facebook)
        => ManagerTrace.Call($"LevelChestManager.loginCallback({anonymous}, {facebook})");
}
