namespace Caprivolt.Platform.Facebook;

/// <summary>The answer to a login: cancelled, failed with an error, or the result entries ("user_id", "access_token", "permissions").</summary>
public sealed record FacebookLoginResult(bool Cancelled, string? Error, IReadOnlyDictionary<string, object> ResultDictionary);
