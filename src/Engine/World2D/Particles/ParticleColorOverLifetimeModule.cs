namespace Caprivolt.Engine.World2D;

/// <summary>Multiplies each particle's start colour by a blend from <see cref="from"/> to <see cref="to"/> over its life.</summary>
public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled { get; set; }

    public Color from { get; set; } = Color.white;

    /// <summary>At the end of life; transparent white by default, a plain fade-out.</summary>
    public Color to { get; set; } = new(1f, 1f, 1f, 0f);

    public Color Evaluate(float normalizedAge) => enabled ? Color.Lerp(from, to, normalizedAge) : Color.white;

    internal ParticleColorOverLifetimeModule Clone() => (ParticleColorOverLifetimeModule)MemberwiseClone();
}
