/*
 * Checks how a level description becomes a board before any move is made: piece placement,
 * reference cells, wall and block artwork, colours and the generator's lists. A test maps tokens
 * to cells, draws rows from top to bottom, builds with BoardHarness.Level and reads the result
 * from h.cells and h.generator. Cells are addressed [x, y] with y = 0 in the last drawn row. The
 * build runs column by column from the bottom up, and the expected lists depend on that order.
 * Changes to the level or the legend must come before the build.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.Tests.Board;

public class InitialBuildTests
{
    /// <summary>
    /// A token given twice throws here, as ToDictionary refuses duplicate keys.
    /// </summary>
    private static Dictionary<string, CellGO> Legend(params (string token, CellGO cell)[] entries) => entries.ToDictionary(e => e.token, e => e.cell);

    [Fact]
    public void A_pizza_anchored_at_2_3_makes_three_markers_named_for_its_anchor()
    {
        var legend = Legend(("Z", LevelFixtures.Special("pizza")), ("r", LevelFixtures.Special("pizza", reserved: true)));
        // Z stands in the third of six rows, which is y = 3, so the pizza covers (2, 3), (3, 3),
        // (2, 4) and (3, 4).
        var level = LevelFixtures.Level(new[]
        {
            ". . . . .",
            ". . r r .",
            ". . Z r .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
        }, legend);
        using var h = BoardHarness.Level(level);
        Assert.Equal(Piece.PIZZA, h.cells[2, 3].specialPieceGO!.GetComponent<Piece>()!.specialPieceId);
        // A covered cell holds no piece of its own, yet it isn't empty: its marker carries the
        // anchor's coordinates, so a hit on it can be led back to the pizza.
        foreach (var (x, y) in new[] { (2, 4), (3, 4), (3, 3) })
        {
            var c = h.cells[x, y];
            Assert.True(c.IsReferenceCell());
            Assert.Equal(new[] { 2, 3 }, c.specialPieceReference);
            Assert.Equal("ref to 2,3", c.GetReferenceGO()!.name);
            Assert.False(c.emptyCell);
            Assert.False(c.normalPiece || c.specialPiece);
            Assert.Equal(1f, c.GetReferenceGO()!.transform.position.Z);
        }
        Assert.Equal(3, h.Grid().Count(ch => ch == '+'));
    }

    [Fact]
    public void Money_bags_are_counted_but_the_giant_one_is_not()
    {
        var legend = Legend(("$", LevelFixtures.Special("moneybag")), ("M", LevelFixtures.Special("giant_moneybag")),
            ("r", LevelFixtures.Special("giant_moneybag", reserved: true)));
        var level = LevelFixtures.Level(new[] { "$ r r", "_ M r", "$ _ _" }, legend);
        using var h = BoardHarness.Level(level);
        // The giant bag prints as $ in the grid too, so the drawing shows three while the count
        // must stay at 2.
        Assert.Equal(2, h.generator.gravityPiecesCount);
        Assert.True(h.generator.hasGravityPieces);
        Assert.Equal("$++\n.$+\n$..", h.Grid());
    }

    [Fact]
    public void Blocks_take_the_even_row_pool_on_even_rows_and_the_odd_row_pool_on_odd_rows()
    {
        var legend = Legend(("x", LevelFixtures.Special("single_block")), ("X", LevelFixtures.Special("double_block")));
        var level = LevelFixtures.Level(new[] { "X .", "x X", "x ." }, legend);
        using var h = BoardHarness.Level(level);
        GameObject At(int x, int y) => h.cells[x, y].specialPieceGO!;
        // This works for objects already on the board because a pool keeps them in pooledObjects
        // while they are in use.
        bool From(string poolId, GameObject go) => h.pools.GetPoolForPiece(poolId)!.pooledObjects.Contains(go);
        // Even rows use the pool ending in 1 and odd rows the one ending in 2: the double block at
        // (1, 1) comes from double_block_2, the one at (0, 2) from double_block_1.
        Assert.True(From("single_block_1", At(0, 0)));
        Assert.True(From("single_block_2", At(0, 1)));
        Assert.True(From("double_block_2", At(1, 1)));
        Assert.True(From("double_block_1", At(0, 2)));
        // The pool suffix is only for choosing artwork; the piece keeps the plain id, whichever
        // row it stands on.
        Assert.Equal(Piece.SINGLE_BLOCK, At(0, 1).GetComponent<Piece>()!.specialPieceId);
        Assert.Equal(2, At(1, 1).GetComponent<Piece>()!.lifes);
    }

    /// <summary>
    /// Reads the child's own active flag, not that of its parents. A path that doesn't exist gives
    /// null and throws, so a renamed child fails loudly and isn't taken for hidden.
    /// </summary>
    private static bool Shown(GameObject go, string path) => go.transform.Find(path)!.gameObject.activeSelf;

    [Fact]
    public void An_L_of_walls_gives_the_corner_wall_its_left_and_bottom_borders_and_an_inner_top_right_corner()
    {
        var legend = Legend(("w", LevelFixtures.Special("wall")));
        var level = LevelFixtures.Level(new[]
        {
            ". . . .",
            ". w . .",
            ". w w .",
            ". . . .",
        }, legend);
        using var h = BoardHarness.Level(level);
        // This wall has neighbours above and to the right. Its open left and bottom sides are
        // drawn as one joined border with a matching cut background, and the inner corner fills
        // the notch towards (2, 2), which holds no wall.
        var corner = h.cells[1, 1].specialPieceGO!;
        Assert.True(Shown(corner, "borders/bottom left"));
        Assert.True(Shown(corner, "bg/bg bottom left"));
        Assert.False(Shown(corner, "bg/bg"));
        Assert.True(Shown(corner, "corners/top right"));
        Assert.False(Shown(corner, "corners/top left") || Shown(corner, "corners/bottom left") || Shown(corner, "corners/bottom right"));
        // The two open sides must not be drawn a second time as single borders; the side is passed
        // as the message to name the one that fails.
        foreach (var side in new[] { "top", "bottom", "left", "right", "top left", "top right", "bottom right" })
            Assert.False(Shown(corner, "borders/" + side), side);

        // Its only neighbour is below, so three sides are open: top and left share one border and
        // right has its own. The background stays whole.
        var top = h.cells[1, 2].specialPieceGO!;
        Assert.True(Shown(top, "bg/bg"));
        Assert.True(Shown(top, "borders/top left") && Shown(top, "borders/right"));
        Assert.False(Shown(top, "borders/bottom"));
    }

    [Fact]
    public void A_wall_joined_only_to_its_listed_neighbours_draws_a_border_towards_an_unlisted_wall()
    {
        var lonely = LevelFixtures.Special("wall");
        // The entry is a board position, not an offset: (0, 1) is the wall to the left. The wall
        // above at (1, 2) isn't listed, so the top gets a border as if nothing stood there.
        lonely.adjacentLinkReference = new[] { new[] { 0, 1 } };
        var legend = Legend(("w", LevelFixtures.Special("wall")), ("L", lonely));
        var level = LevelFixtures.Level(new[] { ". w .", "w L .", ". . ." }, legend);
        using var h = BoardHarness.Level(level);
        var wall = h.cells[1, 1].specialPieceGO!;
        // Top and right are joined in one border and bottom has its own, which leaves only the
        // left side open to its neighbour.
        Assert.True(Shown(wall, "borders/top right"));
        Assert.True(Shown(wall, "borders/bottom"));
        Assert.False(Shown(wall, "corners/top left"));
    }

    [Fact]
    public void Three_blocks_along_the_top_get_a_left_cap_and_a_right_cap_and_the_middle_one_none()
    {
        var legend = Legend(("x", LevelFixtures.Special("single_block")));
        // The blocks stand in the top row with nothing above them, and the empty cell at (3, 1)
        // ends the run on the right.
        var level = LevelFixtures.Level(new[] { "x x x _ .", ". . . . ." }, legend);
        using var h = BoardHarness.Level(level);
        var left = h.cells[0, 1].specialPieceGO!;
        var middle = h.cells[1, 1].specialPieceGO!;
        var right = h.cells[2, 1].specialPieceGO!;
        Assert.True(Shown(left, "left sprite"));
        Assert.False(Shown(left, "middle sprite"));
        // The shown cap must also be the first child, so code that takes child 0 gets the visible
        // sprite.
        Assert.Equal("left sprite", left.transform.GetChild(0).gameObject.name);
        Assert.True(Shown(right, "right sprite"));
        Assert.False(Shown(right, "middle sprite"));
        Assert.True(Shown(middle, "middle sprite"));
        Assert.False(Shown(middle, "left sprite") || Shown(middle, "right sprite"));
    }

    [Fact]
    public void Blocks_with_a_piece_above_them_get_no_cap()
    {
        var legend = Legend(("x", LevelFixtures.Special("single_block")));
        // The same run of three, now in the bottom row under normal pieces: even its two ends keep
        // the middle sprite.
        var level = LevelFixtures.Level(new[] { ". . .", "x x x" }, legend);
        using var h = BoardHarness.Level(level);
        for (int x = 0; x < 3; x++) Assert.True(Shown(h.cells[x, 0].specialPieceGO!, "middle sprite"));
    }

    [Fact]
    public void Overlays_lie_over_pieces_and_an_overlay_alone_gets_a_placeholder_too()
    {
        var soapOnPiece = new CellGO { active = true, normalPiece = true, normalPieceId = 2, overlayId = "bubble_soap" };
        var soapAlone = new CellGO { active = true, overlayId = "bubble_soap" };
        var level = LevelFixtures.Level(new[] { "s o", "_ _" }, Legend(("s", soapOnPiece), ("o", soapAlone)));
        using var h = BoardHarness.Level(level);
        Assert.True(h.cells[0, 1].normalPiece && h.cells[0, 1].overlayPiece);
        // An overlay doesn't count as filling a cell, so the second cell is both covered and empty
        // and needs a placeholder.
        Assert.True(h.cells[1, 1].overlayPiece && h.cells[1, 1].emptyCell);
        Assert.Equal(PiecesGenerator.OVERLAY_Z, h.cells[0, 1].overlayPieceGO!.transform.position.Z, 3);
        // Both bubbles are listed for idle animation, whether or not a piece lies beneath them.
        Assert.Equal(new[] { new[] { 0, 1 }, new[] { 1, 1 } }, h.generator.idleAnimationPieces);
        var placeholders = new[] { h.cells[1, 1].emptyGO, h.cells[0, 0].emptyGO, h.cells[1, 0].emptyGO };
        // Distinct catches one placeholder object being handed to two cells.
        Assert.Equal(3, placeholders.Distinct().Count());
        Assert.All(placeholders, p => Assert.NotNull(p));
    }

    [Fact]
    public void Normal_pieces_are_indexed_in_build_order_and_placed_with_row_depths()
    {
        var level = LevelFixtures.Level(new[] { "G |", "Y B", "# ." });
        using var h = BoardHarness.Level(level);
        // Column 0 comes first, bottom to top, then column 1. The outside cell (0, 0) and the
        // rocket at (1, 2) are left out, as neither holds a normal piece.
        Assert.Equal(new[] { new[] { 0, 1 }, new[] { 0, 2 }, new[] { 1, 0 }, new[] { 1, 1 } }, h.generator.normalPiecesIndex);
        // Normal pieces get 107 minus their row, so row 2 lies at 105 and row 0 at 107, while the
        // rocket in row 2 lies at 103.
        Assert.Equal(3 + 104 - 2, h.cells[0, 2].normalPieceGO!.transform.position.Z);
        Assert.Equal(3 + 104 - 0, h.cells[1, 0].normalPieceGO!.transform.position.Z);
        var rocket = h.cells[1, 2].specialPieceGO!.GetComponent<Piece>()!;
        Assert.Equal(Piece.VERTICAL_ROCKET, rocket.specialPieceId);
        Assert.Equal(103f, rocket.transform.position.Z);
        Assert.Equal(Piece.STATE_IDLE, rocket.state);
        // A cell outside the field is inactive and gets no placeholder, unlike an empty cell
        // inside it.
        Assert.False(h.cells[0, 0].active);
        Assert.Null(h.cells[0, 0].emptyGO);
    }

    [Fact]
    public void Random_cells_draw_from_the_table_after_the_hero_swap()
    {
        // Colours 0, 1 and 2 can be drawn, and 0 and 1 are goals. That leaves 2 as the one to give
        // way to the hero's colour 4, so the table then yields 0, 1 and 4.
        var level = LevelFixtures.Level(Enumerable.Repeat(". . . . . .", 6).ToArray(), weights: new float[] { 1, 1, 1, 0, 0, 0 },
            objectives: new[] { LevelFixtures.Colour(0, 5), LevelFixtures.Colour(1, 5) });
        using var h = BoardHarness.Level(level, seed: 2, hero: 4);
        Assert.Equal(new[] { 2, 4 }, h.generator.swappedColor);
        // With 36 random cells and a fixed seed, the set shows the colours really drawn,
        // independent of the generator's own list.
        var colours = h.generator.normalPiecesIndex.Select(p => h.PieceAt(p[0], p[1])!.normalPieceId).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 4 }, colours);
        Assert.Equal(new List<int> { 0, 1, 4 }, h.generator.boardColorsList);
    }

    [Fact]
    public void A_colour_removed_for_the_initial_board_still_counts_as_a_board_colour()
    {
        var level = LevelFixtures.Level(Enumerable.Repeat(". . . . . .", 6).ToArray(), weights: new float[] { 1, 1, 1, 1, 0, 0 });
        // The removal must run in beforeBuild, after the piece table exists and before the cells
        // draw from it. Three colours then appear on the board, while boardColorsList still holds
        // the four with a weight.
        using var h = BoardHarness.Level(level, seed: 8, hero: 6, beforeBuild: (_, pm) => pm.RemoveRandomInitialColor());
        var colours = h.generator.normalPiecesIndex.Select(p => h.PieceAt(p[0], p[1])!.normalPieceId).ToHashSet();
        Assert.Equal(3, colours.Count);
        Assert.Equal(new List<int> { 0, 1, 2, 3 }, h.generator.boardColorsList);
    }

    [Fact]
    public void Colour_balls_hold_one_ball_per_board_colour_and_a_floor_starts_on_its_sequence_entry()
    {
        var legend = Legend(("D", LevelFixtures.Special("disco_balls")), ("r", LevelFixtures.Special("disco_balls", reserved: true)),
            ("L", new CellGO { active = true, specialPiece = true, specialPieceId = "led_floor", startingColorSequenceIndex = 2 }));
        // With three colours in the table, the disco piece gets three balls and three lives, one
        // for each.
        var level = LevelFixtures.Level(new[] { "r r .", "D r L" }, legend, weights: new float[] { 1, 1, 1, 0, 0, 0 }, colorSequence: new[] { 0, 1, 2 });
        using var h = BoardHarness.Level(level, hero: 0);
        var disco = h.cells[0, 0].specialPieceGO!.GetComponent<Piece>()!;
        Assert.Equal(new[] { 0, 1, 2 }, disco.NormalPieceChildsIds);
        Assert.Equal(3, disco.lifes);
        Assert.Equal(3, disco.currentLife);
        // The balls start hidden, although their colours are already assigned.
        Assert.All(disco.transform.GetChild(0).Cast<Transform>(), b => Assert.False(b.gameObject.activeSelf));
        var floor = h.cells[2, 0].specialPieceGO!.GetComponent<Piece>()!;
        // The starting index 2 picks the third entry of the sequence, which is colour 2, shown by
        // the blue child.
        Assert.Equal(2, floor.normalPieceId);
        Assert.Equal(2, floor.GetCurrentColorState());
        Assert.True(floor.transform.Find("colors/blue")!.gameObject.activeSelf);
        Assert.False(floor.transform.Find("colors/green")!.gameObject.activeSelf);
        // The floor has to be registered as a turn listener to be told when a turn passes.
        Assert.Contains(floor, h.board.piecesStateManager.turnListenerPieces);
        Assert.Equal(new[] { 0, 1, 2 }, h.board.piecesStateManager.colorStateSequence);
        Assert.True(h.world.Log.Contains("setting color sequence!"));
    }

    [Fact]
    public void Toxic_tv_and_containers_are_listed_and_a_tv_starts_without_its_idle_flag()
    {
        var legend = Legend(("t", LevelFixtures.Special("toxic")), ("v", LevelFixtures.Special("tv")),
            ("k", LevelFixtures.Special("card")), ("n", LevelFixtures.Special("soap_dispenser")));
        var level = LevelFixtures.Level(new[] { "t v", "k n" }, legend);
        using var h = BoardHarness.Level(level);
        Assert.True(h.generator.hasToxicity);
        Assert.Equal(new[] { new[] { 0, 1 } }, h.generator.toxicityPiecesIndex);
        // Both the toxic piece at (0, 1) and the TV at (1, 1) are listed for idle animation,
        // though the TV's own flag starts off.
        Assert.Equal(new[] { new[] { 0, 1 }, new[] { 1, 1 } }, h.generator.idleAnimationPieces);
        Assert.False(h.cells[1, 1].specialPieceGO!.GetComponent<Piece>()!.hasIdleAnimation);
        // The order follows the build: the cards at (0, 0) come before the dispenser at (1, 0).
        Assert.Equal(new[] { Piece.CARDS, Piece.SOAP_DISPENSER }, h.generator.containerPieces.Select(p => p.specialPieceId));
    }

    [Fact]
    public void A_villain_cell_builds_the_level_villain_over_four_cells()
    {
        var legend = Legend(("A", LevelFixtures.Special("bad_bob")), ("r", LevelFixtures.Special("bad_bob", reserved: true)));
        var level = LevelFixtures.Level(new[] { ". r r", ". A r", ". . ." }, legend);
        using var h = BoardHarness.Level(level);
        Assert.True(h.generator.hasVillain);
        Assert.Equal(3, h.generator.CURRENT_VILLAIN_ID);
        var villain = h.cells[1, 1].specialPieceGO!;
        // The generator and the anchor cell must share one object, or hits through the board and
        // through the generator would reach different villains.
        Assert.Same(h.generator.villainPiece, villain);
        Assert.Equal(3, villain.GetComponent<VillainPiece>()!.villainID);
        Assert.True(villain.GetComponent<Piece>()!.isVillain);
        foreach (var (x, y) in new[] { (2, 1), (1, 2), (2, 2) })
        {
            Assert.True(h.cells[x, y].referenceCell);
            // Unlike a pizza, a villain leaves no marker object on the cells it covers; the link
            // is the stored anchor (1, 1) alone.
            Assert.Null(h.cells[x, y].referenceGO);
            Assert.Equal(new[] { 1, 1 }, h.cells[x, y].specialPieceReference);
        }
    }

    [Theory]
    [InlineData("unknown_piece")]
    [InlineData("villain")]
    public void A_special_id_without_a_pool_leaves_its_cell_empty_and_the_build_goes_on(string id)
    {
        var level = LevelFixtures.Level(new[] { "? G" }, Legend(("?", LevelFixtures.Special(id))));
        using var h = BoardHarness.Level(level);
        // The failed cell reads as empty and its neighbour is still built, so one bad id costs one
        // cell and a log entry, not the level.
        Assert.Equal(".G", h.Grid());
        Assert.True(h.world.Log.Contains("RETURNING NULL PIECE / " + id));
    }
}
