using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.RaylibBackend.Text;

/// <summary>
/// Text metrics of the fonts the window draws with. A font size is the em size (as the UI's sizes
/// are meant); a line is ascender + descender + gap high.
/// </summary>
public sealed class DejaVuTextMeasurer : ITextMeasurer
{
    public DejaVuTextMeasurer(TrueTypeMetrics regular, TrueTypeMetrics bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public TrueTypeMetrics Regular { get; }
    public TrueTypeMetrics Bold { get; }

    /// <summary>The measurer of the DejaVu fonts of <paramref name="folder"/>, or null (and why) when they cannot be read.</summary>
    public static DejaVuTextMeasurer? TryLoad(string folder, out string problem)
    {
        problem = "";
        try
        {
            var regular = TrueTypeMetrics.Load(Path.Combine(folder, FontSet.RegularFile));
            var boldPath = Path.Combine(folder, FontSet.BoldFile);
            var bold = File.Exists(boldPath) ? TrueTypeMetrics.Load(boldPath) : regular;
            return new DejaVuTextMeasurer(regular, bold);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e.Message;
            return null;
        }
    }

    private TrueTypeMetrics Of(bool bold) => bold ? Bold : Regular;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var m = Of(bold);
        float em = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            em += cp == '\t' ? 4 * m.Advance(' ') : m.Advance(cp);
        }
        return em * fontSize;
    }

    public float LineHeight(float fontSize, bool bold)
    {
        var m = Of(bold);
        return (m.Ascender + m.Descender + m.LineGap) * fontSize;
    }

    public float Ascent(float fontSize, bool bold) => Of(bold).Ascender * fontSize;
}
