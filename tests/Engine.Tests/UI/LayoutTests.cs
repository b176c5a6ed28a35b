/*
 * Checks where layout groups and size fitters put their children and how large they become. Row
 * builds a standard horizontal group, and Place turns a child's position into distances from the
 * panel's top-left corner, so that the expected values can be added up from padding, sizes and
 * gaps. Layout is worked out during a scene step, so each test sets its options, calls Step and
 * only then measures. The later tests put a fitter on a column, on a row holding that column, and
 * on a text label.
 */
using System.Numerics;
using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Padding is left 10, right 20, top 5 and bottom 15, which leaves 970 by 180 for the children.
    /// Each child's own size equals its preferred size, so the same numbers hold whether or not the
    /// group controls the sizes. Heights grow by 10 per child, starting at 40.
    /// </summary>
    private static (RectTransform panel, HorizontalLayoutGroup group, RectTransform[] children) Row(UiScene s, params float[] widths)
    {
        var panel = s.Rect("row", s.Root, Vector2.Zero, new Vector2(1000, 200), image: false);
        var g = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.padding = new RectOffset(10, 20, 5, 15);
        g.spacing = 30;
        var kids = new RectTransform[widths.Length];
        for (int i = 0; i < widths.Length; i++)
        {
            kids[i] = s.Rect("c" + i, panel, Vector2.Zero, new Vector2(widths[i], 40 + 10 * i));
            var le = kids[i].gameObject.AddComponent<LayoutElement>();
            le.preferredWidth = widths[i];
            le.preferredHeight = 40 + 10 * i;
        }
        return (panel, g, kids);
    }

    /// <summary>Left edge and top edge of a child, measured from the panel's top-left corner.</summary>
    private static (float left, float top, float width, float height) Place(RectTransform panel, RectTransform child)
    {
        var pr = panel.rect;
        var lp = child.localPosition;
        var r = child.rect;
        // The local position is that of the child's pivot, so adding the rect's own edge gives the
        // edge in panel space. With the panel's left at -500, a centred child 100 wide at x = -440
        // gives -440 - 50 + 500 = 10. Y points up, so the top is subtracted the other way round.
        return (lp.X + r.xMin - pr.xMin, pr.yMax - (lp.Y + r.yMax), r.width, r.height);
    }

    [Fact]
    public void Row_places_children_with_padding_and_spacing_at_their_own_size()
    {
        using var s = new UiScene();
        var (panel, g, kids) = Row(s, 100, 200, 150);
        g.childControlWidth = g.childControlHeight = false;
        g.childForceExpandWidth = g.childForceExpandHeight = false;
        s.Step();
        Assert.Equal((10f, 5f, 100f, 40f), Place(panel, kids[0]));
        // Each left edge is the previous one plus that child's width and the gap: 10 + 100 + 30 =
        // 140, then 140 + 200 + 30 = 370.
        Assert.Equal((140f, 5f, 200f, 50f), Place(panel, kids[1]));
        Assert.Equal((370f, 5f, 150f, 60f), Place(panel, kids[2]));
    }

    [Fact]
    public void Force_expand_shares_the_leftover_width_between_children()
    {
        using var s = new UiScene();
        var (panel, g, kids) = Row(s, 100, 200, 150);
        g.childControlWidth = true;
        g.childForceExpandWidth = true;
        g.childControlHeight = true;
        g.childForceExpandHeight = false;
        s.Step();
        // Taking padding, two gaps and the preferred widths from 1000 leaves 460, about 153.33 for
        // each child. The shares are equal, not in proportion to the widths.
        float extra = (1000 - 30 - 60 - 450) / 3f;
        var (l0, _, w0, h0) = Place(panel, kids[0]);
        var (l1, _, w1, _) = Place(panel, kids[1]);
        var (l2, _, w2, _) = Place(panel, kids[2]);
        Assert.Equal(10, l0, 3);
        Assert.Equal(100 + extra, w0, 3);
        Assert.Equal(10 + w0 + 30, l1, 3);
        Assert.Equal(200 + extra, w1, 3);
        // The last right edge must meet the right padding exactly, which shows that no width is
        // lost or used twice.
        Assert.Equal(1000 - 20, l2 + w2, 3);
        // Height is controlled but not expanded, so the child keeps its preferred 40 and does not
        // fill the 180 available.
        Assert.Equal(40, h0, 3);
    }

    [Fact]
    public void Centred_alignment_puts_the_leftover_space_on_both_sides()
    {
        using var s = new UiScene();
        var (panel, g, kids) = Row(s, 100, 200, 150);
        g.childControlWidth = g.childControlHeight = false;
        g.childForceExpandWidth = g.childForceExpandHeight = false;
        g.childAlignment = TextAnchor.MiddleCenter;
        s.Step();
        var (left, top, _, _) = Place(panel, kids[0]);
        // 540 is 30 of padding, 60 of gaps and 450 of children, so 230 is left on each side and
        // the first child starts at 240. Vertically, (180 - 40) / 2 puts it 70 below the top
        // padding.
        Assert.Equal(10 + (1000 - 540) / 2f, left, 3);
        Assert.Equal(5 + (180 - 40) / 2f, top, 3);
        kids[1].gameObject.SetActive(false); // inactive children take no place
        s.Step();
        // Without the middle child its gap goes too: 30 + 30 + 100 + 150 = 310. The third child
        // then follows the first by 100 + 30.
        Assert.Equal(10 + (1000 - 310) / 2f, Place(panel, kids[0]).left, 3);
        Assert.Equal(Place(panel, kids[0]).left + 130, Place(panel, kids[2]).left, 3);
    }

    [Fact]
    public void Column_with_fitter_grows_to_its_children_and_nests_inside_a_row()
    {
        using var s = new UiScene();
        var column = s.Rect("column", s.Root, Vector2.Zero, new Vector2(400, 10), image: false);
        // With the pivot on the top edge, the column grows downwards when the fitter changes its
        // height.
        column.pivot = new Vector2(0.5f, 1);
        var v = column.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(0, 0, 20, 30);
        v.spacing = 10;
        v.childForceExpandHeight = false;
        column.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var items = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            var it = s.Rect("item" + i, column, Vector2.Zero, new Vector2(50, 50));
            it.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
            items.Add(it);
        }
        s.Step();
        // Top padding, three items of 100, two gaps of 10 and bottom padding make 370. The second
        // item starts at 20 + 100 + 10 = 130.
        Assert.Equal(20 + 300 + 20 + 30, column.rect.height, 3);
        Assert.Equal(400, items[0].rect.width, 3); // force-expand width fills the column
        Assert.Equal((0f, 20f + 110f, 400f, 100f), Place(column, items[1]));

        // The same column as the child of a fitted row: the row takes the column's preferred size.
        var row = s.Rect("row", s.Root, Vector2.Zero, new Vector2(10, 10), image: false);
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.childForceExpandWidth = h.childForceExpandHeight = false;
        var fit = row.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        column.SetParent(row, false);
        var side = s.Rect("side", row, Vector2.Zero, new Vector2(10, 10));
        side.gameObject.AddComponent<LayoutElement>().preferredWidth = 250;
        s.Step();
        Assert.Equal(250, row.rect.width, 3); // the column asks for no width: its items have none
        // Across a row the tallest child decides, here the column with the 370 worked out above.
        Assert.Equal(370, row.rect.height, 3);
    }

    [Fact]
    public void Fitter_sizes_a_label_to_its_wrapped_text()
    {
        using var s = new UiScene();
        var label = s.Rect("label", s.Root, Vector2.Zero, new Vector2(300, 10), image: false);
        var text = label.gameObject.AddComponent<Text>();
        text.fontSize = 40;
        text.text = "one two three four five six seven";
        label.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        s.Step();
        // Makes sure the text really wraps; on a single line the height checks below would say
        // nothing about wrapping.
        Assert.True(text.lineCount > 1);
        Assert.Equal(text.lineCount * 40 * ApproximateTextMeasurer.LineHeightEm, label.rect.height, 3);
        Assert.Equal(text.preferredHeight, label.rect.height, 3);
    }
}
