namespace Caprivolt.Platform;

/// <summary>The end of one fetch of remote settings, and the state of the service after it.</summary>
public sealed record RemoteConfigFetch(
    bool cancelled,
    string? error,
    RemoteConfigFetchStatus lastFetchStatus,
    RemoteConfigFailure lastFetchFailureReason,
    DateTime throttledEndTime,
    DateTime fetchTime);
