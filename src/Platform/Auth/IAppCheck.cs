namespace Caprivolt.Platform.Auth;

/// <summary>The app's start-up check of its platform dependencies.</summary>
public interface IAppCheck
{
    Task CheckAndFixDependenciesAsync();
}
