/*
 * Loads the shipped levels through the game's own loader and checks them one by one and as a set.
 * The theory runs LevelContentCheck on each level; the other tests go over the whole range to
 * compare villains, collect the kinds of pieces in use and check the score and difficulty tables
 * against the level numbers.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.DevTools;

namespace Caprivolt.Game.Tests.Levels;

public class ShippedLevelsTests
{
    /// <summary>
    /// Also the end of the last autoplay range in LevelAutoplayTests, so raising it makes the
    /// greedy player play the added levels. It must stay a constant, because an attribute uses it
    /// there.
    /// </summary>
    public const int ShippedLevels = 100;

    /// <summary>
    /// The villain test uses the length of this list as the expected total, while
    /// LevelLoadParams.IsBattleLevel says which levels must hold a villain. A new battle level has
    /// to be added to both.
    /// </summary>
    public static readonly int[] BattleLevels = { 10, 25, 50, 75, 100 };

    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int n = 1; n <= ShippedLevels; n++) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_loads_through_the_game_loader_with_known_pieces_and_objectives_its_board_can_meet(int n)
    {
        using var w = new World();
        var loaded = LevelDataLoader.LoadDataFromJson(n);
        // The log entries go into the message because the loader gives its reason there and
        // returns just null.
        Assert.True(loaded is not null, $"level {n} does not load: " + string.Join("; ", w.Log.Entries.Select(e => e.Message)));
        Assert.Empty(LevelContentCheck.Check(loaded!.level, loaded.specialPiecesInfo, loaded.normalPiecesInfo, n));
    }

    [Fact]
    public void The_battles_up_to_level_100_each_bring_a_different_villain()
    {
        using var w = new World();
        var villains = new List<string>();
        for (int n = 1; n <= ShippedLevels; n++)
        {
            var b = LevelDataLoader.LoadDataFromJson(n)!.currBoard;
            // Reserved cells carry the id of the piece that covers them. Without leaving them out,
            // a villain over four cells would count four times and break the expected count of 1.
            var ids = b.cells!.SelectMany(c => c).Where(c => c is { specialPiece: true, specialPieceReserved: false })
                .Select(c => c!.specialPieceId!).Where(id => VillainPiece.VillainNumber(id) >= 0).ToList();
            Assert.Equal(LevelLoadParams.IsBattleLevel(n) ? 1 : 0, ids.Count);
            villains.AddRange(ids);
        }
        Assert.Equal(BattleLevels.Length, villains.Count);
        Assert.Equal(villains.Count, villains.Distinct().Count());
    }

    [Fact]
    public void Every_blocker_and_item_kind_is_played_somewhere()
    {
        using var w = new World();
        var used = new HashSet<string>();
        for (int n = 1; n <= ShippedLevels; n++)
        {
            var b = LevelDataLoader.LoadDataFromJson(n)!.currBoard;
            foreach (var c in b.cells!.SelectMany(col => col))
            {
                // The kinds below are in lower case and the set is case-sensitive, so special ids
                // are lowered first; overlay ids must already match.
                if (c?.specialPieceId is { } id) used.Add(id.ToLowerInvariant());
                if (c?.overlayId is { } o) used.Add(o);
            }
        }
        var kinds = new List<string> { "crystal", "crystal_armored", "icecream_pot", "toxic", "moneybag", "giant_moneybag", "tv", "card", "pizza",
            "bird_cage", "wall", "disco_balls", "led_floor", "soap", "soap_dispenser", "single_block", "double_block", "bubble_soap" };
        // One crystal and one ice cream for each of the six colours, 0 to 5.
        for (int c = 0; c < 6; c++) { kinds.Add("crystal_" + c); kinds.Add("icecream_" + c); }
        var unused = kinds.Where(k => !used.Contains(k)).ToList();
        Assert.True(unused.Count == 0, "never played: " + string.Join(", ", unused));
    }

    [Fact]
    public void The_star_and_difficulty_tables_cover_every_level_in_order()
    {
        using var w = new World();
        var table = BoardJson.Parse<List<LevelScoreGO>>(PackagedText.Load(LevelScoresManager.LEVEL_SCORES_RESOURCE), "scores")!;
        Assert.True(table.Count >= ShippedLevels);
        for (int k = 0; k < ShippedLevels; k++)
        {
            var e = table[k];
            // Rows must be in level order without gaps: index 0 is level 1, index 99 is level 100.
            Assert.Equal(k + 1, e.level);
            Assert.True(e.oneStar > 0 && e.twoStars > 1f && e.threeStars > e.twoStars, $"level {k + 1}: {e.oneStar} {e.twoStars} {e.threeStars}");
        }
        var values = BoardJson.Parse<List<float>>(PackagedText.Load("Data/dynamicDifficultyLevelValues"), "values")!;
        // The list must be longer than the number of levels, so at least 101 values; the first 100
        // must lie from 1 to 10, both ends included.
        Assert.True(values.Count > ShippedLevels);
        Assert.All(values.Take(ShippedLevels), v => Assert.InRange(v, 1f, 10f));
    }
}
