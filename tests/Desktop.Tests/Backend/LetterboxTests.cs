/*
 * Checks how a logical screen is fitted into a window: Letterbox.Fit gives one scale and the
 * offset of the centred picture, and ToLogical and ToWindow convert points through them. Most
 * tests fit a fixed 1080 by 1920 screen; one takes the logical size from ScreenInfo.ShapeFor,
 * which follows the window's shape within limits. The last test covers the parsing of window size
 * text.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.RaylibBackend.Window;

namespace Caprivolt.Desktop.Tests.Backend;

public class LetterboxTests
{
    private static readonly Vector2 Logical = new(1080, 1920);

    /// <summary>
    /// The smaller of the two axis ratios wins. For 1000 by 1000 that is 1000/1920, so the picture
    /// is 1080 × 0.5208 = 562.5 wide and each side bar is (1000 - 562.5) / 2 = 218.75.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(1080, 1920, 1f, 0, 0)]
    [InlineData(1000, 1000, 1000f / 1920, 218.75f, 0)] // pillarbox
    [InlineData(540, 1200, 0.5f, 0, 120)] // letterbox
    public void The_logical_screen_is_scaled_to_fit_and_centred(int w, int h, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(new Vector2(w, h), Logical);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offsetX, box.Offset.X, 2);
        Assert.Equal(offsetY, box.Offset.Y, 2);
    }

    /// <summary>
    /// The bars show the limits of the shape. At 1200 by 800 a 3:4 screen is 600 wide, leaving 300
    /// on each side; at 400 by 1200 the tallest shape, that of 540 by 1170, is 866.67 high, leaving
    /// 166.67 above and below.
    /// </summary>
    [Theory]
    [InlineData(768, 1024, 0, 0)] // tablet: fills the window
    [InlineData(540, 1170, 0, 0)] // tall: fills it
    [InlineData(1200, 800, 300, 0)] // landscape: the 3:4 screen between bars
    [InlineData(400, 1200, 0, 166.67f)] // taller than the tallest: bars above and below
    public void The_screen_a_window_shape_gives_fills_it_within_the_range_and_is_letterboxed_beyond(int w, int h, float offsetX, float offsetY)
    {
        var (lw, lh) = ScreenInfo.ShapeFor(w, h);
        var box = Letterbox.Fit(new Vector2(w, h), new Vector2(lw, lh));
        Assert.Equal(offsetX, box.Offset.X, 1);
        Assert.Equal(offsetY, box.Offset.Y, 1);
        // The window's centre is the screen's centre, so a click there hits the middle of the layout.
        var centre = box.ToLogical(new Vector2(w / 2f, h / 2f), out bool inside);
        Assert.True(inside);
        Assert.Equal(lw / 2f, centre.X, 2);
        Assert.Equal(lh / 2f, centre.Y, 2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 1000)]
    [InlineData(700, 900)]
    public void Window_points_map_to_logical_pixels_with_y_up_and_back(int w, int h)
    {
        var box = Letterbox.Fit(new Vector2(w, h), Logical);
        // The window's top-left of the picture is the logical top-left: x 0, y at the top (1920).
        var topLeft = box.ToLogical(box.Offset, out bool inside);
        // The picture's very corner counts as inside.
        Assert.True(inside);
        Assert.Equal(0, topLeft.X, 2);
        Assert.Equal(1920, topLeft.Y, 2);
        // Off-centre points are included because a flipped or swapped axis would still map the
        // centre onto itself.
        foreach (var p in new[] { new Vector2(800, 150), new Vector2(1, 1), new Vector2(540, 960), new Vector2(1079, 1919) })
        {
            var back = box.ToLogical(box.ToWindow(p), out bool isInside);
            Assert.True(isInside);
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
    }

    [Fact]
    public void The_bars_of_a_pillarboxed_window_are_not_on_the_logical_screen()
    {
        // The picture spans x 218.75 to 781.25 here, so 100 and 900 fall in the bars.
        var box = Letterbox.Fit(new Vector2(1000, 1000), Logical);
        box.ToLogical(new Vector2(100, 500), out bool leftBar);
        box.ToLogical(new Vector2(900, 500), out bool rightBar);
        box.ToLogical(new Vector2(500, 500), out bool middle);
        Assert.False(leftBar);
        Assert.False(rightBar);
        Assert.True(middle);
    }

    /// <summary>
    /// The separator may be either case. A positive size that is too small is raised, while zero,
    /// negative or malformed sizes are refused and leave both results at 0.
    /// </summary>
    [Theory]
    [InlineData("540x960", true, 540, 960)]
    [InlineData("1000X1000", true, 1000, 1000)]
    [InlineData("100x100", true, 270, 480)] // raised to the minimum
    [InlineData("540", false, 0, 0)]
    [InlineData("ax960", false, 0, 0)]
    [InlineData("-5x10", false, 0, 0)]
    [InlineData("0x960", false, 0, 0)]
    public void Window_sizes_parse_and_respect_the_minimum(string text, bool ok, int w, int h)
    {
        Assert.Equal(ok, WindowSettings.TryParseSize(text, out int pw, out int ph));
        Assert.Equal((w, h), (pw, ph));
    }
}
