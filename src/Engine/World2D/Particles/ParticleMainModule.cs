namespace Caprivolt.Engine.World2D;

/// <summary>The main settings of a particle system (<c>ps.main.startColor = …</c>).</summary>
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration { get; set; } = 5f;

    public bool loop { get; set; } = true;

    /// <summary>Seconds between Play and the first emission.</summary>
    public float startDelay { get; set; }

    public MinMaxCurve startLifetime { get; set; } = 5f;

    /// <summary>World units per second along the shape's direction.</summary>
    public MinMaxCurve startSpeed { get; set; } = 5f;

    /// <summary>World units.</summary>
    public MinMaxCurve startSize { get; set; } = 1f;

    /// <summary>Degrees.</summary>
    public MinMaxCurve startRotation { get; set; } = 0f;

    public MinMaxGradient startColor { get; set; } = Color.white;

    /// <summary>Multiplies the world's gravity (9.81 units/s² downwards).</summary>
    public float gravityModifier { get; set; }

    public ParticleSystemSimulationSpace simulationSpace { get; set; }

    public int maxParticles { get; set; } = 1000;

    /// <summary>Play when the object becomes active (also on each re-activation).</summary>
    public bool playOnAwake { get; set; } = true;

    internal ParticleMainModule Clone() => (ParticleMainModule)MemberwiseClone();
}
