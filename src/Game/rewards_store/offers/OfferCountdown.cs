using System.Globalization;

namespace Caprivolt.Game.RewardsStore;

/// <summary>The offers' countdown: rewritten once a second from the server clock, as "HH:MM:SS" of the time left.</summary>
internal sealed class OfferCountdown
{
    public DateTime timeout;
    public bool active;

    // Starts full, so the first label is written on the first frame.
    public float counterUpdateTime = 1f;
    public TimeSpan span;
    public string text = "";

    public void Start(DateTime end)
    {
        timeout = end;
        active = true;
        counterUpdateTime = 1f;
    }

    /// <summary>Advances by a frame; true when the label changed. <see cref="active"/> turns false when the offer is over.</summary>
    public bool Tick(float dt, DateTime now)
    {
        if (!active) return false;
        counterUpdateTime += dt;
        if (counterUpdateTime < 1f) return false;
        counterUpdateTime -= 1f;
        span = TimeSpan.FromMilliseconds(Math.Floor((timeout - now).TotalMilliseconds));
        if ((long)span.TotalSeconds <= 0) active = false;
        else text = Format(span);
        return true;
    }

    /// <summary>Hours (days not shown), minutes and seconds, two digits each.</summary>
    public static string Format(TimeSpan t)
        => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", t.Hours, t.Minutes, t.Seconds);
}
