namespace Caprivolt.Platform;

/// <summary>How the last fetch of remote settings ended.</summary>
public enum RemoteConfigFetchStatus
{
    /// <summary>No fetch has ended yet, or one is still running.</summary>
    Pending = 0,
    Success = 1,
    Failure = 2,
}
