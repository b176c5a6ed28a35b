namespace Caprivolt.Platform.Auth;

/// <summary>The outcome of a sign-in, as the sign-in task reports it.</summary>
public sealed record AuthResult(AuthUser? User, bool IsCanceled, bool IsFaulted, string? Error)
{
    public bool Succeeded => !IsCanceled && !IsFaulted && User is not null;

    public static AuthResult Ok(AuthUser user) => new(user, false, false, null);

    public static AuthResult Fault(string error) => new(null, false, true, error);
}
