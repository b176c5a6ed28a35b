/*
 * Checks how marked-up text becomes styled characters, and how a label groups, wraps and sizes
 * them. The parser tests look at lists of characters, each carrying its own bold flag, colour and
 * size. The label tests read the results through GetRuns, where neighbours of the same style share
 * a run, and GetLayout, which gives the lines. Expected widths use 0.55 of the font size per
 * character and heights use the measurer's line height, so no real font is involved.
 */
using System.Numerics;
using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.Tests.UI;

public class RichTextTests
{
    private static string Plain(List<TextChar> cs) => new(cs.Select(c => c.ch).ToArray());

    [Fact]
    public void Bold_colour_and_size_tags_nest_and_close_in_order()
    {
        // The 10 is the base size, which comes back once the size tag closes. The colour's last
        // two hex digits are its alpha, 0x80 = 128.
        var cs = RichTextParser.Parse("a<b>b<color=#ff000080>c<size=20>d</size>e</color>f</b>g", 10);
        Assert.Equal("abcdefg", Plain(cs));
        Assert.Equal(new[] { false, true, true, true, true, true, false }, cs.Select(c => c.bold));
        Assert.Equal(new[] { false, false, true, true, true, false, false }, cs.Select(c => c.hasColor));
        Assert.Equal(new[] { 10f, 10, 10, 20, 10, 10, 10 }, cs.Select(c => c.size));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), cs[2].color);
    }

    [Fact]
    public void Nested_colours_restore_the_outer_one()
    {
        var cs = RichTextParser.Parse("<color=red>r<color=#00ff00>g</color>r</color>w", 10);
        Assert.Equal(new[] { Color.red, new Color(0, 1, 0), Color.red }, cs.Take(3).Select(c => c.color));
        // After the outermost colour closes, the character has no colour of its own, which differs
        // from having the default one.
        Assert.False(cs[3].hasColor);
    }

    /// <summary>
    /// A tag is removed only if its name is known and its value can be read; otherwise it stays as
    /// text. A known closing tag goes even with nothing open, so the bad colour keeps its opening
    /// tag but loses its closing one. Names ignore case, and a colour value may be quoted.
    /// </summary>
    [Theory]
    [InlineData("1 < 2", "1 < 2")]
    [InlineData("a <b>bold</b> < c", "a bold < c")]
    [InlineData("<", "<")]
    [InlineData("x<>y", "x<>y")]
    [InlineData("<unknown>tag</unknown>", "<unknown>tag</unknown>")]
    [InlineData("<color=notacolour>x</color>", "<color=notacolour>x")]
    [InlineData("<size=big>x", "<size=big>x")]
    [InlineData("stray </b> close", "stray  close")]
    [InlineData("<B>caps</B>", "caps")]
    [InlineData("<color=\"#0000ff\">q</color>", "q")]
    public void Stray_and_unknown_tags_are_shown_as_text(string input, string shown)
    {
        Assert.Equal(shown, RichTextParser.Strip(input));
    }

    [Fact]
    public void Rich_text_off_shows_tags_and_upper_casing_leaves_them_alone()
    {
        Assert.Equal("<b>x</b>", Plain(RichTextParser.Parse("<b>x</b>", 10, richText: false)));
        var up = RichTextParser.Parse("<color=red>héros</color> ß", 10, upperCase: true);
        // Upper-casing works on the characters, not on the tags, and leaves ß as a single
        // character.
        Assert.Equal("HÉROS ß", Plain(up));
        Assert.True(up[0].hasColor);
    }

    [Fact]
    public void Label_counts_characters_after_tags_and_hides_those_past_the_visible_count()
    {
        using var s = new UiScene();
        var t = s.Rect("label", s.Root, Vector2.Zero, new Vector2(2000, 200), image: false).gameObject.AddComponent<Text>();
        t.text = "<b>Hero</b> wins";
        Assert.Equal(9, t.characterCount);
        Assert.Equal("Hero wins", string.Concat(t.GetRuns().Select(r => r.text)));
        Assert.Equal(2, t.GetRuns().Count); // bold, then regular

        t.maxVisibleCharacters = 6;
        Assert.Equal("Hero w", string.Concat(t.GetRuns().Select(r => r.text)));
        t.maxVisibleCharacters = 0;
        Assert.Empty(t.GetRuns());
        Assert.Equal(0, t.renderedHeight);
        // A limit beyond the end of the text simply shows all nine characters.
        t.maxVisibleCharacters = 9999;
        Assert.Equal(9, t.GetRuns().Sum(r => r.text.Length));
    }

    [Fact]
    public void Per_character_alpha_splits_runs_and_resets_with_new_text()
    {
        using var s = new UiScene();
        var t = s.Rect("label", s.Root, Vector2.Zero, new Vector2(2000, 200), image: false).gameObject.AddComponent<Text>();
        t.color = new Color(1, 1, 0, 1);
        t.text = "abcd";
        // These colours replace the label's yellow for each character, so the alpha calls that
        // follow act on white.
        for (int i = 0; i < 4; i++) t.SetCharacterColor(i, new Color(1, 1, 1, 0));
        t.SetCharacterAlpha(0, 1);
        t.SetCharacterAlpha(1, 0.5f);
        var runs = t.GetRuns();
        // c and d still have the same style, so they share one run.
        Assert.Equal(new[] { "a", "b", "cd" }, runs.Select(r => r.text));
        Assert.Equal(new[] { 1f, 0.5f, 0f }, runs.Select(r => r.color.a));
        Assert.Equal(Color.white, runs[0].color);

        t.text = "abcde";
        // New text drops the per-character colours, even at positions that had one, and the
        // label's own colour applies again.
        Assert.Equal(new Color(1, 1, 0, 1), t.GetCharacterColor(2));
        Assert.Single(t.GetRuns());
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_aligns_lines_and_reports_heights()
    {
        using var s = new UiScene();
        var rt = s.Rect("label", s.Root, Vector2.Zero, new Vector2(200, 600), image: false);
        var t = rt.gameObject.AddComponent<Text>();
        t.fontSize = 50;
        t.alignment = TextAnchor.UpperCenter;
        t.text = "aaaa bbbb cccc";
        var l = t.GetLayout();
        // A word is 4 * 0.55 * 50 = 110 wide and two with a space are 247.5, over the 200
        // available, so each word gets its own line.
        Assert.Equal(3, l.lines.Count);
        float lineH = 50 * ApproximateTextMeasurer.LineHeightEm;
        Assert.Equal(3 * lineH, t.preferredHeight, 3);
        float wordW = 4 * 0.55f * 50;
        // Line positions count from the rect's centre, so a centred line of 110 starts at -55.
        Assert.Equal(-wordW / 2, l.lines[1].x, 3);
        Assert.Equal(300, l.lines[0].top, 3); // the rect's top (pivot at its centre)
        // The preferred width is that of the text on one line, 14 * 27.5 = 385, whatever the width
        // of the rect.
        Assert.True(t.preferredWidth > 200);

        t.maxVisibleCharacters = 6; // "aaaa b": two lines hold visible characters
        Assert.Equal(2 * lineH, t.renderedHeight, 3);

        t.text = "aaaaaaaaaaaaaaaaaaaa"; // one word wider than the rect breaks inside
        Assert.True(t.GetLayout().lines.Count > 1);
        // Seven characters take 192.5 and an eighth would pass 200, so the long word has to be
        // split. The extra 0.01 allows for rounding.
        Assert.All(t.GetLayout().lines, line => Assert.True(line.width <= 200.01f));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        using var s = new UiScene();
        var t = s.Rect("label", s.Root, Vector2.Zero, new Vector2(400, 60), image: false).gameObject.AddComponent<Text>();
        t.text = "Level complete";
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 80;
        var l = t.GetLayout();
        Assert.Single(l.lines);
        Assert.True(l.height <= 60.01f && l.width <= 400, $"{l.width} x {l.height} at {l.fontSize}");
        // At size 50 the text is 14 * 0.55 * 50 = 385 wide, still within 400.
        Assert.Equal(50, l.fontSize); // 60 / 1.2: the height is the limit here
    }
}
