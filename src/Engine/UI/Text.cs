namespace Caprivolt.Engine.UI;

/// <summary>
/// A label: plain or rich text (see <see cref="RichTextParser"/>) laid out in its rect with wrapping and
/// alignment. Drawing reads <see cref="GetRuns"/>: positioned runs of one style and colour each.
/// Characters are counted after tags are removed; <see cref="maxVisibleCharacters"/> and the per-character
/// colours address them by that index (typewriter effects), without moving the layout.
/// </summary>
public class Text : Graphic, ILayoutElement, ITextSource
{
    private string textV = "";
    private Color[]? charColors;
    private bool[]? charColorSet;
    private int charColorVersion;

    private LayoutKey mainKey, widthKey, heightKey;
    private TextLayout? mainLayout, widthLayout, heightLayout;
    private readonly List<TextChar> parseBuffer = new();

    private List<TextRun> runs = new();
    private TextLayout? runsLayout;
    private Color runsColor;
    private int runsMaxVisible = -1, runsColorVersion = -1;

    public virtual string text
    {
        get => textV;
        set
        {
            value ??= "";
            if (textV == value) return;
            textV = value;
            charColors = null;
            charColorSet = null;
            charColorVersion++;
        }
    }

    public float fontSize { get; set; } = 36;

    public FontStyle fontStyle { get; set; }

    public bool bold
    {
        get => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        set => fontStyle = value
            ? fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic ? FontStyle.BoldAndItalic : FontStyle.Bold
            : fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic ? FontStyle.Italic : FontStyle.Normal;
    }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public bool supportRichText { get; set; } = true;

    /// <summary>Shows the text in capitals (tags are left alone).</summary>
    public bool upperCase { get; set; }

    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    /// <summary>Lines past the rect's height are drawn by default, so no text silently disappears.</summary>
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Overflow;

    public float lineSpacing { get; set; } = 1f;

    /// <summary>Picks the largest whole font size in [min, max] at which the text fits the rect.</summary>
    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;

    /// <summary>Characters from this index on are not drawn (the layout keeps their place).</summary>
    public int maxVisibleCharacters { get; set; } = 99999;

    /// <summary>Number of displayed characters (tags removed; spaces and line breaks count).</summary>
    public int characterCount => GetLayout().characterCount;

    public int lineCount => GetLayout().visibleLineCount;

    /// <summary>The text as shown: tags removed, capitals applied.</summary>
    public string parsedText
    {
        get
        {
            var chars = GetLayout().characters;
            return string.Create(chars.Count, chars, (span, cs) => { for (int i = 0; i < span.Length; i++) span[i] = cs[i].ch; });
        }
    }

    /// <summary>Width of the text on one line per paragraph (no wrapping).</summary>
    public float preferredWidth => WidthLayout().width;

    /// <summary>Height of the text wrapped at the rect's current width.</summary>
    public float preferredHeight => HeightLayout().height;

    /// <summary>Height from the first line to the last line holding a visible character (0 with none visible).</summary>
    public float renderedHeight
    {
        get
        {
            var l = GetLayout();
            int lastVisible = Math.Min(maxVisibleCharacters, l.characterCount) - 1;
            int line = -1;
            for (int i = lastVisible; i >= 0 && line < 0; i--) line = l.charLine[i];
            if (line < 0) return 0;
            var first = l.lines[0];
            var last = l.lines[line];
            return first.top - (last.top - last.height);
        }
    }

    private ITextMeasurer Measurer => world.GetService<ITextMeasurer>() ?? ApproximateTextMeasurer.Instance;

    /// <summary>The layout for the current text, settings and rect (cached until one of them changes).</summary>
    public TextLayout GetLayout()
    {
        var rect = rectTransform.rect;
        var key = Key(rect, horizontalOverflow == HorizontalWrapMode.Wrap, verticalOverflow == VerticalWrapMode.Truncate, resizeTextForBestFit);
        if (mainLayout is not null && key == mainKey) return mainLayout;
        mainKey = key;
        mainLayout = resizeTextForBestFit ? BestFit(key) : Build(key, fontSize);
        return mainLayout;
    }

    private TextLayout WidthLayout()
    {
        var key = Key(default, false, false, false);
        if (widthLayout is not null && key == widthKey) return widthLayout;
        widthKey = key;
        return widthLayout = Build(key, fontSize);
    }

    private TextLayout HeightLayout()
    {
        var key = Key(new Rect(0, 0, rectTransform.rect.width, 0), horizontalOverflow == HorizontalWrapMode.Wrap, false, false);
        if (heightLayout is not null && key == heightKey) return heightLayout;
        heightKey = key;
        return heightLayout = Build(key, fontSize);
    }

    private LayoutKey Key(Rect rect, bool wrap, bool truncate, bool bestFit) =>
        new(textV, fontSize, bold, supportRichText, upperCase, wrap, truncate, lineSpacing, alignment, bestFit,
            bestFit ? resizeTextMinSize : 0, bestFit ? resizeTextMaxSize : 0, rect, Measurer);

    private TextLayout Build(in LayoutKey k, float size)
    {
        RichTextParser.Parse(k.text, size, k.bold, k.rich, k.upper, parseBuffer);
        return TextLayoutEngine.Build(parseBuffer, k.rect, k.wrap, k.truncate, k.lineSpacing, k.alignment, size, k.bold, k.measurer);
    }

    private TextLayout BestFit(in LayoutKey k)
    {
        int lo = Math.Max(1, Math.Min(k.minSize, k.maxSize)), hi = Math.Max(lo, k.maxSize);
        TextLayout? best = null;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var l = Build(k, mid);
            bool fits = l.height <= k.rect.height + 0.001f && l.width <= k.rect.width + 0.001f && l.visibleLineCount == l.lines.Count && !BreaksAWord(l);
            if (fits) { best = l; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best ?? Build(k, Math.Max(1, Math.Min(k.minSize, k.maxSize)));
    }

    /// <summary>A line of the layout starts inside a word (the word was wider than the box).</summary>
    public static bool BreaksAWord(TextLayout l)
    {
        for (int i = 1; i < l.lines.Count; i++)
        {
            int at = l.lines[i].start;
            if (at > 0 && at < l.characterCount && char.IsLetterOrDigit(l.characters[at - 1].ch) && char.IsLetterOrDigit(l.characters[at].ch)) return true;
        }
        return false;
    }

    /// <summary>The colour character <paramref name="index"/> is drawn with (before the item's tint).</summary>
    public Color GetCharacterColor(int index) => ColorAt(GetLayout(), index);

    private Color ColorAt(TextLayout l, int index)
    {
        if ((uint)index >= (uint)l.characterCount) return color;
        if (charColorSet is not null && index < charColorSet.Length && charColorSet[index]) return charColors![index];
        var c = l.characters[index];
        var label = color;
        return c.hasColor ? new Color(c.color.r, c.color.g, c.color.b, c.color.a * label.a) : label;
    }

    /// <summary>Sets one character's colour outright (alpha included) until the text changes or <see cref="ForceMeshUpdate"/>.</summary>
    public void SetCharacterColor(int index, Color c)
    {
        int n = GetLayout().characterCount;
        if ((uint)index >= (uint)n) return;
        if (charColors is null || charColors.Length != n)
        {
            var oldColors = charColors;
            var oldSet = charColorSet;
            charColors = new Color[n];
            charColorSet = new bool[n];
            if (oldColors is not null && oldSet is not null)
                for (int i = 0; i < Math.Min(n, oldColors.Length); i++) { charColors[i] = oldColors[i]; charColorSet[i] = oldSet[i]; }
        }
        charColors[index] = c;
        charColorSet![index] = true;
        charColorVersion++;
    }

    public void SetCharacterAlpha(int index, float alpha) => SetCharacterColor(index, GetCharacterColor(index).WithAlpha(alpha));

    public float GetCharacterAlpha(int index) => GetCharacterColor(index).a;

    /// <summary>Drops per-character colours set by code.</summary>
    public void ClearCharacterColors()
    {
        charColors = null;
        charColorSet = null;
        charColorVersion++;
    }

    /// <summary>Recomputes the layout now and drops per-character colours (as regenerating the mesh would).</summary>
    public void ForceMeshUpdate()
    {
        mainLayout = widthLayout = heightLayout = null;
        ClearCharacterColors();
        GetLayout();
    }

    /// <summary>The runs to draw: visible characters of shown lines, split where style or colour changes.</summary>
    public IReadOnlyList<TextRun> GetRuns()
    {
        var l = GetLayout();
        var label = color;
        int maxVisible = Math.Max(0, maxVisibleCharacters);
        if (ReferenceEquals(l, runsLayout) && label == runsColor && maxVisible == runsMaxVisible && charColorVersion == runsColorVersion)
            return runs;
        runsLayout = l;
        runsColor = label;
        runsMaxVisible = maxVisible;
        runsColorVersion = charColorVersion;
        runs.Clear();
        var chars = l.characters;
        for (int li = 0; li < l.visibleLineCount; li++)
        {
            var line = l.lines[li];
            int i = line.start;
            int end = Math.Min(line.end, maxVisible);
            while (i < end)
            {
                var c = chars[i];
                var col = ColorAt(l, i);
                int j = i + 1;
                while (j < end && chars[j].bold == c.bold && chars[j].size == c.size && ColorAt(l, j) == col) j++;
                var s = string.Create(j - i, (chars, i), static (span, st) => { for (int k = 0; k < span.Length; k++) span[k] = st.chars[st.i + k].ch; });
                runs.Add(new TextRun(s, l.charX[i], line.baseline, c.size, c.bold, col, i, li));
                i = j;
            }
        }
        return runs;
    }

    // Layout: a label asks for its text's size.
    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    float ILayoutElement.preferredWidth => preferredWidth;
    float ILayoutElement.preferredHeight => preferredHeight;
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }

    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        runs = new List<TextRun>();
        runsLayout = null;
    }

    private readonly record struct LayoutKey(string text, float fontSize, bool bold, bool rich, bool upper, bool wrap, bool truncate,
        float lineSpacing, TextAnchor alignment, bool bestFit, int minSize, int maxSize, Rect rect, ITextMeasurer measurer);
}
