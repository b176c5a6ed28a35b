/*
 * Checks how ObjectivesManager merges, counts and scores objectives, and how it sends souls to
 * their displays. Make builds a manager on a small level with fixed catalogues and records its
 * callbacks in Calls. Counting a piece, scoring it and launching its soul are separate calls with
 * separate state: amount, scoreAmount and the soul queues, so a test can use one without the
 * others. Init may merge objectives, so displays and expectations must be taken from m.objectives
 * after it has run.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Tests.Board;

public class ObjectivesTests
{
    private const float Dt = 1f / 60f;

    private static ObjectiveGO Normal(int colour, int amount) => new() { normalPiece = true, normalPieceId = colour, amount = amount };

    private static ObjectiveGO Special(string id, int amount) => new() { specialPiece = true, specialPieceId = id, amount = amount };

    /// <summary>
    /// All six colours share the same values, 20 plain and 40 while an objective still needs the
    /// colour.
    /// </summary>
    private static readonly PieceGO[] NormalCatalogue = Enumerable.Range(0, 6).Select(c => new PieceGO { id = c, score = 20, objectiveScore = 40 }).ToArray();

    /// <summary>
    /// Nearly all values differ, so an asserted score shows which entry and which of its two
    /// numbers was used. The wall has an objective score of 0 to exercise the fallback.
    /// </summary>
    private static readonly SpecialPieceGO[] SpecialCatalogue =
    {
        new() { id = "crystal_0", score = 40, objectiveScore = 80 },
        new() { id = "crystal_3", score = 45, objectiveScore = 90 },
        new() { id = "crystal", score = 41, objectiveScore = 81 },
        new() { id = "crystal_armored", score = 60, objectiveScore = 120 },
        new() { id = "icecream_1", score = 50, objectiveScore = 100 },
        new() { id = "icecream_2", score = 55, objectiveScore = 110 },
        new() { id = "icecream_pot", score = 70, objectiveScore = 140 },
        new() { id = "toxic", score = 30, objectiveScore = 60 },
        new() { id = "card", score = 25, objectiveScore = 50 },
        new() { id = "wall", score = 35, objectiveScore = 0 },
    };

    /// <summary>
    /// Collects what the manager reports: completion of the whole set, display updates by colour or
    /// by id, and ids whose containers must stop.
    /// </summary>
    private sealed class Calls
    {
        public int completed;
        public readonly List<int> normalHud = new();
        public readonly List<string> specialHud = new();
        public readonly List<string> stopped = new();
    }

    /// <summary>
    /// Star thresholds are 1000, 2000 and 3000. The level is returned too, because Init can replace
    /// its objectives array.
    /// </summary>
    private static (ObjectivesManager m, LevelGO level, Calls calls) Make(params ObjectiveGO[] objectives)
    {
        var level = new LevelGO { oneStarScore = 1000, twoStarsFactorScore = 2f, threeStarsFactorScore = 3f, objectives = objectives };
        var calls = new Calls();
        var m = new ObjectivesManager();
        m.Init(SpecialPieceEffects.OBJECTIVE_SOUL, level, () => calls.completed++, c => calls.normalHud.Add(c),
            id => calls.specialHud.Add(id), id => calls.stopped.Add(id), NormalCatalogue, SpecialCatalogue);
        return (m, level, calls);
    }

    /// <summary>
    /// Writes objectives as text in array order, so a comparison covers order, ids and amounts at
    /// once.
    /// </summary>
    private static string Describe(IEnumerable<ObjectiveGO> objectives) =>
        string.Join(", ", objectives.Select(o => (o.normalPiece ? "colour " + o.normalPieceId : o.specialPieceId) + ":" + o.amount));

    // ---- merges --------------------------------------------------------------------------------------

    public static IEnumerable<object[]> MergeCases() => new[]
    {
        new object[] { new[] { Special("crystal_0", 5), Special("crystal_3", 4), Normal(4, 10) }, "colour 4:10, multicolor_crystal:9" },
        new object[] { new[] { Special("crystal_0", 5), Special("icecream_1", 2), Special("icecream_2", 3) }, "crystal_0:5, multicolor_icecream:5" },
        new object[] { new[] { Special("icecream_pot", 3), Special("icecream_1", 2) }, "icecream_pot:3, icecream_1:2" },
        new object[] { new[] { Special("icecream_1", 1), Special("crystal_0", 2), Special("icecream_2", 3), Special("crystal_armored", 4), Normal(0, 7) },
            "colour 0:7, multicolor_crystal:6, multicolor_icecream:4" },
    };

    /// <summary>
    /// Merged entries go to the end, crystals before icecreams, and the others keep their order.
    /// Amounts add up, as in 2 + 4 = 6 crystals with the armored one included. A family with a
    /// single objective keeps its id, and the pot never joins the icecreams.
    /// </summary>
    [Theory]
    [MemberData(nameof(MergeCases))]
    public void Crystal_and_icecream_objectives_of_several_colours_merge_into_one(ObjectiveGO[] objectives, string expected)
    {
        using var w = new World();
        var (m, level, _) = Make(objectives);
        Assert.Equal(expected, Describe(m.objectives));
        // The level must hold the merged array as well, or amounts would be counted down on
        // objects that its other readers do not see.
        Assert.Same(level.objectives, m.objectives);
        // Queues are found by objective index, so their number has to follow the merge.
        Assert.Equal(m.objectives.Length, m.soulsQueues.Length);
    }

    [Fact]
    public void A_merged_crystal_objective_counts_every_crystal_and_lights_its_own_display()
    {
        using var w = new World();
        var (m, _, calls) = Make(Special("crystal_0", 1), Special("crystal_3", 1), Normal(4, 10));
        // Displays are made from the merged list; made from the arguments, they would carry
        // crystal ids that no objective has any more.
        var huds = m.objectives.Select(o => MakeHud(o)).ToList();
        m.SetObjectivesHud(huds);

        // No objective named crystal_4, yet after the merge any crystal belongs to the family.
        Assert.True(m.IsObjectivePiece("crystal_4"));
        Assert.Equal(Piece.MULTICOLOR_CRYSTAL, m.getObjectiveGO("crystal_4")!.specialPieceId);
        m.UpdateInternalObjectiveCounter("crystal_4");
        Assert.Equal(1, m.getObjectiveGO("crystal")!.amount);
        m.ParticlesCallback("crystal_4");
        // The colour objective comes first after the merge, so only the second display lights up.
        Assert.Equal(new[] { 0, 1 }, huds.Select(h => h.particlesShown));
        // The merged amount was 1 + 1. The crystal_4 took the first, and the armored crystal takes
        // the last.
        m.UpdateInternalObjectiveCounter("crystal_armored");
        Assert.True(m.objectives[1].completed);
        // The colour objective still needs ten pieces, so the set is not complete.
        Assert.Equal(0, calls.completed);
    }

    /// <summary>
    /// Copies only what identifies the objective, which is enough for the manager to match display
    /// and piece.
    /// </summary>
    private static ObjectiveHUD MakeHud(ObjectiveGO o)
    {
        var hud = new GameObject("P").AddComponent<ObjectiveHUD>();
        hud.normalPieceObjective = o.normalPiece;
        hud.normalPieceId = o.normalPieceId;
        hud.specialPieceObjective = o.specialPiece;
        hud.specialPieceId = o.specialPieceId;
        return hud;
    }

    // ---- counting ------------------------------------------------------------------------------------

    [Fact]
    public void An_objective_of_three_completes_on_the_third_piece_and_reports_once_all_are_done()
    {
        using var w = new World();
        var (m, _, calls) = Make(Normal(2, 3), Special("toxic", 1));
        m.UpdateInternalObjectiveCounter(2);
        m.UpdateInternalObjectiveCounter(2);
        Assert.False(m.objectives[0].completed);
        m.UpdateInternalObjectiveCounter(2);
        Assert.True(m.objectives[0].completed);
        // A finished objective no longer claims its colour, even while another objective is open.
        Assert.False(m.IsObjectivePiece(2));
        Assert.Equal(0, calls.completed);
        // Ids match regardless of case. This was the last open objective, so the completion
        // callback fires now.
        m.UpdateInternalObjectiveCounter("TOXIC");
        Assert.Equal(1, calls.completed);
    }

    [Fact]
    public void Two_open_objectives_of_one_colour_both_count_until_one_completes()
    {
        using var w = new World();
        var (m, _, _) = Make(Normal(1, 2), Normal(1, 4));
        m.UpdateInternalObjectiveCounter(1);
        Assert.Equal(new[] { 1, 3 }, m.objectives.Select(o => o.amount));
        m.UpdateInternalObjectiveCounter(1);
        // The walk ends at the objective that completes.
        Assert.Equal(new[] { 0, 3 }, m.objectives.Select(o => o.amount));
        // The completed entry is passed over, so this piece reaches the second objective and takes
        // it from 3 to 2.
        m.UpdateInternalObjectiveCounter(1);
        Assert.Equal(new[] { 0, 2 }, m.objectives.Select(o => o.amount));
    }

    [Fact]
    public void A_completed_objective_stays_completed_at_zero_and_a_reopened_one_can_complete_again()
    {
        using var w = new World();
        var (m, _, calls) = Make(Special("toxic", 2));
        // Two pieces are needed and five are counted: the last three neither push the amount below
        // zero nor repeat the callback.
        for (int i = 0; i < 5; i++) m.UpdateInternalObjectiveCounter("toxic");
        Assert.True(m.objectives[0].completed);
        Assert.Equal(0, m.objectives[0].amount);
        Assert.Equal(1, calls.completed);

        // Adding to a completed objective reopens it, so finishing it again reports completion a
        // second time.
        m.AddObjective("toxic", 1);
        Assert.False(m.objectives[0].completed);
        Assert.Equal(1, m.objectives[0].amount);
        m.UpdateInternalObjectiveCounter("toxic");
        Assert.True(m.objectives[0].completed);
        Assert.Equal(2, calls.completed);

        // Adding nothing must not reopen it, and an id without an objective changes nothing and
        // creates no entry.
        m.AddObjective("toxic", 0);
        Assert.True(m.objectives[0].completed);
        m.AddObjective("wall", 3);
        Assert.Equal(0, m.objectives[0].amount);
    }

    [Fact]
    public void Completing_the_card_objective_stops_the_card_containers()
    {
        using var w = new World();
        // The colour objective stays open, which shows that the stop call depends on the card
        // objective alone and not on the whole set.
        var (m, _, calls) = Make(Special("card", 2), Normal(0, 1));
        m.UpdateInternalObjectiveCounter("card");
        Assert.Empty(calls.stopped);
        m.UpdateInternalObjectiveCounter("card");
        Assert.Equal(new[] { "card" }, calls.stopped);
        // A card counted after completion must not stop the containers again.
        m.UpdateInternalObjectiveCounter("card");
        Assert.Single(calls.stopped);
    }

    [Fact]
    public void A_piece_without_objective_changes_no_counter_and_gets_no_soul()
    {
        using var w = new World();
        BoardTemplates.RegisterAll(w.Templates);
        var (m, _, _) = Make(Normal(0, 3));
        m.UpdateInternalObjectiveCounter(5);
        m.UpdateInternalObjectiveCounter("wall");
        Assert.Equal(3, m.objectives[0].amount);
        // No soul may start here, as there is no objective to give it a target or a queue.
        m.ObjectiveSoul(Vector3.Zero, 5, 0f, true);
        m.ObjectiveSoul(Vector3.Zero, "wall", 0f, true);
        Assert.Equal(0, m.soulsInFlight);
    }

    // ---- score ---------------------------------------------------------------------------------------

    [Fact]
    public void A_piece_scores_its_objective_score_while_its_objective_needs_pieces_then_its_plain_score()
    {
        using var w = new World();
        var (m, _, _) = Make(Normal(3, 2), Special("toxic", 1), Special("wall", 1));
        // Nothing is counted in this test, yet the third piece gets the plain 20: scoring uses up
        // scoreAmount by itself and does not look at the amount left.
        Assert.Equal(new[] { 40, 40, 20 }, new[] { m.ScoreForPiece(3), m.ScoreForPiece(3), m.ScoreForPiece(3) });
        Assert.Equal(20, m.ScoreForPiece(0));
        Assert.Equal(new[] { 60, 30 }, new[] { m.ScoreForPiece("toxic"), m.ScoreForPiece("Toxic") });
        // An objective score of 0 falls back to the plain score.
        Assert.Equal(35, m.ScoreForPiece("wall"));
        Assert.Equal(0, m.ScoreForPiece("unknown"));
        // Each ScoreForPiece call also adds its result to the running score, so the calls above
        // sum to 245.
        Assert.Equal(40 + 40 + 20 + 20 + 60 + 30 + 35, m.score);
    }

    [Fact]
    public void Merged_objectives_score_each_piece_once_with_its_own_catalogue_values()
    {
        using var w = new World();
        var (m, _, _) = Make(Special("crystal_0", 1), Special("crystal_3", 1), Special("icecream_1", 1), Special("icecream_2", 1), Special("icecream_pot", 1));
        var crystal = m.getObjectiveGO("crystal_0")!;
        // Both crystal objectives feed one scoreAmount of 2. The first two crystals earn 80 and 90
        // from their own entries, not the 81 of the merged id, and the armored one then gets its
        // plain 60.
        Assert.Equal(2, crystal.scoreAmount);
        Assert.Equal(80, m.ScoreForPiece("crystal_0"));
        Assert.Equal(1, crystal.scoreAmount);
        Assert.Equal(90, m.ScoreForPiece("crystal_3"));
        Assert.Equal(60, m.ScoreForPiece("crystal_armored"));
        Assert.Equal(110, m.ScoreForPiece("icecream_2"));
        Assert.Equal(100, m.ScoreForPiece("icecream_1"));
        Assert.Equal(50, m.ScoreForPiece("icecream_1"));
        // The pot is not part of the icecream family.
        Assert.Equal(140, m.ScoreForPiece("icecream_pot"));
        Assert.Equal(70, m.ScoreForPiece("icecream_pot"));
    }

    /// <summary>
    /// Each threshold is tested one point below and exactly on it: reaching the value is enough.
    /// </summary>
    [Theory]
    [InlineData(999, 0)]
    [InlineData(1000, 1)]
    [InlineData(1999, 1)]
    [InlineData(2000, 2)]
    [InlineData(2999, 2)]
    [InlineData(3000, 3)]
    public void Stars_come_at_one_two_and_three_times_the_one_star_score(int points, int stars)
    {
        using var w = new World();
        var (m, _, _) = Make();
        m.UpdateScore(points);
        Assert.Equal(stars, m.stars);
    }

    [Fact]
    public void One_score_can_raise_the_stars_by_two_and_stars_never_drop()
    {
        using var w = new World();
        var (m, _, _) = Make();
        m.UpdateScore(500);
        // 500 + 1600 = 2100 passes 1000 and 2000 in one step. Taking 2000 away leaves 100 points,
        // but the two stars remain.
        m.AddMovementScore(1600);
        Assert.Equal(2, m.stars);
        m.UpdateScore(-2000);
        Assert.Equal(2, m.stars);
    }

    [Fact]
    public void Star_thresholds_are_single_precision_products()
    {
        using var w = new World();
        var level = new LevelGO { oneStarScore = 1000, twoStarsFactorScore = 1.5f, threeStarsFactorScore = 2.2f, objectives = Array.Empty<ObjectiveGO>() };
        var m = new ObjectivesManager();
        m.Init(null, level, null, null, null, null, NormalCatalogue, SpecialCatalogue);
        // As a float, 1000 × 2.2f is exactly 2200 and the score reaches it; a double product would
        // be slightly higher and leave two stars.
        m.UpdateScore(2200);
        Assert.Equal(3, m.stars);
    }

    // ---- souls ---------------------------------------------------------------------------------------

    [Fact]
    public void Five_souls_of_one_move_are_staggered_and_light_the_display_once_when_the_last_arrives()
    {
        using var w = new World(1) { RethrowErrors = true };
        BoardTemplates.RegisterAll(w.Templates);
        var (m, _, calls) = Make(Normal(2, 10));
        // The target has to be set before launch, since the flight time depends on the distance to
        // it.
        m.objectives[0].iconPosition = new Vector3GO(0f, 8f, 0f);
        var hud = MakeHud(m.objectives[0]);
        m.SetObjectivesHud(new List<ObjectiveHUD> { hud });

        var start = new Vector3(0f, 0f, 0f);
        for (int i = 0; i < 5; i++)
        {
            // The 8-unit flight takes one second, and each later soul of the move is 0.025 s
            // faster, down to 0.9 s for the fifth.
            Assert.Equal(1f - i * 0.025f, ObjectivesManager.SoulDuration(start, new Vector3(0f, 8f, 0f), i), 4);
            m.ObjectiveSoul(start, 2, 0.2f, i == 0);
        }
        Assert.Equal(5, m.soulsInFlight);
        // Soul i arrives 0.2 + 0.075 i + (1 − 0.025 i) seconds after launch: 1.2, 1.25, 1.3, 1.35, 1.4.
        var arrivals = new List<float>();
        float t = 0f;
        int seen = 0;
        // Two seconds leave room for the last arrival at 1.4.
        while (t < 2f)
        {
            w.Step(Dt);
            t += Dt;
            // A loop rather than a single check, so that several arrivals in one frame are each
            // recorded.
            while (calls.normalHud.Count > seen)
            {
                arrivals.Add(t);
                seen++;
            }
        }
        Assert.Equal(5, arrivals.Count);
        float[] expected = { 1.2f, 1.25f, 1.3f, 1.35f, 1.4f };
        // An arrival is noticed at the end of a frame, so it may be read up to one Dt late but not
        // early; 0.001 covers the rounding in t.
        for (int i = 0; i < 5; i++) Assert.InRange(arrivals[i], expected[i] - 0.001f, expected[i] + Dt + 0.001f);
        // Only the soul that brings the queue's counter back to 0 triggers the effect, so five
        // arrivals light the display once.
        Assert.Equal(1, hud.particlesShown);
        Assert.Equal(0, m.soulsQueues[0].counter);
    }

    [Fact]
    public void A_soul_lasts_at_least_three_quarters_of_a_second()
    {
        // With no distance and a high index the duration would fall far below this, so the lower
        // limit applies.
        Assert.Equal(0.75f, ObjectivesManager.SoulDuration(Vector3.Zero, Vector3.Zero, 40), 4);
        // This and the one-second flight over 8 units both fit 0.2 plus a tenth of the larger
        // offset: 0.2 + 0.1 × 15 = 1.7.
        Assert.Equal(1.7f, ObjectivesManager.SoulDuration(Vector3.Zero, new Vector3(15f, 3f, 0f), 0), 4);
    }

    [Fact]
    public void A_committed_queue_starts_the_next_move_without_stagger_while_old_souls_still_land()
    {
        using var w = new World(1) { RethrowErrors = true };
        BoardTemplates.RegisterAll(w.Templates);
        var (m, _, calls) = Make(Special("toxic", 10));
        var hud = MakeHud(m.objectives[0]);
        m.SetObjectivesHud(new List<ObjectiveHUD> { hud });
        m.ObjectiveSoul(Vector3.Zero, "toxic", 0f, false);
        m.ObjectiveSoul(Vector3.Zero, "toxic", 0f, false);
        // The old queue is kept because its two souls go on counting down there after the commit
        // replaces it.
        var old = m.soulsQueues[0];
        m.CommitObjectiveSoul();
        Assert.NotSame(old, m.soulsQueues[0]);
        // The stagger follows this counter, so the next move starts from 0 although two souls are
        // still in flight.
        Assert.Equal(0, m.soulsQueues[0].counter);
        m.ObjectiveSoul(Vector3.Zero, "toxic", 0f, false);
        // 120 steps of a sixtieth are two seconds, long enough for all three souls to land.
        for (int i = 0; i < 120; i++) w.Step(Dt);
        Assert.Equal(3, calls.specialHud.Count);
        Assert.Equal(0, old.counter);
        // One arrival effect per queue that emptied.
        Assert.Equal(2, hud.particlesShown);
    }
}
