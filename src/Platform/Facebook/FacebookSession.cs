namespace Caprivolt.Platform.Facebook;

/// <summary>The logged-in session: the profile and its access token.</summary>
public sealed record FacebookSession(string UserId, string Name, string AccessToken);
