namespace Caprivolt.Engine.UI;

/// <summary>
/// Glyph metrics for text layout, a world service. The headless default approximates; the window
/// backend registers one measured from its fonts so layout and drawing agree.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of a run of characters drawn at <paramref name="fontSize"/>, in the same units.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance from one line's top to the next line's top at this size.</summary>
    float LineHeight(float fontSize, bool bold);

    /// <summary>Distance from a line's top down to its baseline at this size.</summary>
    float Ascent(float fontSize, bool bold) => fontSize * 0.95f;
}
