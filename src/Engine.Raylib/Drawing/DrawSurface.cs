using System.Numerics;

namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// Where the logical screen lands in the pixels being drawn: scaled by <see cref="Scale"/> and moved
/// by <see cref="Offset"/>. The window uses its letterbox; a screenshot draws at scale 1.
/// Logical points here are y down from the top-left, as the drawing library counts.
/// </summary>
internal readonly record struct DrawSurface(Vector2 Offset, float Scale, Vector2 Logical)
{
    public Vector2 Map(Vector2 logicalTopDown) => Offset + logicalTopDown * Scale;

    /// <summary>A logical point with y up (the engine's screen space) in target pixels.</summary>
    public Vector2 MapUp(Vector2 logicalUp) => Offset + new Vector2(logicalUp.X, Logical.Y - logicalUp.Y) * Scale;
}
