namespace Caprivolt.Platform.Auth;

/// <summary>The sign-in service: anonymous users and users signed in with a social-network access token.</summary>
public interface IAuthService
{
    /// <summary>The signed-in user, or null.</summary>
    AuthUser? CurrentUser { get; }

    void SignInAnonymously(Action<AuthResult> completion);

    void SignInWithFacebookAccessToken(string? accessToken, Action<AuthResult> completion);

    void SignOut();
}
