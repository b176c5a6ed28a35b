namespace Caprivolt.Platform.Auth;

/// <summary>A user of the local sign-in service: its own id, display name, and the Facebook id it was signed in with (if any).</summary>
public sealed record AuthUser(string UserId, string DisplayName, bool IsAnonymous, string? FacebookId = null);
