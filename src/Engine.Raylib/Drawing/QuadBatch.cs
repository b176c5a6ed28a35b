using System.Numerics;
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// The frame's quads, held until the frame is drawn so the ones that cannot change a pixel are left
/// out: under software rendering every covered pixel costs, and most of a frame's pixels are layers
/// drawn over each other. Going from the front to the back over screen tiles, a tile is skipped for a
/// quad where its picture is wholly transparent there or a solid picture drawn later covers the tile;
/// an upright picture is cut to the tiles it still shows in. Blending a transparent texel leaves the
/// pixel as it was and a solid one replaces it, so what is skipped could not have shown.
/// </summary>
internal static partial class QuadBatch
{
    private struct Quad
    {
        public uint Texture;
        public Vector2 A, B, C, D; // top-left, bottom-left, bottom-right, top-right (any winding)
        public Vector2 Ta, Tb, Tc, Td;
        public Raylib_cs.Color Color;
        public PictureMask? Mask;
        public int Scissor;
        public bool Upright;
        public bool InStill; // drawn from the still layer (see QuadBatch.Still)
        public int First, Count; // Count: -1 whole, 0 skipped, else pieces
    }

    private static Quad[] quads = new Quad[1024];
    private static int count;
    private static readonly List<(int X, int Y, int W, int H)?> scissors = new();
    private static int scissor = -1;
    private static readonly List<(float X0, float Y0, float X1, float Y1)> pieces = new();
    // Per tile, which of its 4×4 parts lie under solid pictures drawn later; all sixteen: hidden.
    private static ushort[] covered = Array.Empty<ushort>();
    private const ushort Hidden = 0xFFFF;
    private static bool[] drawn = Array.Empty<bool>();
    private static readonly List<(int A, int B, int Row0, int Row1)> open = new();
    private static readonly List<(int A, int B, int Row0, int Row1)> rowRuns = new();

    /// <summary>Off draws every quad whole (to compare what the culling leaves out).</summary>
    internal static bool Culling = true;

    /// <summary>Quads held for the frame.</summary>
    public static int Count => count;

    /// <summary>The scissor of the quads added from now on, in target pixels; null for none.</summary>
    public static void SetScissor((int X, int Y, int W, int H)? rect)
    {
        if (scissor >= 0 && scissors[scissor] == rect) return;
        scissors.Add(rect);
        scissor = scissors.Count - 1;
    }

    /// <summary>A quad with a texture coordinate at each corner (corners in order around it).</summary>
    public static void Add(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        Vector2 uvTl, Vector2 uvBl, Vector2 uvBr, Vector2 uvTr, Raylib_cs.Color c, PictureMask? mask)
    {
        if (count == quads.Length) Array.Resize(ref quads, count * 2);
        if (scissor < 0) SetScissor(null);
        ref var q = ref quads[count++];
        q.Texture = texture;
        q.A = tl; q.B = bl; q.C = br; q.D = tr;
        q.Ta = uvTl; q.Tb = uvBl; q.Tc = uvBr; q.Td = uvTr;
        q.Color = c;
        q.Mask = mask;
        q.Scissor = scissor;
        // Upright with the picture laid straight on it: a screen rectangle maps to a texture rectangle.
        q.Upright = mask is not null && tl.X == bl.X && tr.X == br.X && tl.Y == tr.Y && bl.Y == br.Y && tl.X != tr.X && tl.Y != bl.Y
            && uvTl.X == uvBl.X && uvTr.X == uvBr.X && uvTl.Y == uvTr.Y && uvBl.Y == uvBr.Y;
        q.Count = -1;
        q.InStill = false;
    }

    /// <summary>Leaves out what cannot show and sends the rest to the drawing library, in order; then starts again.</summary>
    /// <param name="width">The target's width in pixels.</param>
    /// <param name="height">The target's height in pixels.</param>
    /// <param name="tile">The side of a culling tile in pixels.</param>
    /// <param name="sink">Where the quads go; the drawing library's batch by default.</param>
    /// <param name="still">Where the frame's unchanging bottom layers are kept between frames (the window's frames only); null for none.</param>
    public static void Submit(float width, float height, int tile, IQuadSink? sink = null, IStillTarget? still = null)
    {
        sink ??= RlglSink.Instance;
        tile = Math.Max(4, tile);
        bool kept = still is not null && Culling && Still(width, height, tile, sink, still);
        // The kept picture covers the window, its backdrop included: a clear under it would cost a window's fill.
        if (!kept) still?.Backdrop();
        if (Culling) Cull(width, height, tile, kept ? false : null);
        Emit(sink, kept ? false : null);
        count = 0;
        scissors.Clear();
        scissor = -1;
        pieces.Clear();
    }

    /// <summary>Culls the quads against each other: those drawn from the still layer or not (<paramref name="inStill"/>), or all (null).</summary>
    private static void Cull(float width, float height, int tile, bool? inStill)
    {
        int gw = (int)MathF.Ceiling(width / tile), gh = (int)MathF.Ceiling(height / tile);
        if (gw <= 0 || gh <= 0) return;
        if (covered.Length < gw * gh) covered = new ushort[gw * gh];
        else Array.Clear(covered, 0, gw * gh);
        for (int i = count - 1; i >= 0; i--)
        {
            ref var q = ref quads[i];
            if (inStill is { } only && q.InStill != only) continue;
            if (!Extent(ref q, width, height, out float qx0, out float qy0, out float qx1, out float qy1, out bool shrunk,
                out float rx0, out float ry0, out float rx1, out float ry1))
            {
                q.Count = 0;
                continue;
            }
            int tx0 = (int)(rx0 / tile), ty0 = (int)(ry0 / tile);
            int tx1 = Math.Min(gw - 1, (int)MathF.Ceiling(rx1 / tile) - 1), ty1 = Math.Min(gh - 1, (int)MathF.Ceiling(ry1 / tile) - 1);
            if (!q.Upright)
            {
                // Drawn whole, unless every tile it touches is already hidden.
                bool hidden = true;
                for (int ty = ty0; ty <= ty1 && hidden; ty++)
                    for (int tx = tx0; tx <= tx1; tx++)
                        if (covered[ty * gw + tx] != Hidden) { hidden = false; break; }
                if (hidden) q.Count = 0;
                continue;
            }
            var mask = q.Mask!;
            var map = new TexMap(q);
            int tw = tx1 - tx0 + 1, th = ty1 - ty0 + 1;
            if (drawn.Length < tw * th) drawn = new bool[Math.Max(tw * th, drawn.Length * 2)];
            int shown = 0;
            for (int ty = ty0; ty <= ty1; ty++)
            {
                float cy0 = MathF.Max(ry0, ty * tile), cy1 = MathF.Min(ry1, (ty + 1) * tile);
                float va = map.V(cy0), vb = map.V(cy1);
                for (int tx = tx0; tx <= tx1; tx++)
                {
                    bool d = covered[ty * gw + tx] != Hidden && mask.Shows(map.U(MathF.Max(rx0, tx * tile)), va, map.U(MathF.Min(rx1, (tx + 1) * tile)), vb);
                    drawn[(ty - ty0) * tw + tx - tx0] = d;
                    if (d) shown++;
                }
            }
            if (shown == 0) q.Count = 0;
            else if (shown < tw * th || shrunk) Cut(ref q, tx0, ty0, tw, th, tile, qx0, qy0, qx1, qy1);
            // A solid picture at full opacity hides the tiles it covers wholly from everything under it.
            if (q.Color.A != 255) continue;
            for (int ty = ty0; ty <= ty1; ty++)
            {
                if (ty * tile < ry0 || (ty + 1) * tile > ry1) continue;
                float va = map.V(ty * tile), vb = map.V((ty + 1) * tile);
                for (int tx = tx0; tx <= tx1; tx++)
                {
                    if (tx * tile < rx0 || (tx + 1) * tile > rx1 || covered[ty * gw + tx] == Hidden) continue;
                    if (mask.IsSolid(map.U(tx * tile), va, map.U((tx + 1) * tile), vb)) covered[ty * gw + tx] = Hidden;
                }
            }
            // Its solid rectangle hides the parts of tiles it covers wholly, so pictures side by side add up.
            if (mask.SolidU0 < mask.SolidU1 && mask.SolidV0 < mask.SolidV1)
            {
                float ax = map.X(mask.SolidU0), bx = map.X(mask.SolidU1), ay = map.Y(mask.SolidV0), by = map.Y(mask.SolidV1);
                Hide(MathF.Max(rx0, MathF.Min(ax, bx)), MathF.Max(ry0, MathF.Min(ay, by)), MathF.Min(rx1, MathF.Max(ax, bx)), MathF.Min(ry1, MathF.Max(ay, by)), gw, gh, tile);
            }
        }
    }

    /// <summary>
    /// Where a quad draws: its bounds, cut for an upright picture to the part that shows
    /// (<paramref name="shrunk"/> when that is less than the whole), and those bounds inside the
    /// target and the quad's scissor. False when it draws nothing.
    /// </summary>
    private static bool Extent(ref Quad q, float width, float height, out float qx0, out float qy0, out float qx1, out float qy1,
        out bool shrunk, out float rx0, out float ry0, out float rx1, out float ry1)
    {
        qx0 = MathF.Min(MathF.Min(q.A.X, q.B.X), MathF.Min(q.C.X, q.D.X)); qx1 = MathF.Max(MathF.Max(q.A.X, q.B.X), MathF.Max(q.C.X, q.D.X));
        qy0 = MathF.Min(MathF.Min(q.A.Y, q.B.Y), MathF.Min(q.C.Y, q.D.Y)); qy1 = MathF.Max(MathF.Max(q.A.Y, q.B.Y), MathF.Max(q.C.Y, q.D.Y));
        shrunk = false;
        rx0 = ry0 = rx1 = ry1 = 0;
        if (q.Upright)
        {
            // An upright picture is drawn over its visible part only.
            var m = q.Mask!;
            float du = (q.Td.X - q.Ta.X) / (q.D.X - q.A.X), dv = (q.Tb.Y - q.Ta.Y) / (q.B.Y - q.A.Y);
            float ax = q.A.X + (m.ShownU0 - q.Ta.X) / du, bx = q.A.X + (m.ShownU1 - q.Ta.X) / du;
            float ay = q.A.Y + (m.ShownV0 - q.Ta.Y) / dv, by = q.A.Y + (m.ShownV1 - q.Ta.Y) / dv;
            float sx0 = MathF.Max(qx0, MathF.Min(ax, bx)), sx1 = MathF.Min(qx1, MathF.Max(ax, bx));
            float sy0 = MathF.Max(qy0, MathF.Min(ay, by)), sy1 = MathF.Min(qy1, MathF.Max(ay, by));
            if (!(sx0 < sx1 && sy0 < sy1)) return false;
            shrunk = sx0 > qx0 || sx1 < qx1 || sy0 > qy0 || sy1 < qy1;
            qx0 = sx0; qx1 = sx1; qy0 = sy0; qy1 = sy1;
        }
        rx0 = MathF.Max(qx0, 0); ry0 = MathF.Max(qy0, 0); rx1 = MathF.Min(qx1, width); ry1 = MathF.Min(qy1, height);
        if (scissors[q.Scissor] is { } s)
        {
            rx0 = MathF.Max(rx0, s.X); ry0 = MathF.Max(ry0, s.Y);
            rx1 = MathF.Min(rx1, s.X + s.W); ry1 = MathF.Min(ry1, s.Y + s.H);
        }
        return rx0 < rx1 && ry0 < ry1;
    }

    /// <summary>Marks the parts of tiles lying wholly inside a solid screen rectangle.</summary>
    private static void Hide(float x0, float y0, float x1, float y1, int gw, int gh, int tile)
    {
        if (!(x0 < x1 && y0 < y1)) return;
        float part = tile / 4f;
        int tx0 = Math.Max(0, (int)(x0 / tile)), tx1 = Math.Min(gw - 1, (int)(x1 / tile));
        int ty0 = Math.Max(0, (int)(y0 / tile)), ty1 = Math.Min(gh - 1, (int)(y1 / tile));
        for (int ty = ty0; ty <= ty1; ty++)
        {
            int r0 = Math.Max(0, (int)MathF.Ceiling((y0 - ty * tile) / part - 1e-4f)), r1 = Math.Min(3, (int)MathF.Floor((y1 - ty * tile) / part + 1e-4f) - 1);
            if (r0 > r1) continue;
            for (int tx = tx0; tx <= tx1; tx++)
            {
                ref var c = ref covered[ty * gw + tx];
                if (c == Hidden) continue;
                int c0 = Math.Max(0, (int)MathF.Ceiling((x0 - tx * tile) / part - 1e-4f)), c1 = Math.Min(3, (int)MathF.Floor((x1 - tx * tile) / part + 1e-4f) - 1);
                if (c0 > c1) continue;
                int row = ((1 << (c1 + 1)) - 1) & ~((1 << c0) - 1);
                for (int r = r0; r <= r1; r++) c |= (ushort)(row << (4 * r));
            }
        }
    }

    /// <summary>Turns a quad's shown tiles into as few rectangles as runs allow: runs in a row, stacked while rows repeat them.</summary>
    private static void Cut(ref Quad q, int tx0, int ty0, int tw, int th, int tile, float qx0, float qy0, float qx1, float qy1)
    {
        q.First = pieces.Count;
        open.Clear();
        for (int r = 0; r <= th; r++)
        {
            rowRuns.Clear();
            if (r < th)
                for (int c = 0; c < tw; c++)
                {
                    if (!drawn[r * tw + c]) continue;
                    int start = c;
                    while (c + 1 < tw && drawn[r * tw + c + 1]) c++;
                    rowRuns.Add((start, c, r, r));
                }
            // Runs that go on from the row above grow downwards; the others are finished.
            for (int k = open.Count - 1; k >= 0; k--)
            {
                var o = open[k];
                int m = -1;
                for (int j = 0; j < rowRuns.Count; j++)
                    if (rowRuns[j].A == o.A && rowRuns[j].B == o.B) { m = j; break; }
                if (m >= 0)
                {
                    rowRuns[m] = (o.A, o.B, o.Row0, r);
                    open.RemoveAt(k);
                    continue;
                }
                pieces.Add((MathF.Max(qx0, (tx0 + o.A) * tile), MathF.Max(qy0, (ty0 + o.Row0) * tile),
                    MathF.Min(qx1, (tx0 + o.B + 1) * tile), MathF.Min(qy1, (ty0 + o.Row1 + 1) * tile)));
                open.RemoveAt(k);
            }
            open.AddRange(rowRuns);
        }
        q.Count = pieces.Count - q.First;
    }

    /// <summary>Texture coordinates of screen points on an upright quad.</summary>
    private readonly struct TexMap
    {
        private readonly float x0, y0, u0, v0, du, dv;

        public TexMap(in Quad q)
        {
            x0 = q.A.X; y0 = q.A.Y; u0 = q.Ta.X; v0 = q.Ta.Y;
            du = (q.Td.X - q.Ta.X) / (q.D.X - q.A.X);
            dv = (q.Tb.Y - q.Ta.Y) / (q.B.Y - q.A.Y);
        }

        public float U(float x) => u0 + (x - x0) * du;

        public float V(float y) => v0 + (y - y0) * dv;

        /// <summary>The screen x of a texture x.</summary>
        public float X(float u) => x0 + (u - u0) / du;

        /// <summary>The screen y of a texture y.</summary>
        public float Y(float v) => y0 + (v - v0) / dv;
    }

    private static void Emit(IQuadSink sink, bool? inStill)
    {
        (int X, int Y, int W, int H)? applied = null;
        for (int i = 0; i < count; i++)
        {
            ref var q = ref quads[i];
            if (q.Count == 0 || (inStill is { } only && q.InStill != only)) continue;
            var want = scissors[q.Scissor];
            if (want != applied)
            {
                sink.Scissor(applied, want);
                applied = want;
            }
            if (q.Count < 0)
            {
                sink.Quad(q.Texture, q.A, q.B, q.C, q.D, q.Ta, q.Tb, q.Tc, q.Td, q.Color);
                continue;
            }
            var map = new TexMap(q);
            for (int k = q.First; k < q.First + q.Count; k++)
            {
                var (x0, y0, x1, y1) = pieces[k];
                float ua = map.U(x0), ub = map.U(x1), va = map.V(y0), vb = map.V(y1);
                sink.Quad(q.Texture, new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0), new(ua, va), new(ua, vb), new(ub, vb), new(ub, va), q.Color);
            }
        }
        if (applied is not null) sink.Scissor(applied, null);
    }
}

/// <summary>Takes a frame's quads as they are drawn.</summary>
internal interface IQuadSink
{
    /// <summary>The scissor changes from <paramref name="from"/> to <paramref name="to"/> (null: none).</summary>
    void Scissor((int X, int Y, int W, int H)? from, (int X, int Y, int W, int H)? to);

    /// <summary>A quad, corners in order around it, each with its texture coordinate.</summary>
    void Quad(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, Raylib_cs.Color col);
}

/// <summary>The drawing library's batch, counted for the frame's figures.</summary>
internal sealed class RlglSink : IQuadSink
{
    private const int QuadsMode = 0x0007;

    public static readonly RlglSink Instance = new();

    public void Scissor((int X, int Y, int W, int H)? from, (int X, int Y, int W, int H)? to)
    {
        DrawCallCounter.Flush();
        if (from is not null) Raylib.EndScissorMode();
        if (to is { } r) Raylib.BeginScissorMode(r.X, r.Y, r.W, r.H);
        DrawCallCounter.Scissor(to);
    }

    public void Quad(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, Raylib_cs.Color col)
    {
        DrawCallCounter.Quad(texture);
        DrawCallCounter.Fill(a, b, c, d);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(ta.X, ta.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(tb.X, tb.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(tc.X, tc.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(td.X, td.Y); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
