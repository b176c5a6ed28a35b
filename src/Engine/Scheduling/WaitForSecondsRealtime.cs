namespace Caprivolt.Engine;

/// <summary>Waits for unscaled seconds (runs on while time is scaled to 0).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float seconds { get; } = seconds;
}
