using System.Numerics;
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// Textured quads and triangles straight into the window library's batch, in screen pixels
/// (y down). Corners may come in any winding: back-face culling is off while the game draws.
/// </summary>
internal static class QuadDrawer
{
    private const int QuadsMode = 0x0007;

    /// <summary>A quad with its texture rectangle; <paramref name="v0"/> is the top of the picture.</summary>
    public static void Textured(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1, Raylib_cs.Color c)
    {
        if (c.A == 0) return;
        DrawCallCounter.Quad(texture);
        DrawCallCounter.Fill(tl, bl, br, tr);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A triangle, drawn as a quad with a repeated corner so it shares the quad batch.</summary>
    public static void Triangle(uint texture, Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC, Raylib_cs.Color col)
    {
        if (col.A == 0) return;
        DrawCallCounter.Quad(texture);
        DrawCallCounter.Fill(a, b, c, c);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(uvA.X, uvA.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uvB.X, uvB.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uvC.X, uvC.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uvC.X, uvC.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>An untextured quad in one colour.</summary>
    public static void Solid(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Raylib_cs.Color c) =>
        Textured(Rlgl.GetTextureIdDefault(), tl, bl, br, tr, 0, 0, 1, 1, c);
}
