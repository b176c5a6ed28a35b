/*
 * Checks that a row sizes itself to its label, with the label's width held between a minimum and a
 * maximum, and that the background follows the row. Build makes the nested rects, layout
 * components and controller, and the test steps two frames before it reads the sizes, because they
 * settle only after the first.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Widgets;

public class ContentSizeControllerTests
{
    private static (ContentSizeController c, RectTransform background, RectTransform row, RectTransform label) Build(WidgetScene s, string text)
    {
        var root = s.Rect("Coins Row", s.Root, Vector2.Zero, new Vector2(600, 120), image: false);
        var background = s.Rect("Background", root, Vector2.Zero, new Vector2(10, 10));
        var row = s.Rect("Row", root, Vector2.Zero, new Vector2(10, 100), image: false);
        // The group takes its children's widths but leaves their heights alone and stretches
        // nothing, so the row's width is the label's width plus the 20 and 30 of padding.
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.padding = new RectOffset { left = 20, right = 30 };
        (group.childControlWidth, group.childControlHeight, group.childForceExpandWidth, group.childForceExpandHeight) = (true, false, false, false);
        row.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var label = s.Rect("Amount", row, Vector2.Zero, new Vector2(10, 60), image: false);
        label.gameObject.AddComponent<Text>().text = text;
        label.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The controller's limited width is read back from this element, so the label needs one
        // beside its own fitter.
        label.gameObject.AddComponent<LayoutElement>();
        var c = root.gameObject.AddComponent<ContentSizeController>();
        (c.MinWidth, c.MaxWidth, c.adaptableSizeTransform, c.mainItemTransform) = (120, 300, label, row);
        return (c, background, row, label);
    }

    /// <summary>
    /// The first text is narrower than 120 and is raised to it; the second is wider than 300 and is
    /// cut to it.
    /// </summary>
    [Theory]
    [InlineData("9", 120)]
    [InlineData("1,234,567,890 coins and then some more", 300)]
    public void After_its_first_frame_the_row_takes_its_labels_width_within_the_limits(string text, float width)
    {
        using var s = new WidgetScene();
        var (_, background, row, label) = Build(s, text);
        s.Step(2);

        Assert.Equal(width, label.GetComponent<LayoutElement>()!.preferredWidth);
        Assert.Equal(width + 50, row.rect.width, 1);
        // The background ends up 50 narrower than the row. For "9" the row is 120 + 50 = 170 wide
        // and the background 170 + 50 - 100 = 120, with the row's height.
        Assert.Equal(new Vector2(row.rect.width + 50 - 100, row.rect.height), background.sizeDelta);
    }
}
