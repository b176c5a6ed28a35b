using System.Collections;
using System.Globalization;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Platform;

namespace Caprivolt.Game.Core;

/// <summary>
/// Fetches the three remote settings that tune the personalised offers and copies them into the
/// key-value store as integers, where the offers manager reads them. Ready after the first fetch
/// ends, whatever its outcome; without a fetch the in-app defaults are stored.
/// </summary>
public sealed class RemoteConfigManager : ReadyServiceManager<RemoteConfigManager>
{
    public const string key_smart_iap_offer_delay_minutes = "smart_iap_offer_delay_minutes";
    public const string key_smart_iap_offer_duration_minutes = "smart_iap_offer_duration_minutes";
    public const string key_smart_iap_beginners_bundle_sessions = "smart_iap_beginners_bundle_sessions";

    /// <summary>The in-app defaults, given to the service as texts.</summary>
    public static readonly IReadOnlyDictionary<string, string> defaults = new Dictionary<string, string>
    {
        [key_smart_iap_offer_delay_minutes] = "2880",
        [key_smart_iap_offer_duration_minutes] = "180",
        [key_smart_iap_beginners_bundle_sessions] = "10",
    };

    /// <summary>Also wait for the player data before fetching (a scene setting).</summary>
    public bool playerDataManagerNeeded;

    private IRemoteConfigService? service;

    protected override void Start() => StartCoroutine(FetchWhenReady());

    /// <summary>The configuration service the composition root registered.</summary>
    private IRemoteConfigService Service() => service ??= world.Service<IRemoteConfigService>();

    private IEnumerator FetchWhenReady()
    {
        while (!FirebaseManager.IsInstanceReady) yield return null;
        if (playerDataManagerNeeded)
            while (!PlayerDataManager.IsInstanceReady) yield return null;

        var s = Service();
        if (!GameParams.RELEASE_MODE)
        {
            world.Log.Info("setting RemoteConfigParams");
            s.developerMode = true;
            world.Log.Info("REMOTECONFIG DEV MODE ENABLED, TIMER " + s.defaultCacheExpiration);
        }
        s.SetDefaults(defaults);
        s.Fetch(s.defaultCacheExpiration, FetchComplete);
    }

    private void FetchComplete(RemoteConfigFetch fetch)
    {
        MarkReady();
        var s = Service();
        bool dev = !GameParams.RELEASE_MODE;
        if (dev)
        {
            if (fetch.cancelled) world.Log.Info("Fetch canceled.");
            else if (fetch.error is not null) world.Log.Info(fetch.error + " Fetch encountered an error.");
            else world.Log.Info("Fetch completed successfully!");
        }

        switch (fetch.lastFetchStatus)
        {
            case RemoteConfigFetchStatus.Success:
                s.ActivateFetched();
                if (dev)
                    world.Log.Info($"Remote data loaded and ready (last fetch time {GameClock.For(world).ToLocal(fetch.fetchTime).ToString(CultureInfo.InvariantCulture)}).");
                break;
            case RemoteConfigFetchStatus.Failure when dev:
                if (fetch.lastFetchFailureReason == RemoteConfigFailure.Throttled)
                    world.Log.Info("Fetch throttled until " + fetch.throttledEndTime.ToString(CultureInfo.InvariantCulture));
                else
                    world.Log.Info("Fetch failed for unknown reason");
                break;
            case RemoteConfigFetchStatus.Pending when dev:
                world.Log.Info("Latest Fetch call still pending.");
                break;
        }

        foreach (var key in defaults.Keys)
        {
            long v = s.GetLong(key);
            Prefs.SetInt(key, (int)Math.Clamp(v, int.MinValue, int.MaxValue));
        }
        // Saved at once so the values survive a crash before the next save.
        Prefs.Save();

        var offers = SmartIAPManager.instance;
        if (offers is { isReady: true }) offers.RefreshValues();
    }
}
