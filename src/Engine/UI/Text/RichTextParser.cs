/*
 * Scans a label's string once, left to right, and yields a flat list of styled characters with the
 * markup taken out. The list-filling Parse drives the work: at a '<' it asks TryTag whether a tag
 * starts there, applies the result to a bold counter and to colour and size stacks, then jumps
 * past the tag. Other characters take the style in force at that point. TryTag reads the size
 * stack but leaves changes to Parse.
 */
using System.Globalization;

namespace Caprivolt.Engine.UI;

/// <summary>
/// Turns a label's text into styled characters. Understood tags: &lt;b&gt;, &lt;i&gt; (accepted, drawn
/// upright), &lt;color=#rrggbb[aa]&gt; or &lt;color=name&gt;, &lt;size=N&gt; or &lt;size=N%&gt;, each with its
/// closing tag, nested to any depth. A "&lt;" that does not open a well-formed known tag is shown as
/// text; a closing tag with nothing open is dropped.
/// </summary>
public static class RichTextParser
{
    public static List<TextChar> Parse(string? text, float baseSize, bool baseBold = false, bool richText = true, bool upperCase = false)
    {
        // Each input character yields at most one TextChar, so this capacity is enough without
        // regrowth.
        var list = new List<TextChar>(text?.Length ?? 0);
        Parse(text, baseSize, baseBold, richText, upperCase, list);
        return list;
    }

    public static void Parse(string? text, float baseSize, bool baseBold, bool richText, bool upperCase, List<TextChar> into)
    {
        // The caller's list is emptied first, so it can be reused, and null or empty text leaves
        // it empty.
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        // Bold carries no value, so a depth count is enough: two opens and one close leave text
        // bold. Colours and sizes need stacks, so that closing one restores the enclosing value.
        int boldDepth = 0;
        var colors = new List<Color>(2);
        var sizes = new List<float>(2);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (richText && c == '<' && TryTag(text, i, baseSize, sizes, out int end, out var tag))
            {
                switch (tag.kind)
                {
                    case TagKind.Bold: boldDepth++; break;
                    case TagKind.BoldEnd: if (boldDepth > 0) boldDepth--; break;
                    case TagKind.Color: colors.Add(tag.color); break;
                    case TagKind.ColorEnd: if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); break;
                    case TagKind.Size: sizes.Add(tag.size); break;
                    case TagKind.SizeEnd: if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); break;
                }
                // The end index is that of the '>', and the loop's own increment steps past it.
                i = end;
                continue;
            }
            // Dropping carriage returns turns a CR LF pair into the single line feed that layout
            // breaks at.
            if (c == '\r') continue;
            // Upper-casing comes after tag recognition, so tag values reach TryTag unchanged.
            if (upperCase) c = char.ToUpperInvariant(c);
            // Kept beside the colour so that untagged text, stored as white, differs from text
            // tagged white.
            bool hasColor = colors.Count > 0;
            into.Add(new TextChar(c, baseBold || boldDepth > 0, sizes.Count > 0 ? sizes[^1] : baseSize,
                hasColor ? colors[^1] : Color.white, hasColor));
        }
    }

    /// <summary>Plain text with the tags removed (what a reader sees).</summary>
    public static string Strip(string? text)
    {
        // The size of 1 has no effect here, since only the characters are read back.
        var chars = Parse(text, 1);
        return string.Create(chars.Count, chars, (span, cs) => { for (int i = 0; i < span.Length; i++) span[i] = cs[i].ch; });
    }

    private enum TagKind { Bold, BoldEnd, Italic, ItalicEnd, Color, ColorEnd, Size, SizeEnd }

    private readonly record struct Tag(TagKind kind, Color color, float size);

    /// <summary>
    /// When this returns false, the end index and tag mean nothing and the caller shows the '&lt;'
    /// as text.
    /// </summary>
    private static bool TryTag(string s, int open, float baseSize, List<float> sizes, out int end, out Tag tag)
    {
        tag = default;
        end = s.IndexOf('>', open + 1);
        if (end < 0) return false;
        int nextOpen = s.IndexOf('<', open + 1, end - open - 1);
        if (nextOpen >= 0) return false; // "a < b <b>" : the first '<' is text
        var body = s.AsSpan(open + 1, end - open - 1).Trim();
        if (body.Length == 0) return false;

        if (body[0] == '/')
        {
            var name = body[1..].Trim();
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = new(TagKind.BoldEnd, default, 0); return true; }
            if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) { tag = new(TagKind.ItalicEnd, default, 0); return true; }
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) { tag = new(TagKind.ColorEnd, default, 0); return true; }
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) { tag = new(TagKind.SizeEnd, default, 0); return true; }
            return false;
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = new(TagKind.Bold, default, 0); return true; }
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase)) { tag = new(TagKind.Italic, default, 0); return true; }

        int eq = body.IndexOf('=');
        if (eq <= 0) return false;
        var key = body[..eq].Trim();
        var value = Unquote(body[(eq + 1)..].Trim());
        if (value.Length == 0) return false;
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (!ColorUtility.TryParseHtmlString(value.ToString(), out var col)) return false;
            tag = new(TagKind.Color, col, 0);
            return true;
        }
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            // The emptiness check above makes reading the last character valid. A lone '%' leaves
            // an empty number, which fails to parse.
            bool percent = value[^1] == '%';
            var num = percent ? value[..^1] : value;
            // The invariant culture keeps '.' as the decimal point on every machine. Zero passes;
            // negative, NaN and infinite sizes do not.
            if (!float.TryParse(num, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < 0) return false;
            // Percentages apply to the innermost open size: with a base of 20, 50% gives 10, and
            // another 50% nested inside gives 5.
            float current = sizes.Count > 0 ? sizes[^1] : baseSize;
            tag = new(TagKind.Size, default, percent ? current * v / 100f : v);
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // The length test stops a single quote character from matching itself as both ends.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1].Trim();
        return v;
    }
}
