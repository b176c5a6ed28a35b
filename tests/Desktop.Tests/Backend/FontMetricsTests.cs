/*
 * Checks the font side of text drawing: the size glyphs are rasterised at for a window scale, the
 * letters both faces must hold, and the widths and heights measured from them. Tests that measure
 * load the DejaVu faces from FontSet.FontFolder through Measurer, so they need those fonts
 * installed. The last test loads from a temporary folder instead, to see bad input refused.
 */
using Caprivolt.Engine.RaylibBackend.Text;

namespace Caprivolt.Desktop.Tests.Backend;

public class FontMetricsTests
{
    /// <summary>
    /// Fails the calling test, with the loader's reason, when the fonts cannot be loaded.
    /// </summary>
    private static DejaVuTextMeasurer Measurer()
    {
        var m = DejaVuTextMeasurer.TryLoad(FontSet.FontFolder, out var problem);
        Assert.True(m is not null, $"DejaVu fonts: {problem} (apt-get install fonts-dejavu-core)");
        return m!;
    }

    /// <summary>
    /// Scales above 1 gain nothing over the base size, very small ones stop at 32, and zero or NaN
    /// fall back to the base size.
    /// </summary>
    [Theory]
    [InlineData(1f, FontSet.BaseSize)]
    [InlineData(2f, FontSet.BaseSize)]
    [InlineData(0.5f, 56)]
    [InlineData(0.6667f, 80)]
    [InlineData(0.1f, 32)]
    [InlineData(0f, FontSet.BaseSize)]
    [InlineData(float.NaN, FontSet.BaseSize)]
    public void Glyphs_are_rasterised_no_larger_than_the_window_draws_them(float scale, int expected)
        => Assert.Equal(expected, FontSet.PixelSizeFor(scale));

    [Fact]
    public void Every_letter_of_the_four_languages_is_in_both_faces()
    {
        var m = Measurer();
        // The no-break space (A0) and the soft hyphen (AD) are exempt from needing a glyph.
        var missing = FontSet.Codepoints().Where(c => c != 0xA0 && c != 0xAD && (!m.Regular.HasGlyph(c) || !m.Bold.HasGlyph(c))).ToList();
        Assert.Empty(missing.Select(c => $"U+{c:X4}"));
        foreach (var word in new[] { "PRÓXIMAMENTE", "Größe", "Noël", "façade", "Œuvre", "¡Señor!" })
            Assert.All(word, ch => Assert.True(m.Regular.HasGlyph(ch), $"'{ch}' of {word}"));
    }

    [Fact]
    public void Widths_follow_the_glyph_advances_and_bold_is_wider()
    {
        var m = Measurer();
        // A plain sum of advances: the pair AB gets no kerning.
        Assert.Equal(m.MeasureWidth("A", 40, false) + m.MeasureWidth("B", 40, false), m.MeasureWidth("AB", 40, false), 3);
        Assert.True(m.MeasureWidth("MMMM", 40, false) > 2 * m.MeasureWidth("iiii", 40, false));
        Assert.True(m.MeasureWidth("Caprivolt", 40, true) > m.MeasureWidth("Caprivolt", 40, false));
        Assert.Equal(2 * m.MeasureWidth("Hello", 20, false), m.MeasureWidth("Hello", 40, false), 3);
        // DejaVu Sans: ascender 0.928 em, descender 0.236 em.
        Assert.Equal(0.928f * 50, m.Ascent(50, false), 1);
        // The line height is ascender plus descender, 0.928 + 0.236 = 1.164 em, so 58.2 at size
        // 50.
        Assert.Equal(1.164f * 50, m.LineHeight(50, false), 1);
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused_with_a_reason()
    {
        var dir = Directory.CreateTempSubdirectory("caprivolt-font-");
        try
        {
            File.WriteAllBytes(Path.Combine(dir.FullName, FontSet.RegularFile), new byte[] { 0, 1, 0, 0, 0, 9 });
            Assert.Null(DejaVuTextMeasurer.TryLoad(dir.FullName, out var problem));
            Assert.False(string.IsNullOrEmpty(problem));
            // A folder that does not exist also gives null and does not throw.
            Assert.Null(DejaVuTextMeasurer.TryLoad(Path.Combine(dir.FullName, "none"), out _));
        }
        finally { dir.Delete(true); }
    }
}
