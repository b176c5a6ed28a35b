namespace Caprivolt.Platform;

/// <summary>Why the last fetch failed.</summary>
public enum RemoteConfigFailure
{
    None = 0,
    Error = 1,
    Throttled = 2,
}
