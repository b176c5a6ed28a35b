using System.Numerics;
using Caprivolt.Engine.Diagnostics;
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend.Text;

/// <summary>
/// DejaVu Sans regular and bold, loaded once at a large size with the Latin letters English,
/// Spanish, French and German need; smaller text is drawn scaled down from mipmaps. Without the
/// font files the window library's pixel font stands in (and the log says so).
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int BaseSize = 96;

    public const string FontFolder = "/usr/share/fonts/truetype/dejavu";

    private readonly Dictionary<int, GlyphMetrics>[] metrics = { new(), new() };
    private readonly bool[] owned = new bool[2];

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>False when the pixel fallback font is in use.</summary>
    public bool IsDejaVu { get; }

    /// <summary>ASCII, Latin-1, Latin Extended-A and the typographic punctuation texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122 });
        return list.ToArray();
    }

    public FontSet(Log log, string folder = FontFolder)
    {
        var cps = Codepoints();
        var regularPath = Path.Combine(folder, "DejaVuSans.ttf");
        var boldPath = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        Regular = LoadOrFallback(regularPath, cps, log, 0);
        Bold = File.Exists(boldPath) ? LoadOrFallback(boldPath, cps, log, 1) : Regular;
        IsDejaVu = owned[0];
        Index(Regular, metrics[0]);
        Index(Bold, metrics[1]);
    }

    private Font LoadOrFallback(string path, int[] cps, Log log, int slot)
    {
        if (File.Exists(path))
        {
            var f = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
            if (Raylib.IsFontValid(f) && f.GlyphCount > 0)
            {
                owned[slot] = true;
                var tex = f.Texture;
                Raylib.GenTextureMipmaps(ref tex);
                f.Texture = tex;
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                return f;
            }
        }
        log.Warning($"fonts: cannot load {path}; using the built-in pixel font (install fonts-dejavu-core)");
        return Raylib.GetFontDefault();
    }

    private static unsafe void Index(Font f, Dictionary<int, GlyphMetrics> into)
    {
        float k = BaseSize / (float)Math.Max(1, f.BaseSize);
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            var r = f.Recs[i];
            float adv = g.AdvanceX > 0 ? g.AdvanceX : r.Width;
            into[g.Value] = new GlyphMetrics(i, adv * k);
        }
    }

    public Font FontOf(bool bold) => bold ? Bold : Regular;

    /// <summary>Horizontal advance of a character at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, bool bold, float size)
    {
        var table = metrics[bold ? 1 : 0];
        if (!table.TryGetValue(codepoint, out var m) && !table.TryGetValue('?', out m)) return size * 0.5f;
        return m.Advance * size / BaseSize;
    }

    /// <summary>Width of a run of text on one line.</summary>
    public float Measure(ReadOnlySpan<char> text, bool bold, float size)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            w += Advance(cp, bold, size);
        }
        return w;
    }

    /// <summary>Distance between baselines of consecutive lines.</summary>
    public static float LineHeight(float size) => size * 1.17f;

    /// <summary>Draws one character with its top-left at <paramref name="topLeft"/> (screen pixels, y down).</summary>
    public void DrawGlyph(int codepoint, bool bold, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        if (codepoint == ' ' || codepoint == '\t' || color.A == 0) return;
        Raylib.DrawTextCodepoint(FontOf(bold), codepoint, topLeft, size, color);
    }

    public void Dispose()
    {
        if (owned[0]) Raylib.UnloadFont(Regular);
        if (owned[1]) Raylib.UnloadFont(Bold);
        owned[0] = owned[1] = false;
    }

    private readonly record struct GlyphMetrics(int Index, float Advance);
}
