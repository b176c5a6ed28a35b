namespace Caprivolt.Platform.Facebook;

/// <summary>The social network's client: start-up, login, the graph queries and the app's activation.</summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    FacebookSession? Session { get; }

    string? AccessToken { get; }

    void Init(Action onInitComplete, Action<bool> onHideUnity);

    void ActivateApp();

    void LogInWithReadPermissions(IEnumerable<string> permissions, Action<FacebookLoginResult> callback);

    void LogOut();

    void API(string query, Action<GraphResult> callback);
}
