/*
 * Builds small boards from text rows and checks which outline pieces are generated and in which
 * cells. The Outline helper sets up a real board, then turns the position of each child of the
 * outline node back into a cell index. The tests compare piece names, cells and total counts for
 * full boards, a hole and a diagonal contact. The last one calls the generator directly, on a
 * panel that lacks the outline node.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.Tests.Board;

public class BoardOutlineTests
{
    /// <summary>
    /// The first string is the top row while y counts upward, so in { ".#", "#." } the active cells
    /// are (0, 1) and (1, 0).
    /// </summary>
    private static List<(string piece, int x, int y)> Outline(string[] rows)
    {
        var legend = new Dictionary<string, CellGO>();
        // The fixture takes cells separated by spaces, so ".#." is passed as ". # .".
        using var h = BoardHarness.Level(LevelFixtures.Level(rows.Select(r => string.Join(' ', r.ToCharArray())).ToArray(), legend));
        var parent = h.scene.gamePanel!.transform.Find("Board Outline")!;
        var result = new List<(string, int, int)>();
        foreach (var t in parent)
        {
            var p = t.position;
            Assert.Equal(NewBoardBordersGenerator.board_background_z, p.Z);
            // Undoes the cell centre offsets, 0.5 across and 0.6 up from the bounds. Rounding
            // absorbs float error that a plain cast would turn into the cell below.
            int x = (int)MathF.Round(p.X - h.board.geometry.boundsX - 0.5f);
            int y = (int)MathF.Round(p.Y - h.board.geometry.boundsY - 0.6f);
            result.Add((t.gameObject.name, x, y));
        }
        return result;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(9, 10)]
    public void A_full_board_has_four_outer_corners_and_one_piece_for_every_quarter_of_every_cell(int w, int hgt)
    {
        var pieces = Outline(Enumerable.Repeat(new string('.', w), hgt).ToArray());
        Assert.Equal(4 * w * hgt, pieces.Count);
        // Sorted by name to make the comparison independent of the order of generation. On the 1
        // by 1 board all four corners fall in cell (0, 0).
        var outer = pieces.Where(p => p.piece.StartsWith("outer", StringComparison.Ordinal)).OrderBy(p => p.piece).ToArray();
        Assert.Equal(new[]
        {
            ("outerBottomLeftSprite", 0, 0), ("outerBottomRightSprite", w - 1, 0),
            ("outerTopLeftSprite", 0, hgt - 1), ("outerTopRightSprite", w - 1, hgt - 1),
        }, outer);
        Assert.DoesNotContain(pieces, p => p.piece.StartsWith("inner", StringComparison.Ordinal));
        // Name and cell together must be unique, so a quarter drawn twice cannot make up for a
        // missing one in the count.
        Assert.Equal(4 * w * hgt, pieces.Distinct().Count());
    }

    [Fact]
    public void An_inactive_centre_cell_gets_an_inner_corner_in_each_quarter_and_its_neighbours_fills()
    {
        var pieces = Outline(new[] { "...", ".#.", "..." });
        var inner = pieces.Where(p => p.piece.StartsWith("inner", StringComparison.Ordinal)).OrderBy(p => p.piece).ToArray();
        Assert.Equal(new[]
        {
            ("innerBottomLeftSprite", 1, 1), ("innerBottomRightSprite", 1, 1), ("innerTopLeftSprite", 1, 1), ("innerTopRightSprite", 1, 1),
        }, inner);
        Assert.Contains(("fillTopRight", 0, 0), pieces);
        Assert.Contains(("fillBottomLeft", 2, 2), pieces);
        // Eight active cells with four quarters each give 32, and the four inner corners in the
        // hole make 36.
        Assert.Equal(4 * 8 + 4, pieces.Count);
    }

    [Fact]
    public void Two_cells_touching_at_a_corner_get_fills_and_inner_corners_at_the_shared_point()
    {
        var pieces = Outline(new[] { ".#", "#." });
        Assert.Contains(("fillBottomRight", 0, 1), pieces);
        Assert.Contains(("fillTopLeft", 1, 0), pieces);
        Assert.Contains(("innerTopRightSprite", 0, 0), pieces);
        Assert.Contains(("innerBottomLeftSprite", 1, 1), pieces);
        // The three quarters of each active cell away from the shared point give 6, and the four
        // pieces asserted above make 10.
        Assert.Equal(3 * 2 + 4, pieces.Count);
    }

    [Fact]
    public void An_outline_without_its_parent_node_is_reported_not_thrown()
    {
        using var w = new World { RethrowErrors = true };
        var gen = new GameObject("gen").AddComponent<NewBoardBordersGenerator>();
        // The panel has no children, so there is no outline node to find. The call must return
        // normally and leave the node's name in the log.
        gen.GamePanelObject = new GameObject("panel");
        gen.generateBorders(new Cell[1, 1] { { new Cell(0, 0, 0, 0, true) } });
        Assert.True(w.Log.Contains("Board Outline"));
    }
}
