/*
 * Places a label's parsed characters inside its rect, in local coordinates with y up. Build works
 * in passes: it measures each character, cuts the text into index ranges, one per line, sizes
 * those lines, counts how many are shown, and only then writes positions. The order matters
 * because alignment needs the line widths and the shown height first.
 */
namespace Caprivolt.Engine.UI;

/// <summary>Greedy line breaking at spaces (or inside a word too long for a line), then alignment in the rect.</summary>
internal static class TextLayoutEngine
{
    public static TextLayout Build(List<TextChar> chars, Rect rect, bool wrap, bool truncate, float lineSpacing,
        TextAnchor alignment, float baseSize, bool baseBold, ITextMeasurer m)
    {
        int n = chars.Count;
        var arr = chars.ToArray();
        var adv = new float[n];
        Span<char> one = stackalloc char[1];
        for (int i = 0; i < n; i++)
        {
            // Characters are measured singly, each in its own size and weight, so a line's width
            // is the sum of its advances. Line feeds keep an advance of zero.
            var c = arr[i];
            if (c.ch == '\n') continue;
            one[0] = c.ch;
            adv[i] = m.MeasureWidth(one, c.size, c.bold);
        }
        float maxWidth = rect.width;
        if (maxWidth < 1f) wrap = false;

        var ranges = new List<(int start, int end, int next)>();
        int lineStart = 0, lastSpace = -1;
        float x = 0;
        for (int i = 0; i < n; i++)
        {
            char ch = arr[i].ch;
            if (ch == '\n')
            {
                ranges.Add((lineStart, i, i + 1));
                lineStart = i + 1; x = 0; lastSpace = -1;
                continue;
            }
            // Spaces never start a new line, and a line takes at least one character even if that
            // is too wide. The small tolerance absorbs float rounding. With width 50 and advances
            // of 10, "aaa bbb" overflows at the second b, so the line ends at the space and the
            // first b moves down.
            if (wrap && ch != ' ' && i > lineStart && x + adv[i] > maxWidth + 0.001f)
            {
                if (lastSpace >= lineStart)
                {
                    ranges.Add((lineStart, lastSpace, lastSpace + 1));
                    lineStart = lastSpace + 1;
                    x = 0;
                    // The part of the word already passed moves to the new line, so its width is
                    // summed again.
                    for (int k = lineStart; k < i; k++) x += adv[k];
                }
                else
                {
                    ranges.Add((lineStart, i, i));
                    lineStart = i;
                    x = 0;
                }
                lastSpace = -1;
            }
            if (ch == ' ') lastSpace = i;
            x += adv[i];
        }
        // Added unconditionally, so empty text has one empty line and a trailing line feed
        // produces a last empty one.
        ranges.Add((lineStart, n, n));

        var charX = new float[n];
        var charLine = new int[n];
        // These defaults survive for line feeds, spaces swallowed by wrapping and characters on
        // truncated lines.
        Array.Fill(charX, float.NaN);
        Array.Fill(charLine, -1);
        var lines = new TextLine[ranges.Count];
        // The anchor values run row by row, three to a row: MiddleRight is 5, giving column 2
        // (factor 1) and row 1 (factor 0.5).
        float hAlign = (int)alignment % 3 * 0.5f;
        float vAlign = (int)alignment / 3 * 0.5f;

        // Heights first: vertical alignment needs the total.
        var heights = new float[ranges.Count];
        var ascents = new float[ranges.Count];
        var widths = new float[ranges.Count];
        float total = 0, maxW = 0;
        for (int li = 0; li < ranges.Count; li++)
        {
            var (s, e, _) = ranges[li];
            float h = 0, a = 0, w = 0, wNoTrail = 0;
            for (int i = s; i < e; i++)
            {
                var c = arr[i];
                h = MathF.Max(h, m.LineHeight(c.size, c.bold));
                a = MathF.Max(a, m.Ascent(c.size, c.bold));
                w += adv[i];
                // Width stops at the last non-space, so trailing spaces do not shift centred or
                // right-aligned text.
                if (c.ch != ' ') wNoTrail = w;
            }
            if (e == s)
            {
                // An empty line keeps the size of the character that ended it, or the label's.
                float size = s < n ? arr[s].size : n > 0 ? arr[n - 1].size : baseSize;
                h = m.LineHeight(size, baseBold);
                a = m.Ascent(size, baseBold);
            }
            heights[li] = h * lineSpacing;
            ascents[li] = a;
            widths[li] = wNoTrail;
            total += heights[li];
            maxW = MathF.Max(maxW, wNoTrail);
        }

        int visible = ranges.Count;
        if (truncate)
        {
            // Counting stops at the first line that does not fit, so a very low rect can show
            // none.
            float acc = 0;
            visible = 0;
            for (int li = 0; li < ranges.Count; li++)
            {
                acc += heights[li];
                if (acc > rect.height + 0.001f) break;
                visible++;
            }
        }
        float shown = 0;
        for (int li = 0; li < visible; li++) shown += heights[li];

        // Only shown lines count here. In a rect 100 high, 40 of middle-aligned text starts 30
        // below the top, while 140 starts 20 above it.
        float top = rect.yMax - (rect.height - shown) * vAlign;
        for (int li = 0; li < ranges.Count; li++)
        {
            var (s, e, _) = ranges[li];
            float lx = rect.xMin + (rect.width - widths[li]) * hAlign;
            float cx = lx;
            if (li < visible)
                for (int i = s; i < e; i++)
                {
                    charX[i] = cx;
                    charLine[i] = li;
                    cx += adv[i];
                }
            lines[li] = new TextLine(s, e, lx, widths[li], top, heights[li], top - ascents[li]);
            top -= heights[li];
        }
        return new TextLayout(arr, charX, adv, charLine, lines, visible, maxW, total, baseSize);
    }
}
