/*
 * Plays whole levels through the level controller to see growth, boosters, villain hits and spare
 * moves take effect at the right moment. A test draws a level, starts it with BoardHarness.Play,
 * taps a cell or sends a hit through piecesDestroyManager, then steps frames until the board
 * settles or a set time has passed. Rows are drawn top first, while Tap and cells count y from the
 * bottom. Several levels carry a second or oversized objective so that the move under test doesn't
 * end the level.
 */
using Caprivolt.Game.Tests.Support;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using static Caprivolt.Game.Tests.Board.LevelFixtures;

namespace Caprivolt.Game.Tests.Board;

/// <summary>The level controller's use of the growing pieces, the boosters, the villain and the spare moves, in play.</summary>
public class GrowthInPlayTests
{
    /// <summary>
    /// V and q mark the anchor cell of a large piece; + and = mark the other cells it covers and
    /// must use the same id.
    /// </summary>
    private static readonly Dictionary<string, CellGO> Legend = new()
    {
        ["t"] = Special(Piece.TOXICITY),
        ["w"] = Special(Piece.WALL),
        ["V"] = Special("adam_ite"),
        ["+"] = Special("adam_ite", reserved: true),
        ["q"] = Special(Piece.BIRD_CAGE),
        ["="] = Special(Piece.BIRD_CAGE, reserved: true),
    };

    /// <summary>
    /// Counts from the cells themselves, so the result can be compared with the generator's own
    /// toxicityPiecesIndex. Cells without a special piece, or with another kind, fail the pattern
    /// and are skipped.
    /// </summary>
    private static int ToxicOnBoard(BoardHarness h)
    {
        int n = 0;
        foreach (var c in h.cells)
            if (c.specialPieceGO?.GetComponent<Piece>() is { specialPieceId: Piece.TOXICITY }) n++;
        return n;
    }

    [Fact]
    public void Toxicity_spreads_after_a_move_that_hit_none_of_it_and_not_after_one_that_did()
    {
        // The goal of 9 is well above the two toxic pieces drawn, so removing one leaves the level
        // in play.
        var level = Level(new[]
        {
            "w w w w w",
            "w t w B w",
            "w w Y Y w",
            "R R t B w",
        }, Legend, objectives: new[] { SpecialObjective(Piece.TOXICITY, 9) });
        using var h = BoardHarness.Play(level);
        Assert.Equal(2, ToxicOnBoard(h));

        // The red pair touches the toxic piece at (2, 0): it goes, and nothing spreads this move.
        h.Tap(0, 0);
        h.RunUntilSettled();
        Assert.Equal(1, ToxicOnBoard(h));
        Assert.Single(h.generator.toxicityPiecesIndex);

        // A tap on a single piece is no move: nothing spreads.
        h.Tap(3, 2);
        h.RunUntilSettled();
        Assert.Equal(1, ToxicOnBoard(h));

        Assert.Empty(h.CheckInvariants());
    }

    [Fact]
    public void An_untouched_toxic_piece_with_room_takes_one_more_cell_per_move_and_raises_its_objective()
    {
        // The red pair at (0, 0) and (1, 0) touches the toxic piece at (2, 1) only diagonally, so
        // the move counts as not hitting it. The colour goal of 30 keeps the level open.
        var level = Level(new[]
        {
            "B Y B Y B",
            "Y B Y B Y",
            "B Y t Y B",
            "R R Y B Y",
        }, Legend, objectives: new[] { SpecialObjective(Piece.TOXICITY, 1), Colour(0, 30) });
        using var h = BoardHarness.Play(level);
        h.Tap(0, 0);
        h.RunUntilSettled();
        Assert.Equal(2, ToxicOnBoard(h));
        Assert.Equal(2, h.generator.toxicityPiecesIndex.Count);
        // The goal started at 1 and must grow with the new piece to 2, since there is now one more
        // to clear.
        Assert.Equal(2, h.script.objectivesManager.getObjectiveGO(Piece.TOXICITY)!.amount);
        Assert.Empty(h.CheckInvariants());
    }

    [Fact]
    public void The_villain_loses_one_life_per_hit_set_and_its_last_hit_wins_with_its_score()
    {
        var level = Level(new[]
        {
            "Y B Y B Y",
            "B + + Y B",
            "Y V + B Y",
            "B Y | @ B",
            "Y B Y B Y",
        }, Legend, objectives: new[] { SpecialObjective("adam_ite", 4) });
        using var h = BoardHarness.Play(level);
        var villain = h.script.villainPiece!.GetComponent<VillainPiece>()!;
        Assert.True(h.script.HAS_VILLAIN);
        Assert.Equal(4, villain.currentLifes);

        // Three rows and three columns of one combination cross the villain many times: one life.
        h.Tap(2, 1);
        h.RunUntilSettled();
        Assert.Equal(3, villain.currentLifes);
        Assert.Contains(villain.currentAnimation, new[] { VillainPiece.anim_hit, VillainPiece.anim_first_hit });
        Assert.NotEqual(GameStateManager.LEVEL_COMPLETED, h.state.GetCurrentState());

        // Setting one life left makes the next hit the last. The score is saved after the
        // combination has settled, so its points stay out of the difference checked below.
        villain.currentLifes = 1;
        int score = h.script.objectivesManager.score;
        // An explosion's hit on one of its cells.
        h.script.piecesDestroyManager.Begin();
        h.script.piecesDestroyManager.DestroyCell(h.cells[1, 2], 0f, PiecesDestroyManager.SPECIAL_PIECE_ADJACENT_DESTROY);
        h.Step(2);
        Assert.Equal(0, villain.currentLifes);
        Assert.Equal(GameStateManager.LEVEL_COMPLETED, h.state.GetCurrentState());
        // The villain's own score, and the spare moves' points of the won level.
        Assert.Equal(5000 + GameScript.FREE_MOVEMENT_POINTS * h.level.moves, h.script.objectivesManager.score - score);
    }

    [Fact]
    public void The_birds_of_a_broken_cage_fly_to_its_icon_after_the_cage_has_gone_and_then_return_to_it()
    {
        var level = Level(new[] { "Y B Y B", "B = = Y", "Y q = B", "B Y B Y" }, Legend, objectives: new[] { SpecialObjective(Piece.BIRD_CAGE, 1), Colour(0, 9) });
        using var h = BoardHarness.Play(level);
        var cage = h.PieceAt(1, 1)!;
        // The birds and their parent are fetched while the cage is whole, because the flight takes
        // them out of it and the path would no longer find them.
        var birds = Enumerable.Range(1, 3).Select(k => cage.transform.Find("main/birds/bird " + k)!.gameObject).ToArray();
        var holder = birds[0].transform.parent;
        // The icon is put far above the board, so a bird on its way there must rise above the
        // cage's cell.
        h.script.objectivesManager.objectives[0].iconPosition = new Vector3GO(0f, 9f, 0f);
        // One life left lets a single hit break the cage.
        cage.currentLife = 1;
        h.script.piecesDestroyManager.Begin();
        h.script.piecesDestroyManager.DestroyCell(h.cells[1, 1], 0f, PiecesDestroyManager.SPECIAL_PIECE_ADJACENT_DESTROY);
        h.Step(70);
        Assert.False(cage.gameObject.activeSelf);
        // The cage is inactive by now, so birds still active in the hierarchy must hang under some
        // other parent.
        Assert.All(birds, b => Assert.True(b.activeInHierarchy));
        Assert.All(birds, b => Assert.True(b.transform.position.Y > h.cells[1, 1].screenPosY));
        h.Step(120);
        Assert.All(birds, b => Assert.False(b.activeSelf));
        // Back under their old parent and hidden, the birds are in place again if the cage object
        // is reused.
        Assert.All(birds, b => Assert.Same(holder, b.transform.parent));
        Assert.Empty(h.CheckInvariants());
    }

    [Fact]
    public void The_chosen_boosters_land_on_normal_pieces_when_the_intro_ends()
    {
        var level = Level(new[] { "R G B R", "G B R G", "B R G B" }, Legend);
        // The level isn't started yet, because the booster choices must be in loadParams before
        // StartLevel runs.
        using var h = BoardHarness.Play(level, start: false);
        h.loadParams.rocketBooster = h.loadParams.bombBooster = h.loadParams.ballBooster = true;
        h.loadParams.reloading = true;
        h.script.StartLevel();
        h.RunUntilSettled();
        var ids = new List<string>();
        foreach (var c in h.cells)
            if (c.specialPieceGO?.GetComponent<Piece>() is { isClickable: true } p) ids.Add(p.specialPieceId!);
        // The rocket is covered by the count: three clickable pieces, of which only the bomb and
        // the ball are checked by id.
        Assert.Equal(3, ids.Count);
        Assert.Contains(Piece.BOMB, ids);
        Assert.Contains(Piece.BALL, ids);
        // The choices are used up once placed, so the same parameters don't grant them twice.
        Assert.False(h.loadParams.rocketBooster || h.loadParams.bombBooster || h.loadParams.ballBooster);
        Assert.Empty(h.CheckInvariants());
    }

    [Fact]
    public void A_win_with_spare_moves_turns_them_into_powers_that_go_off_before_the_level_ends()
    {
        var level = Level(new[] { "R G B R", "G B R G", "B R G G" }, Legend, objectives: new[] { Colour(0, 2) });
        level.moves = 4;
        using var h = BoardHarness.Play(level);
        int before = h.script.objectivesManager.score;
        // The tap takes the three greens at (2, 0), (3, 0) and (3, 1), enough for the goal of 2.
        // One of the 4 moves is spent, leaving 3 to convert.
        h.Tap(3, 0);
        h.RunUntilSettled();
        Assert.True(h.script.levelCompleted);
        Assert.Equal(3, h.level.moves);
        Assert.True(h.script.objectivesManager.score - before >= 3 * GameScript.FREE_MOVEMENT_POINTS);
        // The win is already decided here, but its closing animation must wait until the spare
        // moves have gone off.
        Assert.Null(h.script.Win().levelCompletedAnimationGO);

        // Runs at most 600 frames, ten seconds at 60 a second, and stops early once the powers
        // exist. The assert after the loop tells success from running out of time.
        for (int i = 0; i < 60 * 10 && !h.script.movesPowersCreated; i++) h.Step();
        Assert.True(h.script.movesPowersCreated);
        Assert.NotEmpty(h.script.piecesDestroyManager.lastMapFired);
        for (int i = 0; i < 60 * 10 && h.script.Win().levelCompletedAnimationGO is null; i++) h.Step();
        Assert.NotNull(h.script.Win().levelCompletedAnimationGO);
        Assert.Equal(GameStateManager.LEVEL_COMPLETED, h.state.GetCurrentState());
        Assert.Empty(h.CheckInvariants());
    }
}
