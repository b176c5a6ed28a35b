/*
 * Checks the packaged game data against the rules the code relies on: piece catalogues, levels,
 * colour templates, star thresholds and difficulty tables. Some tests parse the JSON directly and
 * inspect the definitions; others build a playable board through BoardHarness and look at the
 * result. Levels feeds the level numbers to the per-level theories, while SpecialIds and TwoByTwo
 * are the reference lists that catalogue and cells are compared with. FixedGroup measures a
 * starting group straight from a definition, without drawing random cells.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.Tests.Board;

public class ShippedDataTests
{
    /// <summary>
    /// Taken from ShippedLevelsTests, so both classes follow the same level count.
    /// </summary>
    public const int ShippedLevels = Caprivolt.Game.Tests.Levels.ShippedLevelsTests.ShippedLevels;

    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        // Level numbers start at 1 and include the last one.
        for (int n = 1; n <= ShippedLevels; n++) d.Add(n);
        return d;
    }

    private static readonly string[] SpecialIds = BuildSpecialIds();

    /// <summary>
    /// Ids are in lower case because the tests lower-case the data before comparing. The villains
    /// come from the game's own list, so a new villain must also get a catalogue entry to pass.
    /// </summary>
    private static string[] BuildSpecialIds()
    {
        var ids = new List<string>();
        for (int c = 0; c < 6; c++) { ids.Add("crystal_" + c); ids.Add("icecream_" + c); }
        ids.AddRange(new[] { "crystal", "crystal_armored", "icecream_pot", "toxic", "moneybag", "giant_moneybag", "tv", "card", "pizza",
            "bird_cage", "wall", "disco_balls", "led_floor", "soap", "soap_dispenser", "single_block", "double_block", "bubble_soap" });
        ids.AddRange(VillainPiece.VILLAIN_IDS);
        return ids.ToArray();
    }

    /// <summary>
    /// Kinds that cover two by two cells: four blockers and the villains. The catalogue size check
    /// and the reserved-cell check both depend on this set, so a new large piece has to be added
    /// here.
    /// </summary>
    private static readonly HashSet<string> TwoByTwo = new(new[] { "pizza", "bird_cage", "giant_moneybag", "disco_balls" }.Concat(VillainPiece.VILLAIN_IDS));

    [Fact]
    public void The_catalogues_score_every_normal_colour_and_every_special_piece_with_its_size()
    {
        using var w = new World();
        var normal = BoardJson.Parse<List<PieceGO>>(PackagedText.Load(LevelDataLoader.NORMAL_CATALOGUE), "normal")!;
        // Compares order as well as content: the catalogue must list the colours 0 to 5 in
        // sequence.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, normal.Select(p => p.id));
        Assert.All(normal, p => Assert.True(p.score > 0 && p.objectiveScore >= p.score));

        var special = BoardJson.Parse<List<SpecialPieceGO>>(PackagedText.Load(LevelDataLoader.SPECIAL_CATALOGUE), "special")!;
        // ToDictionary throws on a repeated key, so two ids that differ only in letter case fail
        // the test here.
        var byId = special.ToDictionary(s => s.id!.ToLowerInvariant());
        // The four power pieces are added because they need scores too, though levels do not place
        // them through SpecialIds.
        foreach (var id in SpecialIds.Concat(new[] { "horizontal_rocket", "vertical_rocket", "bomb", "ball" }))
        {
            Assert.True(byId.TryGetValue(id, out var e), "no catalogue entry for " + id);
            Assert.True(e!.score > 0 && e.objectiveScore > 0, id);
            int size = TwoByTwo.Contains(id) ? 2 : 1;
            Assert.Equal((size, size), (e.width, e.height));
        }
        Assert.Equal(special.Count, byId.Count);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_loads_through_the_game_loader_and_builds_a_board_that_obeys_the_cell_rule(int n)
    {
        // Runs through hero 6 as well; that value builds a board like the others but is left out
        // of the colour check below.
        for (int hero = 0; hero <= 6; hero++)
        {
            // The seed depends on the level alone, so a failure can be repeated and the seven
            // heroes share one seed per level.
            using var h = BoardHarness.Level(n, seed: 100 + n, hero: hero);
            Assert.Empty(h.CheckInvariants());
            Assert.Equal(GameStateManager.PRE_GAME, h.state.CURRENT_STATE);
            Assert.DoesNotContain(h.world.Log.Entries, e => e.Level == Caprivolt.Engine.Diagnostics.LogLevel.Error);
            Assert.DoesNotContain('?', h.Grid());
            // The hero's colour must have a chance to drop even on a level whose own colour
            // weights might leave it out.
            if (hero <= 5) Assert.True(h.pools.GetApparitionPercentForColor(hero, false) > 0f, $"hero {hero} colour is not drawn on level {n}");
            // The cell rule has to hold after the first frames too, not just in the freshly built
            // board.
            h.Step(3);
            Assert.Empty(h.CheckInvariants());
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_only_asks_for_what_its_board_can_give(int n)
    {
        using var w = new World();
        var level = LevelDataLoader.ParseLevel(PackagedText.Load("Data/levels/" + n)!, "level " + n)!;
        var b = level.boards![0];
        // The colours this level can draw: those with a positive weight. Fixed cells and colour
        // objectives are held against this set.
        var colours = Enumerable.Range(0, 6).Where(c => level.GetColorWeight(c) > 0f).ToHashSet();
        Assert.InRange(colours.Count, 2, 6);
        Assert.True(level.moves > 0);
        // Collects the overlays and special pieces found while walking the cells; the objectives
        // and the battle check read it afterwards.
        var present = new HashSet<string>();
        for (int x = 0; x < b.width; x++)
        {
            for (int y = 0; y < b.height; y++)
            {
                var c = b.GetCell(x, y);
                // A missing cell is allowed only in the rows from visibleHeight upwards, which lie
                // outside the visible board.
                if (c is null) { Assert.True(y >= b.visibleHeight, $"{x},{y} is missing"); continue; }
                if (c.normalPiece && c.normalPieceId is >= 0 and <= 5) Assert.Contains(c.normalPieceId, colours);
                // Ids 10 to 15 stand for colours 0 to 5 shifted by ten, so 12 needs colour 2 to be
                // drawable.
                if (c.normalPiece && c.normalPieceId is >= 10 and <= 15) Assert.Contains(c.normalPieceId - 10, colours);
                Assert.InRange(c.normalPieceId, 0, 15);
                Assert.True(c.overlayId is null or "bubble_soap", $"{x},{y} overlay {c.overlayId}");
                if (c.overlayId is not null) present.Add(c.overlayId);
                // Above the visible rows an id counts even when the specialPiece flag is off, so a
                // piece waiting there can satisfy an objective.
                if (c.specialPiece || (y >= b.visibleHeight && c.specialPieceId is not null))
                {
                    var id = c.specialPieceId!.ToLowerInvariant();
                    Assert.Contains(id, SpecialIds);
                    present.Add(id);
                    if (id == "led_floor") Assert.InRange(c.startingColorSequenceIndex, 0, b.colorSequence!.Length - 1);
                    // The unreserved cell is the anchor, at the lowest x and y of the square. A
                    // pizza at (2,3) needs reserved pizza cells at (2,4), (3,4) and (3,3), inside
                    // the visible board.
                    if (TwoByTwo.Contains(id) && !c.specialPieceReserved)
                    {
                        Assert.True(x + 1 < b.width && y + 1 < b.visibleHeight, $"{id} at {x},{y} leaves the board");
                        foreach (var (nx, ny) in new[] { (x, y + 1), (x + 1, y + 1), (x + 1, y) })
                            Assert.True(b.GetCell(nx, ny) is { specialPiece: true, specialPieceReserved: true } r && r.specialPieceId == id, $"{nx},{ny} is not reserved for {id}");
                    }
                }
            }
        }
        Assert.NotEmpty(level.objectives!);
        foreach (var o in level.objectives!)
        {
            Assert.True(o.amount > 0);
            // Exclusive or: an objective names a colour or a special piece, never both and never
            // neither.
            Assert.True(o.normalPiece ^ o.specialPiece);
            if (o.normalPiece) Assert.Contains(o.normalPieceId, colours);
            else Assert.Contains(o.specialPieceId!, present);
        }
        // A villain on the board and the game's battle rule must agree in both directions: a
        // battle level without a villain fails just as a villain elsewhere does.
        bool battle = present.Overlaps(VillainPiece.VILLAIN_IDS);
        Assert.Equal(LevelLoadParams.IsBattleLevel(n), battle);
    }

    /// <summary>Size of the group of one colour at (x, y) in the definition, or −1 when a random cell touches it (its size would depend on the draw).</summary>
    private static int FixedGroup(BoardGO b, int x, int y)
    {
        // Flood fill over the four neighbours. The start cell must exist and hold a normal colour;
        // that is left to the caller.
        int colour = b.GetCell(x, y)!.normalPieceId;
        var seen = new HashSet<(int, int)>();
        var stack = new Stack<(int, int)>();
        stack.Push((x, y));
        while (stack.Count > 0)
        {
            var (cx, cy) = stack.Pop();
            // A cell can be pushed by several neighbours before it is popped; the set counts it
            // once and ends the loop.
            if (!seen.Add((cx, cy))) continue;
            foreach (var (nx, ny) in new[] { (cx + 1, cy), (cx - 1, cy), (cx, cy + 1), (cx, cy - 1) })
            {
                if (ny >= b.visibleHeight) continue;
                // Neighbours may lie one step outside the board, so this relies on GetCell
                // answering null there.
                var n = b.GetCell(nx, ny);
                if (n is null || !n.active || !n.normalPiece) continue;
                // One random neighbour is enough to give up, since it could turn out to be the
                // same colour and enlarge the group.
                if (n.normalPieceId == 6) return -1;
                if (n.normalPieceId == colour) stack.Push((nx, ny));
            }
        }
        return seen.Count;
    }

    [Theory]
    [InlineData(1, 2, 1, 4)]
    [InlineData(2, 1, 2, 5)]
    [InlineData(3, 3, 2, 7)]
    [InlineData(4, 3, 2, 9)]
    public void The_first_tutorial_levels_start_with_a_group_of_the_size_they_teach(int n, int x, int y, int size)
    {
        using var w = new World();
        var level = LevelDataLoader.ParseLevel(PackagedText.Load("Data/levels/" + n)!, "level " + n)!;
        // The sizes 4, 5, 7 and 9 match the steps in TapRuleTests: a plain group, a rocket, a bomb
        // and a ball.
        Assert.Equal(size, FixedGroup(level.boards![0], x, y));
    }

    [Theory]
    [InlineData(5, "moneybag")]
    [InlineData(6, "crystal_2")]
    public void The_later_tutorial_levels_bring_their_new_piece(int n, string id)
    {
        using var h = BoardHarness.Level(n, hero: 1);
        // Casting flattens the two-dimensional cell array; the null-conditional chain skips cells
        // without a special piece.
        Assert.Contains(h.cells.Cast<Cell>(), c => c.specialPieceGO?.GetComponent<Piece>()?.specialPieceId == id);
        Assert.Contains(h.level().objectives!, o => o.specialPieceId == id);
    }

    [Fact]
    public void The_battle_level_builds_its_villain()
    {
        using var h = BoardHarness.Level(10);
        Assert.True(h.generator.hasVillain);
        Assert.Equal(0, h.generator.CURRENT_VILLAIN_ID);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Colour_templates_are_rings_of_rows_without_a_ready_made_pair(int k)
    {
        using var w = new World();
        var rows = BoardJson.Parse<int[][]>(PackagedText.Load("Data/templates/" + k + "colors"), "template")!;
        Assert.True(rows.Length >= 4);
        Assert.All(rows, r => Assert.True(r.Length >= 9));
        // 6 may stand in a template beside the k colours; for three colours the allowed values are
        // 0, 1, 2 and 6.
        Assert.All(rows, r => Assert.All(r, v => Assert.True(v == 6 || (v >= 0 && v < k))));
        // Every one of the k colours must occur at least once, otherwise the template would serve
        // fewer colours than its name says.
        Assert.Equal(Enumerable.Range(0, k), rows.SelectMany(r => r).Where(v => v != 6).Distinct().Order());
        for (int i = 0; i < rows.Length; i++)
            for (int j = 0; j < 9; j++)
            {
                int v = rows[i][j];
                // Two neighbouring 6s are allowed, as they name no fixed colour.
                if (v == 6) continue;
                if (j + 1 < 9) Assert.NotEqual(v, rows[i][j + 1]);
                // The modulo closes the ring: with four rows, row 3 is compared with row 0, so the
                // rows can repeat without a pair at the seam. Columns do not wrap.
                Assert.NotEqual(v, rows[(i + 1) % rows.Length][j]);
            }
    }

    [Fact]
    public void The_star_table_covers_every_shipped_level_with_rising_thresholds()
    {
        using var w = new World();
        var table = BoardJson.Parse<List<LevelScoreGO>>(PackagedText.Load(LevelScoresManager.LEVEL_SCORES_RESOURCE), "scores")!;
        Assert.True(table.Count >= ShippedLevels);
        // Only twoStars and threeStars are ordered against each other; oneStar just has to be
        // positive.
        Assert.All(table, e => Assert.True(e.oneStar > 0 && e.twoStars > 1f && e.threeStars > e.twoStars));
    }

    /// <summary>
    /// Target type for parsing the actions table. The asserts look at value and adjustType; the
    /// three parameters are only parsed.
    /// </summary>
    private sealed class DifficultyRow
    {
        public float value { get; set; }
        public int adjustType { get; set; }
        public float parameter1 { get; set; }
        public float parameter2 { get; set; }
        public float parameter3 { get; set; }
    }

    [Fact]
    public void The_difficulty_tables_hold_positive_expectations_and_known_adjustments()
    {
        using var w = new World();
        var values = BoardJson.Parse<List<float>>(PackagedText.Load("Data/dynamicDifficultyLevelValues"), "values")!;
        // Strictly more values than levels, so an index equal to the last level number is still
        // inside the list.
        Assert.True(values.Count > ShippedLevels);
        Assert.All(values, v => Assert.True(v > 0f));
        var rows = BoardJson.Parse<List<DifficultyRow>>(PackagedText.Load("Data/dynamicDifficultyActions"), "actions")!;
        Assert.NotEmpty(rows);
        Assert.All(rows, r => Assert.InRange(r.adjustType, 1, 6));
        Assert.All(rows, r => Assert.NotEqual(0f, r.value));
        // Together with the next line this demands rows on both sides of zero.
        Assert.Contains(rows, r => r.value < 0f);
        Assert.Contains(rows, r => r.value > 0f);
    }
}

internal static class HarnessLevelExtensions
{
    /// <summary>
    /// BoardHarness also has a member named level that cannot be called. With parentheses C# passes
    /// over it and binds to this extension, which reads the level held by the board.
    /// </summary>
    public static LevelGO level(this BoardHarness h) => h.board.level;
}
