namespace Caprivolt.Engine.World2D;

/// <summary>Where particles start, in the emitter's xy plane.</summary>
public enum ParticleSystemShapeType
{
    /// <summary>At the centre, flying in a random direction.</summary>
    Point,

    /// <summary>Anywhere in a disc of the radius, flying outwards.</summary>
    Circle,

    /// <summary>Along a base of twice the radius, flying up (+y) within the angle either side.</summary>
    Cone,

    /// <summary>Anywhere in a box of the scale, flying up (+y).</summary>
    Box,
}
