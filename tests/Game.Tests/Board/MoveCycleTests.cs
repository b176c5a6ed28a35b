/*
 * Plays small boards through BoardHarness and checks what a tap leads to. Levels are drawn as text
 * with the top row first, while cells are addressed as (x, y) with row 0 at the bottom; hidden
 * rows are drawn the same way, so their last string enters the board first. A cycle has two stages
 * that the tests look at separately: once piecesMovementManager.falling clears, the cells already
 * hold their new pieces, but the pieces are still moving on screen. RunUntilSettled then carries
 * the board through landing, shuffling or the end of the level.
 */
using Caprivolt.Game.Board;

namespace Caprivolt.Game.Tests.Board;

/// <summary>Gravity, the refill from the hidden rows, the end of the cycle and the shuffle.</summary>
public class MoveCycleTests
{
    /// <summary>
    /// Turns durations in seconds into the frame counts that the tests compare.
    /// </summary>
    private const float Dt = BoardHarness.FrameTime;

    [Fact]
    public void A_piece_falls_through_an_inactive_cell_three_rows_in_0_315_s()
    {
        using var h = BoardHarness.Play(LevelFixtures.Level(new[] { "R B", "# Y", "G B", "G Y" }));
        var red = h.PieceAt(0, 3)!;
        // -1 means not seen yet, so each variable keeps the first frame on which its condition
        // held.
        int phase = -1, landed = -1;
        h.afterFrame = x =>
        {
            // The order of these two checks matters: a landing counts only after the movement
            // phase has begun, otherwise the idle red piece would be recorded before it ever fell.
            if (phase < 0 && !x.script.piecesMovementManager.falling) phase = x.frames;
            if (phase >= 0 && landed < 0 && red.state == Piece.STATE_IDLE) landed = x.frames;
        };
        h.Tap(0, 0);
        while (h.script.piecesMovementManager.falling) h.Step();
        // The cell and posY already say row 0 while the state is still falling, so code that reads
        // the board in this stage sees the destination and not the place on screen.
        Assert.Equal(0, red.posY);
        Assert.Equal(Piece.STATE_FALLING, red.state);
        Assert.Same(red.gameObject, h.cells[0, 0].normalPieceGO);
        h.RunUntilSettled();
        Assert.Equal(0.315f, PiecesMovementManager.FallDuration(3), 4);
        // The fall starts counting on the frame after the phase began and ends on the first frame past 0.315 s.
        Assert.Equal((int)Math.Ceiling(0.315f / Dt), landed - phase);
    }

    [Fact]
    public void A_fixed_blocker_stops_the_fall_and_the_cells_under_it_are_not_refilled()
    {
        var legend = new Dictionary<string, CellGO> { ["x"] = LevelFixtures.Special(Piece.SINGLE_BLOCK) };
        // The blocker does not touch the tapped group, so nothing hits it.
        using var h = BoardHarness.Play(LevelFixtures.Level(new[] { "R B", "x Y", "Y B", "G G" }, legend));
        var red = h.PieceAt(0, 3)!;
        var yellow = h.PieceAt(0, 1)!;
        // The tap clears the two greens in row 0. Yellow drops from row 1 to row 0, but the
        // blocker in row 2 holds red in row 3, so nothing can reach (0, 1).
        h.Tap(0, 0);
        while (h.script.piecesMovementManager.falling) h.Step();
        // Gravity and the refill have placed every piece in its cell now; their movements follow.
        Assert.Same(red.gameObject, h.cells[0, 3].normalPieceGO);
        Assert.Same(yellow.gameObject, h.cells[0, 0].normalPieceGO);
        Assert.True(h.cells[0, 1].IsEmpty());
        Assert.Equal(Piece.SINGLE_BLOCK, h.PieceAt(0, 2)!.specialPieceId);
        h.RunUntilSettled();
        Assert.True(h.cells[0, 1].IsEmpty());
    }

    [Fact]
    public void New_pieces_drop_from_10_11_7_and_13_4_lowest_first_and_a_reserved_hidden_cell_leaves_its_step_empty()
    {
        // Column 0 is all green, so the tap empties it and three new pieces enter, each starting
        // 1.7 above the one before.
        using (var h = BoardHarness.Play(LevelFixtures.Level(new[] { "G Y", "G B", "G Y" })))
        {
            var starts = DropStarts(h, 0);
            Assert.Equal(new[] { 10f, 11.7f, 13.4f }, starts.Select(s => s.y));
            Assert.Equal(new[] { 0, 1, 2 }, starts.Select(s => s.row));
        }
        var legend = new Dictionary<string, CellGO> { ["r"] = LevelFixtures.Special(Piece.CRYSTAL_ARMORED, reserved: true) };
        // Read from the lowest row, column 0 yields Y, the reserved r, then B. The reserved cell
        // uses up the 11.7 start and row 1, so Y takes row 0, B takes row 2 and the gap between
        // them remains.
        var level = LevelFixtures.Level(new[] { "G Y", "G B", "G Y" }, legend, hidden: new[] { "B ~", "r ~", "Y ~" });
        using (var h = BoardHarness.Play(level))
        {
            var starts = DropStarts(h, 0);
            Assert.Equal(new[] { 10f, 13.4f }, starts.Select(s => s.y));
            Assert.Equal(new[] { 0, 2 }, starts.Select(s => s.row));
            h.RunUntilSettled();
            Assert.True(h.cells[0, 1].IsEmpty());
            Assert.Equal(Piece.YELLOW_BLOCK, h.PieceAt(0, 0)!.normalPieceId);
            Assert.Equal(Piece.BLUE_BLOCK, h.PieceAt(0, 2)!.normalPieceId);
        }
    }

    /// <summary>Taps the group at (x, 0) and reads where the new pieces of column x start, in row order.</summary>
    private static List<(int row, float y)> DropStarts(BoardHarness h, int x)
    {
        // The pieces present before the tap are remembered, so that survivors which merely fell
        // are not taken for new ones.
        var before = Enumerable.Range(0, h.cells.GetLength(1)).Select(y => h.PieceAt(x, y)).ToList();
        h.Tap(x, 0);
        while (h.script.piecesMovementManager.falling) h.Step();
        var starts = new List<(int row, float y)>();
        // Rounding to three decimals lets the callers compare starts such as 11.7 for exact
        // equality.
        for (int y = 0; y < h.cells.GetLength(1); y++)
            if (h.PieceAt(x, y) is { } p && !before.Contains(p)) starts.Add((y, (float)Math.Round(p.transform.position.Y, 3)));
        return starts;
    }

    [Fact]
    public void A_column_whose_top_cell_is_occupied_gets_no_new_piece()
    {
        var legend = new Dictionary<string, CellGO> { ["x"] = LevelFixtures.Special(Piece.SINGLE_BLOCK) };
        using var h = BoardHarness.Play(LevelFixtures.Level(new[] { "x B", "Y Y", "G B", "G Y" }, legend));
        // Two greens vanish and the yellow above them falls from row 2 to row 0. Rows 1 and 2 stay
        // open because the blocker in row 3 closes the column's entrance.
        h.Tap(0, 0);
        while (h.script.piecesMovementManager.falling) h.Step();
        Assert.Empty(h.script.piecesMovementManager.skyFallingPieces);
        h.RunUntilSettled();
        Assert.True(h.cells[0, 1].IsEmpty() && h.cells[0, 2].IsEmpty());
    }

    /// <summary>A board whose refill after tapping the green group at (0, 0) leaves no group (hidden rows chosen so).</summary>
    private static LevelGO NoMoveAfterTap() => LevelFixtures.Level(new[] { "B G B", "G G Y" }, hidden: new[] { "~ Y ~", "G G ~" });

    [Fact]
    public void A_cycle_that_ends_with_no_move_shuffles_0_25_s_after_the_board_notices_the_last_landing()
    {
        // The tap removes three greens. Blue falls to (0, 0) with a green above it, and column 1
        // receives green then yellow, which leaves B G Y below G Y B with no equal neighbours.
        using var h = BoardHarness.Play(NoMoveAfterTap());
        int shuffling = -1, moving = -1;
        h.afterFrame = x =>
        {
            if (shuffling < 0 && x.state.GetCurrentState() == GameStateManager.SHUFFLING_PIECES) shuffling = x.frames;
            if (shuffling >= 0 && moving < 0 && x.script.piecesMovementManager.shuffling) moving = x.frames;
        };
        h.Tap(0, 0);
        h.RunUntilSettled();
        Assert.True(shuffling > 0);
        // The delay is measured from the frame that shows the SHUFFLING_PIECES state to the frame
        // on which the pieces start to move.
        Assert.Equal((int)Math.Round(PiecesStateManager.SHUFFLE_DELAY / Dt), moving - shuffling);
        Assert.Equal(GameStateManager.IN_GAME, h.state.GetCurrentState());
        Assert.False(h.script.piecesStateManager.RecalculateAdjacentPieces(1));
        Assert.Empty(h.CheckInvariants());
    }

    [Fact]
    public void A_power_tap_that_leaves_no_group_and_no_power_piece_shuffles_rather_than_soft_locking()
    {
        // The rocket clears row 0, row 1 falls and the hidden row refills it as a checkerboard.
        using var h = BoardHarness.Play(LevelFixtures.Level(new[] { "B G B", "- G G" }, hidden: new[] { "G B G" }));
        bool shuffled = false;
        // The state is gone again by the time the board settles, so it has to be caught frame by
        // frame and latched.
        h.afterFrame = x => shuffled |= x.state.GetCurrentState() == GameStateManager.SHUFFLING_PIECES;
        h.Tap(0, 0);
        h.RunUntilSettled();
        Assert.True(shuffled);
        Assert.False(h.script.piecesStateManager.RecalculateAdjacentPieces(1));
    }

    [Fact]
    public void A_power_tap_that_leaves_a_power_piece_but_no_group_does_not_shuffle()
    {
        // Same board as for the soft lock, but the refill puts a rocket between the two greens.
        // The result, G - G above B G B, has no group, yet the rocket can still be tapped.
        using var h = BoardHarness.Play(LevelFixtures.Level(new[] { "B G B", "- G G" }, hidden: new[] { "G - G" }));
        bool shuffled = false;
        h.afterFrame = x => shuffled |= x.state.GetCurrentState() == GameStateManager.SHUFFLING_PIECES;
        h.Tap(0, 0);
        h.RunUntilSettled();
        Assert.False(shuffled);
        Assert.Equal(GameStateManager.IN_GAME, h.state.GetCurrentState());
        Assert.Equal(Piece.HORIZONTAL_ROCKET, h.PieceAt(1, 1)!.specialPieceId);
    }

    [Fact]
    public void A_shuffle_that_cannot_make_a_move_leaves_every_piece_in_the_cell_it_is_drawn_in()
    {
        // Walls keep every normal piece apart, so no deal can make a group and no cell can take a neighbour's colour.
        var legend = new Dictionary<string, CellGO> { ["w"] = LevelFixtures.Special(Piece.WALL) };
        using var h = BoardHarness.Play(LevelFixtures.Level(new[] { "G w B", "w - w", "Y w G" }, legend), start: false);
        // Remembers where each normal piece stood, since the shuffle must end with the same
        // arrangement.
        var before = new Dictionary<Piece, (int, int)>();
        foreach (var c in h.cells)
            if (PiecesStateManager.NormalPieceOf(c) is { } p) before[p] = (p.posX, p.posY);
        h.script.piecesStateManager.StartShuffle(true);
        // Position fields, cell reference and drawn position must all agree. If one kept a trial
        // deal, a tap would hit a different piece from the one shown.
        foreach (var (p, at) in before)
        {
            Assert.Equal(at, (p.posX, p.posY));
            Assert.Same(p.gameObject, h.cells[at.Item1, at.Item2].normalPieceGO);
            Assert.Equal(h.cells[at.Item1, at.Item2].screenPosX, p.transform.position.X, 4);
            Assert.Equal(h.cells[at.Item1, at.Item2].screenPosY, p.transform.position.Y, 4);
        }
        Assert.True(h.world.Log.Contains("shuffle skipped"));
        Assert.Empty(h.CheckInvariants());
    }

    [Fact]
    public void A_failed_shuffle_recolours_a_cell_after_its_neighbour_and_deals_again()
    {
        var legend = new Dictionary<string, CellGO> { ["w"] = LevelFixtures.Special(Piece.WALL) };
        // Three pieces of three colours that touch: no deal makes a group until one takes its neighbour's colour.
        using var h = BoardHarness.Play(LevelFixtures.Level(new[] { "G B w", "w Y w", "w w w" }, legend), start: false);
        // The test never asks for a shuffle itself, so the recolouring happened while the harness
        // was setting up the board.
        Assert.True(h.world.Log.Contains("new piece id "));
        Assert.False(h.script.piecesStateManager.RecalculateAdjacentPieces(1));
        Assert.Empty(h.CheckInvariants());
    }

    [Fact]
    public void The_last_move_that_completes_the_objectives_wins_even_at_0_moves()
    {
        var level = LevelFixtures.Level(new[] { "B Y B", "G G Y" }, objectives: new[] { LevelFixtures.Colour(Piece.GREEN_BLOCK, 2) });
        // The only move is spent on the only group, whose two greens are exactly what the
        // objective needs.
        level.moves = 1;
        using var h = BoardHarness.Play(level);
        h.Tap(0, 0);
        // Completion and the click lock are in force straight after the tap, before anything has
        // landed; the LEVEL_COMPLETED state follows only when the board settles.
        Assert.True(h.script.OBJECTIVES_COMPLETED);
        Assert.True(h.state.IsClickLocked());
        h.RunUntilSettled();
        Assert.Equal(0, h.level.moves);
        Assert.Equal(GameStateManager.LEVEL_COMPLETED, h.state.GetCurrentState());
        Assert.True(h.script.levelCompleted);
        Assert.False(h.script.levelFailed);
    }

    [Fact]
    public void A_money_bag_in_row_0_leaves_at_the_end_of_the_cycle_and_the_next_cycle_fills_its_place()
    {
        var legend = new Dictionary<string, CellGO> { ["$"] = LevelFixtures.Special(Piece.MONEY_BAG) };
        var level = LevelFixtures.Level(new[] { "B Y B", "$ Y G", "G G B" }, legend, objectives: new[] { LevelFixtures.SpecialObjective(Piece.MONEY_BAG, 1) });
        using var h = BoardHarness.Play(level);
        var bag = h.PieceAt(0, 1)!;
        // Clearing the two greens drops the bag from row 1 to row 0, where it is collected.
        h.Tap(0, 0);
        h.RunUntilSettled();
        Assert.NotSame(bag.gameObject, h.cells[0, 0].specialPieceGO);
        Assert.Equal(GameStateManager.LEVEL_COMPLETED, h.state.GetCurrentState());
        Assert.Empty(h.CheckInvariants());
        // The bag's departure leaves a hole in (0, 0), so a full bottom row shows that another
        // fall ran after the win.
        Assert.All(Enumerable.Range(0, 3), x => Assert.NotNull(h.PieceAt(x, 0)));
    }

    [Fact]
    public void A_2x2_piece_from_the_hidden_rows_that_does_not_fit_is_left_out_and_covers_nothing()
    {
        var legend = new Dictionary<string, CellGO> { ["z"] = LevelFixtures.Special(Piece.PIZZA) };
        // Its anchor would land in (0, 0) with (1, 0) and (1, 1) still taken; the second one would reach above the board.
        var level = LevelFixtures.Level(new[] { "G B", "G Y" }, legend, hidden: new[] { "z ~", "z ~" });
        using var h = BoardHarness.Play(level);
        // The invariants are checked on each frame, because a half-placed 2x2 piece might show
        // only while pieces are moving.
        h.checkEveryFrame = true;
        h.Tap(0, 0);
        h.RunUntilSettled();
        // Column 1 must come through untouched: its normal pieces remain, and neither cell has
        // become a reference to the rejected piece.
        Assert.True(h.cells[1, 0].normalPiece && h.cells[1, 1].normalPiece);
        Assert.False(h.cells[1, 0].referenceCell || h.cells[1, 1].referenceCell);
        Assert.True(h.cells[0, 0].IsEmpty() && h.cells[0, 1].IsEmpty());
        Assert.True(h.world.Log.Contains("does not fit on the board"));
    }
}
