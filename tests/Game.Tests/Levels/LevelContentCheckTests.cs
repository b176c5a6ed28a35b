/*
 * Builds small boards from rows of symbols and runs LevelContentCheck on them against the piece
 * catalogues that come with shipped level 1. One test takes a board full of different sources and
 * expects an empty list. The theory takes its rows from Faults, each with one broken board and a
 * piece of the message that must appear. The last test removes an entry from the catalogue instead
 * of breaking the board. Each test creates its World first, then builds the level, and the loader
 * reads the catalogues inside that World.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.Tests.Board;
using static Caprivolt.Game.Tests.Board.LevelFixtures;

namespace Caprivolt.Game.Tests.Levels;

public class LevelContentCheckTests
{
    /// <summary>
    /// Symbols for the board rows. A "+" marks a cell that a larger piece covers without standing
    /// there: a pizza needs one "z" and its neighbours as "z+". "x" carries an id that belongs to
    /// no piece, for the row that expects it to be refused.
    /// </summary>
    private static readonly Dictionary<string, CellGO> Legend = new()
    {
        ["w"] = Special("wall"),
        ["k"] = Special("card"),
        ["n"] = Special("soap_dispenser"),
        ["s"] = Special("soap"),
        ["c4"] = Special("crystal_4"),
        ["c1"] = Special("crystal_1"),
        ["i1"] = Special("icecream_1"),
        ["i2"] = Special("icecream_2"),
        ["l"] = Special("led_floor"),
        ["z"] = Special("pizza"),
        ["z+"] = Special("pizza", reserved: true),
        ["v"] = Special("don_aldo"),
        ["v+"] = Special("don_aldo", reserved: true),
        ["m"] = Special("moneybag"),
        ["x"] = Special("unknown_thing"),
    };

    private static (List<SpecialPieceGO>, List<PieceGO>) Catalogues()
    {
        // The loader returns the catalogues together with the level, so level 1 is loaded for them
        // and its board is ignored. If level 1 fails to load, the tests stop here with a null
        // reference, not with an assertion.
        var loaded = LevelDataLoader.LoadDataFromJson(1)!;
        return (loaded.specialPiecesInfo, loaded.normalPiecesInfo);
    }

    /// <summary>
    /// The number decides whether the level is held to the rules of a battle level, so it matters
    /// to the villain rows.
    /// </summary>
    private static List<string> Check(LevelGO level, int number = 0)
    {
        var (special, normal) = Catalogues();
        return LevelContentCheck.Check(level, special, normal, number);
    }

    [Fact]
    public void A_sound_board_with_every_kind_of_source_has_no_problem()
    {
        using var w = new World();
        // Rows run from the top down, so the "z" in the second row has its covered cells above and
        // to the right. The counts are chosen to need several sources: two moneybags are one on
        // the board plus one in the hidden row, and 12 bubbles are more than the 9 that a single
        // soap yields in Faults, so the dispenser must count too.
        var level = Level(new[]
        {
            "z+ z+ . . .",
            "z  z+ w s .",
            ". c1 i1 i2 .",
            "k . n . m",
        }, Legend, objectives: new[]
        {
            Colour(2, 40), SpecialObjective("pizza", 1), SpecialObjective("wall", 1), SpecialObjective("card", 30),
            SpecialObjective("bubble_soap", 12), SpecialObjective("crystal_1", 1), SpecialObjective("icecream_1", 1),
            SpecialObjective("icecream_2", 1), SpecialObjective("moneybag", 2),
        }, hidden: new[] { "~ ~ ~ ~ m" });
        Assert.Empty(Check(level));
    }

    /// <summary>
    /// Columns: label, rows, objectives, hidden rows, colour weights, expected part of the message.
    /// Null leaves hidden rows or weights to the fixture. The label is also input: the test looks
    /// for "battle level" or "normal level" in it. In the crystal family row, two crystal_1 pieces
    /// face demands of 2 and 1, so 3 are asked of 2.
    /// </summary>
    public static TheoryData<string, string[], ObjectiveGO[], string[]?, float[]?, string> Faults() => new()
    {
        { "more walls asked than built", new[] { "w w .", ". . ." }, new[] { SpecialObjective("wall", 3) }, null, null, "asks for 3 'wall', the board holds 2" },
        { "an id without a piece", new[] { "x . .", ". . ." }, new[] { Colour(0, 5) }, null, null, "'unknown_thing' is no board piece" },
        { "a colour that is never drawn", new[] { ". . .", ". . ." }, new[] { Colour(4, 5) }, null, null, "objective colour 4 is never drawn" },
        { "a crystal whose colour is not on the board", new[] { "c4 . .", ". . ." }, new[] { SpecialObjective("crystal_4", 1) }, null, null, "'crystal_4' needs colour 4" },
        { "cards without a card container", new[] { ". . .", ". . ." }, new[] { SpecialObjective("card", 4) }, null, null, "without a card container" },
        { "a container as objective", new[] { "n . .", ". . ." }, new[] { SpecialObjective("soap_dispenser", 1) }, null, null, "a container is never destroyed" },
        { "more bubbles than soap can make", new[] { "s . .", ". . ." }, new[] { SpecialObjective("bubble_soap", 10) }, null, null, "at most 9" },
        { "a pizza without its covered cells", new[] { ". . .", "z . ." }, new[] { SpecialObjective("pizza", 1) }, null, null, "not reserved for the 'pizza'" },
        { "a pizza past the top", new[] { "z . .", ". . ." }, new[] { SpecialObjective("pizza", 1) }, null, null, "reaches past the board" },
        { "a led floor without a colour sequence", new[] { "l . .", ". . ." }, new[] { SpecialObjective("led_floor", 1) }, null, null, "without a colour sequence" },
        { "a villain on a normal level", new[] { "v+ v+ .", "v v+ ." }, new[] { SpecialObjective("don_aldo", 4) }, null, null, "is not a battle level" },
        { "a battle level without its villain", new[] { ". . .", ". . ." }, new[] { SpecialObjective("don_aldo", 4) }, null, null, "holds no villain" },
        { "a merged crystal family asking too much", new[] { "c1 c1 .", ". . ." }, new[] { SpecialObjective("crystal_1", 2), SpecialObjective("crystal", 1) }, null, null, "of the crystal family" },
        { "a hidden colour the level does not draw", new[] { ". . .", ". . ." }, new[] { Colour(0, 5) }, new[] { "~ O ~" }, null, "colour 3 is not a colour of the level" },
        { "a single colour", new[] { ". . .", ". . ." }, new[] { Colour(0, 5) }, null, new float[] { 1, 0, 0, 0, 0, 0 }, "fewer than two colours" },
        { "no objectives", new[] { ". . .", ". . ." }, Array.Empty<ObjectiveGO>(), null, null, "no objectives" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_of_a_level_file_is_named(string what, string[] rows, ObjectiveGO[] objectives, string[]? hidden, float[]? weights, string expected)
    {
        using var w = new World();
        var level = Level(rows, Legend, weights: weights, objectives: objectives, hidden: hidden);
        // 25 is a battle level and 24 is not. Rewording a villain row's label so that it loses the
        // phrase would run it as number 0 and change what is tested.
        int number = what.Contains("battle level", StringComparison.Ordinal) ? 25 : what.Contains("normal level", StringComparison.Ordinal) ? 24 : 0;
        var problems = Check(level, number);
        // Other problems may be reported beside the expected one; on failure the whole list is
        // printed.
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)), what + ": " + string.Join(" | ", problems));
    }

    [Fact]
    public void An_id_missing_from_the_catalogue_is_named_even_when_the_game_knows_it()
    {
        using var w = new World();
        var (special, normal) = Catalogues();
        // The shortened list goes straight to LevelContentCheck, because the Check helper would
        // load the full catalogue again.
        var withoutTv = special.Where(s => s.id != "tv").ToList();
        var level = Level(new[] { "t . .", ". . ." }, new Dictionary<string, CellGO> { ["t"] = Special("tv") }, objectives: new[] { SpecialObjective("tv", 1) });
        var problems = LevelContentCheck.Check(level, withoutTv, normal);
        Assert.Contains(problems, p => p.Contains("'tv' is not in the special catalogue", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("objective 'tv' is not in the special catalogue", StringComparison.Ordinal));
    }
}
