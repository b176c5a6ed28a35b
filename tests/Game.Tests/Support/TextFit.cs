using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Tests.Support;

/// <summary>Whether a shown text fits the box it is laid out in, with the world's text measurer.</summary>
public static class TextFit
{
    /// <summary>Slack, in logical pixels, for rounding in the layout.</summary>
    public const float Slack = 1f;

    /// <summary>Why <paramref name="t"/>'s text does not fit its rect, or null when it does (or shows nothing).</summary>
    public static string? Problem(Text t)
    {
        var s = t.text;
        if (string.IsNullOrWhiteSpace(s) || !t.isActiveAndEnabled) return null;
        var layout = t.GetLayout();
        var rect = t.rectTransform.rect;
        if (layout.lines.Count == 0) return null;
        if (layout.visibleLineCount < layout.lines.Count) return $"cut after {layout.visibleLineCount} of {layout.lines.Count} lines";
        float widest = 0;
        foreach (var line in layout.lines) widest = Math.Max(widest, line.width);
        if (widest > rect.width + Slack) return $"{widest:0} wide in a box of {rect.width:0}";
        if (t.verticalOverflow == VerticalWrapMode.Overflow && layout.lines.Count > 1 && layout.height > rect.height + Slack)
            return $"{layout.height:0} high in a box of {rect.height:0}";
        for (int i = 1; i < layout.lines.Count; i++)
        {
            int at = layout.lines[i].start;
            if (at <= 0 || at >= layout.characterCount) continue;
            char before = layout.characters[at - 1].ch, after = layout.characters[at].ch;
            if (char.IsLetterOrDigit(before) && char.IsLetterOrDigit(after)) return "a word broken across two lines";
        }
        return null;
    }

    /// <summary>Every text under <paramref name="root"/> (active ones) that does not fit, as "path: 'text' problem".</summary>
    public static List<string> Problems(GameObject root)
    {
        var list = new List<string>();
        foreach (var t in root.GetComponentsInChildren<Text>())
            if (Problem(t) is { } p) list.Add($"{Engine.Hosting.SceneTree.PathOf(t.gameObject)}: \"{t.text}\" {p}");
        return list;
    }
}
