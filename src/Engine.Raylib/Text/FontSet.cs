using Caprivolt.Engine.Diagnostics;
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend.Text;

/// <summary>
/// DejaVu Sans regular and bold as textures, rasterised once with the Latin letters English,
/// Spanish, French and German need, at <see cref="PixelSize"/>: the largest text at the scale it is
/// drawn (<see cref="PixelSizeFor"/>); smaller text is drawn scaled down from mipmaps. Glyph
/// places come out in ems so they line up with <see cref="DejaVuTextMeasurer"/>'s layout. Without
/// the font files the window library's pixel font stands in (and the log says so). The glyphs are
/// rasterised on worker threads (<see cref="Prepare"/>) while the window opens, and a face goes to
/// the graphics card when text first needs it, as its coverage alone, one byte a texel, drawn white
/// (<see cref="CoverageSwizzle"/>).
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Pixel size (ascender to descender) the glyphs are rasterised at for the logical screen at scale 1.</summary>
    public const int BaseSize = 112;

    private const int MinPixelSize = 32;

    public const string FontFolder = "/usr/share/fonts/truetype/dejavu";
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private readonly Log log;
    private readonly DejaVuTextMeasurer? metrics;
    private readonly string folder;
    private readonly bool oneChannel;
    private Task<PreparedFace?>? regularTask, boldTask;
    private Face? regular, bold;

    /// <summary>Pixel size the glyphs are rasterised at (<see cref="BaseSize"/> at scale 1).</summary>
    public int PixelSize { get; }

    /// <summary>
    /// The glyph size for drawing the logical screen at <paramref name="scale"/> window pixels per
    /// logical pixel: no larger than it is drawn (a smaller window holds smaller textures), rounded
    /// up to a multiple of 8, and never more than <see cref="BaseSize"/>.
    /// </summary>
    public static int PixelSizeFor(float scale)
    {
        if (!(scale > 0)) return BaseSize;
        int size = (int)MathF.Ceiling(BaseSize * Math.Min(scale, 1f) / 8f) * 8;
        return Math.Clamp(size, MinPixelSize, BaseSize);
    }

    /// <summary>ASCII, Latin-1, Latin Extended-A and the typographic punctuation texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122 });
        return list.ToArray();
    }

    /// <param name="metrics">The fonts' metrics (ascender and descender set the em size); null with the fallback font.</param>
    /// <param name="prepared">The faces' glyphs from <see cref="Prepare"/>; null rasterises them here.</param>
    /// <param name="pixelSize">Glyph size; the size <paramref name="prepared"/> was made at when given.</param>
    /// <param name="oneChannel">Glyph textures hold their coverage alone where the graphics library allows (off: a white channel beside it, twice the memory, the same pixels).</param>
    public FontSet(Log log, DejaVuTextMeasurer? metrics, string folder = FontFolder, (Task<PreparedFace?> Regular, Task<PreparedFace?> Bold)? prepared = null, int pixelSize = BaseSize, bool oneChannel = true)
    {
        this.log = log;
        this.metrics = metrics;
        this.folder = folder;
        this.oneChannel = oneChannel;
        PixelSize = Math.Clamp(pixelSize, MinPixelSize, BaseSize);
        (regularTask, boldTask) = prepared ?? Prepare(folder, PixelSize);
    }

    /// <summary>Starts rasterising both faces' glyphs on worker threads (no graphics context needed).</summary>
    public static (Task<PreparedFace?> Regular, Task<PreparedFace?> Bold) Prepare(string folder = FontFolder, int pixelSize = BaseSize)
    {
        var cps = Codepoints();
        int size = Math.Clamp(pixelSize, MinPixelSize, BaseSize);
        return (Task.Run(() => PreparedFace.Rasterize(Path.Combine(folder, RegularFile), cps, size)),
            Task.Run(() => PreparedFace.Rasterize(Path.Combine(folder, BoldFile), cps, size)));
    }

    /// <summary>False when the pixel fallback font is in use.</summary>
    public bool IsDejaVu => Regular.Owned;

    private Face Regular => regular ??= Face.Load(Take(ref regularTask), Path.Combine(folder, RegularFile), metrics?.Regular, log, oneChannel);

    // The regular face is made only if the bold one fails: a first frame of bold text needs no other.
    private Face Bold => bold ??= Face.Load(Take(ref boldTask), Path.Combine(folder, BoldFile), metrics?.Bold, log, oneChannel, fallback: () => Regular);

    private static PreparedFace? Take(ref Task<PreparedFace?>? task)
    {
        var t = task;
        task = null;
        return t?.GetAwaiter().GetResult();
    }

    /// <summary>The glyph's picture for drawing, or false for a blank (space) or a character the font lacks ('?' is used then).</summary>
    internal bool TryGlyph(int codepoint, bool isBold, out GlyphQuad quad) => (isBold ? Bold : Regular).TryGlyph(codepoint, out quad);

    public void Dispose()
    {
        // Faces never shown still hold their glyphs on the CPU side.
        Take(ref regularTask)?.Dispose();
        Take(ref boldTask)?.Dispose();
        if (bold is not null && bold != regular) bold.Dispose();
        regular?.Dispose();
        regular = bold = null;
    }

    /// <summary>A face's glyphs rasterised and packed into an atlas image, not yet a texture.</summary>
    public sealed unsafe class PreparedFace : IDisposable
    {
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal Image Atlas;
        internal int Count;
        internal int Size;

        /// <summary>Null when the file is missing or unreadable.</summary>
        public static PreparedFace? Rasterize(string path, int[] cps, int size = BaseSize)
        {
            if (!File.Exists(path)) return null;
            byte[] data;
            try { data = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* c = cps)
                glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, Padding, 0);
            atlas = Coverage(atlas, recs, cps.Length);
            // Mipmaps made here, off the main thread: on the graphics card the first costs a frame's worth of time.
            Raylib.ImageMipmaps(&atlas);
            // Only the atlas is drawn from: the glyphs' own bitmaps go now.
            for (int i = 0; i < cps.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return new PreparedFace { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = cps.Length, Size = size };
        }

        /// <summary>
        /// The atlas's coverage alone, one byte a texel, down to the last row a glyph uses (rounded
        /// up to <see cref="RowStep"/> so the mipmaps' first levels halve it exactly). The library's
        /// atlas has two channels, the first always white; one that is not stays as it is.
        /// </summary>
        internal static Image Coverage(Image atlas, Rectangle* recs, int count)
        {
            if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1 || atlas.Data == null) return atlas;
            int used = 0;
            for (int i = 0; i < count; i++) used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + Padding);
            int height = Math.Min(atlas.Height, (used + RowStep - 1) / RowStep * RowStep);
            var from = (byte*)atlas.Data;
            long kept = (long)atlas.Width * height, all = (long)atlas.Width * atlas.Height;
            for (long i = 0; i < all; i++)
                if (from[2 * i] != 255 || (i >= kept && from[2 * i + 1] != 0 && !InCorner(atlas, i))) return atlas;
            var to = (byte*)Raylib.MemAlloc((uint)kept);
            for (long i = 0; i < kept; i++) to[i] = from[2 * i + 1];
            Raylib.UnloadImage(atlas);
            return new Image { Data = to, Width = atlas.Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }

        // The library ends its atlas in a white 3x3 corner for drawing shapes with it; no glyph uses it.
        private static bool InCorner(Image atlas, long i) => i / atlas.Width >= atlas.Height - 3 && i % atlas.Width >= atlas.Width - 3;

        /// <summary>The two-channel atlas (white, coverage) of a one-channel one, with all its mipmaps; the given image is let go.</summary>
        internal static Image WhiteWithCoverage(Image coverage)
        {
            if (coverage.Format != PixelFormat.UncompressedGrayscale) return coverage;
            int bytes = 0;
            for (int level = 0, w = coverage.Width, h = coverage.Height; level < coverage.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
                bytes += w * h;
            var from = (byte*)coverage.Data;
            var to = (byte*)Raylib.MemAlloc((uint)bytes * 2);
            for (int i = 0; i < bytes; i++)
            {
                to[2 * i] = 255;
                to[2 * i + 1] = from[i];
            }
            Raylib.UnloadImage(coverage);
            return coverage with { Data = to, Format = PixelFormat.UncompressedGrayAlpha };
        }

        public void Dispose()
        {
            if (Glyphs == null) return;
            Raylib.UnloadImage(Atlas);
            Raylib.UnloadFontData(Glyphs, Count);
            Raylib.MemFree(Recs);
            Glyphs = null;
        }
    }

    /// <summary>Padding around each glyph in the atlas, as the window library uses for its own fonts.</summary>
    private const int Padding = 4;

    /// <summary>The atlas's height is kept at a multiple of this many rows.</summary>
    internal const int RowStep = 128;

    private sealed class Face : IDisposable
    {
        private readonly Dictionary<int, GlyphQuad> glyphs = new();
        private Font font;

        public bool Owned { get; private set; }

        public static unsafe Face Load(PreparedFace? prepared, string path, TrueTypeMetrics? metrics, Log log, bool oneChannel, Func<Face>? fallback = null)
        {
            if (prepared is not null && prepared.Atlas.Data != null)
            {
                var f = new Font
                {
                    BaseSize = prepared.Size,
                    GlyphCount = prepared.Count,
                    GlyphPadding = Padding,
                    Texture = Upload(prepared, oneChannel),
                    Recs = prepared.Recs,
                    Glyphs = prepared.Glyphs,
                };
                Raylib.UnloadImage(prepared.Atlas);
                // The font owns the glyphs and their places from here on.
                prepared.Glyphs = null;
                if (Raylib.IsFontValid(f) && f.GlyphCount > 0)
                {
                    if (f.Texture.Mipmaps <= 1)
                    {
                        var tex = f.Texture;
                        Raylib.GenTextureMipmaps(ref tex);
                        f.Texture = tex;
                    }
                    Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                    var kind = f.Texture.Format == PixelFormat.UncompressedGrayscale ? "coverage alone" : "white and coverage";
                    log.Info($"fonts: {Path.GetFileName(path)} at {prepared.Size} px, {f.Texture.Width}x{f.Texture.Height} texels of {kind}");
                    float emPixels = metrics is null ? prepared.Size : prepared.Size / (metrics.Ascender + metrics.Descender);
                    return new Face(f, emPixels, owned: true);
                }
                Raylib.UnloadFont(f);
            }
            if (fallback is not null) return fallback();
            log.Warning($"fonts: cannot load {path}; using the built-in pixel font (install fonts-dejavu-core)");
            var d = Raylib.GetFontDefault();
            return new Face(d, d.BaseSize, owned: false);
        }

        /// <summary>
        /// The atlas as a texture: its coverage alone, drawn white through the swizzle, or with the
        /// white channel beside it where the graphics library cannot swizzle (or <paramref name="oneChannel"/> is off).
        /// </summary>
        private static Texture2D Upload(PreparedFace prepared, bool oneChannel)
        {
            if (prepared.Atlas.Format == PixelFormat.UncompressedGrayscale && oneChannel && CoverageSwizzle.Available)
            {
                var tex = Raylib.LoadTextureFromImage(prepared.Atlas);
                if (CoverageSwizzle.Apply(tex.Id)) return tex;
                Raylib.UnloadTexture(tex);
            }
            prepared.Atlas = PreparedFace.WhiteWithCoverage(prepared.Atlas);
            return Raylib.LoadTextureFromImage(prepared.Atlas);
        }

        private unsafe Face(Font f, float emPixels, bool owned)
        {
            font = f;
            Owned = owned;
            float tw = f.Texture.Width, th = f.Texture.Height;
            float pad = f.GlyphPadding;
            for (int i = 0; i < f.GlyphCount; i++)
            {
                var g = f.Glyphs[i];
                var r = f.Recs[i];
                if (r.Width <= 0 || r.Height <= 0) continue;
                float x = r.X - pad, y = r.Y - pad, w = r.Width + 2 * pad, h = r.Height + 2 * pad;
                glyphs[g.Value] = new GlyphQuad(f.Texture.Id, x / tw, y / th, (x + w) / tw, (y + h) / th,
                    (g.OffsetX - pad) / emPixels, (g.OffsetY - pad) / emPixels, w / emPixels, h / emPixels);
            }
        }

        public bool TryGlyph(int codepoint, out GlyphQuad quad)
        {
            if (codepoint == ' ' || codepoint == '\t' || codepoint == 0xA0) { quad = default; return false; }
            return glyphs.TryGetValue(codepoint, out quad) || glyphs.TryGetValue('?', out quad);
        }

        public void Dispose()
        {
            if (Owned)
            {
                Raylib.UnloadFont(font);
                Drawing.QuadBatch.ForgetStill();
            }
            Owned = false;
        }
    }
}
