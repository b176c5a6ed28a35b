namespace Caprivolt.Game;

/// <summary>Facebook services. Least form: no session; on the desktop the SDK counts as started.</summary>
public sealed class FacebookManager : ReadyServiceManager<FacebookManager>
{
    public bool isLoggedIn() => false;

    /// <summary>Runs the action at once: on platforms without the Facebook SDK there is nothing to wait for.</summary>
    public void registerFacebookStartListener(Action action)
    {
        ManagerTrace.Call("FacebookManager.registerFacebookStartListener");
        action();
    }

    protected override void Start() => MarkReady();
}
