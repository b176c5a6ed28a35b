/*
 * Calls the generator's growth methods directly on small drawn boards, without playing moves. Rows
 * are written top first while cells are addressed [x, y] with y = 0 at the bottom, so the middle
 * row of three is y = 1. A spread onto a falling piece takes two calls: AddToxicityPiece records
 * the cell as pending, and PendingToxicityPiece later completes or drops it. The callbacks show
 * whether something was placed, and Step advances frames for the timed removals and flights.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using static Caprivolt.Game.Tests.Board.LevelFixtures;

namespace Caprivolt.Game.Tests.Board;

/// <summary>Toxicity spreading, bubble soap from dispensers and soaps.</summary>
public class GrowingPiecesTests
{
    /// <summary>
    /// Tokens absent from this table, such as R, G, B, _ and #, are left to the Level fixture. A
    /// pizza is drawn as z at its bottom left anchor and r on the other cells it covers.
    /// </summary>
    private static readonly Dictionary<string, CellGO> Legend = new()
    {
        ["t"] = Special(Piece.TOXICITY),
        ["w"] = Special(Piece.WALL),
        ["s"] = Special(Piece.SOAP),
        ["n"] = Special(Piece.SOAP_DISPENSER),
        ["z"] = Special(Piece.PIZZA),
        ["r"] = Special(Piece.PIZZA, reserved: true),
    };

    /// <summary>
    /// Hands back a harness that has already run one frame. The caller owns it and must dispose it,
    /// hence the using in each test.
    /// </summary>
    private static BoardHarness Board(params string[] rows)
    {
        var h = BoardHarness.Level(Level(rows, Legend));
        h.Step();
        return h;
    }

    [Fact]
    public void A_toxic_piece_walled_in_by_blockers_covered_and_outside_cells_never_spreads()
    {
        // The toxic piece at (2, 1) has a covered pizza cell on its left, a wall on its right, an
        // outside cell above and a wall below.
        using var h = Board(
            "r r # w",
            "z r t w",
            "# w w #");
        int calls = 0;
        // Repeated calls also show that a failed attempt leaves nothing pending and adds nothing
        // to the index.
        for (int i = 0; i < 20; i++) h.generator.AddToxicityPiece(() => calls++);
        Assert.Equal(0, calls);
        Assert.False(h.generator.hasPendingToxicity);
        Assert.Single(h.generator.toxicityPiecesIndex);
    }

    [Fact]
    public void A_toxic_piece_with_one_empty_field_cell_beside_it_spreads_there()
    {
        using var h = Board(
            "w w w",
            "t _ w",
            "w w w");
        int calls = 0;
        h.generator.AddToxicityPiece(() => calls++);
        Assert.Equal(1, calls);
        Assert.Equal("www\nttw\nwww", h.Grid());
        Assert.Equal(2, h.generator.toxicityPiecesIndex.Count);
        var spread = h.PieceAt(1, 1)!;
        Assert.Equal((1, 1), (spread.posX, spread.posY));
        // Depth falls by one per row: row 1 gives 3 + 104 - 1 = 106.
        Assert.Equal(3 + 104 - 1, spread.transform.position.Z);
        Assert.Empty(h.CheckInvariants());
    }

    [Fact]
    public void Toxicity_taking_a_normal_piece_removes_it_a_fifth_of_a_second_later()
    {
        using var h = Board(
            "w w w",
            "t R w",
            "w w w");
        var red = h.PieceAt(1, 1)!;
        // The callback is optional. The cell holds the toxic piece at once, while the red object
        // stays visible until its timed removal.
        h.generator.AddToxicityPiece(null);
        Assert.Equal(Piece.TOXICITY, h.PieceAt(1, 1)!.specialPieceId);
        Assert.True(red.gameObject.activeSelf);
        // At 60 frames a second a fifth of a second is 12 frames: 11 stops just short of it and 2
        // more pass it.
        h.Step(11);
        Assert.True(red.gameObject.activeSelf);
        h.Step(2);
        Assert.False(red.gameObject.activeSelf);
        Assert.Empty(h.CheckInvariants());
    }

    [Fact]
    public void A_spread_onto_a_falling_piece_waits_and_completes_at_the_same_cell_after_the_refill()
    {
        using var h = Board(
            "w w w",
            "t R w",
            "w w w");
        var red = h.PieceAt(1, 1)!;
        // A falling target can't be replaced yet, so the spread is stored as a position and the
        // cell keeps its red piece.
        red.state = Piece.STATE_FALLING;
        int calls = 0;
        h.generator.AddToxicityPiece(() => calls++);
        Assert.True(h.generator.hasPendingToxicity);
        Assert.Equal(new[] { 1, 1 }, h.generator.pendingToxicityPos);
        Assert.Equal(0, calls);
        Assert.Same(red.gameObject, h.cells[1, 1].normalPieceGO);

        red.state = Piece.STATE_IDLE;
        // With the piece idle again, the stored position is used as it stands, the callback runs
        // and the pending flag clears.
        h.generator.PendingToxicityPiece(() => calls++);
        Assert.False(h.generator.hasPendingToxicity);
        Assert.Equal(1, calls);
        Assert.Equal(Piece.TOXICITY, h.PieceAt(1, 1)!.specialPieceId);
        h.Step(13);
        Assert.False(red.gameObject.activeSelf);
        Assert.Empty(h.CheckInvariants());
    }

    [Fact]
    public void A_waiting_spread_onto_a_cell_that_took_a_special_piece_leaves_that_piece_alone()
    {
        using var h = Board(
            "w w w",
            "t R w",
            "w w w");
        var red = h.PieceAt(1, 1)!;
        red.state = Piece.STATE_FALLING;
        h.generator.AddToxicityPiece(null);
        Assert.True(h.generator.hasPendingToxicity);

        // Meanwhile the cell's piece became a rocket.
        var cell = h.cells[1, 1];
        // The swap is made by hand, so the rocket's own posX and posY must be set to match the
        // cell that takes it.
        cell.clearNormalPieceGO();
        red.gameObject.SetActive(false);
        var rocket = h.generator.GetRocketBooster()!;
        var rp = rocket.GetComponent<Piece>()!;
        rp.posX = 1;
        rp.posY = 1;
        cell.setSpecialPieceGO(rocket);

        int calls = 0;
        h.generator.PendingToxicityPiece(() => calls++);
        // The waiting spread is dropped, not kept for another try: the flag clears without a
        // callback, and the index keeps its single entry.
        Assert.False(h.generator.hasPendingToxicity);
        Assert.Equal(0, calls);
        Assert.Same(rocket, cell.specialPieceGO);
        Assert.True(rocket.activeSelf);
        Assert.Single(h.generator.toxicityPiecesIndex);
        Assert.Empty(h.CheckInvariants());
    }

    [Fact]
    public void A_soap_in_a_corner_places_its_bubbles_inside_the_board_skipping_cells_already_covered()
    {
        using var h = Board(
            "R G B",
            "G B R",
            "s R G");
        var (cx, cy) = (h.cells[0, 0].screenPosX, h.cells[0, 0].screenPosY);
        var placed = new List<int>();
        // The area is the 3 by 3 block around the given cell, clipped to the board. Around (0, 0)
        // that leaves 2 by 2, the soap's own cell included, so 4 are placed.
        h.generator.AddBubbleSoapArea(0, 0, n => placed.Add(n));
        Assert.Equal(new[] { 4 }, placed);
        Assert.Equal("...\noo.\noo.", h.OverlayGrid());

        var bubble = h.cells[1, 1].overlayPieceGO!;
        // A bubble starts at the soap's position and glides to its own cell, so its place differs
        // before and after the steps.
        Assert.Equal(new Vector3(cx, cy, 101.7f), bubble.transform.position);
        h.Step(20);
        Assert.Equal(new Vector3(h.cells[1, 1].screenPosX, h.cells[1, 1].screenPosY, 101.7f), bubble.transform.position);

        placed.Clear();
        // Around (1, 1) the block covers all 9 cells; 4 already have a bubble, so 5 are placed and
        // reported.
        h.generator.AddBubbleSoapArea(1, 1, n => placed.Add(n));
        Assert.Equal(new[] { 5 }, placed);
        Assert.Equal("ooo\nooo\nooo", h.OverlayGrid());
    }

    [Fact]
    public void A_dispenser_bubble_lands_on_a_normal_piece_without_overlay_and_none_is_added_when_all_are_covered()
    {
        using var h = Board(
            "n R",
            "w G");
        int added = 0;
        var origin = new Vector2(h.cells[0, 1].screenPosX, h.cells[0, 1].screenPosY);
        h.generator.AddBubbleSoapPiece(origin, () => added++);
        h.generator.AddBubbleSoapPiece(origin, () => added++);
        Assert.Equal(2, added);
        Assert.Equal(".o\n.o", h.OverlayGrid());
        // Both normal pieces are covered by now, and the wall and the dispenser don't qualify, so
        // the callback isn't called and added stays 2.
        h.generator.AddBubbleSoapPiece(origin, () => added++);
        Assert.Equal(2, added);
    }
}
