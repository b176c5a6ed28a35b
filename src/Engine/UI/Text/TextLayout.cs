namespace Caprivolt.Engine.UI;

/// <summary>
/// Where every character of a label goes: lines, per-character x and advance, the total size. Built
/// by the label from its text and rect; read by drawing, caret placement and preferred sizes.
/// </summary>
public sealed class TextLayout
{
    internal TextLayout(TextChar[] characters, float[] charX, float[] advances, int[] charLine, TextLine[] lines,
        int visibleLineCount, float width, float height, float fontSize)
    {
        this.characters = characters;
        this.charX = charX;
        this.advances = advances;
        this.charLine = charLine;
        this.lines = lines;
        this.visibleLineCount = visibleLineCount;
        this.width = width;
        this.height = height;
        this.fontSize = fontSize;
    }

    public IReadOnlyList<TextChar> characters { get; }

    /// <summary>Left edge of each character (local x); NaN for characters not drawn (line breaks).</summary>
    public IReadOnlyList<float> charX { get; }

    public IReadOnlyList<float> advances { get; }

    /// <summary>Line index of each character; -1 for line breaks and for spaces swallowed by wrapping.</summary>
    public IReadOnlyList<int> charLine { get; }

    public IReadOnlyList<TextLine> lines { get; }

    /// <summary>Lines shown; fewer than <see cref="lines"/> when truncated to the rect's height.</summary>
    public int visibleLineCount { get; }

    /// <summary>Width of the widest line.</summary>
    public float width { get; }

    /// <summary>Height of all lines.</summary>
    public float height { get; }

    /// <summary>The label's font size used (differs from the label's own size under best fit).</summary>
    public float fontSize { get; }

    public int characterCount => characters.Count;
}
