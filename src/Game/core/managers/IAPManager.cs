namespace Caprivolt.Game;

/// <summary>
/// The store and its purchase outbox. Least form: no products; its start-up waits for sign-in,
/// the player data and the cloud database, as the real one does.
/// </summary>
public sealed class IAPManager : ReadyServiceManager<IAPManager>
{
    protected override void Start() => StartCoroutine(StartUp());

    private System.Collections.IEnumerator StartUp()
    {
        yield return ManagerTrace.WaitFor(
            () => LoginManager.IsInstanceReady,
            () => PlayerDataManager.IsInstanceReady,
            () => Firestore.IsInstanceReady);
        MarkReady();
    }

    public void loggedIn(bool anonymousLoggedIn, bool facebookLoggedIn)
        => ManagerTrace.Call($"IAPManager.loggedIn({anonymousLoggedIn}, {facebookLoggedIn})");
}
