using System.Text.Json.Nodes;
using Caprivolt.Engine;

namespace Caprivolt.Platform.Auth;

/// <summary>
/// The sign-in service of the desktop: anonymous users and users signed in with a Facebook access
/// token of the local Facebook stand-in. The current user is remembered on the device between
/// runs, as the real service does. Completions run on the main thread on a later frame.
/// </summary>
public sealed class LocalAuth : IAuthService
{
    private readonly StateFile state;
    private readonly Func<string, (string id, string name)?> resolveFacebookToken;
    private AuthUser? current;

    /// <param name="stateFile">Where the current user is remembered; null keeps it in memory only.</param>
    /// <param name="resolveFacebookToken">The Facebook profile an access token belongs to, or null for a token that is not valid.</param>
    public LocalAuth(string? stateFile, Func<string, (string id, string name)?> resolveFacebookToken)
    {
        state = new StateFile(stateFile);
        this.resolveFacebookToken = resolveFacebookToken;
        current = Load();
    }

    /// <summary>The signed-in user, or null.</summary>
    public AuthUser? CurrentUser => current;

    /// <summary>Sign-ins fail as without a network.</summary>
    public bool Offline { get; set; }

    /// <summary>Sign-ins never complete.</summary>
    public bool NeverAnswer { get; set; }

    public int SignInAttempts { get; private set; }

    /// <summary>Signs in as an anonymous user (the current one when it is anonymous, else a new one).</summary>
    public void SignInAnonymously(Action<AuthResult> completion)
    {
        SignInAttempts++;
        Finish(completion, () =>
        {
            if (current is { IsAnonymous: true }) return AuthResult.Ok(current);
            var user = new AuthUser("anon-" + Guid.NewGuid().ToString("N")[..20], "", IsAnonymous: true);
            SetCurrent(user);
            return AuthResult.Ok(user);
        });
    }

    /// <summary>Signs in with a Facebook access token; the user takes the profile's name.</summary>
    public void SignInWithFacebookAccessToken(string? accessToken, Action<AuthResult> completion)
    {
        SignInAttempts++;
        Finish(completion, () =>
        {
            var profile = string.IsNullOrEmpty(accessToken) ? null : resolveFacebookToken(accessToken);
            if (profile is not { } p) return AuthResult.Fault("the Facebook access token is not valid");
            var user = new AuthUser("facebook-" + p.id, p.name, IsAnonymous: false, FacebookId: p.id);
            SetCurrent(user);
            return AuthResult.Ok(user);
        });
    }

    public void SignOut() => SetCurrent(null);

    /// <summary>Makes the service remember a user, as after a sign-in in an earlier run.</summary>
    public void RememberUser(AuthUser user) => SetCurrent(user);

    private void Finish(Action<AuthResult> completion, Func<AuthResult> work)
    {
        if (NeverAnswer) return;
        var world = World.Current;
        bool offline = Offline;
        world.Messages.Post(() => completion(offline ? AuthResult.Fault("A network error has occurred") : work()));
    }

    private void SetCurrent(AuthUser? user)
    {
        current = user;
        state.Write(user is null ? null : new JsonObject
        {
            ["uid"] = user.UserId,
            ["name"] = user.DisplayName,
            ["anonymous"] = user.IsAnonymous,
            ["facebook_id"] = user.FacebookId,
        }, Warn);
    }

    private AuthUser? Load()
    {
        var o = state.Read(Warn);
        if (o is null) return null;
        var uid = (string?)o["uid"];
        if (string.IsNullOrEmpty(uid)) return null;
        return new AuthUser(uid, (string?)o["name"] ?? "", (bool?)o["anonymous"] ?? true, (string?)o["facebook_id"]);
    }

    private static void Warn(string line) => World.CurrentOrNull?.Log.Warning("sign-in: " + line);
}
