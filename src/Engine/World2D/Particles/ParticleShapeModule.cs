using System.Numerics;

namespace Caprivolt.Engine.World2D;

/// <summary>Where particles start and which way they fly.</summary>
public sealed class ParticleShapeModule
{
    /// <summary>Off: every particle starts at the centre flying up.</summary>
    public bool enabled { get; set; } = true;

    public ParticleSystemShapeType shapeType { get; set; } = ParticleSystemShapeType.Cone;

    public float radius { get; set; } = 1f;

    /// <summary>Cone half-angle in degrees.</summary>
    public float angle { get; set; } = 25f;

    /// <summary>Box size in world units.</summary>
    public Vector3 scale { get; set; } = Vector3.One;

    internal ParticleShapeModule Clone() => (ParticleShapeModule)MemberwiseClone();
}
