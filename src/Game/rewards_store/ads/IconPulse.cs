using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Game.RewardsStore;

/// <summary>An attention animation: the object swells and settles once a period while enabled, and rests at its size when disabled.</summary>
public sealed class IconPulse : MonoBehaviour
{
    public float period = 1.6f;
    public float amount = 0.08f;
    public float phase;

    protected override void Update()
    {
        phase = (phase + world.Time.deltaTime) % period;
        float s = 1f + amount * MathF.Max(0f, MathF.Sin(phase / period * MathF.PI * 2f));
        transform.localScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable()
    {
        phase = 0f;
        transform.localScale = Vector3.One;
    }
}
