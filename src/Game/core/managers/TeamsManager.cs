namespace Caprivolt.Game;

/// <summary>
/// Teams. Least form: no team; its start-up waits for the cloud database, player data and sign-in,
/// and a later login clears the flag until the (empty) after-login sync has run, one frame later.
/// </summary>
public sealed class TeamsManager : ReadyServiceManager<TeamsManager>
{
    protected override void Start() => StartCoroutine(StartUp());

    private System.Collections.IEnumerator StartUp()
    {
        yield return ManagerTrace.WaitFor(
            () => Firestore.IsInstanceReady,
            () => PlayerDataManager.IsInstanceReady,
            () => LoginManager.IsInstanceReady);
        MarkReady();
    }

    public void LoginCallback(bool isAnonymousLoggedIn, bool isFacebookLoggedIn)
    {
        ManagerTrace.Call($"TeamsManager.LoginCallback({isAnonymousLoggedIn}, {isFacebookLoggedIn})");
        isReady = false;
        StartCoroutine(AfterLoginSync());
    }

    private System.Collections.IEnumerator AfterLoginSync()
    {
        yield return null;
        MarkReady();
    }
}
