using System.Numerics;
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// Textured quads and triangles into the frame's <see cref="QuadBatch"/>, in screen pixels (y down).
/// Corners may come in any winding: back-face culling is off while the game draws.
/// </summary>
internal static class QuadDrawer
{
    /// <summary>A quad with its texture rectangle; <paramref name="v0"/> is the top of the picture.</summary>
    public static void Textured(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1, Raylib_cs.Color c, PictureMask? mask = null)
    {
        if (c.A == 0) return;
        QuadBatch.Add(texture, tl, bl, br, tr, new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0), c, mask);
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
