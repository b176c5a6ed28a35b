using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// The one place the player rules read time from. The game time is the cloud wrapper's server
/// clock (UTC); the device clock only measures play time and gives the device's local time of
/// day. Each world has its own clock, and a test can pin any of the three readings.
/// </summary>
public sealed class GameClock
{
    private DateTime? fixedServerUtc;
    private bool? fixedServerKnown;
    private DateTime? fixedDeviceUtc;
    private TimeZoneInfo? zone;

    public static GameClock Current => For(World.Current);

    public static GameClock For(World w)
    {
        var c = w.GetService<GameClock>();
        if (c is null)
        {
            c = new GameClock();
            w.SetService(c);
        }
        return c;
    }

    /// <summary>The game time (UTC): the server clock once known, otherwise the wrapper's estimate.</summary>
    public DateTime UtcNow
    {
        get
        {
            if (fixedServerUtc is { } t) return t;
            var fs = Firestore.instance;
            var now = fs is not null ? fs.getDateTime() : DeviceUtcNow;
            return now.Kind == DateTimeKind.Utc ? now : DateTime.SpecifyKind(now, DateTimeKind.Utc);
        }
    }

    public long Ticks => UtcNow.Ticks;

    /// <summary>True once the server has answered a time request.</summary>
    public bool serverTimeKnown => fixedServerKnown ?? Firestore.instance?.isServerTimeAvailable() ?? false;

    /// <summary>The device's own clock (UTC), for play time only.</summary>
    public DateTime DeviceUtcNow => fixedDeviceUtc ?? DateTime.UtcNow;

    public long DeviceTicks => DeviceUtcNow.Ticks;

    /// <summary>The device's time zone.</summary>
    public TimeZoneInfo LocalZone
    {
        get => zone ?? TimeZoneInfo.Local;
        set => zone = value;
    }

    /// <summary>A UTC time as the device's local time (kind local).</summary>
    public DateTime ToLocal(DateTime utc)
    {
        var u = utc.Kind == DateTimeKind.Utc ? utc : DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(u, LocalZone), DateTimeKind.Local);
    }

    /// <summary>The device clock as local time.</summary>
    public DateTime DeviceLocalNow => ToLocal(DeviceUtcNow);

    // ---- pinning, for tests and tools -------------------------------------------------------

    /// <summary>Pins the game time (and whether the server time counts as known).</summary>
    public void SetServerTime(DateTime utc, bool known = true)
    {
        fixedServerUtc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        fixedServerKnown = known;
    }

    /// <summary>Pins the device clock.</summary>
    public void SetDeviceTime(DateTime utc) => fixedDeviceUtc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    /// <summary>Moves both pinned clocks on by the same amount.</summary>
    public void Advance(TimeSpan by)
    {
        if (fixedServerUtc is { } s) fixedServerUtc = s + by;
        if (fixedDeviceUtc is { } d) fixedDeviceUtc = d + by;
    }

    /// <summary>Back to the live clocks.</summary>
    public void Unpin()
    {
        fixedServerUtc = null;
        fixedServerKnown = null;
        fixedDeviceUtc = null;
    }
}
