using System.Numerics;

namespace Caprivolt.Engine.RaylibBackend.Window;

/// <summary>
/// Where the logical screen sits in the window: scaled to fit, centred, with bars on the long side.
/// Maps window pixels (origin top-left, y down) to logical pixels (origin bottom-left, y up) and back.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 Logical)
{
    public static Letterbox Fit(Vector2 window, Vector2 logical)
    {
        float scale = MathF.Min(window.X / logical.X, window.Y / logical.Y);
        if (!(scale > 0)) scale = 1e-3f;
        var size = logical * scale;
        return new Letterbox(scale, (window - size) * 0.5f, logical);
    }

    /// <summary>Size of the logical screen on the window.</summary>
    public Vector2 Size => Logical * Scale;

    /// <summary>Logical position of a window point, and whether it falls on the logical screen.</summary>
    public Vector2 ToLogical(Vector2 window, out bool inside)
    {
        var p = (window - Offset) / Scale;
        inside = p.X >= 0 && p.Y >= 0 && p.X < Logical.X && p.Y < Logical.Y;
        return new Vector2(p.X, Logical.Y - p.Y);
    }

    /// <summary>Window position of a logical point (y up).</summary>
    public Vector2 ToWindow(Vector2 logical) =>
        Offset + new Vector2(logical.X, Logical.Y - logical.Y) * Scale;
}
