using System.Numerics;
using Caprivolt.Engine.World2D;
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// Draws a sprite over a screen parallelogram: stretched, nine-sliced (borders at a fixed pixel
/// scale) or partly filled. Picks the texture rasterised for the drawn size. A sprite without a
/// picture draws a soft dot (particles); a missing picture a magenta box.
/// </summary>
internal sealed class SpriteDrawer : IDisposable
{
    private static readonly Raylib_cs.Color Magenta = new(255, 0, 255, 200);

    private readonly TextureCache textures;
    private readonly Texture2D softDot;

    public SpriteDrawer(TextureCache textures)
    {
        this.textures = textures;
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        softDot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(softDot, TextureFilter.Bilinear);
    }

    public TextureCache Textures => textures;

    /// <param name="screenPerSpritePixel">Screen pixels per sprite pixel: the scale nine-slice borders keep.</param>
    public void Draw(Sprite? sprite, in QuadFrame f, Raylib_cs.Color color, bool sliced, float screenPerSpritePixel, in FillShape fill)
    {
        if (color.A == 0) return;
        if (sprite is null)
        {
            Region(new TextureRegion(softDot.Id, 0, 0, 1, 1), f, color, 0, 0, 1, 1, 0, 0, 1, 1);
            return;
        }
        if (sprite.name == SpriteLibrary.MissingSpriteName)
        {
            QuadDrawer.Solid(f.At(0, 1), f.At(0, 0), f.At(1, 0), f.At(1, 1), Magenta);
            return;
        }
        var units = textures.UnitsOf(sprite);
        if (units.X <= 0 || units.Y <= 0) return;
        bool hasBorder = sprite.border != Vector4.Zero;
        float scale = sliced && hasBorder
            ? screenPerSpritePixel * sprite.size.X / units.X
            : MathF.Max(f.Width / units.X, f.Height / units.Y);
        var tex = textures.Get(sprite, scale);
        if (tex is null)
        {
            QuadDrawer.Solid(f.At(0, 1), f.At(0, 0), f.At(1, 0), f.At(1, 1), Magenta);
            return;
        }
        var id = tex.Value;
        if (sliced && hasBorder && fill.Kind == FillKind.Full)
        {
            Sliced(id, sprite, f, color, screenPerSpritePixel);
            return;
        }
        switch (fill.Kind)
        {
            case FillKind.Horizontal:
            {
                float a = Math.Clamp(fill.Amount, 0, 1);
                if (a <= 0) return;
                float s0 = fill.FromEnd ? 1 - a : 0, s1 = fill.FromEnd ? 1 : a;
                Region(id, f, color, s0, 0, s1, 1, s0, 0, s1, 1);
                return;
            }
            case FillKind.Vertical:
            {
                float a = Math.Clamp(fill.Amount, 0, 1);
                if (a <= 0) return;
                float t0 = fill.FromEnd ? 1 - a : 0, t1 = fill.FromEnd ? 1 : a;
                Region(id, f, color, 0, t0, 1, t1, 0, t0, 1, t1);
                return;
            }
            case FillKind.Radial:
                Radial(id, f, color, fill);
                return;
            default:
                Region(id, f, color, 0, 0, 1, 1, 0, 0, 1, 1);
                return;
        }
    }

    /// <summary>
    /// The part of the quad between fractions (s0, t0) and (s1, t1) (t up) showing the picture between
    /// the same kind of fractions (ps0, pt0)–(ps1, pt1) of the picture (t up).
    /// </summary>
    private static void Region(in TextureRegion tex, in QuadFrame f, Raylib_cs.Color c, float s0, float t0, float s1, float t1,
        float ps0, float pt0, float ps1, float pt1)
    {
        QuadDrawer.Textured(tex.Texture, f.At(s0, t1), f.At(s0, t0), f.At(s1, t0), f.At(s1, t1),
            tex.U(ps0), tex.V(1 - pt1), tex.U(ps1), tex.V(1 - pt0), c, tex.Mask);
    }

    private static void Sliced(in TextureRegion tex, Sprite sprite, in QuadFrame f, Raylib_cs.Color c, float screenPerSpritePixel)
    {
        var b = sprite.border; // left, bottom, right, top in sprite pixels
        float w = f.Width, h = f.Height;
        if (w <= 0 || h <= 0) return;
        // Border sizes as fractions of the quad; shrunk together when the quad is smaller than both.
        float l = b.X * screenPerSpritePixel / w, r = b.Z * screenPerSpritePixel / w;
        float bo = b.Y * screenPerSpritePixel / h, to = b.W * screenPerSpritePixel / h;
        if (l + r > 1) { float k = 1 / (l + r); l *= k; r *= k; }
        if (bo + to > 1) { float k = 1 / (bo + to); bo *= k; to *= k; }
        Span<float> xs = stackalloc float[] { 0, l, 1 - r, 1 };
        Span<float> ys = stackalloc float[] { 0, bo, 1 - to, 1 };
        Span<float> us = stackalloc float[] { 0, b.X / sprite.size.X, 1 - b.Z / sprite.size.X, 1 };
        Span<float> vs = stackalloc float[] { 0, b.Y / sprite.size.Y, 1 - b.W / sprite.size.Y, 1 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                Region(tex, f, c, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]);
            }
    }

    /// <summary>A pie from the centre: fan triangles out to the rectangle's edge, with breaks at its corners.</summary>
    private static void Radial(in TextureRegion tex, in QuadFrame f, Raylib_cs.Color c, in FillShape fill)
    {
        float amount = Math.Clamp(fill.Amount, 0, 1);
        if (amount <= 0) return;
        float dir = fill.Clockwise ? 1 : -1;
        float start = fill.StartAngle;
        float sweep = 360 * amount;
        Span<float> angles = stackalloc float[8];
        int n = 0;
        angles[n++] = 0;
        // Square corners sit at 45° + k·90° (clockwise from up); each one inside the sweep breaks the fan.
        for (int k = 0; k < 4; k++)
        {
            float corner = 45 + 90 * k;
            float rel = ((corner - start) * dir % 360 + 360) % 360;
            if (rel > 0 && rel < sweep) angles[n++] = rel;
        }
        angles[n++] = sweep;
        angles[..n].Sort();
        var centre = new Vector2(0.5f, 0.5f);
        var cScreen = f.At(0.5f, 0.5f);
        for (int i = 0; i + 1 < n; i++)
        {
            if (angles[i + 1] - angles[i] < 1e-4f) continue;
            var p0 = EdgePoint(start + dir * angles[i]);
            var p1 = EdgePoint(start + dir * angles[i + 1]);
            QuadDrawer.Triangle(tex.Texture, cScreen, Uv(tex, centre), f.At(p0.X, p0.Y), Uv(tex, p0), f.At(p1.X, p1.Y), Uv(tex, p1), c);
        }
    }

    /// <summary>Texture coordinates of a point given as fractions of the picture (t up).</summary>
    internal static Vector2 Uv(in TextureRegion tex, Vector2 st) => new(tex.U(st.X), tex.V(1 - st.Y));

    /// <summary>Where a ray from the centre at a compass angle (0 = up, clockwise) leaves the unit square.</summary>
    internal static Vector2 EdgePoint(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
        float k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * k;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(softDot);
        QuadBatch.ForgetStill();
    }
}
