using System.Numerics;
using Caprivolt.Engine.RaylibBackend.Art;
using Caprivolt.Engine.RaylibBackend.Drawing;
using RColor = Raylib_cs.Color;

namespace Caprivolt.Desktop.Tests.Backend;

/// <summary>
/// The frame's culling: what it leaves out of a frame cannot change a pixel. A small software
/// rasteriser (pixel centres, bilinear sampling with clamped edges, the game's blending) draws a
/// layered frame with and without the culling, and the two must match.
/// </summary>
[Collection(nameof(QuadCullingTests))]
public class QuadCullingTests
{
    private const int W = 200, H = 160, Tile = 16;

    /// <summary>A picture from a function of the texel giving straight-alpha RGBA.</summary>
    private static RasterImage Picture(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> texel)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = texel(x, y);
                int i = (y * w + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
            }
        return new RasterImage(w, h, px);
    }

    private sealed record Texture(uint Id, RasterImage Image, PictureMask Mask);

    private static Texture Own(uint id, RasterImage img) => new(id, img, new PictureMask(img, new TextureRegion(id, 0, 0, 1, 1), clampsAtEdges: true));

    // A sky: opaque gradient.
    private static readonly Texture Sky = Own(1, Picture(50, 40, (x, y) => ((byte)(x * 5), (byte)(y * 6), 200, 255)));
    // A disc with soft edges in a wide transparent margin.
    private static readonly Texture Disc = Own(2, Picture(64, 64, (x, y) =>
    {
        float d = MathF.Sqrt((x - 32) * (x - 32) + (y - 32) * (y - 32));
        return (255, 200, 40, (byte)Math.Clamp((int)((14 - d) * 60), 0, 255));
    }));
    // A solid panel with a translucent rim ending on a mask block's edge.
    private static readonly Texture Panel = Own(3, Picture(40, 30, (x, y) =>
        (30, 40, 120, x < 8 || y < 8 || x >= 32 || y >= 24 ? (byte)120 : (byte)255)));

    // A solid tile of colour with a soft edge on its right.
    private static readonly Texture Brick = Own(4, Picture(12, 10, (x, y) => (140, 60, 50, x == 11 ? (byte)90 : (byte)255)));

    private sealed class Recorder : IQuadSink
    {
        public readonly List<(uint Tex, Vector2[] P, Vector2[] T, RColor C, (int X, int Y, int W, int H)? S)> Quads = new();
        // The still layer's steps, each with the number of quads recorded before it.
        public readonly List<(int At, string Step)> Marks = new();
        private (int X, int Y, int W, int H)? scissor;

        public void Mark(string step) => Marks.Add((Quads.Count, step));

        public void Scissor((int X, int Y, int W, int H)? from, (int X, int Y, int W, int H)? to) => scissor = to;

        public void Quad(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, RColor col) =>
            Quads.Add((texture, [a, b, c, d], [ta, tb, tc, td], col, scissor));

        public double Fill => Quads.Sum(q => Math.Abs((q.P[2].X - q.P[0].X) * (q.P[2].Y - q.P[0].Y)));
    }

    private static void Rect(Texture t, float x0, float y0, float x1, float y1, RColor c, bool mirrored = false)
    {
        float u0 = mirrored ? 1 : 0, u1 = mirrored ? 0 : 1;
        QuadBatch.Add(t.Id, new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0), new(u0, 0), new(u0, 1), new(u1, 1), new(u1, 0), c, t.Mask);
    }

    private static readonly RColor White = new(255, 255, 255, 255);

    /// <summary>The layered frame: sky, discs (one mirrored, one faded), a panel, a scissored disc, a translucent dim, a solid bar.</summary>
    private static void Frame()
    {
        Rect(Sky, 0, 0, W, H, White);
        Rect(Disc, 10.3f, 12.7f, 90.3f, 92.7f, White);
        Rect(Disc, 120, 20, 180, 80, White, mirrored: true);
        Rect(Disc, 60, 70, 140, 150, new RColor(255, 255, 255, 128));
        // Placed so a tile starts a fifth of a texel inside its solid part, where the filter still reads the rim.
        Rect(Panel, 35.3f, 40.25f, 175.3f, 120.25f, White);
        // Bricks side by side, each narrower than two tiles: together they hide the sky behind them.
        for (int k = 0; k < 6; k++) Rect(Brick, 3.3f + 21.7f * k, 123.4f, 3.3f + 21.7f * k + 23.1f, 141.9f, White);
        QuadBatch.SetScissor((0, 0, 100, 100));
        Rect(Disc, 50, 50, 150, 150, White);
        QuadBatch.SetScissor(null);
        QuadBatch.Add(0, new(0, 130), new(0, 160), new(W, 160), new(W, 130), Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, new RColor(0, 0, 0, 100), PictureMask.Solid);
        QuadBatch.Add(0, new(0, 0), new(0, 10), new(W, 10), new(W, 0), Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, new RColor(10, 10, 10, 255), PictureMask.Solid);
    }

    private static Recorder Draw(bool culling)
    {
        var rec = new Recorder();
        QuadBatch.Culling = culling;
        try
        {
            Frame();
            QuadBatch.Submit(W, H, Tile, rec);
        }
        finally { QuadBatch.Culling = true; }
        return rec;
    }

    // A skyline: buildings of two heights under an empty sky (a texture of its own, edges repeating).
    private static readonly RasterImage Skyline = Picture(60, 50, (x, y) =>
        y >= (x / 10 % 2 == 0 ? 30 : 37) ? ((byte)(60 + x), (byte)50, (byte)(90 + y), (byte)(y == 30 || y == 37 ? 160 : 255)) : ((byte)0, (byte)0, (byte)0, (byte)0));

    // A soft badge in a wide transparent margin (a texture of its own with the atlas's margin).
    private static readonly RasterImage Badge = Picture(40, 40, (x, y) =>
    {
        float d = MathF.Sqrt((x - 23) * (x - 23) + (y - 17) * (y - 17));
        byte a = (byte)Math.Clamp((int)((9 - d) * 70), 0, 255);
        return a == 0 ? ((byte)0, (byte)0, (byte)0, (byte)0) : ((byte)250, (byte)(100 + x), (byte)30, a);
    });

    /// <summary>A picture as a texture of its own, whole or cut to its shown part, with the region the drawer draws it by.</summary>
    private static (Texture Texture, TextureRegion Region) Held(uint id, RasterImage img, bool framed, bool cut)
    {
        (int X, int Y, int W, int H) part = cut ? TextureCache.ShownPart(img) : (0, 0, img.Width, img.Height);
        Assert.True(!cut || (long)part.W * part.H < 0.6 * img.Width * img.Height, $"{part} is not cut");
        using var held = TextureCache.Cut(img, part);
        int m = framed ? AtlasPage.Margin : 0;
        var image = held;
        if (framed)
        {
            int w = held.Width + 2 * m, h = held.Height + 2 * m;
            var bytes = new byte[w * h * 4];
            unsafe
            {
                var p = AtlasPage.Framed(held);
                new ReadOnlySpan<byte>(p, bytes.Length).CopyTo(bytes);
                System.Runtime.InteropServices.NativeMemory.Free(p);
            }
            image = new RasterImage(w, h, bytes);
        }
        else image = new RasterImage(held.Width, held.Height, held.Pixels.ToArray());
        var (whole, inTexture) = TextureCache.Regions(id, m, part, img.Width, img.Height);
        var t = new Texture(id, image, new PictureMask(held, inTexture, clampsAtEdges: !framed));
        Textures[id] = t;
        return (t, whole with { Mask = t.Mask });
    }

    private static readonly Dictionary<uint, Texture> Textures = new[] { Sky, Disc, Panel, Brick }.ToDictionary(t => t.Id);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_picture_cut_to_its_shown_part_draws_the_same_pixels_as_the_whole(bool framed)
    {
        var img = framed ? Badge : Skyline;
        Recorder Frame(bool cut)
        {
            var (t, r) = Held(cut ? 11u : 10u, img, framed, cut);
            void Part(float x0, float y0, float x1, float y1, float s0, float t0, float s1, float t1, bool mirrored = false) =>
                QuadDrawer.Textured(t.Id, new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0),
                    r.U(mirrored ? s1 : s0), r.V(t0), r.U(mirrored ? s0 : s1), r.V(t1), White, r.Mask);
            var rec = new Recorder();
            Rect(Sky, 0, 0, W, H, White);
            // Whole, scaled up by an odd amount and placed off the pixel grid; mirrored; a part of it as a nine-slice piece draws.
            Part(7.3f, 5.6f, 107.9f, 90.1f, 0, 0, 1, 1);
            Part(110.2f, 12.4f, 170.7f, 63.1f, 0, 0, 1, 1, mirrored: true);
            Part(100.5f, 80.25f, 190.5f, 150.75f, 0.1f, 0.2f, 0.75f, 0.95f);
            // A part lying wholly in what was cut away draws nothing.
            Part(10, 100, 60, 150, 0, 0, 0.05f, 0.05f);
            QuadBatch.Submit(W, H, Tile, rec);
            return rec;
        }
        var whole = Frame(cut: false);
        var cut = Frame(cut: true);
        float worst = Worst(Render(whole), Render(cut));
        Assert.True(worst < 1 / 255f, $"a pixel differs by {worst * 255:0.0}/255");
        // What was cut away is not drawn; every texture coordinate drawn lies within the cut texture.
        Assert.True(cut.Fill < whole.Fill, $"fill {cut.Fill:0} of {whole.Fill:0}");
        Assert.All(cut.Quads.Where(q => q.Tex == 11).SelectMany(q => q.T), uv => Assert.True(uv.X is >= -1e-5f and <= 1 + 1e-5f && uv.Y is >= -1e-5f and <= 1 + 1e-5f, $"{uv}"));
    }

    [Theory]
    // A dot in the middle: its texel and the band around it.
    [InlineData("dot", 18, 8, 5, 5)]
    // By a corner: the band stops at the picture's edges.
    [InlineData("corner", 0, 0, 3, 3)]
    // Colour under zero alpha shows through the filter's blending: kept.
    [InlineData("colour under clear", 1, 0, 22, 20)]
    // Leaving out less than an eighth is not worth a cut.
    [InlineData("nearly full", 0, 0, 40, 20)]
    [InlineData("clear", 0, 0, 40, 20)]
    public void A_picture_is_cut_to_what_is_not_wholly_zero_with_a_band_around_it(string picture, int x, int y, int w, int h)
    {
        using var img = Picture(40, 20, (px, py) => picture switch
        {
            "dot" => px == 20 && py == 10 ? ((byte)9, (byte)9, (byte)9, (byte)1) : default,
            "corner" => px == 0 && py == 0 ? ((byte)0, (byte)0, (byte)0, (byte)255) : default,
            "colour under clear" => ((byte)(px == 3 ? 7 : 0), (byte)0, (byte)0, (byte)(px == 20 && py == 10 ? 255 : 0)),
            "nearly full" => py >= 1 ? ((byte)1, (byte)1, (byte)1, (byte)255) : default,
            _ => default,
        });
        Assert.Equal((x, y, w, h), TextureCache.ShownPart(img));
    }

    [Theory]
    [InlineData(0f, 1f, true, 0f, 1f)]
    [InlineData(-0.5f, 1.5f, true, 0.25f, 0.75f)]
    [InlineData(1.5f, -0.5f, true, 0.25f, 0.75f)]
    [InlineData(-1f, 0.5f, true, 2 / 3f, 1f)]
    [InlineData(-1f, -0.1f, false, 0f, 0f)]
    [InlineData(1.2f, 1.2f, false, 0f, 0f)]
    [InlineData(0.4f, 0.4f, true, 0f, 1f)]
    public void The_part_of_a_texture_span_within_the_texture(float from, float to, bool any, float lo, float hi)
    {
        Assert.Equal(any, QuadDrawer.Within(from, to, out float a, out float b));
        if (!any) return;
        Assert.Equal(lo, a, 5);
        Assert.Equal(hi, b, 5);
    }

    private static Vector4 Sample(uint tex, Vector2 uv)
    {
        if (tex == 0) return Vector4.One;
        var img = Textures[tex].Image;
        float fx = uv.X * img.Width - 0.5f, fy = uv.Y * img.Height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float ax = fx - x0, ay = fy - y0;
        Vector4 T(int x, int y)
        {
            x = Math.Clamp(x, 0, img.Width - 1); y = Math.Clamp(y, 0, img.Height - 1);
            int i = (y * img.Width + x) * 4;
            return new Vector4(img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2], img.Pixels[i + 3]) / 255f;
        }
        return Vector4.Lerp(Vector4.Lerp(T(x0, y0), T(x0 + 1, y0), ax), Vector4.Lerp(T(x0, y0 + 1), T(x0 + 1, y0 + 1), ax), ay);
    }

    private static Vector4[] Backdrop()
    {
        var target = new Vector4[W * H];
        Array.Fill(target, new Vector4(0, 0, 0, 1));
        return target;
    }

    /// <summary>Rasterises upright quads at pixel centres and blends them as the window does.</summary>
    private static Vector4[] Render(Recorder rec)
    {
        Vector4[]? kept = null;
        return Render(rec, ref kept);
    }

    /// <summary>
    /// The same, following the still layer's steps: between its begin and end the quads go into the
    /// kept picture (made over the backdrop), a blit copies that picture over the window, and a frame
    /// without it paints the backdrop.
    /// </summary>
    private static Vector4[] Render(Recorder rec, ref Vector4[]? kept)
    {
        // Drawn through the still layer, the window starts as the last frame left it: the backdrop or the layer must cover it.
        var window = new Vector4[W * H];
        Array.Fill(window, rec.Marks.Count == 0 ? new Vector4(0, 0, 0, 1) : new Vector4(1, 0, 1, 1));
        var target = window;
        int mark = 0;
        for (int i = 0; i <= rec.Quads.Count; i++)
        {
            for (; mark < rec.Marks.Count && rec.Marks[mark].At == i; mark++)
                switch (rec.Marks[mark].Step)
                {
                    case "begin": target = kept = Backdrop(); break;
                    case "end": target = window; break;
                    case "blit": Array.Copy(kept!, window, window.Length); break;
                    case "backdrop": Array.Copy(Backdrop(), window, window.Length); break;
                }
            if (i < rec.Quads.Count) Draw(rec.Quads[i], target);
        }
        return window;
    }

    private static void Draw((uint Tex, Vector2[] P, Vector2[] T, RColor C, (int X, int Y, int W, int H)? S) q, Vector4[] target)
    {
        float x0 = MathF.Min(q.P[0].X, q.P[2].X), x1 = MathF.Max(q.P[0].X, q.P[2].X);
        float y0 = MathF.Min(q.P[0].Y, q.P[2].Y), y1 = MathF.Max(q.P[0].Y, q.P[2].Y);
        var col = new Vector4(q.C.R, q.C.G, q.C.B, q.C.A) / 255f;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                if (cx < x0 || cx >= x1 || cy < y0 || cy >= y1) continue;
                if (q.S is { } s && (x < s.X || x >= s.X + s.W || y < s.Y || y >= s.Y + s.H)) continue;
                // Texture coordinates interpolated from the quad's corners (a: top-left, c: bottom-right).
                float fu = (cx - q.P[0].X) / (q.P[2].X - q.P[0].X), fv = (cy - q.P[0].Y) / (q.P[2].Y - q.P[0].Y);
                var uv = new Vector2(q.T[0].X + (q.T[2].X - q.T[0].X) * fu, q.T[0].Y + (q.T[2].Y - q.T[0].Y) * fv);
                var src = Sample(q.Tex, uv) * col;
                ref var dst = ref target[y * W + x];
                var rgb = new Vector3(src.X, src.Y, src.Z) * src.W + new Vector3(dst.X, dst.Y, dst.Z) * (1 - src.W);
                dst = new Vector4(rgb, src.W + dst.W * (1 - src.W));
            }
    }

    private static float Worst(Vector4[] a, Vector4[] b)
    {
        float worst = 0;
        for (int i = 0; i < a.Length; i++) worst = MathF.Max(worst, MathF.Abs((a[i] - b[i]).X) + MathF.Abs((a[i] - b[i]).Y) + MathF.Abs((a[i] - b[i]).Z));
        return worst;
    }

    [Fact]
    public void A_culled_frame_draws_the_same_pixels_with_far_less_fill()
    {
        var whole = Draw(culling: false);
        var culled = Draw(culling: true);
        float worst = Worst(Render(whole), Render(culled));
        Assert.True(worst < 1 / 255f, $"a pixel differs by {worst * 255:0.0}/255");
        Assert.True(culled.Fill < 0.8 * whole.Fill, $"fill {culled.Fill:0} of {whole.Fill:0}");
    }

    [Fact]
    public void What_is_hidden_or_transparent_is_left_out_and_the_order_is_kept()
    {
        var culled = Draw(culling: true);
        // The sky shows only where nothing solid lies over it: not under the panel's solid middle or the bar.
        var sky = culled.Quads.Where(q => q.Tex == Sky.Id).ToList();
        Assert.NotEmpty(sky);
        Assert.DoesNotContain(sky, q => q.P[0].Y < 10 && q.P[2].Y <= 10);
        Assert.DoesNotContain(sky, q => MathF.Min(q.P[0].X, q.P[2].X) >= 48 && MathF.Max(q.P[0].X, q.P[2].X) <= 160
            && MathF.Min(q.P[0].Y, q.P[2].Y) >= 48 && MathF.Max(q.P[0].Y, q.P[2].Y) <= 112);
        // A disc is drawn over its visible middle only, never over its transparent margin.
        var firstDisc = culled.Quads.Where(q => q.Tex == Disc.Id && q.S is null).Take(1).Single();
        Assert.True(firstDisc.P[0].X > 20 && firstDisc.P[2].X < 80, $"the disc spans x {firstDisc.P[0].X}..{firstDisc.P[2].X}");
        // The order of the layers is the one they were added in.
        var order = culled.Quads.Select(q => q.Tex).Distinct().ToList();
        Assert.Equal(new uint[] { Sky.Id, Disc.Id, Panel.Id, Brick.Id, 0 }, order);
        // The scissored disc keeps its scissor.
        Assert.Contains(culled.Quads, q => q.Tex == Disc.Id && q.S == (0, 0, 100, 100));
    }

    private sealed class StillTarget(Recorder rec) : IStillTarget
    {
        public bool Current { get; set; } = true;
        public bool Fails { get; set; }
        public int Made { get; private set; }

        public bool Begin()
        {
            if (Fails) return false;
            Made++;
            rec.Mark("begin");
            Current = true;
            return true;
        }

        public void End() => rec.Mark("end");

        public void Blit() => rec.Mark("blit");

        public void Backdrop() => rec.Mark("backdrop");
    }

    /// <summary>A frame of the layered scene, a translucent dim over it, and a disc moving on top.</summary>
    private static void Moving(int frame, int dim = 60)
    {
        Frame();
        QuadBatch.Add(0, new(0, 0), new(0, H), new(W, H), new(W, 0), Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, new RColor(0, 0, 0, dim), PictureMask.Solid);
        Rect(Disc, 4 + 7 * frame, 30, 44 + 7 * frame, 70, White);
    }

    /// <summary>Submits one frame through the still layer and, apart, the same frame drawn whole; both as pixels.</summary>
    private static (Recorder Still, Vector4[] Pixels, Vector4[] Whole) Frames(Action frame, StillTarget target, Recorder rec, ref Vector4[]? kept)
    {
        frame();
        QuadBatch.Submit(W, H, Tile, rec, target);
        var pixels = Render(rec, ref kept);
        var whole = new Recorder();
        frame();
        QuadBatch.Submit(W, H, Tile, whole);
        return (rec, pixels, Render(whole));
    }

    [Fact]
    public void The_still_layer_keeps_the_bottom_that_stayed_the_same_and_draws_the_same_pixels()
    {
        QuadBatch.ForgetStill();
        Vector4[]? kept = null;
        var blitted = new List<bool>();
        var made = new List<int>();
        for (int f = 0; f < 9; f++)
        {
            var rec = new Recorder();
            var t = new StillTarget(rec);
            int frame = f;
            // The dim darkens at frame 5: the kept layer no longer starts the frame, what lies under the dim still does.
            var (r, pixels, whole) = Frames(() => Moving(frame, frame >= 5 ? 90 : 60), t, rec, ref kept);
            float worst = Worst(whole, pixels);
            Assert.True(worst < 1 / 255f, $"frame {f}: a pixel differs by {worst * 255:0.0}/255");
            blitted.Add(r.Marks.Any(m => m.Step == "blit"));
            made.Add(t.Made);
            if (t.Made == 0 && r.Marks.Any(m => m.Step == "blit"))
            {
                // Copied from the kept layer: only the quads above it are drawn.
                // Past the change the dim is drawn above the layer: a window's worth.
                double most = (f < 5 ? 0.5 : 1.5) * W * H;
                Assert.True(r.Fill < most, $"frame {f} drew {r.Fill / (W * H):0.00} windows over the still layer");
                Assert.Contains(r.Quads, q => q.Tex == Disc.Id);
                Assert.DoesNotContain(r.Quads, q => q.Tex == Sky.Id);
                Assert.Equal(f < 5 ? 0 : 1, r.Quads.Count(q => q.Tex == 0 && q.C.A < 255));
            }
        }
        // Made once the bottom stayed the same three frames and kept while it does; at the change, made
        // again at once of the quads under the dim, which stayed the same.
        Assert.Equal(new[] { false, false, true, true, true, true, true, true, true }, blitted);
        Assert.Equal(new[] { 0, 0, 1, 0, 0, 1, 0, 0, 0 }, made);
    }

    public static TheoryData<string, bool, bool> Breaks => new()
    {
        // Anything drawn may have changed: the quads must stay the same three frames again.
        { "textures let go", false, false },
        // The sky under everything may now be another picture: nothing is kept until it stayed the same again.
        { "the sky's texture let go", false, false },
        // A texture the layer does not show changes nothing.
        { "another texture let go", true, false },
        // The same quads over another background: made again at once.
        { "backdrop changed", true, true },
        { "layer cannot be made", false, false },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void The_still_layer_is_not_used_once_what_it_shows_may_differ(string change, bool copied, bool madeAgain)
    {
        QuadBatch.ForgetStill();
        Vector4[]? kept = null;
        bool current = true, fails = false;
        for (int f = 0; f < 5; f++)
        {
            var rec = new Recorder();
            var t = new StillTarget(rec) { Current = current, Fails = fails };
            int frame = f;
            var (r, pixels, whole) = Frames(() => Moving(frame), t, rec, ref kept);
            Assert.True(Worst(whole, pixels) < 1 / 255f, $"{change}, frame {f}");
            bool blit = r.Marks.Any(m => m.Step == "blit");
            if (f == 3)
            {
                Assert.Equal(copied, blit);
                Assert.Equal(madeAgain ? 1 : 0, t.Made);
            }
            else if (f == 2) Assert.True(blit, "the still layer is made at the third steady frame");
            if (f == 2)
                switch (change)
                {
                    case "textures let go": QuadBatch.ForgetStill(); break;
                    case "the sky's texture let go": QuadBatch.ForgetStill(Sky.Id); break;
                    case "another texture let go": QuadBatch.ForgetStill(99); break;
                    case "backdrop changed": current = false; break;
                    default: current = false; fails = true; break;
                }
        }
    }

    [Fact]
    public void Quads_that_stayed_the_same_above_a_moving_one_join_the_layer_unless_it_draws_under_them()
    {
        QuadBatch.ForgetStill();
        Vector4[]? kept = null;
        int blits = 0;
        for (int f = 0; f < 10; f++)
        {
            var rec = new Recorder();
            var t = new StillTarget(rec);
            int frame = f;
            void Scene()
            {
                Frame();
                // A disc crossing the left half, then a panel far from its path and a brick on it.
                Rect(Disc, 4 + 7 * frame, 30, 44 + 7 * frame, 70, White);
                Rect(Panel, 150, 95, 190, 125, White);
                Rect(Brick, 40, 45, 60, 55, White);
            }
            var (r, pixels, whole) = Frames(Scene, t, rec, ref kept);
            float worst = Worst(whole, pixels);
            Assert.True(worst < 1 / 255f, $"frame {f}: a pixel differs by {worst * 255:0.0}/255");
            if (!r.Marks.Any(m => m.Step == "blit")) continue;
            blits++;
            // What is drawn into the window: the quads after the layer's making, if it was made in this frame.
            var over = r.Quads.Skip(r.Marks.Find(m => m.Step == "end").At).ToList();
            // The far panel stays in the layer; the moving disc never is.
            Assert.DoesNotContain(over, q => q.Tex == Panel.Id && q.P[0].X >= 150);
            Assert.Contains(over, q => q.Tex == Disc.Id);
        }
        Assert.True(blits >= 7, $"{blits} frames drawn over the still layer");
    }

    [Fact]
    public void A_bottom_covering_little_of_the_window_is_not_kept()
    {
        QuadBatch.ForgetStill();
        for (int f = 0; f < 6; f++)
        {
            var rec = new Recorder();
            var t = new StillTarget(rec);
            Rect(Panel, 35, 40, 75, 70, White);
            Rect(Disc, 4 + 7 * f, 30, 44 + 7 * f, 70, White);
            QuadBatch.Submit(W, H, Tile, rec, t);
            Assert.Equal(0, t.Made);
            Assert.Equal(["backdrop"], rec.Marks.Select(m => m.Step));
        }
    }
}

[CollectionDefinition(nameof(QuadCullingTests), DisableParallelization = true)]
public sealed class QuadCullingCollection;
