using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>
/// A 2D affine map (x' = x·M11 + y·M21 + Tx, y' = x·M12 + y·M22 + Ty): the screen-plane part of a UI
/// element's world matrix. Dropping z is what draws a rotation about x as a vertical squash, and it
/// stays invertible when a z scale is 0.
/// </summary>
public readonly record struct Affine2D(float M11, float M12, float M21, float M22, float Tx, float Ty)
{
    public static Affine2D Identity => new(1, 0, 0, 1, 0, 0);

    public static Affine2D FromMatrix(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    public Vector2 Transform(Vector2 p) => new(p.X * M11 + p.Y * M21 + Tx, p.X * M12 + p.Y * M22 + Ty);

    /// <summary>Maps a direction (no translation).</summary>
    public Vector2 TransformVector(Vector2 v) => new(v.X * M11 + v.Y * M21, v.X * M12 + v.Y * M22);

    public float Determinant => M11 * M22 - M12 * M21;

    /// <summary>Length of the mapped x axis (horizontal scale of the element on screen).</summary>
    public float ScaleX => MathF.Sqrt(M11 * M11 + M12 * M12);

    /// <summary>Length of the mapped y axis (vertical scale; cos of an x rotation shows here).</summary>
    public float ScaleY => MathF.Sqrt(M21 * M21 + M22 * M22);

    /// <summary>Rotation of the mapped x axis, degrees counter-clockwise (y up).</summary>
    public float RotationDegrees => MathF.Atan2(M12, M11) * (180f / MathF.PI);

    /// <summary>False when the map flattens the plane to a line (edge-on), so no point maps back.</summary>
    public bool TryInvert(out Affine2D inverse)
    {
        float det = Determinant;
        if (MathF.Abs(det) < 1e-12f || !float.IsFinite(det))
        {
            inverse = default;
            return false;
        }
        float i11 = M22 / det, i12 = -M12 / det, i21 = -M21 / det, i22 = M11 / det;
        inverse = new Affine2D(i11, i12, i21, i22, -(Tx * i11 + Ty * i21), -(Tx * i12 + Ty * i22));
        return true;
    }

    /// <summary>This map followed by <paramref name="then"/>.</summary>
    public Affine2D Then(in Affine2D then) => new(
        M11 * then.M11 + M12 * then.M21, M11 * then.M12 + M12 * then.M22,
        M21 * then.M11 + M22 * then.M21, M21 * then.M12 + M22 * then.M22,
        Tx * then.M11 + Ty * then.M21 + then.Tx, Tx * then.M12 + Ty * then.M22 + then.Ty);

    /// <summary>The axis-aligned bounds of a local rectangle after mapping.</summary>
    public Rect Bounds(Rect local)
    {
        var a = Transform(local.min);
        var b = Transform(new Vector2(local.xMin, local.yMax));
        var c = Transform(local.max);
        var d = Transform(new Vector2(local.xMax, local.yMin));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }
}
