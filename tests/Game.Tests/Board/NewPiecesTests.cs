/*
 * Checks where the next piece of a column comes from. The generator first uses up the column's
 * hidden cells from the lowest upwards; a random cell there, or a column with no hidden cell left,
 * asks the column's template queue and then the weighted draw. In queues and cells the value 6
 * stands for a colour still to be drawn, while 0 to 5 are the colours G, Y, B, O, R and P. Further
 * tests cover how the queues are filled from a template and how hidden rows are drawn ahead of
 * time.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.Tests.Board;

public class NewPiecesTests
{
    /// <summary>
    /// Gives one letter for a normal piece, the id for a special one and "none" for null. A piece
    /// whose colour was still 6 would throw here, so a letter also proves that the colour was
    /// settled.
    /// </summary>
    private static string Describe(GameObject? go)
    {
        if (go is null) return "none";
        var p = go.GetComponent<Piece>()!;
        return p.normalPiece ? "GYBORP"[p.normalPieceId].ToString() : p.specialPieceId!;
    }

    [Fact]
    public void Hidden_rows_come_out_lowest_first_and_a_reserved_cell_gives_nothing_but_takes_its_turn()
    {
        var legend = new Dictionary<string, CellGO>
        {
            ["$"] = LevelFixtures.Special("moneybag"),
            ["r"] = LevelFixtures.Special("pizza", reserved: true),
        };
        var level = LevelFixtures.Level(new[] { "B G", "G B" }, legend,
            hidden: new[] { "Y ~", "r ~", "$ ~", "G ~" });
        using var h = BoardHarness.Level(level);
        // Column 0 holds G, $, r and Y from the lowest hidden row up. The reserved pizza produces
        // null but still uses its turn.
        var column = Enumerable.Range(0, 4).Select(_ => Describe(h.generator.GetNewPiece(0, 1))).ToArray();
        Assert.Equal(new[] { "G", "moneybag", "none", "Y" }, column);
        // Cells that were handed out are set to null; the first two entries are the visible rows.
        Assert.All(level.boards![0].cells![0].Skip(2), Assert.Null);
        Assert.Null(h.generator.InvisiblePiece(0));
        Assert.Null(h.generator.InvisiblePiece(1));
        // With the hidden cells used up, the fifth request falls through to the draw.
        Assert.Contains(Describe(h.generator.GetNewPiece(0, 1)), new[] { "G", "Y", "B" });
    }

    [Fact]
    public void A_hidden_random_cell_takes_the_column_template_first_then_the_draw()
    {
        var level = LevelFixtures.Level(new[] { "B G" }, new() { ["$"] = LevelFixtures.Special("moneybag") },
            hidden: new[] { "$ ~", ". ~", ". ~" });
        using var h = BoardHarness.Level(level);
        // One queued colour for two random cells: the first takes the 2 and comes out blue, the
        // second finds the queue empty and is drawn.
        h.generator.randomPiecesFromTemplate.Add(new Queue<int>(new[] { 2 }));
        Assert.Equal("B", Describe(h.generator.GetNewPiece(0, 0)));
        Assert.Contains(Describe(h.generator.GetNewPiece(0, 0)), new[] { "G", "Y", "B" });
        Assert.Equal("moneybag", Describe(h.generator.GetNewPiece(0, 0)));
    }

    [Fact]
    public void Template_queues_feed_their_column_first_and_a_queued_6_is_drawn()
    {
        var level = LevelFixtures.Level(new[] { "B G" }, weights: new float[] { 1, 1, 1, 1, 0, 0 });
        using var h = BoardHarness.Level(level);
        h.generator.randomPiecesFromTemplate.Add(new Queue<int>(new[] { 3, 3, 6, 1 }));
        h.generator.randomPiecesFromTemplate.Add(new Queue<int>());
        var col0 = Enumerable.Range(0, 4).Select(_ => h.generator.GetPieceFromTemplate(0)).ToArray();
        Assert.Equal(new[] { 3, 3, 6, 1 }, col0);
        // An exhausted queue, an empty queue and a column without a queue all answer 6, so callers
        // need no bounds check.
        Assert.Equal(6, h.generator.GetPieceFromTemplate(0));
        Assert.Equal(6, h.generator.GetPieceFromTemplate(1));
        Assert.Equal(6, h.generator.GetPieceFromTemplate(12));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Five_rows_queue_the_same_band_of_four_template_rows_in_all_nine_columns(int seed)
    {
        var level = LevelFixtures.Level(new[] { ". . . . . . . . ." }, weights: new float[] { 1, 1, 1, 1, 1, 1 });
        using var h = BoardHarness.Level(level, seed);
        // Columns 0–3 spell the row number in binary, so every row can be told apart.
        var template = Enumerable.Range(0, 10)
            .Select(r => Enumerable.Range(0, 9).Select(j => j < 4 ? (r >> j) & 1 : (r + j) % 6).ToArray()).ToArray();
        h.generator.randomPiecesTemplate = template;
        // 5.7 counts as five rows, which queue four entries per column.
        h.generator.SetNextRowsWithoutCombinations(5.7f, 0f);
        Assert.Equal(9, h.generator.randomPiecesFromTemplate.Count);
        Assert.All(h.generator.randomPiecesFromTemplate, q => Assert.Equal(4, q.Count));
        // True when all nine queues hold template rows a - 2 to a + 1 in order. Centres 2 to 7
        // stay within the ten rows, and as each row is unique, just one centre can match.
        bool Band(int a) => Enumerable.Range(0, 9).All(j =>
            h.generator.randomPiecesFromTemplate[j].SequenceEqual(Enumerable.Range(a - 2, 4).Select(r => template[r][j])));
        Assert.Single(Enumerable.Range(2, 6), Band);
    }

    [Fact]
    public void One_row_queues_nothing_and_a_level_below_three_colours_has_no_template()
    {
        // Three colours are enough for a template to exist, yet a single row queues nothing from
        // it; with two colours even six rows leave no template.
        using var h = BoardHarness.Level(LevelFixtures.Level(new[] { ". ." }, weights: new float[] { 1, 1, 1, 0, 0, 0 }));
        h.generator.SetNextRowsWithoutCombinations(1f, 0f);
        Assert.All(h.generator.randomPiecesFromTemplate, q => Assert.Empty(q));
        Assert.NotNull(h.generator.randomPiecesTemplate);

        using var two = BoardHarness.Level(LevelFixtures.Level(new[] { ". ." }, weights: new float[] { 1, 1, 0, 0, 0, 0 }));
        two.generator.SetNextRowsWithoutCombinations(6f, 0f);
        Assert.Null(two.generator.randomPiecesTemplate);
        Assert.Empty(two.generator.randomPiecesFromTemplate);
    }

    [Fact]
    public void A_template_colour_the_level_does_not_use_is_drawn_instead()
    {
        using var h = BoardHarness.Level(LevelFixtures.Level(new[] { ". ." }, weights: new float[] { 1, 0, 1, 0, 1, 0 }), hero: 0);
        // Only colours 0, 2 and 4 are in use. The band repeats the two rows in turn, so column 1
        // reads 1, 4, 1, 4 and is queued as 6, 4, 6, 4.
        h.generator.randomPiecesTemplate = new[] { new[] { 0, 1, 2, 3, 4, 5, 6, 0, 2 }, new[] { 2, 4, 0, 2, 4, 0, 2, 4, 0 } };
        h.generator.SetNextRowsWithoutCombinations(4f, 0f);
        Assert.Equal(new[] { 0, 2, 0, 2 }, h.generator.randomPiecesFromTemplate[0]);
        Assert.Equal(new[] { 6, 4, 6, 4 }, h.generator.randomPiecesFromTemplate[1]);
        Assert.Equal(new[] { 6, 2, 6, 2 }, h.generator.randomPiecesFromTemplate[3]);
        Assert.Equal(new[] { 6, 0, 6, 0 }, h.generator.randomPiecesFromTemplate[5]);
    }

    [Fact]
    public void A_template_colour_handed_to_the_hero_stays_and_comes_out_in_the_hero_colour()
    {
        using var h = BoardHarness.Level(LevelFixtures.Level(new[] { ". ." }, weights: new float[] { 1, 1, 1, 0, 0, 0 }), hero: 0);
        // What the set-up does for a hero whose colour (orange) the level does not draw.
        h.pools.ReplaceColorApparitionPercent(3, null);
        // The level colour whose place the hero took; pieces asked for in this colour appear in
        // orange.
        int given = h.generator.swappedColor![0];
        h.generator.randomPiecesTemplate = new[] { new[] { 0, 1, 2, 3, 4, 5, 6, 0, 2 } };
        h.generator.SetNextRowsWithoutCombinations(2f, 0f);
        // The template has one row, so column c holds only the value c. Colours 0 to 2 belong to
        // the level and 3 to the hero; 4 and 5 are unused and become random.
        for (int c = 0; c < 6; c++)
        {
            Assert.NotEmpty(h.generator.randomPiecesFromTemplate[c]);
            Assert.All(h.generator.randomPiecesFromTemplate[c], v => Assert.Equal(c <= 3 ? c : Piece.RANDOM_BLOCK, v));
        }
        // Column number and queued colour are equal here, so the column numbered given has the
        // swapped colour next in its queue.
        Assert.Equal("O", Describe(h.generator.GetNewPiece(given, 0)));
    }

    [Fact]
    public void Pre_drawn_hidden_rows_keep_the_colours_of_the_table_they_were_drawn_with()
    {
        var level = LevelFixtures.Level(new[] { "G B" }, weights: new float[] { 1, 1, 0, 0, 0, 0 },
            hidden: new[] { ". .", ". G", ". ." });
        using var h = BoardHarness.Level(level);
        // Yellow is made certain only while two rows are drawn. Reverting the table afterwards
        // must not change them.
        h.pools.IncreaseColorProbability(1, 1f);
        h.generator.ChangeNewRowsProbability(2);
        h.pools.RevertPercents();
        var board = level.boards![0];
        for (int x = 0; x < 2; x++)
            for (int y = 1; y <= 2; y++)
            {
                var c = board.GetCell(x, y)!;
                // The G at (1, 2) was fixed in the level, so the early draw passes over it and
                // leaves extraParam at 0; drawn cells keep 6 there.
                if (x == 1 && y == 2) { Assert.Equal(0, c.normalPieceId); Assert.Equal(0, c.extraParam); continue; }
                Assert.Equal(1, c.normalPieceId);
                Assert.Equal(6, c.extraParam);
            }
        Assert.Equal(6, board.GetCell(0, 3)!.normalPieceId);
        Assert.Equal(2, h.generator.lastInvisibleRowChanged);
        // Five more rows are requested but one is left, so the index stops at 3 and the column
        // does not grow.
        h.generator.ChangeNewRowsProbability(5);
        Assert.Equal(3, h.generator.lastInvisibleRowChanged);
        Assert.Equal(4, board.cells![0].Length);
    }

    [Fact]
    public void Colours_ranked_by_their_count_on_the_board_break_ties_in_colour_order()
    {
        var level = LevelFixtures.Level(new[] { "G G B B O", "G B Y O O" }, weights: new float[] { 1, 1, 1, 1, 0, 0 });
        using var h = BoardHarness.Level(level);
        // Ranks run from the rarest colour up: R and P have none, Y has one, and G, B and O have
        // three each, which gives 4, 5, 1, 0, 2, 3.
        Assert.Equal(new[] { 4, 5, 1, 0, 2, 3 }, Enumerable.Range(0, 6).Select(h.generator.MostPresentColorInBoard));
    }
}
