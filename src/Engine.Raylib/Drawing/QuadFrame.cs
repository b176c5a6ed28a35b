using System.Numerics;

namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// A parallelogram on the screen given by its bottom-left corner and its two edges, so a point
/// inside is named by fractions (s across, t up) whatever the rotation, flip or squash.
/// </summary>
internal readonly struct QuadFrame
{
    public readonly Vector2 Origin, AxisX, AxisY;

    public QuadFrame(Vector2 bottomLeft, Vector2 bottomRight, Vector2 topLeft)
    {
        Origin = bottomLeft;
        AxisX = bottomRight - bottomLeft;
        AxisY = topLeft - bottomLeft;
    }

    public Vector2 At(float s, float t) => Origin + AxisX * s + AxisY * t;

    public float Width => AxisX.Length();
    public float Height => AxisY.Length();
}
