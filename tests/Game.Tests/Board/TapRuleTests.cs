/*
 * Plays small hand-drawn boards through BoardHarness to pin down how taps, groups, power pieces
 * and the move count work. Board turns rows of characters into a level; y counts from the bottom,
 * so the last string is row 0. A test usually taps a cell, checks the state at once, then steps
 * frames or calls RunUntilSettled and checks again. Fixture levels start with 20 moves unless a
 * test sets another number, which is why 19 means one move was spent.
 */
using Caprivolt.Game.Board;

namespace Caprivolt.Game.Tests.Board;

/// <summary>Which taps count, what a group becomes, and what one move costs.</summary>
public class TapRuleTests
{
    /// <summary>Rows top first, one character a cell (see <see cref="LevelFixtures.Level"/> tokens).</summary>
    internal static LevelGO Board(params string[] rows) => LevelFixtures.Level(rows.Select(r => string.Join(' ', r.ToCharArray())).ToArray());

    /// <summary>
    /// Five or six pieces make a rocket whose direction follows the longer side of the group's box:
    /// five in a row plus one below is 5 by 2, hence horizontal. Seven and eight make a bomb, nine
    /// a ball.
    /// </summary>
    [Theory]
    // A group of 4, 5 in a row, 5 in a column, 6 wider than tall, 7, 8 and 9.
    [InlineData(new[] { "BYBYB", "GGGGY", "YBYBY" }, 0, 1, Piece.POWER_NORMAL)]
    [InlineData(new[] { "BYBYB", "GGGGG", "YBYBY" }, 0, 1, Piece.POWER_HORIZONTAL_ROCKET)]
    [InlineData(new[] { "GBY", "GYB", "GBY", "GYB", "GBY" }, 0, 0, Piece.POWER_VERTICAL_ROCKET)]
    [InlineData(new[] { "BYBYB", "GGGGG", "GYBYB" }, 0, 0, Piece.POWER_HORIZONTAL_ROCKET)]
    [InlineData(new[] { "GGGGB", "GGGYB", "BYBYB" }, 0, 2, Piece.POWER_BOMB)]
    [InlineData(new[] { "GGGGB", "GGGGB", "BYBYB" }, 0, 2, Piece.POWER_BOMB)]
    [InlineData(new[] { "GGGGB", "GGGGB", "GYBYB" }, 0, 2, Piece.POWER_BALL)]
    public void Group_size_decides_the_power_hint(string[] rows, int x, int y, int hint)
    {
        using var h = BoardHarness.Play(Board(rows));
        var group = h.script.piecesStateManager.getLinkedPieces(x, y).ToList();
        // The whole group carries the hint, not just the cell that was asked about.
        Assert.All(group, p => Assert.Equal(hint, p.getPower()));
    }

    /// <summary>
    /// The dash is a power piece, x a single block and # a hole. The rows above and below hold no
    /// G, so the two ends cannot join by a detour.
    /// </summary>
    [Theory]
    [InlineData("G-G", null)]
    [InlineData("GxG", "x")]
    [InlineData("G#G", null)]
    public void Two_pieces_of_one_colour_apart_by_a_power_piece_a_blocker_or_a_hole_are_two_groups(string row, string? blocker)
    {
        var legend = new Dictionary<string, CellGO> { ["x"] = LevelFixtures.Special(Piece.SINGLE_BLOCK) };
        // The legend is passed only when the row uses it; the other two signs are known to the
        // fixture already.
        var level = LevelFixtures.Level(new[] { "B Y B", string.Join(' ', row.ToCharArray()), "Y Y B" }, blocker is null ? null : legend);
        using var h = BoardHarness.Play(level);
        Assert.Single(h.script.piecesStateManager.getLinkedPieces(0, 1));
        Assert.Single(h.script.piecesStateManager.getLinkedPieces(2, 1));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_square_group_of_five_gets_a_random_rocket_it_keeps_while_the_group_is_unchanged(int seed)
    {
        // An L of five whose box is 3 by 3.
        using var h = BoardHarness.Play(Board("GBY", "GYB", "GGG"), seed: seed);
        var analysis = h.script.piecesStateManager;
        var group = analysis.getLinkedPieces(0, 0).ToList();
        // The choice is random but shared: the first member's value serves as the reference for
        // the others and for the later passes.
        int first = group[0].power;
        Assert.Contains(first, new[] { Piece.POWER_RANDOM_HORIZONTAL_ROCKET, Piece.POWER_RANDOM_VERTICAL_ROCKET });
        Assert.All(group, p => Assert.Equal(first, p.power));
        // Repeats the analysis on an unchanged board; a fresh draw on each pass would be likely to
        // flip the rocket within twenty rounds.
        for (int i = 0; i < 20; i++)
        {
            analysis.RecalculateAdjacentPieces(1);
            Assert.All(group, p => Assert.Equal(first, p.power));
        }
    }

    /// <summary>
    /// A colour of -2 means the colour is not checked. The ball is the exception: made from nine
    /// yellow pieces, it must keep yellow.
    /// </summary>
    [Theory]
    [InlineData(new[] { "BYBYB", "GGGGG", "YBYBY" }, 2, 1, Piece.HORIZONTAL_ROCKET, -2)]
    [InlineData(new[] { "GBY", "GYB", "GBY", "GYB", "GBY" }, 0, 3, Piece.VERTICAL_ROCKET, -2)]
    [InlineData(new[] { "GGGGB", "GGGYB", "BYBYB" }, 1, 2, Piece.BOMB, -2)]
    [InlineData(new[] { "YYYYB", "YYYYB", "YGBGB" }, 3, 1, Piece.BALL, Piece.YELLOW_BLOCK)]
    public void A_merge_puts_the_power_piece_in_the_tapped_cell_and_the_group_flies_into_it(string[] rows, int x, int y, string power, int colour)
    {
        using var h = BoardHarness.Play(Board(rows));
        // Copied before the tap, because the merge takes these pieces out of their cells and the
        // group could not be looked up afterwards.
        var group = h.script.piecesStateManager.getLinkedPieces(x, y).ToList();
        h.Tap(x, y);
        Assert.Equal(GameStateManager.MERGING_PIECES, h.state.GetCurrentState());
        var made = h.PieceAt(x, y)!;
        Assert.Equal(power, made.specialPieceId);
        if (colour >= 0) Assert.Equal(colour, made.normalPieceId);
        Assert.Equal(Piece.STATE_DELAYED_APPARITION, made.state);
        // The members are already out of their cells while still visible: a cell may be empty or
        // hold something else, but not the old piece.
        Assert.All(group, p => Assert.False(h.cells[p.posX, p.posY].normalPiece && h.cells[p.posX, p.posY].normalPieceGO == p.gameObject));
        // The members vanish at 0.35 s, the fall waits 0.45 s, and the level opens again once all has settled.
        h.Step(21);
        // 21 frames of 1/60 s make the 0.35 s after which the members disappear.
        Assert.All(group, p => Assert.False(p.gameObject.activeSelf));
        h.RunUntilSettled();
        Assert.Equal(GameStateManager.IN_GAME, h.state.GetCurrentState());
        Assert.Equal(19, h.level.moves);
    }

    [Fact]
    public void A_single_piece_is_no_move_it_only_tilts()
    {
        // The disco floor serves as a witness: it changes colour on a used move, so an unchanged
        // colour shows that no move was counted.
        var level = LevelFixtures.Level(new[] { "B Y L Y", "G B Y Y" }, new() { ["L"] = LevelFixtures.Special(Piece.DISCO_FLOOR) }, colorSequence: new[] { 0, 1, 2 });
        using var h = BoardHarness.Play(level);
        var floor = h.PieceAt(2, 1)!;
        int colour = floor.normalPieceId;
        h.Tap(0, 0);
        h.Step();
        Assert.Equal(20, h.level.moves);
        Assert.Equal(0, h.script.usedMoves);
        Assert.False(h.script.piecesMovementManager.falling);
        Assert.Equal(colour, floor.normalPieceId);
        // The running tween on the tapped piece is its tilt, the one visible answer to a tap on a
        // single piece.
        Assert.True(Caprivolt.Engine.Tweens.DOTween.IsTweening(h.PieceAt(0, 0)!.transform));
    }

    [Fact]
    public void A_pair_uses_a_move_and_the_fall_begins_no_earlier_than_0_05_s_of_board_time_later()
    {
        var level = LevelFixtures.Level(new[] { "B Y L", "G G Y" }, new() { ["L"] = LevelFixtures.Special(Piece.DISCO_FLOOR) }, colorSequence: new[] { 0, 1, 2 });
        using var h = BoardHarness.Play(level);
        var floor = h.PieceAt(2, 1)!;
        int fallFrame = -1;
        // The falling flag is set as soon as the tap is taken and drops once the wait is over, so
        // the first frame that finds it false is the frame in which the fall begins.
        h.afterFrame = x =>
        {
            if (fallFrame < 0 && !x.script.piecesMovementManager.falling) fallFrame = x.frames;
        };
        h.Tap(0, 0);
        int tapFrame = h.frames;
        Assert.True(h.script.piecesMovementManager.falling);
        Assert.Equal(19, h.level.moves);
        Assert.Equal(1, h.script.usedMoves);
        // One used move takes the floor to the second entry of its sequence 0, 1, 2.
        Assert.Equal(1, floor.normalPieceId);
        h.RunUntilSettled();
        // The tap's frame lowers the wait too: the fall begins on the third frame, 0.05 s of board time.
        Assert.Equal(tapFrame + 2, fallFrame);
        // Counts the tap's frame too: a tap on frame 10 and a fall on frame 12 are three frames,
        // 0.05 s. The small tolerance absorbs float rounding.
        Assert.True((fallFrame - tapFrame + 1) * BoardHarness.FrameTime >= 0.05f - 1e-5f);
    }

    [Fact]
    public void A_group_may_be_tapped_while_pieces_fall_but_a_power_piece_may_not()
    {
        using var h = BoardHarness.Play(Board("GBGY", "GBGY", "YY-B"));
        // Clears the green pair in column 0, which starts a fall on the left while the columns on
        // the right stay still.
        h.Tap(0, 2);
        h.Step(3);
        Assert.Equal(GameStateManager.FALLING_PIECES, h.state.GetCurrentState());
        var rocket = h.PieceAt(2, 0)!;
        h.Tap(2, 0);
        Assert.True(rocket.gameObject.activeSelf);
        // Still 19: the refused tap on the rocket cost nothing.
        Assert.Equal(19, h.level.moves);
        // A normal group that stands idle takes the tap in the falling state.
        h.Tap(3, 2);
        Assert.Equal(18, h.level.moves);
        h.RunUntilSettled();
    }

    [Fact]
    public void Taps_are_ignored_while_a_merge_or_power_locks_the_board()
    {
        using var h = BoardHarness.Play(Board("BYBYB", "GGGGG", "YBYBY"));
        // Five in a row merge into a rocket; this tap spends the one move that the later count
        // allows.
        h.Tap(2, 1);
        Assert.Equal(GameStateManager.MERGING_PIECES, h.state.GetCurrentState());
        h.Tap(0, 0);
        Assert.Equal(19, h.level.moves);
        h.RunUntilSettled();
    }

    [Fact]
    public void A_tap_on_a_covered_cell_of_a_2x2_blocker_acts_on_its_anchor_which_tilts_without_a_move()
    {
        var level = LevelFixtures.Level(new[] { "+ + B", "z + Y", "G G B" }, new()
        {
            ["z"] = LevelFixtures.Special(Piece.PIZZA),
            ["+"] = LevelFixtures.Special(Piece.PIZZA, reserved: true),
        });
        using var h = BoardHarness.Play(level);
        // The anchor is the lower left cell of the square at (0,1), and (1,2) is its upper right
        // corner, so the tap has to be led back across both axes.
        h.Tap(1, 2);
        Assert.Equal(20, h.level.moves);
        var pizza = h.PieceAt(0, 1)!;
        Assert.Equal(Piece.PIZZA, pizza.specialPieceId);
        h.Step();
        Assert.True(pizza.GetComponentInChildren<PieceAnimation>()!.isPlaying);
    }

    [Fact]
    public void A_tap_reaches_the_board_only_where_no_display_takes_it()
    {
        using var h = BoardHarness.Play(Board("BYB", "GGY"), start: false);
        var input = h.world.FindObjectOfType<BoardInput>(false)!;
        h.loadParams.reloading = true;
        h.script.StartLevel();
        h.Step(2);
        // The intro's dimmed screen lies over the board: the press goes to it, not to the pieces.
        h.Tap(0, 0);
        // The counter rises only for presses that reach the board, so zero shows that the tap was
        // stopped before any board rule could judge it.
        Assert.Equal(0, input.touches);
        // Lets the intro finish; the same tap on the same green pair must then get through and
        // cost a move.
        h.RunUntilSettled();
        h.Tap(0, 0);
        Assert.Equal(1, input.touches);
        Assert.Equal(19, h.level.moves);
    }

    [Fact]
    public void No_tap_is_taken_once_the_moves_are_spent()
    {
        var level = Board("BYBY", "GGBB", "YYGG");
        // Must be set before the board is started, so that the first tap spends the last move.
        level.moves = 1;
        using var h = BoardHarness.Play(level);
        h.Tap(0, 1);
        // Within the clear's 0.05 s wait the board is still open; a second group would spend a move that is not there.
        Assert.Equal(GameStateManager.IN_GAME, h.state.GetCurrentState());
        // A valid blue group: it would be accepted if moves were left, so the refusal can only
        // come from the empty counter.
        h.Tap(2, 1);
        Assert.Equal(0, h.level.moves);
        Assert.Equal(1, h.script.usedMoves);
        Assert.True(h.PieceAt(2, 1)!.gameObject.activeSelf);
        h.RunUntilSettled();
        // Failure is declared after the last move has played out, not at the moment the counter
        // reaches zero.
        Assert.Equal(GameStateManager.LEVEL_FAILED, h.state.GetCurrentState());
    }
}
