using System.Numerics;

namespace Caprivolt.Engine.World2D;

/// <summary>
/// One key of a timeline. Which value is read depends on the timeline: <see cref="vector"/> for
/// position and scale, <see cref="value"/> for rotation and alpha, <see cref="color"/>, <see cref="sprite"/>.
/// The curve shapes the blend from this key to the next.
/// </summary>
public struct FigureKey
{
    public float time;
    public Vector2 vector;
    public float value;
    public Color color;
    public string? sprite;
    public FigureCurveType curve;

    /// <summary>Bézier control points (x1, y1, x2, y2), x clamped to [0, 1].</summary>
    public Vector4 bezier;

    public static FigureKey Vector(float time, Vector2 v, FigureCurveType curve = FigureCurveType.Linear) => new() { time = time, vector = v, curve = curve };

    public static FigureKey Float(float time, float v, FigureCurveType curve = FigureCurveType.Linear) => new() { time = time, value = v, curve = curve };

    public static FigureKey Tint(float time, Color c, FigureCurveType curve = FigureCurveType.Linear) => new() { time = time, color = c, curve = curve };

    public static FigureKey Picture(float time, string? sprite) => new() { time = time, sprite = sprite, curve = FigureCurveType.Stepped };

    /// <summary>The eased blend factor for a fraction <paramref name="u"/> of the way to the next key.</summary>
    public readonly float Ease(float u)
    {
        switch (curve)
        {
            case FigureCurveType.Stepped: return 0f;
            case FigureCurveType.Bezier: return SolveBezier(bezier, u);
            default: return u;
        }
    }

    private static float SolveBezier(Vector4 c, float u)
    {
        float x1 = Math.Clamp(c.X, 0f, 1f), y1 = c.Y, x2 = Math.Clamp(c.Z, 0f, 1f), y2 = c.W;
        // x(s) is monotonic for x1, x2 in [0, 1]: bisection finds s with x(s) = u.
        float lo = 0f, hi = 1f, s = u;
        for (int i = 0; i < 24; i++)
        {
            float x = Cubic(x1, x2, s);
            if (MathF.Abs(x - u) < 1e-6f) break;
            if (x < u) lo = s; else hi = s;
            s = (lo + hi) / 2f;
        }
        return Cubic(y1, y2, s);
    }

    private static float Cubic(float p1, float p2, float s)
    {
        float m = 1f - s;
        return 3f * m * m * s * p1 + 3f * m * s * s * p2 + s * s * s;
    }
}
