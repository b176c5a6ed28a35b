using Caprivolt.Engine.Diagnostics;
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend.Text;

/// <summary>
/// DejaVu Sans regular and bold as textures, rasterised once at a large size with the Latin letters
/// English, Spanish, French and German need; smaller text is drawn scaled down from mipmaps. Glyph
/// places come out in ems so they line up with <see cref="DejaVuTextMeasurer"/>'s layout. Without
/// the font files the window library's pixel font stands in (and the log says so).
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Pixel size (ascender to descender) the glyphs are rasterised at.</summary>
    public const int BaseSize = 112;

    public const string FontFolder = "/usr/share/fonts/truetype/dejavu";
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private readonly Face regular, bold;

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
    public FontSet(Log log, DejaVuTextMeasurer? metrics, string folder = FontFolder)
    {
        var cps = Codepoints();
        regular = Face.Load(Path.Combine(folder, RegularFile), cps, metrics?.Regular, log);
        bold = Face.Load(Path.Combine(folder, BoldFile), cps, metrics?.Bold, log, fallback: regular);
    }

    /// <summary>False when the pixel fallback font is in use.</summary>
    public bool IsDejaVu => regular.Owned;

    /// <summary>The glyph's picture for drawing, or false for a blank (space) or a character the font lacks ('?' is used then).</summary>
    internal bool TryGlyph(int codepoint, bool isBold, out GlyphQuad quad) => (isBold ? bold : regular).TryGlyph(codepoint, out quad);

    public void Dispose()
    {
        if (bold != regular) bold.Dispose();
        regular.Dispose();
    }

    private sealed class Face : IDisposable
    {
        private readonly Dictionary<int, GlyphQuad> glyphs = new();
        private Font font;

        public bool Owned { get; private set; }

        public static Face Load(string path, int[] cps, TrueTypeMetrics? metrics, Log log, Face? fallback = null)
        {
            if (File.Exists(path))
            {
                var f = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
                if (Raylib.IsFontValid(f) && f.GlyphCount > 0)
                {
                    var tex = f.Texture;
                    Raylib.GenTextureMipmaps(ref tex);
                    f.Texture = tex;
                    Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                    float emPixels = metrics is null ? BaseSize : BaseSize / (metrics.Ascender + metrics.Descender);
                    return new Face(f, emPixels, owned: true);
                }
            }
            if (fallback is not null) return fallback;
            log.Warning($"fonts: cannot load {path}; using the built-in pixel font (install fonts-dejavu-core)");
            var d = Raylib.GetFontDefault();
            return new Face(d, d.BaseSize, owned: false);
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
            if (Owned) Raylib.UnloadFont(font);
            Owned = false;
        }
    }
}
