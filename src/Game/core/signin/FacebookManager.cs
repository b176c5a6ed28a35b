using System.Collections;
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Platform;
using Caprivolt.Platform.Facebook;

namespace Caprivolt.Game.Core;

/// <summary>
/// The game's door to Facebook: SDK start-up, login with read permissions and logout, the friends
/// who play (also written to the cloud document facebook_friends/&lt;Facebook user id&gt;), and
/// the 128 × 128 pictures of the player and of friends, cached for the run. On the desktop the
/// SDK is the local Facebook stand-in.
/// </summary>
public sealed class FacebookManager : ReadyServiceManager<FacebookManager>
{
    public const string key_saved_facebook_user_id = "key_saved_facebook_user_id";
    public const string key_facebook_friends_last_query = "key_facebook_friends_last_query_";
    public const string key_id = "id";
    public const string key_name = "name";
    public const string key_user_id = "user_id";
    public const string key_data = "data";
    public const string key_url = "url";

    public const string friends_collection = "facebook_friends";
    public const string key_friends = "friends";

    public static readonly IReadOnlyList<string> basicPermissions = new[] { "public_profile", "email", "user_friends" };

    private sealed class RunState
    {
        public bool goInitialized;
    }

    /// <summary>Set after the first start-up of any instance in this game.</summary>
    public static bool goInitialized
    {
        get => World.CurrentOrNull?.GetService<RunState>()?.goInitialized ?? false;
        set
        {
            var w = World.Current;
            var s = w.GetService<RunState>();
            if (s is null) w.SetService(s = new RunState());
            s.goInitialized = value;
        }
    }

    public Action<bool, string?, string?>? loginCallback;
    public Action? logoutCallback;
    public List<Action> facebookStartListeners = new();

    /// <summary>The friends of the last friends request; emptied when a request starts, refilled in place.</summary>
    public List<FacebookFriend> friendsall = new();

    public Sprite? myPicture;
    public Dictionary<string, Sprite> friendPictures = new();

    private ISocialNetwork FB => world.Service<ISocialNetwork>();

    protected override void OnCreated()
    {
        facebookStartListeners = new List<Action>();
        friendsall = new List<FacebookFriend>();
        friendPictures = new Dictionary<string, Sprite>();
    }

    protected override void Start() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        while (!Firestore.IsInstanceReady) yield return null;
        if (!FB.IsInitialized) FB.Init(InitCallback, OnHideGame);
        else if (!goInitialized) FB.ActivateApp();
        goInitialized = true;
        MarkReady();
    }

    /// <summary>The SDK's initialisation answer: start listeners run, and a remembered session refreshes the friends upload.</summary>
    public void InitCallback()
    {
        if (!FB.IsInitialized)
        {
            world.Log.Warning("FacebookManager: the Facebook SDK did not initialise");
            return;
        }
        FB.ActivateApp();
        foreach (var a in facebookStartListeners.ToArray()) a();
        if (FB.IsLoggedIn) refreshFacebookFriendsOnFirestore();
    }

    /// <summary>The SDK's screens hide the game: the game's time stands still meanwhile.</summary>
    public void OnHideGame(bool isGameShown) => world.Time.timeScale = isGameShown ? 1f : 0f;

    public bool isLoggedIn() => FB.IsLoggedIn;

    /// <summary>The Facebook user id of the SDK's current session, or null when logged out.</summary>
    public string? SessionUserId() => FB.Session?.UserId;

    /// <summary>Runs the action at once when the SDK is initialised, else when its initialisation ends.</summary>
    public void registerFacebookStartListener(Action action)
    {
        ManagerTrace.Call("FacebookManager.registerFacebookStartListener");
        if (FB.IsInitialized) action();
        else facebookStartListeners.Add(action);
    }

    // ---- login and logout ---------------------------------------------------------------------

    /// <summary>Logs in with the read permissions; the completion gets (ok, Facebook user id, access token).</summary>
    public void login(Action<bool, string?, string?> callback)
    {
        loginCallback = callback;
        FB.LogInWithReadPermissions(basicPermissions, AUthCallBack);
    }

    public void AUthCallBack(FacebookLoginResult result)
    {
        var cb = loginCallback;
        if (!FB.IsLoggedIn || result.Cancelled || result.Error is not null)
        {
            cb?.Invoke(false, null, null);
            return;
        }
        var token = FB.AccessToken;
        var userId = result.ResultDictionary.TryGetValue(key_user_id, out var u) ? u as string : null;
        if (string.IsNullOrEmpty(userId))
        {
            world.Log.Warning("FacebookManager: the login answer has no user id");
            cb?.Invoke(false, null, null);
            return;
        }
        Prefs.SetString(key_saved_facebook_user_id, userId);
        Prefs.Save();
        cb?.Invoke(true, userId, token);
        refreshFacebookFriendsOnFirestore();
    }

    /// <summary>Logs out and calls the completion once the SDK no longer reports a session (checked at once, then each frame).</summary>
    public void logout(Action logoutcallback)
    {
        logoutCallback = logoutcallback;
        FB.LogOut();
        StartCoroutine(WaitForLogout(logoutcallback));
    }

    private IEnumerator WaitForLogout(Action callback)
    {
        while (FB.IsLoggedIn) yield return null;
        callback();
    }

    // ---- friends ------------------------------------------------------------------------------

    /// <summary>The friends who play, from "/me/friends"; only this answer's page is used.</summary>
    public void getFriendsFromFacebook(Action<bool, List<FacebookFriend>?> getFriendsCallback)
    {
        friendsall.Clear();
        var askedFor = SessionUserId();
        FB.API("/me/friends", result =>
        {
            // Friends of a session that has ended since must not become the next session's friends.
            if (SessionUserId() != askedFor)
            {
                world.Log.Info($"FacebookManager: friends of '{askedFor}' came back after that session ended; dropped");
                getFriendsCallback(false, null);
                return;
            }
            if (result.Cancelled || result.Error is not null || result.ResultDictionary is null)
            {
                getFriendsCallback(false, null);
                return;
            }
            var list = new List<FacebookFriend>();
            if (result.ResultDictionary.TryGetValue(key_data, out var data) && data is IEnumerable entries)
            {
                foreach (var e in entries)
                {
                    if (e is not IDictionary<string, object> entry) continue;
                    var id = entry.TryGetValue(key_id, out var i) ? i as string : null;
                    var name = entry.TryGetValue(key_name, out var n) ? n as string : null;
                    if (string.IsNullOrEmpty(id)) continue;
                    var f = new FacebookFriend(id, name ?? "");
                    list.Add(f);
                    friendsall.Add(f);
                }
            }
            getFriendsCallback(true, list);
        });
    }

    /// <summary>Asks for the friends and writes their ids to facebook_friends/&lt;Facebook user id&gt;; failures are dropped.</summary>
    public void refreshFacebookFriendsOnFirestore()
    {
        var userId = Prefs.GetString(key_saved_facebook_user_id, "");
        getFriendsFromFacebook((ok, friends) =>
        {
            if (!ok || friends is null || userId.Length == 0) return;
            var fs = Firestore.instance;
            if (fs is null) return;
            var data = new Dictionary<string, object?> { [key_friends] = friends.Select(f => (object)f.id).ToList() };
            fs.setData(data, friends_collection, userId, (written, _) =>
            {
                if (!written) return;
                // The stamp belongs to the user whose list was written; a later login has its own.
                if (Prefs.GetString(key_saved_facebook_user_id, "") != userId) return;
                Prefs.SetString(key_facebook_friends_last_query, fs.getDateTime().Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Prefs.Save();
            });
        });
    }

    // ---- pictures -----------------------------------------------------------------------------

    /// <summary>The player's own picture, cached after the first success.</summary>
    public void getMyPicture(Action<bool, Sprite?> myPictureCallback)
    {
        if (myPicture is not null)
        {
            myPictureCallback(true, myPicture);
            return;
        }
        FB.API("/me/picture?redirect=false&height=128&width=128", result =>
        {
            var url = PictureUrl(result);
            if (url is null)
            {
                myPictureCallback(false, myPicture);
                return;
            }
            Download(url, sprite =>
            {
                if (sprite is null)
                {
                    myPictureCallback(false, null);
                    return;
                }
                myPicture = sprite;
                myPictureCallback(true, sprite);
            });
        });
    }

    /// <summary>A friend's picture, cached by id; when the request fails the player's own cached picture (or nothing) comes back with false.</summary>
    public void getFriendPicture(string id, Action<bool, Sprite?> myPictureCallback)
    {
        if (friendPictures.TryGetValue(id, out var cached))
        {
            myPictureCallback(true, cached);
            return;
        }
        FB.API("/" + id + "/picture?redirect=false&height=128&width=128", result =>
        {
            var url = PictureUrl(result);
            if (url is null)
            {
                myPictureCallback(false, myPicture);
                return;
            }
            Download(url, sprite =>
            {
                if (sprite is null)
                {
                    myPictureCallback(false, null);
                    return;
                }
                if (!friendPictures.ContainsKey(id)) friendPictures[id] = sprite;
                myPictureCallback(true, friendPictures[id]);
            });
        });
    }

    private static string? PictureUrl(GraphResult result)
    {
        if (result.Cancelled || result.Error is not null || result.ResultDictionary is null) return null;
        if (!result.ResultDictionary.TryGetValue(key_data, out var data) || data is not IDictionary<string, object> d) return null;
        return d.TryGetValue(key_url, out var url) ? url as string : null;
    }

    /// <summary>
    /// Fetches a picture on a later frame. The stand-in's pictures are our own drawings, named by an
    /// "art:" address; the engine has no way to make a sprite from downloaded bytes, so any other
    /// address fails.
    /// </summary>
    private void Download(string url, Action<Sprite?> done)
    {
        if (url.StartsWith(LocalFacebook.PictureScheme, StringComparison.Ordinal))
        {
            var name = url[LocalFacebook.PictureScheme.Length..];
            world.Messages.Post(() => done(new Sprite(name, new Vector2(128, 128), pivot: Vector2.Zero)));
            return;
        }
        world.Log.Warning($"FacebookManager: picture address '{url}' cannot be loaded");
        world.Messages.Post(() => done(null));
    }
}
