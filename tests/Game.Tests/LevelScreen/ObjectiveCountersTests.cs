/*
 * Checks how the top bar turns a level's objectives into counters, how destroyed or added pieces
 * change them, and which picture each special objective shows. The counter tests build a small
 * board through WithObjectives and then call the bar's methods directly, without playing moves.
 * The picture tests need no board: they compare the names from ObjectiveIcons with the files in
 * the art directory, and the last one reads its ids from the level data itself.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.Board;
using Caprivolt.Game.Tests.LevelEnd;

namespace Caprivolt.Game.Tests.LevelScreen;

/// <summary>The objective counters of the top bar and how destroyed pieces count on them.</summary>
public class ObjectiveCountersTests
{
    /// <summary>
    /// The board is fixed at four rows of five pieces, so the objectives are the only thing that
    /// differs between the tests using it.
    /// </summary>
    private static LevelEndRig WithObjectives(params ObjectiveGO[] objectives)
    {
        var level = LevelFixtures.Level(new[] { "G Y B G", "B G Y B", "Y B G Y", "G Y B G" }, objectives: objectives);
        return LevelEndRig.Play(level);
    }

    private static ObjectiveGO C(int colour, int n) => LevelFixtures.Colour(colour, n);

    private static ObjectiveGO S(string id, int n) => LevelFixtures.SpecialObjective(id, n);

    /// <summary>
    /// Reads the child's own switch, so the answer does not depend on whether the bar above it is
    /// visible.
    /// </summary>
    private static bool NumberShown(ObjectiveHUD h) => h.transform.Find("number")!.gameObject.activeSelf;

    private static bool CheckShown(ObjectiveHUD h) => h.transform.Find("check")!.gameObject.activeSelf;

    /// <summary>
    /// Expected counts stand in the order of the counters, one number for each. Objectives of one
    /// family share a counter: crystals of 3 and 2 start at 5, and one destroyed leaves 4.
    /// Icecreams of 3 and 2 also start at 5, and the pot leaves them there while still raising the
    /// combo count to 1. Adding 4 to a toxic counter of 1 gives 5.
    /// </summary>
    public static TheoryData<string, ObjectiveGO[], Action<UpperHUD>, int[], int> Cases => new()
    {
        // name, objectives, what happens, counts after, combo count after
        { "a crystal counts on the merged crystal counter only, without a combo count",
            new[] { S("crystal_2", 3), S("crystal_4", 2) }, t => t.specialPieceDestroyed("crystal_2"), new[] { 4 }, 0 },
        { "an icecream pot never counts on the merged icecream",
            new[] { S("icecream_1", 3), S("icecream_2", 2) }, t => t.specialPieceDestroyed("icecream_pot"), new[] { 5 }, 1 },
        { "special ids match whatever their case",
            new[] { S("crystal_1", 3) }, t => t.specialPieceDestroyed("Crystal_1"), new[] { 2 }, 1 },
        { "a colour counter is passed over for a special piece",
            new[] { C(0, 4), S("crystal_1", 3), S("crystal_3", 2) }, t => t.specialPieceDestroyed("crystal_3"), new[] { 4, 4 }, 0 },
        { "a colour counts on its own counter",
            new[] { C(0, 4), C(2, 3) }, t => t.normalPieceDestroyed(2), new[] { 4, 2 }, 1 },
        { "more pieces of a special objective raise its counter",
            new[] { S("toxic", 1) }, t => t.AddObjectivePiece("TOXIC", 4), new[] { 5 }, 0 },
        { "more pieces of an objective without a counter change nothing",
            new[] { S("toxic", 1) }, t => t.AddObjectivePiece("bubble_soap", 4), new[] { 1 }, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Destroyed_pieces_count_on_the_matching_counters(string name, ObjectiveGO[] objectives, Action<UpperHUD> act, int[] counts, int combo)
    {
        using var r = WithObjectives(objectives);
        var top = r.s.upperHUD!;
        act(top);
        // The whole sequence is compared, so a family split over two counters fails as well as a
        // wrong number. The case's name is the message, since the arguments alone say little.
        Assert.True(counts.SequenceEqual(top.objectiveHUDs.Select(h => h.piecesCount)), name);
        Assert.Equal(combo, top.destroyedPiecesCount);
    }

    [Fact]
    public void A_counter_shows_its_check_below_one_and_its_number_again_when_raised()
    {
        using var r = WithObjectives(C(3, 1));
        var hud = r.s.upperHUD!.objectiveHUDs.Single();
        // A colour counter's object is named by its colour number, here 3.
        Assert.Equal("P3", hud.gameObject.name);
        Assert.Equal(new System.Numerics.Vector3(0.75f, 0.75f, 1f), hud.transform.Find("icon")!.localScale);
        hud.objectivePieceDestroyed();
        Assert.Equal(0, hud.piecesCount);
        Assert.True(CheckShown(hud));
        Assert.False(NumberShown(hud));
        // Counting goes on below zero and is not clamped. That matters for the next step: adding 4
        // to -1 leaves 3, not 4.
        hud.objectivePieceDestroyed();
        Assert.Equal(-1, hud.piecesCount);
        hud.addObjective(4);
        Assert.Equal(3, hud.piecesCount);
        Assert.True(NumberShown(hud));
        Assert.False(CheckShown(hud));
        Assert.Equal("3", hud.textMesh!.text);
    }

    [Fact]
    public void The_tenth_piece_of_a_move_claps_once_and_the_twentieth_does_not()
    {
        using var r = WithObjectives(C(0, 40));
        var top = r.s.upperHUD!;
        var hero = top.heroAnim!;
        // Colour 4 has no counter on this bar, yet its pieces count towards the combo. Nine are
        // one short of the clap.
        for (int i = 0; i < 9; i++) top.normalPieceDestroyed(4);
        Assert.NotEqual(HeroAnim.anim_great_combo_clap, hero.currentAnimation);
        top.normalPieceDestroyed(4);
        Assert.Equal(HeroAnim.anim_great_combo_clap, hero.currentAnimation);
        Assert.True(top.destroyedPiecesAnimPlayed);
        // The clap is replaced by an idle by hand, so that a second clap at the twentieth piece
        // would be seen.
        hero.sg!.AnimationState!.SetAnimation(0, HeroAnim.anim_idle_1, false);
        for (int i = 0; i < 10; i++) top.normalPieceDestroyed(4);
        Assert.Equal(HeroAnim.anim_idle_1, hero.currentAnimation);
        // Using a move clears both the count and the played flag; without the second, no later
        // move could clap again.
        top.moveUsed();
        Assert.Equal(0, top.destroyedPiecesCount);
        Assert.False(top.destroyedPiecesAnimPlayed);
    }

    [Theory]
    [InlineData(false, 3, -10f, 0.8f)]
    [InlineData(false, 2, 6f, 1f)]
    [InlineData(true, 2, 75f, 1f)]
    public void The_row_packs_three_counters_tighter_on_phones_and_scales_them_on_tablets(bool tablet, int counters, float spacing, float iconShare)
    {
        var objectives = new[] { C(0, 5), C(1, 5), C(2, 5) }.Take(counters).ToArray();
        using var r = WithObjectives(objectives);
        var top = r.s.upperHUD!;
        // The layout is a switch of the running game: the counters are built again under it.
        GameParams.TABLET_LAYOUT = tablet;
        // The old counters must leave the row at once, before new ones are built, or both sets
        // would share it. The list is cleared only after the loop that walks it.
        foreach (var h in top.objectiveHUDs) EngineObject.DestroyImmediate(h.gameObject);
        top.objectiveHUDs.Clear();
        top.InitObjectives();
        Assert.Equal(counters, top.objectiveHUDs.Count);
        Assert.Equal(spacing, top.objectivesPanel!.spacing);
        var first = top.objectiveHUDs[0].transform;
        // Three counters on a phone shrink the icon to 0.75 × 0.8 = 0.6, while two keep the full
        // 0.75.
        Assert.Equal(0.75f * iconShare, first.GetChild(0).localScale.X, 4);
        Assert.Equal(tablet ? 1.25f : 1f, first.localScale.X);
        // On a tablet the row shrinks to 0.8 and the counter grows to 1.25, which multiply to 1,
        // so a counter keeps its size within the panel.
        Assert.Equal(tablet ? 0.8f : 1f, top.objectivesPanel.transform.localScale.X);
    }

    [Theory]
    [InlineData("pizza", "objectives/pizza")]
    [InlineData("tv", "objectives/tv")]
    [InlineData("bird_cage", "objectives/bird_cage")]
    [InlineData("crystal_armored", "board/crystal_armored_1")]
    [InlineData("Crystal_3", "board/crystal_3")]
    [InlineData("moneybag", "board/moneybag")]
    public void Every_objective_shows_the_piece_as_the_board_draws_it(string id, string picture)
    {
        // The id is not simply the file's name: the armoured crystal takes the picture of its
        // first stage, and capitals in an id are ignored.
        Assert.Equal(picture, ObjectiveIcons.ForSpecial(id));
        var art = Engine.World2D.SpriteLibrary.FindArtDirectory(AppContext.BaseDirectory);
        // The mapping alone would accept a name with no drawing behind it, so the file is looked
        // up too.
        Assert.True(File.Exists(Path.Combine(art, picture + ".svg")), picture);
    }

    [Fact]
    public void Every_special_objective_of_the_shipped_levels_has_a_picture_of_its_own()
    {
        var art = Engine.World2D.SpriteLibrary.FindArtDirectory(AppContext.BaseDirectory);
        var levels = Directory.GetFiles(Path.Combine(Path.GetDirectoryName(art)!, "Data", "levels"), "*.json");
        // A level that does not parse, or has no objectives, adds nothing. Villains are left out
        // by their number, which is negative for any other id, and repeated ids are checked once.
        var ids = levels.SelectMany(f => LevelDataLoader.ParseLevel(File.ReadAllText(f), f)?.objectives ?? Array.Empty<ObjectiveGO>())
            .Where(o => o.specialPiece && VillainPiece.VillainNumber(o.specialPieceId ?? "") < 0).Select(o => o.specialPieceId!).Distinct();
        foreach (var id in ids)
        {
            var picture = ObjectiveIcons.ForSpecial(id);
            // The star is refused because it is not a picture of the piece.
            Assert.NotEqual("icons/star", picture);
            Assert.True(File.Exists(Path.Combine(art, picture + ".svg")), id + " → " + picture);
        }
    }
}
