using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Platform;

namespace Caprivolt.Game.Core;

/// <summary>
/// The game's one clock. It asks the cloud side for the server time, keeps the difference from
/// the device's clock in the key-value store, and between answers runs on with the scaled frame
/// time, so a time scale of 0 stops it.
/// </summary>
public sealed partial class Firestore : IApplicationFocusHandler
{
    public const float retry_time = 5.0f;
    public const string key_local_time_diff = "key_local_time_diff";

    /// <summary>Seconds since 0001-01-01 00:00:00 UTC.</summary>
    public double timeSeconds;

    /// <summary>True while the last answer was a successful server time.</summary>
    public bool serverTimeAvailable;

    public List<Action<bool>> serverTimeNotifyActions = new();
    public float retryTime;
    public bool mustRetry;
    public bool updatingTime;

    /// <summary>The clock as a UTC date-time.</summary>
    public DateTime getDateTime()
    {
        double ticks = timeSeconds * TimeSpan.TicksPerSecond;
        if (!(ticks > 0)) return new DateTime(0, DateTimeKind.Utc);
        return ticks >= DateTime.MaxValue.Ticks ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) : new DateTime((long)ticks, DateTimeKind.Utc);
    }

    public bool isServerTimeAvailable() => serverTimeAvailable;

    /// <summary>Calls the action at once with true when the server time is in force, and after every later answer.</summary>
    public void registerServerTimeObtainedAction(Action<bool> action)
    {
        if (serverTimeAvailable) action(true);
        serverTimeNotifyActions.Add(action);
    }

    /// <summary>Asks for the server time unless a request is in flight; meanwhile the clock reads the device time plus the stored offset.</summary>
    public void getServerTime()
    {
        if (updatingTime) return;
        mustRetry = true;
        updatingTime = true;
        timeSeconds = DeviceSeconds() + StoredOffset();
        if (route == Route.Plugin) Send("getServerTime", DeviceId());
    }

    /// <summary>The app regained focus: the server time is asked again (nothing new while a request is in flight).</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && isReady) getServerTime();
    }

    /// <summary>The server time answer: "true|" and milliseconds since 1970 UTC, or "false|" and an error text.</summary>
    public void serverTimeCallback(string? message)
    {
        var p = Parts(message);
        if (p is null || p.Length != 2) return;
        if (p[0] == string_false || p[1].Length == 0)
        {
            // The last good offset stays: one failed answer must not put the game on a device clock
            // the player can set.
            serverTimeAvailable = false;
            timeSeconds = DeviceSeconds() + StoredOffset();
            if (!GameParams.RELEASE_MODE) world.Log.Info("ServerTimeManager: server time obtained error :'(  (" + p[1] + ")");
            NotifyServerTime();
            retryTime = 0f;
            mustRetry = true;
            updatingTime = false;
            return;
        }
        if (p[0] != string_true) return;
        if (!long.TryParse(p[1], NumberStyles.AllowLeadingSign, nif, out var ms)) return;
        DateTime server;
        try { server = DateTime.SpecifyKind(epoch_date, DateTimeKind.Utc).AddTicks(checked(ms * TimeSpan.TicksPerMillisecond)); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException) { return; }
        serverTimeAvailable = true;
        timeSeconds = server.Ticks / (double)TimeSpan.TicksPerSecond;
        if (!GameParams.RELEASE_MODE) world.Log.Info("ServerTimeManager: server time obtained ok :) " + server.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        saveTimeDiff();
        mustRetry = false;
        updatingTime = false;
    }

    /// <summary>Stores the offset (server minus device, seconds) and tells every subscriber whether the server time is in force.</summary>
    public void saveTimeDiff()
    {
        double offset = timeSeconds - DeviceSeconds();
        Prefs.SetString(key_local_time_diff, offset.ToString("R", nif));
        Prefs.Save();
        NotifyServerTime();
    }

    private void NotifyServerTime()
    {
        foreach (var a in serverTimeNotifyActions.ToArray()) a(serverTimeAvailable);
    }

    // The clock is meaningful from creation (device time plus the stored offset), so nothing that
    // reads it early gets the year 1.
    private void CreateClock()
    {
        serverTimeNotifyActions = new List<Action<bool>>();
        timeSeconds = DeviceSeconds() + StoredOffset();
    }

    private void StartClock() => world.Scheduler.Delay(0.05f, getServerTime, this);

    private void UpdateClock()
    {
        float dt = world.Time.deltaTime;
        timeSeconds += dt;
        if (!mustRetry) return;
        retryTime += dt;
        if (retryTime < retry_time) return;
        // No answer in time: the request is abandoned and made again.
        retryTime = 0f;
        updatingTime = false;
        getServerTime();
    }

    private double DeviceSeconds() => GameClock.For(world).DeviceUtcNow.Ticks / (double)TimeSpan.TicksPerSecond;

    /// <summary>The stored offset in seconds; 0 when none is stored or the text cannot be read.</summary>
    private double StoredOffset()
    {
        if (!Prefs.HasKey(key_local_time_diff)) return 0;
        var text = Prefs.GetString(key_local_time_diff);
        if (double.TryParse(text, NumberStyles.Float, nif, out var d) && double.IsFinite(d)) return d;
        world.Log.Warning($"Firestore: stored time offset '{text}' cannot be read; 0 is used");
        return 0;
    }

    private string DeviceId() => LoginManager.instance?.getDeviceId() ?? world.Service<IDeviceIdentity>().DeviceId;
}
