using System.Collections;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Social;
using Caprivolt.Platform.Auth;
using Caprivolt.Platform.Facebook;
using Caprivolt.Platform;

namespace Caprivolt.Game.Core;

/// <summary>
/// Sign-in and the player's identity: anonymous at first, with a Facebook credential once the
/// player logs in with Facebook. <see cref="getUserId"/> is the id every cloud path and per-user
/// stored key uses. Login listeners hear of every change, on the main thread. The desktop signs
/// in to the local sign-in and Facebook stand-ins, so it answers as a phone does.
/// </summary>
public sealed class LoginManager : ReadyServiceManager<LoginManager>
{
    public const string key_anonym_login_id = "key_anonym_login_id";
    public const string key_anonym_login_name = "key_anonym_login_name";
    public const string key_facebook_login_id = "key_facebook_login_id";
    public const string key_facebook_login_name = "key_facebook_login_name";

    /// <summary>The sign-in service.</summary>
    public IAuthService? auth;

    /// <summary>Permanent listeners (current user present, Facebook logged in), called after every login change.</summary>
    public List<Action<bool, bool>> loginListeners = new();

    /// <summary>One-shot listeners, called after the next login change and then dropped.</summary>
    public List<Action<bool, bool>> UIloginListeners = new();


    protected override void OnCreated()
    {
        loginListeners = new List<Action<bool, bool>>();
        UIloginListeners = new List<Action<bool, bool>>();
    }

    protected override void Start() => StartCoroutine(SignInAtStart());

    private IEnumerator SignInAtStart()
    {
        while (!FirebaseManager.IsInstanceReady) yield return null;
        while (!FacebookManager.IsInstanceReady) yield return null;
        auth = world.Service<IAuthService>();
        // A Facebook session whose sign-in the last run did not finish (the game was closed between
        // the two steps): finished now, or undone, so the start never runs without a user id.
        var facebook = FacebookManager.instance;
        if (facebook is not null && facebook.isLoggedIn() && getFacebookId() != facebook.SessionUserId())
        {
            bool settled = false;
            FinishInterruptedFacebookSignIn(facebook, () => settled = true);
            while (!settled) yield return null;
        }
        if (auth.CurrentUser is not null)
        {
            // Remembered from an earlier run: no sign-in and no notice, only the id put back if it went.
            if (!Prefs.HasKey(key_anonym_login_id))
            {
                Prefs.SetString(key_anonym_login_id, getDeviceId());
                Prefs.Save();
            }
            MarkReady();
            yield break;
        }
        auth.SignInAnonymously(result =>
        {
            if (result.Succeeded)
            {
                Prefs.SetString(key_anonym_login_id, getDeviceId());
                Prefs.SetString(key_anonym_login_name, result.User!.DisplayName);
                Prefs.Save();
                MarkReady();
                notifyLoginChanges();
                return;
            }
            world.Log.Warning($"LoginManager: anonymous sign-in failed ({result.Error ?? "cancelled"}); no user this run");
            notifyLoginChanges();
            MarkReady();
        });
    }

    private void FinishInterruptedFacebookSignIn(FacebookManager facebook, Action settled)
    {
        var sessionUser = facebook.SessionUserId();
        var token = world.Service<ISocialNetwork>().AccessToken;
        void Undo(string why)
        {
            world.Log.Warning($"LoginManager: the Facebook sign-in of '{sessionUser}' that the last run left unfinished is undone ({why}); the player is signed in as before");
            facebook.logout(settled);
        }
        if (string.IsNullOrEmpty(token) || string.IsNullOrEmpty(sessionUser))
        {
            Undo("the session has no token");
            return;
        }
        world.Service<IAuthService>().SignInWithFacebookAccessToken(token, result =>
        {
            if (result.Succeeded && facebook.isLoggedIn() && facebook.SessionUserId() == sessionUser)
            {
                Prefs.SetString(key_facebook_login_id, sessionUser);
                Prefs.SetString(key_facebook_login_name, result.User!.DisplayName);
                Prefs.Save();
                world.Log.Info($"LoginManager: the Facebook sign-in of '{sessionUser}' that the last run left unfinished is finished");
                settled();
                return;
            }
            Undo(result.Error ?? "the credential was not taken");
        });
    }

    // ---- identity -----------------------------------------------------------------------------

    /// <summary>The Facebook user id while the Facebook session holds, else the anonymous id; null when the chosen one is not stored.</summary>
    public string? getUserId()
    {
        var key = isFacebookLoggedIn() ? key_facebook_login_id : key_anonym_login_id;
        return Prefs.HasKey(key) ? Prefs.GetString(key) : null;
    }

    public bool isFacebookLoggedIn() => FacebookManager.instance?.isLoggedIn() ?? false;

    /// <summary>Whether the sign-in service has a current user (a Facebook-credential user counts too).</summary>
    public bool isAnonymousLoggedIn() => (auth ?? world.Service<IAuthService>()).CurrentUser is not null;

    public string getDeviceId() => world.Service<IDeviceIdentity>().DeviceId;

    public string getAnonymousId() => Prefs.GetString(key_anonym_login_id, "");

    public string getFacebookId() => Prefs.GetString(key_facebook_login_id, "");

    public string? getFacebookUserName() => Prefs.HasKey(key_facebook_login_name) ? Prefs.GetString(key_facebook_login_name) : null;

    /// <summary>True when no sign-in sync is running: player tasks and data are not syncing and the chest, reward and team managers are ready.</summary>
    public bool LoginSyncCompleted()
        => !(PlayerTasksManager.instance?.syncing ?? false)
           && !(PlayerDataManager.instance?.syncing ?? false)
           && LevelChestManager.IsInstanceReady
           && StarChestManager.IsInstanceReady
           && DailyRewardManager.IsInstanceReady
           && TeamsManager.IsInstanceReady;

    /// <summary>
    /// Wraps a completion so that it runs only while the user id of the moment of the request is
    /// still the signed-in one. An answer that comes back after a login or logout is dropped (with a
    /// log line), so it is never applied to, or stored for, the user who is signed in now.
    /// </summary>
    public Action<bool, T> ForCurrentUser<T>(Action<bool, T> completion, string what)
    {
        var asked = getUserId();
        return (ok, value) =>
        {
            var now = getUserId();
            if (!string.Equals(asked, now, StringComparison.Ordinal))
            {
                world.Log.Info($"LoginManager: {what} answered for user '{asked}', but '{now}' is signed in now; answer dropped");
                return;
            }
            completion(ok, value);
        };
    }

    // ---- Facebook login and logout ------------------------------------------------------------

    /// <summary>Logs in with Facebook, then signs in with its credential; the outcome reaches the listeners.</summary>
    public void facebookLogin()
    {
        var facebook = FacebookManager.instance;
        if (facebook is null)
        {
            world.Log.Warning("LoginManager: no Facebook manager; login not possible");
            MarkReady();
            notifyLoginChanges();
            return;
        }
        facebook.login((ok, facebookUserId, accessToken) =>
        {
            if (!ok)
            {
                MarkReady();
                notifyLoginChanges();
                return;
            }
            world.Service<IAuthService>().SignInWithFacebookAccessToken(accessToken, result =>
            {
                // The session may have ended or changed while the credential was checked: then this
                // answer belongs to nobody signed in, and storing it would mix two users.
                bool stillThatSession = facebook.isLoggedIn() && facebook.SessionUserId() == facebookUserId;
                if (result.Succeeded && stillThatSession)
                {
                    Prefs.SetString(key_facebook_login_id, facebookUserId!);
                    Prefs.SetString(key_facebook_login_name, result.User!.DisplayName);
                    Prefs.Save();
                    MarkReady();
                }
                else if (result.Succeeded)
                {
                    world.Log.Info($"LoginManager: Facebook sign-in of '{facebookUserId}' came back after its session ended; not stored");
                }
                else
                {
                    world.Log.Warning($"LoginManager: Facebook credential sign-in failed ({result.Error ?? "cancelled"})");
                }
                notifyLoginChanges();
            });
        });
    }

    /// <summary>Logs out of Facebook and, once the session is gone, tells the listeners. The signed-in user and the stored ids stay.</summary>
    public void facebookLogout()
    {
        var facebook = FacebookManager.instance;
        if (facebook is null)
        {
            notifyLoginChanges();
            return;
        }
        facebook.logout(notifyLoginChanges);
    }

    public void registerLoginListener(Action<bool, bool> listener)
    {
        ManagerTrace.Call("LoginManager.registerLoginListener");
        loginListeners.Add(listener);
    }

    public void registerUILoginListener(Action<bool, bool> listener) => UIloginListeners.Add(listener);

    /// <summary>Puts the user id into analytics and crash reports, then tells the permanent listeners and the one-shot ones (which are then dropped).</summary>
    public void notifyLoginChanges()
    {
        var id = getUserId();
        if (id is not null)
        {
            world.Log.Info("SETTING USER PROPERTY AND USERID");
            Analytics.SetUserProperty("main_user_id", id);
            Analytics.SetUserId(id);
            GameWorldServices.Get<ICrashReporter>(world)?.SetUserId(id);
        }
        else
        {
            world.Log.Info("USER ID IS NULL");
        }
        notifyLoginChanges(isAnonymousLoggedIn(), isFacebookLoggedIn());
    }

    /// <summary>Tells every listener of a change with the given state: the permanent ones, then the one-shot ones.</summary>
    public void notifyLoginChanges(bool anonymous, bool facebook)
    {
        foreach (var l in loginListeners.ToArray()) l(anonymous, facebook);
        var once = UIloginListeners.ToArray();
        UIloginListeners.Clear();
        foreach (var l in once) l(anonymous, facebook);
    }
}
