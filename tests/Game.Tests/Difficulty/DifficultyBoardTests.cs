/*
 * Applies difficulty rows to a real board and checks what they do to the colour shares of the
 * pieces pool. Board() connects a DynamicDifficultyManager to the level's generator and pool
 * before the board is built, and returns it with the harness, which the test disposes. Tests hand
 * rows to ApplyPreInitialBoardAdjusts or ApplyAdjusts, then play by calling NotifyMoveUsed for
 * moves and GetPieceFromPool for new pieces. Table() takes a snapshot of the shares, so a change
 * or its undoing shows as a comparison of two strings.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Tests.Board;

namespace Caprivolt.Game.Tests.Difficulty;

/// <summary>The adjustments on a real board: the colour table, the template rows and the move-counted action.</summary>
public class DifficultyBoardTests
{
    /// <summary>
    /// Each colour stands once in every row and column, so all four are equally common and no two
    /// equal pieces touch.
    /// </summary>
    private static readonly string[] Rows = { "G Y B O", "Y B O G", "B O G Y", "O G Y B" };

    /// <summary>
    /// Weights are listed by colour id, and a weight of 0 means the level does not draw that
    /// colour. The manager is created inside the beforeBuild callback, so it is set only because
    /// the harness runs that callback before it returns.
    /// </summary>
    private static (BoardHarness h, DynamicDifficultyManager ddm) Board(float[] weights, Action<PiecesGenerator, PiecesPoolManager>? before = null, string[]? rows = null)
    {
        DynamicDifficultyManager? ddm = null;
        var h = BoardHarness.Level(LevelFixtures.Level(rows ?? Rows, weights: weights), beforeBuild: (g, p) =>
        {
            ddm = new GameObject("ddm").AddComponent<DynamicDifficultyManager>();
            ddm.SetLevelManagers(g, p, null);
            before?.Invoke(g, p);
        });
        return (h, ddm!);
    }

    /// <summary>
    /// Three decimals in the invariant culture keep tiny float differences and the machine's locale
    /// out of the comparison.
    /// </summary>
    private static string Table(PiecesPoolManager p)
        => string.Join(" ", p.apparitionPercents.Select(e => e.id + ":" + e.percent.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// What the three parameters mean depends on the type, so each test explains its own.
    /// </summary>
    private static DifficultyAdjust Row(int type, float p1 = 0, float p2 = 0, float p3 = 0)
        => new() { value = 1, adjustType = type, parameter1 = p1, parameter2 = p2, parameter3 = p3 };

    /// <summary>Each removal keeps one copy of the table; the revert must still bring back both colours.</summary>
    [Fact]
    public void Two_colour_removals_are_both_undone_once_the_initial_board_stands()
    {
        var rows = new List<DifficultyAdjust> { Row(5), Row(5) };
        var (h, ddm) = Board(new float[] { 1, 1, 1, 1, 0, 0 });
        using (h)
        {
            var pool = h.pools;
            string before = Table(pool);
            Assert.True(DynamicDifficultyManager.HasPreInitialBoardAdjusts(rows));
            ddm.ApplyPreInitialBoardAdjusts(rows);
            // Two of the six colours start at zero because of their weights, and the two removals
            // must hit two further colours to make four.
            Assert.Equal(4, pool.apparitionPercents.Count(e => e.percent == 0f));
            ddm.RevertPreInitialBoardAdjusts(rows);
            Assert.Equal(before, Table(pool));
        }
    }

    [Fact]
    public void The_move_counted_action_starts_on_the_third_move_and_lasts_ten_pieces()
    {
        var (h, ddm) = Board(new float[] { 1, 1, 1, 1, 0, 0 });
        using (h)
        {
            var pool = h.pools;
            string idle = Table(pool);
            // The action waits for 3 moves (second parameter) and then lasts 10 generated pieces
            // (third parameter).
            ddm.ApplyAdjusts(new List<DifficultyAdjust> { Row(6, 0.4f, 3, 10) });
            Assert.True(ddm.movementListenerActive);

            ddm.NotifyMoveUsed();
            ddm.NotifyMoveUsed();
            Assert.Equal(idle, Table(pool));
            ddm.NotifyMoveUsed();
            Assert.True(ddm.movementListenerActionRunning);
            Assert.NotEqual(idle, Table(pool));

            // Moves made while the action runs are not counted.
            ddm.NotifyMoveUsed();
            Assert.Equal(3, ddm.movementListenerCurrent);
            // Nine pieces leave the action running; the tenth, drawn below, ends it, restores the
            // table and sets the move counter back to 0.
            for (int i = 0; i < 9; i++) h.generator.GetPieceFromPool(0);
            Assert.True(ddm.movementListenerActionRunning);
            h.generator.GetPieceFromPool(0);
            Assert.False(ddm.movementListenerActionRunning);
            Assert.Equal(idle, Table(pool));
            Assert.Equal(0, ddm.movementListenerCurrent);

            // The next action comes with the third move counted after the last one ended.
            ddm.NotifyMoveUsed();
            ddm.NotifyMoveUsed();
            Assert.False(ddm.movementListenerActionRunning);
            ddm.NotifyMoveUsed();
            Assert.True(ddm.movementListenerActionRunning);
        }
    }

    /// <summary>
    /// Pieces on the 4 by 4 boards: G 8, Y 4, B 3, O 1 in the first; G 8, Y 4, B 4 in the second; B
    /// 9, G 7 in the third. Absent colours count as 0 among the six, so the third-least is orange
    /// in the first case and an absent colour in the other two.
    /// </summary>
    [Theory]
    // Four colours: the third-least present colour on the board, the rarest the level draws (orange).
    [InlineData(new[] { "G G G B", "G Y O G", "Y G B Y", "G Y G B" }, new float[] { 1, 1, 1, 1, 0, 0 }, 3)]
    // Three colours or two: the third-least present colour is one the level never draws, so the most
    // present colour it draws is raised instead (green, then blue).
    [InlineData(new[] { "G G G B", "G Y B G", "Y G B Y", "G Y G B" }, new float[] { 1, 1, 1, 0, 0, 0 }, 0)]
    [InlineData(new[] { "G G B B", "G B B G", "B G B B", "G B G B" }, new float[] { 1, 0, 1, 0, 0, 0 }, 2)]
    public void The_move_counted_action_raises_a_colour_the_level_draws(string[] rows, float[] weights, int raised)
    {
        var (h, ddm) = Board(weights, rows: rows);
        using (h)
        {
            // Taken before the action starts, as these colours must still be at zero once the
            // shares have been moved.
            var undrawn = h.pools.apparitionPercents.Where(e => e.percent == 0f).Select(e => e.id).ToList();
            // The first parameter is the share the colour ends up with, not an amount added:
            // orange goes from 0.25 to 0.6, green from a third and blue from a half.
            ddm.ApplyAdjusts(new List<DifficultyAdjust> { Row(6, 0.6f, 1, 10) });
            ddm.NotifyMoveUsed();
            Assert.True(ddm.movementListenerActionRunning);
            Assert.Equal(0.6f, h.pools.GetApparitionPercentForColor(raised, false), 4);
            // The shares still add up to 1, so what the raised colour gains is taken from the
            // other drawn colours.
            Assert.Equal(1f, h.pools.apparitionPercents.Sum(e => e.percent), 4);
            Assert.All(undrawn, c => Assert.Equal(0f, h.pools.GetApparitionPercentForColor(c, false)));
        }
    }

    [Fact]
    public void A_new_level_choice_drops_a_running_action()
    {
        var (h, ddm) = Board(new float[] { 1, 1, 1, 1, 0, 0 });
        using (h)
        {
            ddm.ApplyAdjusts(new List<DifficultyAdjust> { Row(6, 0.4f, 1, 10) });
            ddm.NotifyMoveUsed();
            Assert.True(ddm.movementListenerActionRunning);
            // Choosing rows for a level also clears the state of the move-counted action, which is
            // what this test relies on.
            ddm.GetActionsForLevel();
            Assert.False(ddm.movementListenerActive || ddm.movementListenerActionRunning);
            // Twice the ten pieces the action would have lasted; the counter stays at 0 because a
            // dropped action no longer counts pieces.
            for (int i = 0; i < 20; i++) h.generator.GetPieceFromPool(0);
            Assert.Equal(0, ddm.generatedPiecesCounter);
        }
    }

    [Fact]
    public void The_most_common_colour_gains_for_the_level_and_its_loss_for_the_refill_rows_is_undone_at_once()
    {
        // The weights add up to 10, so the shares start at 0.4 for colour 0 and 0.2 for colours 1
        // to 3.
        var (h, ddm) = Board(new float[] { 4, 2, 2, 2, 0, 0 });
        using (h)
        {
            var pool = h.pools;
            string idle = Table(pool);
            // Type 3 lowers the common colour only while the refill rows are made, so the table is
            // already back when the call returns.
            ddm.ApplyAdjusts(new List<DifficultyAdjust> { Row(3, 0.1f) });
            Assert.Equal(idle, Table(pool));

            // 2.5 rounds to 2 (halves to even): two colours give 0.05 each.
            ddm.ApplyAdjusts(new List<DifficultyAdjust> { Row(4, 0.1f, 2.5f) });
            // Colour 0 rises from 0.4 to 0.5, and colours 2 and 3 fall from 0.2 to 0.15. Both
            // sides are sorted because the order of the table's entries is not under test.
            Assert.Equal("0:0.5 1:0.2 2:0.15 3:0.15 4:0 5:0".Split(' ').OrderBy(x => x), Table(pool).Split(' ').OrderBy(x => x));
        }
    }

    [Fact]
    public void Initial_combinations_go_through_the_board_analysis_with_the_rows_size()
    {
        var (h, ddm) = Board(new float[] { 1, 1, 1, 1, 0, 0 });
        using (h)
        {
            var sizes = new List<int>();
            // Replaces the board analysis with a recorder, so only the requested sizes are
            // checked.
            ddm.destroyBoardCombinations = sizes.Add;
            ddm.ApplyAdjusts(new List<DifficultyAdjust> { Row(1, 5.9f), Row(5), Row(1, 3) });
            // 5.9 is cut down to 5, not rounded to 6, and the type 5 row between the two asks for
            // no combination.
            Assert.Equal(new[] { 5, 3 }, sizes);
        }
    }
}
