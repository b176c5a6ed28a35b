/*
 * Checks the table of colour shares that PiecesPoolManager builds from a level's weights, and what
 * later changes do to it. Table covers the plain cases: drawing, removing, raising and lowering
 * colours. Generator adds a PiecesGenerator for the hero's colour, where the pool manager picks
 * the colour to replace and the generator remembers the pair in swappedColor and applies it to the
 * pieces it hands out. Tests create a World before calling either helper, because the helpers make
 * game objects and Generator registers templates in World.Current. Changes must keep the shares
 * adding up to 1, and RevertPercents brings back the table from before them.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Board;

public class ColorTableTests
{
    /// <summary>
    /// The level has a single cell, since only its weights matter here: they are indexed by colour,
    /// 0 to 5.
    /// </summary>
    private static PiecesPoolManager Table(params float[] weights)
    {
        var pm = new GameObject("pools").AddComponent<PiecesPoolManager>();
        var level = LevelFixtures.Level(new[] { "." }, weights: weights);
        pm.CalculateApparitionPercents(level);
        return pm;
    }

    private static float Sum(PiecesPoolManager pm) => pm.apparitionPercents.Sum(e => e.percent);

    /// <summary>
    /// The weights add up to 4, so 2, 1, 1 become 0.5, 0.25, 0.25. Entries run from the largest
    /// share down, and colours with share 0 stay in the table at its end.
    /// </summary>
    [Fact]
    public void Weights_2_1_1_make_a_table_ordered_by_share_and_written_back_into_the_level()
    {
        using var w = new World();
        var pm = Table(2, 1, 1, 0, 0, 0);
        Assert.Equal(new[] { (0, 0.5f), (1, 0.25f), (2, 0.25f), (3, 0f), (4, 0f), (5, 0f) },
            pm.apparitionPercents.Select(e => (e.id, e.percent)));
        // The level's fields count from 1 while colour ids count from 0, so piece1 holds colour 0
        // and piece3 holds colour 2.
        Assert.Equal(0.5f, pm.level!.piece1ApparitionPercent);
        Assert.Equal(0.25f, pm.level.piece3ApparitionPercent);
        Assert.Equal(3, pm.GetLevelColorsAmount());
    }

    /// <summary>
    /// The running shares are 0.5, 0.75 and 1.0, and each bound belongs to the colour that reaches
    /// it: 0.5 still gives colour 0, the next value above it gives colour 1, and 1.0 gives colour 2
    /// instead of running on into the colours with share 0.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(0.5000001f, 1)]
    [InlineData(0.75f, 1)]
    [InlineData(0.76f, 2)]
    [InlineData(1.0f, 2)]
    public void A_draw_takes_the_first_colour_whose_running_share_reaches_it(float r, int colour)
    {
        using var w = new World();
        Assert.Equal(colour, Table(2, 1, 1, 0, 0, 0).RandomPieceIndex(r));
    }

    [Fact]
    public void Equal_weights_keep_colour_order_and_draws_never_give_an_unweighted_colour()
    {
        using var w = new World(5);
        var pm = Table(0, 1, 0, 1, 0, 1);
        // Ties keep the order of ids, both among the three weighted colours and among the three at
        // zero, so the sort has to be stable.
        Assert.Equal(new[] { 1, 3, 5, 0, 2, 4 }, pm.apparitionPercents.Select(e => e.id));
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(pm.RandomPieceIndex());
        // The set must equal the weighted colours, so this fails on a missing colour as well as on
        // an unweighted one. Sorting is needed because a HashSet promises no order.
        Assert.Equal(new[] { 1, 3, 5 }, seen.Order());
    }

    /// <summary>
    /// With a weight sum of 0 there are no shares to draw by, and the draw still has to give a
    /// valid colour id.
    /// </summary>
    [Fact]
    public void A_level_with_no_weight_draws_colour_0()
    {
        using var w = new World();
        var pm = Table(0, 0, 0, 0, 0, 0);
        Assert.Equal(0, pm.RandomPieceIndex(0.3f));
    }

    // ---- the hero's colour ----------------------------------------------------------------------

    private static (PiecesGenerator gen, PiecesPoolManager pm, LevelGO level) Generator(float[] weights, ObjectiveGO[] objectives, int[]? sequence)
    {
        var pm = new GameObject("pools").AddComponent<PiecesPoolManager>();
        // Needed before the generator is used: GetPieceFromPool makes pieces out of these
        // templates.
        BoardTemplates.RegisterAll(World.Current.Templates);
        var level = LevelFixtures.Level(new[] { ". ." }, weights: weights, objectives: objectives, colorSequence: sequence);
        var gen = new PiecesGenerator(level, pm);
        gen.Init();
        return (gen, pm, level);
    }

    /// <summary>
    /// Colour 1 is held by the objective and colour 2 by the floor sequence, which leaves colour 0,
    /// with a share of 1 / 4, as the one that can go. Colour 3 takes over that share, and the
    /// objective stays as it was.
    /// </summary>
    [Fact]
    public void The_hero_takes_the_place_of_the_only_colour_no_objective_or_floor_uses()
    {
        using var w = new World(3);
        var (gen, pm, level) = Generator(new float[] { 1, 1, 2, 0, 0, 0 }, new[] { LevelFixtures.Colour(1, 10) }, new[] { 2 });
        float colour0 = pm.GetApparitionPercentForColor(0, false);
        pm.ReplaceColorApparitionPercent(3, level.boards![0].colorSequence);
        // The pair is the replaced colour first, then the new one.
        Assert.Equal(new[] { 0, 3 }, gen.swappedColor);
        Assert.Equal(colour0, pm.GetApparitionPercentForColor(3, false));
        Assert.Equal(0f, pm.GetApparitionPercentForColor(0, false));
        Assert.Equal(1f, Sum(pm), 5);
        // This message is logged when no colour is free and a used one has to be replaced, as the
        // forced swap test shows.
        Assert.False(w.Log.Contains("NOT REPLACED"));
        Assert.Equal(1, level.objectives![0].normalPieceId);
    }

    /// <summary>
    /// Ids 0 to 5 ask for a normal piece of that colour, and 10 to 15 for a ball of colour id - 10.
    /// The swap works in one direction: 0 becomes 3 and 10 becomes 13, while 3 and 13 stay.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(5, 5)]
    [InlineData(10, 13)]
    [InlineData(11, 11)]
    [InlineData(13, 13)]
    [InlineData(15, 15)]
    public void After_a_swap_from_0_to_3_numeric_ids_of_colour_0_and_its_ball_come_out_as_colour_3(int asked, int given)
    {
        using var w = new World();
        var (gen, _, _) = Generator(new float[] { 1, 1, 1, 0, 0, 0 }, Array.Empty<ObjectiveGO>(), null);
        gen.swappedColor = new[] { 0, 3 };
        var piece = gen.GetPieceFromPool(asked)!.GetComponent<Piece>()!;
        if (given <= 5) Assert.Equal(given, piece.normalPieceId);
        else
        {
            Assert.Equal(Piece.BALL, piece.specialPieceId);
            Assert.Equal(given - 10, piece.normalPieceId);
        }
    }

    /// <summary>
    /// The swap matches the name crystal_ plus the replaced colour's number. Names without a
    /// number, and the numbered icecream_0, come out unchanged.
    /// </summary>
    [Theory]
    [InlineData("crystal_0", "crystal_3")]
    [InlineData("crystal_1", "crystal_1")]
    [InlineData("crystal_3", "crystal_3")]
    [InlineData("crystal_armored", "crystal_armored")]
    [InlineData("crystal", "crystal")]
    [InlineData("icecream_0", "icecream_0")]
    public void After_a_swap_from_0_to_3_only_the_crystal_of_colour_0_changes(string asked, string given)
    {
        using var w = new World();
        var (gen, _, _) = Generator(new float[] { 1, 1, 1, 0, 0, 0 }, Array.Empty<ObjectiveGO>(), null);
        gen.swappedColor = new[] { 0, 3 };
        Assert.Equal(given, gen.GetPieceFromPool(asked)!.GetComponent<Piece>()!.specialPieceId);
    }

    /// <summary>
    /// Colours 0 and 1 are both used by objectives and by the floor, so neither is free and one
    /// must be replaced anyway. The seeds vary the random choice, and the checks are written to
    /// hold for either colour.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_forced_swap_rewrites_every_objective_and_floor_colour_of_the_replaced_colour(int seed)
    {
        using var w = new World(seed);
        GameParams.RELEASE_MODE = false;
        var objectives = new[]
        {
            LevelFixtures.Colour(0, 10), LevelFixtures.SpecialObjective("crystal_0", 5), LevelFixtures.SpecialObjective("icecream_1", 3),
            LevelFixtures.Colour(1, 8), LevelFixtures.SpecialObjective("Crystal_1", 4), LevelFixtures.SpecialObjective("icecream_pot", 2),
            LevelFixtures.SpecialObjective("crystal_armored", 2), LevelFixtures.SpecialObjective("icecream_0", 6),
        };
        int[] sequence = { 0, 1, 0, 1 };
        var (gen, pm, level) = Generator(new float[] { 1, 1, 0, 0, 0, 0 }, objectives, sequence);
        // ToArray reads the colours now; a lazy query would read them after the swap and compare
        // the new values with themselves.
        var before = objectives.Select(PiecesPoolManager.ObjectiveColor).ToArray();

        pm.ReplaceColorApparitionPercent(4, sequence);

        Assert.True(w.Log.Contains("NOT REPLACED"));
        int replaced = gen.swappedColor![0];
        Assert.Equal(4, gen.swappedColor[1]);
        var after = level.objectives!.Select(PiecesPoolManager.ObjectiveColor).ToArray();
        for (int i = 0; i < before.Length; i++)
            Assert.Equal(before[i] == replaced ? 4 : before[i], after[i]);
        Assert.DoesNotContain(replaced, sequence);
        // The sequence holds two of each colour, so two entries turn into 4 whichever colour was
        // replaced. The caller's own array is rewritten in place.
        Assert.Equal(2, sequence.Count(c => c == 4));
        Assert.Equal("icecream_pot", level.objectives![5].specialPieceId);
        Assert.Equal("crystal_armored", level.objectives[6].specialPieceId);
        Assert.Equal(0.5f, pm.GetApparitionPercentForColor(4, false));
        Assert.Equal(0f, pm.GetApparitionPercentForColor(replaced, false));
    }

    // ---- difficulty operations -----------------------------------------------------------------

    [Fact]
    public void Removing_a_colour_rescales_the_others_and_the_revert_restores_the_table()
    {
        using var w = new World(9);
        var pm = Table(2, 1, 1, 0, 0, 0);
        var original = pm.apparitionPercents.Select(e => (e.id, e.percent)).ToArray();
        pm.RemoveRandomInitialColor();
        Assert.Equal(2, pm.GetLevelColorsAmount());
        Assert.Equal(1f, Sum(pm), 5);
        // With true the share is read from before the change: colour 0 had 0.5 and must still
        // report it, even if it was the colour removed.
        Assert.Equal(0.5f, pm.GetApparitionPercentForColor(0, true));
        pm.RevertPercents();
        Assert.Equal(original, pm.apparitionPercents.Select(e => (e.id, e.percent)));
        // A null backup marks that no change is in force.
        Assert.Null(pm.apparitionPercentsBackup);
    }

    /// <summary>
    /// The text picks the case in the switch of the test below, so a new row needs a case with
    /// exactly the same text.
    /// </summary>
    public static TheoryData<string, float[]> Operations => new()
    {
        { "remove the only colour", new float[] { 1, 0, 0, 0, 0, 0 } },
        { "remove a colour twice on two colours", new float[] { 1, 1, 0, 0, 0, 0 } },
        { "raise the only colour", new float[] { 1, 0, 0, 0, 0, 0 } },
        { "raise the top colour taking from no colour", new float[] { 2, 1, 1, 0, 0, 0 } },
        { "raise the top colour taking from more colours than can give", new float[] { 3, 1, 0, 0, 0, 0 } },
        { "lower the top colour below zero", new float[] { 2, 1, 1, 0, 0, 0 } },
        { "lower the only colour", new float[] { 1, 0, 0, 0, 0, 0 } },
        { "give a colour a share above one", new float[] { 2, 1, 1, 0, 0, 0 } },
        { "give a colour a share that is not a number", new float[] { 2, 1, 1, 0, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_table_change_leaves_a_distribution_without_a_division_by_zero(string operation, float[] weights)
    {
        using var w = new World(4);
        var pm = Table(weights);
        // Taken before the operation, to show afterwards that no colour the level left out has
        // gained a share.
        var used = pm.apparitionPercents.Where(e => e.percent > 0f).Select(e => e.id).ToHashSet();
        switch (operation)
        {
            case "remove the only colour": pm.RemoveRandomInitialColor(); break;
            case "remove a colour twice on two colours": pm.RemoveRandomInitialColor(); pm.RemoveRandomInitialColor(); break;
            case "raise the only colour": pm.IncreaseColorProbability(0, 0.4f); break;
            case "raise the top colour taking from no colour": pm.IncreaseMostCommon(0.1f, 0); break;
            // The shares are 0.75 and 0.25, so of the four colours asked to give there is one that
            // can.
            case "raise the top colour taking from more colours than can give": pm.IncreaseMostCommon(0.3f, 4); break;
            // The top colour holds 0.5, so taking 0.8 would leave it at -0.3 without a limit.
            case "lower the top colour below zero": pm.DecreaseMostCommon(0.8f); break;
            // There is no second colour to receive what the only one loses, and the revert must
            // cope with that too.
            case "lower the only colour": pm.DecreaseMostCommon(0.3f); pm.RevertMostCommon(0.3f); break;
            case "give a colour a share above one": pm.IncreaseColorProbability(1, 1.7f); break;
            case "give a colour a share that is not a number": pm.IncreaseColorProbability(1, float.NaN); break;
        }
        // IsFinite rejects both NaN and infinity, the two results a float division by zero can
        // give without throwing.
        Assert.All(pm.apparitionPercents, e => Assert.True(float.IsFinite(e.percent) && e.percent >= 0f, operation + ": " + e));
        Assert.Equal(1f, Sum(pm), 5);
        Assert.True(pm.GetLevelColorsAmount() >= 1);
        Assert.All(pm.apparitionPercents.Where(e => e.percent > 0f), e => Assert.Contains(e.id, used));
    }

    /// <summary>
    /// The top share goes from 3 / 6 = 0.5 to 0.4, the others take up the 0.1, and the revert must
    /// undo both sides. It is called with the same amount as the decrease.
    /// </summary>
    [Fact]
    public void Lowering_the_top_colour_for_two_rows_and_restoring_it_gives_the_table_back()
    {
        using var w = new World();
        var pm = Table(3, 2, 1, 0, 0, 0);
        var original = pm.apparitionPercents.Select(e => e.percent).ToArray();
        pm.DecreaseMostCommon(0.1f);
        Assert.Equal(0.4f, pm.apparitionPercents[0].percent, 5);
        Assert.Equal(1f, Sum(pm), 5);
        pm.RevertMostCommon(0.1f);
        Assert.Equal(original, pm.apparitionPercents.Select(e => e.percent).ToArray(), new FloatNear(1e-6f));
    }

    /// <summary>
    /// The shares are 0.4, 0.3, 0.2 and 0.1. Two colours give 0.05 each, counted from the lowest
    /// share above zero, so 0.2 becomes 0.15, 0.1 becomes 0.05 and 0.3 is left alone.
    /// </summary>
    [Fact]
    public void Raising_the_top_colour_takes_equal_parts_from_the_bottom_of_the_list()
    {
        using var w = new World();
        var pm = Table(4, 3, 2, 1, 0, 0);
        pm.IncreaseMostCommon(0.1f, 2);
        Assert.Equal(new[] { 0.5f, 0.3f, 0.15f, 0.05f, 0f, 0f }, pm.apparitionPercents.Select(e => e.percent).ToArray(), new FloatNear(1e-6f));
    }

    [Fact]
    public void A_colour_the_level_does_not_use_is_never_raised()
    {
        using var w = new World();
        var pm = Table(1, 1, 1, 0, 0, 0);
        var before = pm.apparitionPercents.Select(e => (e.id, e.percent)).ToArray();
        pm.IncreaseColorProbability(4, 0.4f);
        Assert.Equal(before, pm.apparitionPercents.Select(e => (e.id, e.percent)));
        Assert.Equal(0f, pm.GetApparitionPercentForColor(4, false));
        // Reverting after a change that was refused must leave the table as it is.
        pm.RevertPercents();
        Assert.Equal(before, pm.apparitionPercents.Select(e => (e.id, e.percent)));

        // The second argument is the share to reach, not an amount to add: colour 2 goes from 1 /
        // 3 to 0.5, and the other two split the remaining 0.5.
        pm.IncreaseColorProbability(2, 0.5f);
        Assert.Equal(0.5f, pm.GetApparitionPercentForColor(2, false), 5);
        Assert.Equal(0.25f, pm.GetApparitionPercentForColor(0, false), 5);
        Assert.Equal(1f / 3f, pm.GetApparitionPercentForColor(2, true), 5);
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to ensure it.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
