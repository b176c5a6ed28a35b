using System.Numerics;
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// Textured quads and triangles into the frame's <see cref="QuadBatch"/>, in screen pixels (y down).
/// Corners may come in any winding: back-face culling is off while the game draws.
/// </summary>
internal static class QuadDrawer
{
    /// <summary>
    /// A quad with its texture rectangle; <paramref name="v0"/> is the top of the picture. The part
    /// beyond the texture (a picture cut to its shown part, transparent there) is left out.
    /// </summary>
    public static void Textured(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1, Raylib_cs.Color c, PictureMask? mask = null)
    {
        if (c.A == 0) return;
        if (u0 < 0 || u0 > 1 || u1 < 0 || u1 > 1 || v0 < 0 || v0 > 1 || v1 < 0 || v1 > 1)
        {
            if (!Within(u0, u1, out float a0, out float a1) || !Within(v0, v1, out float b0, out float b1)) return;
            // Corners at fractions (a across, b down) of the parallelogram.
            Vector2 At(float a, float b) => Vector2.Lerp(Vector2.Lerp(tl, tr, a), Vector2.Lerp(bl, br, a), b);
            (tl, bl, br, tr) = (At(a0, b0), At(a0, b1), At(a1, b1), At(a1, b0));
            (u0, u1) = (u0 + (u1 - u0) * a0, u0 + (u1 - u0) * a1);
            (v0, v1) = (v0 + (v1 - v0) * b0, v0 + (v1 - v0) * b1);
        }
        QuadBatch.Add(texture, tl, bl, br, tr, new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0), c, mask);
    }

    /// <summary>The fractions of the way from <paramref name="from"/> to <paramref name="to"/> that lie within 0..1; false for none.</summary>
    internal static bool Within(float from, float to, out float lo, out float hi)
    {
        lo = 0;
        hi = 1;
        if (from == to) return from >= 0 && from <= 1;
        float a = -from / (to - from), b = (1 - from) / (to - from);
        if (a > b) (a, b) = (b, a);
        lo = Math.Max(0, a);
        hi = Math.Min(1, b);
        return hi > lo;
    }

    /// <summary>A triangle, drawn as a quad with a repeated corner so it shares the quad batch.</summary>
    public static void Triangle(uint texture, Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC, Raylib_cs.Color col)
    {
        if (col.A == 0) return;
        QuadBatch.Add(texture, a, b, c, c, uvA, uvB, uvC, uvC, col, null);
    }

    /// <summary>An untextured quad in one colour.</summary>
    public static void Solid(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Raylib_cs.Color c) =>
        Textured(Rlgl.GetTextureIdDefault(), tl, bl, br, tr, 0, 0, 1, 1, c, PictureMask.Solid);
}
