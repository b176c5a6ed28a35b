using System.Numerics;

namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// Counts the draw calls of a frame the way the drawing library's batch makes them (a run of quads
/// on one texture is one call, and a scissor or blend change ends the run) and the pixels its quads
/// cover inside the scissor: under software rendering the fill is most of a frame's cost.
/// </summary>
internal static class DrawCallCounter
{
    private static uint runTexture;
    private static bool runOpen;
    private static (int X, int Y, int W, int H)? scissor;

    public static int Count { get; private set; }

    /// <summary>Pixels covered by this frame's quads (each within the scissor of its time).</summary>
    public static double Pixels { get; private set; }

    public static void BeginFrame()
    {
        Count = 0;
        Pixels = 0;
        runOpen = false;
    }

    /// <summary>A quad is about to be drawn with <paramref name="texture"/>.</summary>
    public static void Quad(uint texture)
    {
        if (runOpen && texture == runTexture) return;
        Count++;
        runTexture = texture;
        runOpen = true;
    }

    /// <summary>The batch was sent (scissor, blend mode or end of frame).</summary>
    public static void Flush() => runOpen = false;

    /// <summary>The scissor now applied, in window pixels; null for none.</summary>
    public static void Scissor((int X, int Y, int W, int H)? rect) => scissor = rect;

    /// <summary>
    /// Adds the pixels of a quad with corners in order around it: its area, times the share of its
    /// bounds inside the scissor (exact for the axis-aligned quads that are most of them).
    /// </summary>
    public static void Fill(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float area = MathF.Abs((a.X * b.Y - b.X * a.Y) + (b.X * c.Y - c.X * b.Y) + (c.X * d.Y - d.X * c.Y) + (d.X * a.Y - a.X * d.Y)) / 2;
        if (area <= 0) return;
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        float box = (x1 - x0) * (y1 - y0);
        if (scissor is { } s && box > 0)
        {
            float w = MathF.Min(x1, s.X + s.W) - MathF.Max(x0, s.X), h = MathF.Min(y1, s.Y + s.H) - MathF.Max(y0, s.Y);
            if (w <= 0 || h <= 0) return;
            area *= w * h / box;
        }
        Pixels += area;
    }
}
