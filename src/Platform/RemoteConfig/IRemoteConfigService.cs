namespace Caprivolt.Platform;

/// <summary>
/// A remote-configuration service: in-app defaults, a fetch of the remote values, their activation,
/// and reads of the active value (fetched and activated, else the default).
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Developer mode lets fetches through without throttling.</summary>
    bool developerMode { get; set; }

    /// <summary>How long fetched values are kept before a fetch asks again.</summary>
    TimeSpan defaultCacheExpiration { get; }

    void SetDefaults(IReadOnlyDictionary<string, string> defaults);

    /// <summary>Fetches the remote values; <paramref name="done"/> runs on the main thread on a later frame.</summary>
    void Fetch(TimeSpan cacheExpiration, Action<RemoteConfigFetch> done);

    /// <summary>Makes the last fetched values active; false when there was nothing new.</summary>
    bool ActivateFetched();

    /// <summary>The active value as a 64-bit integer; 0 when it is missing or not a whole number.</summary>
    long GetLong(string key);
}
