using System.Numerics;

namespace Caprivolt.Engine.World2D;

/// <summary>A part's placement relative to its parent part, its tint and its sprite name.</summary>
public struct FigurePartPose
{
    public Vector2 position;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float rotation;

    public Vector2 scale;
    public Color color;

    /// <summary>Sprite name before skin substitution; null or empty hides the part.</summary>
    public string? sprite;

    public static FigurePartPose Identity => new() { scale = Vector2.One, color = Color.white };

    public static FigurePartPose Lerp(in FigurePartPose a, in FigurePartPose b, float t) => new()
    {
        position = Vector2.Lerp(a.position, b.position, t),
        rotation = a.rotation + (b.rotation - a.rotation) * t,
        scale = Vector2.Lerp(a.scale, b.scale, t),
        color = Color.LerpUnclamped(a.color, b.color, t),
        sprite = t >= 0.5f ? b.sprite : a.sprite,
    };
}
