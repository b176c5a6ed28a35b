using System.Numerics;

namespace Caprivolt.Engine.World2D;

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public Color startColor;

    /// <summary>Degrees about z.</summary>
    public float rotation;

    /// <summary>Size and colour now, after the over-lifetime settings.</summary>
    public float size;
    public Color color;

    public readonly float age => startLifetime - remainingLifetime;

    public readonly float normalizedAge => startLifetime > 0 ? 1f - remainingLifetime / startLifetime : 1f;
}
