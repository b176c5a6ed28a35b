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
}
