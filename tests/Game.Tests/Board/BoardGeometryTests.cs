/*
 * Pins the view size and board position that BoardGeometry computes from a screen size, a tablet
 * flag and a board size. The first two tests compare fixed numbers for a phone and a tablet. The
 * last takes the largest permitted board and shows that it fits, and that one more column or row
 * would not.
 */
using Caprivolt.Game.Board;

namespace Caprivolt.Game.Tests.Board;

public class BoardGeometryTests
{
    [Fact]
    public void A_phone_screen_shows_9_5_units_across_with_the_board_centred_between_the_displays()
    {
        var g = BoardGeometry.Compute(1080, 1920, false, 9, 10);
        Assert.Equal(8.444f, g.orthographicSize, 3);
        Assert.Equal(7.653f, g.boardCentreHeight, 3);
        Assert.Equal(-4.5f, g.boundsX);
        Assert.Equal(-5.792f, g.boundsY, 3);
        // Cell centres lie 0.5 right of the left bound but 0.6 above the lower one: -4.5 + 0.5 =
        // -4.0 and -5.792 + 0.6 = -5.192.
        Assert.Equal(-4.0f, g.CellX(0), 3);
        Assert.Equal(-5.192f, g.CellY(0), 3);
    }

    [Fact]
    public void A_wide_tablet_screen_widens_the_view()
    {
        var g = BoardGeometry.Compute(1000, 1300, true, 9, 10);
        Assert.Equal(8.069f, g.orthographicSize, 3);
        Assert.Equal(7.0776f, g.boardCentreHeight, 3);
    }

    [Fact]
    public void The_largest_board_a_level_file_may_hold_fits_in_the_view_between_the_displays()
    {
        int cols = BoardGeometry.MAX_COLUMNS, rows = BoardGeometry.MaxVisibleRows;
        Assert.Equal((9, 10), (cols, rows));
        var g = BoardGeometry.Compute(1080, 1920, false, cols, rows);
        // 8.444 * 0.5625 = 4.75, so the view is 9.5 units wide: nine columns fit and ten do not.
        float halfWidth = g.orthographicSize * 1080f / 1920f;
        Assert.InRange(g.boundsX, -halfWidth, 0);
        Assert.InRange(g.boundsX + cols, 0, halfWidth);
        // Lower display: a quarter of the view width from the bottom; upper display: 3.96 units below the top.
        float bottom = -g.orthographicSize + BoardGeometry.VIEW_WIDTH * 0.25f, top = g.orthographicSize - 3.9583333f;
        Assert.InRange(g.boundsY, bottom, top);
        Assert.InRange(g.boundsY + rows, bottom, top);
        // One more column or row would not fit.
        Assert.True(cols + 1 > 2 * halfWidth);
        Assert.True(rows + 1 > top - bottom);
    }
}
