namespace Caprivolt.Engine.UI;

/// <summary>
/// Proportional widths from a small table (in ems, roughly those of a sans-serif face), bold
/// <see cref="BoldFactor"/> times as wide, lines <see cref="LineHeightEm"/> em. Deterministic, so headless layout tests do not depend on a font file.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static ApproximateTextMeasurer Instance { get; } = new();

    public const float LineHeightEm = 1.2f;
    public const float BoldFactor = 1.1f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float em = 0;
        foreach (var c in text) em += CharEm(c);
        return em * fontSize * (bold ? BoldFactor : 1f);
    }

    public float LineHeight(float fontSize, bool bold) => fontSize * LineHeightEm;

    public float Ascent(float fontSize, bool bold) => fontSize * 0.95f;

    /// <summary>Width of one character in ems.</summary>
    public static float CharEm(char c)
    {
        switch (c)
        {
            case ' ': return 0.32f;
            case '\t': return 1.28f;
            case 'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' or 'I': return 0.28f;
            case 'f' or 't' or '(' or ')' or '[' or ']': return 0.36f;
            case 'r': return 0.41f;
            case 'm' or 'w': return 0.85f;
            case 'M' or 'W': return 0.95f;
        }
        if (c is >= '0' and <= '9') return 0.6f;
        if (char.IsUpper(c)) return 0.68f;
        if (char.IsLower(c)) return 0.55f;
        return 0.6f;
    }
}
