using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The wheel's ticks: one each time a segment edge passes the pointer, so they follow the wheel,
/// slowing with it, until it stops. At most one a frame, however fast the wheel turns.
/// </summary>
public sealed class RouletteTicks : MonoBehaviour
{
    public SoundSource? tick;
    public Transform? wheel;
    public float segmentDegrees = 45f;

    private float last;
    private float travelled;
    private bool running;

    /// <summary>Ticks counted since the wheel started (tests read it).</summary>
    public int ticks { get; private set; }

    public void Begin(Transform turning, float segment, SoundSource? sound)
    {
        wheel = turning;
        segmentDegrees = Math.Max(1f, segment);
        tick = sound;
        last = turning.localEulerAngles.Z;
        travelled = 0;
        ticks = 0;
        running = true;
    }

    public void End() => running = false;

    protected override void LateUpdate()
    {
        if (!running || wheel is null || !wheel) return;
        float z = wheel.localEulerAngles.Z;
        float d = (z - last) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        last = z;
        travelled += Math.Abs(d);
        if (travelled < segmentDegrees) return;
        travelled %= segmentDegrees;
        ticks++;
        tick?.PlayOneShot();
    }
}
