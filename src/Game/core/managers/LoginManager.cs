namespace Caprivolt.Game;

/// <summary>
/// Sign-in state and user id. Least form: the desktop answers (anonymous signed in, no Facebook
/// session, no stored user id); listeners are kept and told of every change.
/// </summary>
public sealed class LoginManager : ReadyServiceManager<LoginManager>
{
    private readonly List<Action<bool, bool>> loginListeners = new();

    public bool isAnonymousLoggedIn() => true;

    public bool isFacebookLoggedIn() => false;

    public string? getUserId() => null;

    public void registerLoginListener(Action<bool, bool> listener)
    {
        ManagerTrace.Call("LoginManager.registerLoginListener");
        loginListeners.Add(listener);
    }

    /// <summary>Tells every login listener of a sign-in change, in registration order.</summary>
    public void notifyLoginChanges(bool anonymous, bool facebook)
    {
        foreach (var l in loginListeners.ToArray()) l(anonymous, facebook);
    }

    protected override void Start() => MarkReady();
}
