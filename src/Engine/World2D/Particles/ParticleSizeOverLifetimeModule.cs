namespace Caprivolt.Engine.World2D;

/// <summary>Multiplies each particle's start size by a linear blend from <see cref="from"/> to <see cref="to"/> over its life.</summary>
public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled { get; set; }

    public float from { get; set; } = 1f;

    public float to { get; set; }

    public float Evaluate(float normalizedAge) => enabled ? from + (to - from) * Math.Clamp(normalizedAge, 0f, 1f) : 1f;

    internal ParticleSizeOverLifetimeModule Clone() => (ParticleSizeOverLifetimeModule)MemberwiseClone();
}
