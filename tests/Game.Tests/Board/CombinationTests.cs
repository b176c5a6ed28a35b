/*
 * Checks what happens when a tapped power piece touches others: which combination is chosen, which
 * piece fires it, and when the absorbed pieces disappear. Run plays a fixture, listens to
 * patternFiredCallback and keeps a clock that Tap sets back to zero, so the times in the tests
 * count from the tap. The tests tap once, read lastCombination and the fired list at once, then
 * step frames for the delayed effects and end with the board's invariants. Fixture rows are
 * written top first, so the power pieces in the last string stand at y = 0.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using static Caprivolt.Game.Tests.Board.LevelFixtures;

namespace Caprivolt.Game.Tests.Board;

/// <summary>Touching power pieces tapped together: which combination fires, from which piece, and when.</summary>
public class CombinationTests
{
    private static readonly Dictionary<string, CellGO> Legend = new()
    {
        ["w"] = Special(Piece.WALL),
    };

    /// <summary>A played fixture that logs every pattern fired with its piece's cell and the board time.</summary>
    private sealed class Run : IDisposable
    {
        public readonly BoardHarness h;
        public readonly List<(PatternKind pattern, int x, int y, float t)> fired = new();
        public float t;

        /// <summary>
        /// The objective asks for 99 pieces of colour 5, far more than these boards have cells. The
        /// new callback records first and then calls the one it replaces, so the game's own
        /// reaction to a pattern still runs.
        /// </summary>
        public Run(params string[] rows)
        {
            h = BoardHarness.Play(Level(rows, Legend, objectives: new[] { Colour(5, 99) }));
            var dm = h.script.piecesDestroyManager;
            var before = dm.patternFiredCallback;
            dm.patternFiredCallback = (p, name) =>
            {
                // The frame being stepped ends at t + one frame.
                fired.Add((name, p.posX, p.posY, t + BoardHarness.FrameTime));
                before?.Invoke(p, name);
            };
            h.afterFrame = _ => t += BoardHarness.FrameTime;
        }

        public void Tap(int x, int y)
        {
            // Both resets come before the press because a combination fires within the tap itself;
            // clearing afterwards would lose the first entry.
            t = 0f;
            fired.Clear();
            // The press's frame is the tap's first frame of board time.
            h.Tap(x, y);
        }

        public void Dispose() => h.Dispose();
    }

    [Fact]
    public void A_rocket_tapped_beside_a_bomb_fires_the_rocket_bomb_pattern_from_its_own_cell_and_the_bomb_just_vanishes()
    {
        using var r = new Run(
            "G Y G",
            "Y G Y",
            "| @ Y");
        // The pieces are fetched before the tap, since the absorbed one is taken out of its cell
        // by it and could not be found there later.
        var rocket = r.h.PieceAt(0, 0)!;
        var bomb = r.h.PieceAt(1, 0)!;
        r.Tap(0, 0);
        Assert.Equal((PiecesGenerator.ROCKET_BOMB_COMBINATION, rocket), r.h.script.lastCombination);
        // The cell is freed at the tap, while the bomb's object stays visible until 0.3 s, as the
        // loop below measures.
        Assert.False(r.h.cells[1, 0].specialPiece);
        Assert.Equal((PatternKind.RocketBomb, 0, 0), (r.fired[0].pattern, r.fired[0].x, r.fired[0].y));

        float gone = -1f;
        while (r.t < 1f)
        {
            r.h.Step();
            if (gone < 0f && !bomb.gameObject.activeSelf) gone = r.t;
        }
        // The time is read at the end of a frame, so it may come up to one frame after 0.3 s.
        Assert.InRange(gone, 0.3f - 0.001f, 0.3f + BoardHarness.FrameTime + 0.001f);
        r.h.RunUntilSettled();
        Assert.DoesNotContain(r.fired, f => f.pattern == PatternKind.Bomb);
        Assert.Empty(r.h.CheckInvariants());
    }

    /// <summary>
    /// The blue pieces stand at (0, 4), (2, 4) and (0, 2). The ball ranks above the rocket, so it
    /// fires from (2, 0) although the tap was on (3, 0).
    /// </summary>
    [Fact]
    public void A_rocket_tapped_beside_a_ball_lets_the_ball_fire_with_its_colour_from_its_own_cell()
    {
        using var r = new Run(
            "B O B G O",
            "G O G Y G",
            "B Y O G Y",
            "O G Y O G",
            "Y G * | Y");
        var ball = r.h.PieceAt(2, 0)!;
        var rocket = r.h.PieceAt(3, 0)!;
        r.Tap(3, 0);
        Assert.Equal((PiecesGenerator.ROCKET_BALL_COMBINATION, ball), r.h.script.lastCombination);
        Assert.Equal(2, ball.normalPieceId);
        Assert.Equal((PatternKind.RocketBall, 2, 0), (r.fired[0].pattern, r.fired[0].x, r.fired[0].y));
        // Every blue piece became a rocket.
        Assert.All(new[] { (0, 4), (2, 4), (0, 2) }, c =>
            Assert.Contains(r.h.PieceAt(c.Item1, c.Item2)!.specialPieceId, new[] { Piece.HORIZONTAL_ROCKET, Piece.VERTICAL_ROCKET }));

        // The walk fires the top-left rocket first at 0.3 + 3 × 0.075 + 1.0 s; of the other two, the
        // one on its line is left to its explosion, the other fires 0.3 s later.
        var walk = r.h.script.piecesDestroyManager.lastMapFired;
        // Three rockets were made but two are in the walk: the one on the first rocket's line is
        // set off by that rocket and gets no firing of its own.
        Assert.Equal(2, walk.Count);
        Assert.Equal((0, 4), (walk[0].x, walk[0].y));
        Assert.Equal(1.525f, walk[0].delay, 4);
        Assert.Equal(1.825f, walk[1].delay, 4);
        var first = r.h.PieceAt(0, 4)!;
        // A horizontal rocket at (0, 4) sweeps row 4 and so reaches (2, 4); a vertical one sweeps
        // column 0 and reaches (0, 2).
        var skipped = first.specialPieceId == Piece.HORIZONTAL_ROCKET ? (2, 4) : (0, 2);
        Assert.NotEqual(skipped, (walk[1].x, walk[1].y));

        float rocketGone = -1f;
        // Stops after the first rocket is due at 1.525 s and before the second at 1.825 s.
        while (r.t < 1.6f)
        {
            r.h.Step();
            if (rocketGone < 0f && !rocket.gameObject.activeSelf) rocketGone = r.t;
        }
        Assert.InRange(rocketGone, 0.3f - 0.001f, 0.3f + BoardHarness.FrameTime + 0.001f);
        var firstFire = r.fired.First(f => f.pattern is PatternKind.HorizontalRocket or PatternKind.VerticalRocket);
        Assert.Equal((0, 4), (firstFire.x, firstFire.y));
        Assert.InRange(firstFire.t, 1.525f - 0.001f, 1.525f + BoardHarness.FrameTime + 0.001f);
        r.h.RunUntilSettled();
        Assert.Empty(r.h.CheckInvariants());
    }

    /// <summary>
    /// The tapped rocket at (2, 0) does not touch the ball at (0, 0); they are joined through the
    /// bomb between them, so the whole touching group counts. Its two highest kinds, ball and bomb,
    /// give the combination.
    /// </summary>
    [Fact]
    public void Three_touching_powers_take_ball_over_bomb_over_rocket_and_the_rest_vanish_without_firing()
    {
        using var r = new Run(
            "G Y G Y",
            "Y G Y G",
            "* @ | Y");
        var ball = r.h.PieceAt(0, 0)!;
        var bomb = r.h.PieceAt(1, 0)!;
        var rocket = r.h.PieceAt(2, 0)!;
        r.Tap(2, 0);
        Assert.Equal((PiecesGenerator.BOMB_BALL_COMBINATION, ball), r.h.script.lastCombination);
        Assert.False(r.h.cells[1, 0].specialPiece);
        Assert.False(r.h.cells[2, 0].specialPiece);
        r.h.RunUntilSettled();
        // The pattern's "or" binds before the &&, so both rocket kinds are limited to cell (2, 0).
        // Patterns fired from other cells do not matter here.
        Assert.DoesNotContain(r.fired, f => f.pattern is PatternKind.HorizontalRocket or PatternKind.VerticalRocket && f.x == 2 && f.y == 0);
        Assert.DoesNotContain(r.fired, f => f.pattern == PatternKind.Bomb && f.x == 1 && f.y == 0);
        Assert.False(bomb.gameObject.activeSelf);
        Assert.False(rocket.gameObject.activeSelf);
        Assert.Empty(r.h.CheckInvariants());
    }

    /// <summary>
    /// The rocket at (0, 0) and the bomb at (1, 1) share a corner but no side, so no combination is
    /// set: id 0 and no piece.
    /// </summary>
    [Fact]
    public void Power_pieces_touching_only_at_a_corner_fire_alone()
    {
        using var r = new Run(
            "G Y G",
            "Y @ Y",
            "| Y G");
        Assert.False(r.h.PieceAt(0, 0)!.combinable);
        r.Tap(0, 0);
        Assert.Equal((0, (Piece?)null), r.h.script.lastCombination);
        Assert.Equal(PatternKind.VerticalRocket, r.fired[0].pattern);
        r.h.RunUntilSettled();
        Assert.Empty(r.h.CheckInvariants());
    }

    [Fact]
    public void Two_touching_rockets_fire_a_row_and_a_column_from_the_tapped_one_and_show_the_glow_before()
    {
        using var r = new Run(
            "G Y G Y",
            "Y G Y G",
            "G - | Y");
        Assert.True(r.h.PieceAt(1, 0)!.combinable);
        Assert.True(r.h.PieceAt(2, 0)!.combinable);
        var tapped = r.h.PieceAt(1, 0)!;
        r.Tap(1, 0);
        // With two pieces of equal rank the tapped one fires.
        Assert.Equal((PiecesGenerator.ROCKET_ROCKET_COMBINATION, tapped), r.h.script.lastCombination);
        Assert.Equal((PatternKind.DoubleRocket, 1, 0), (r.fired[0].pattern, r.fired[0].x, r.fired[0].y));
        Assert.NotNull(r.h.script.combinationEffect);
        // The effect object exists right after the tap but is switched on later, no later than the
        // frame that brings the clock to 0.52 s.
        Assert.False(r.h.script.combinationEffect!.activeSelf);
        while (r.t < 0.52f) r.h.Step();
        Assert.True(r.h.script.combinationEffect!.activeSelf);
        r.h.RunUntilSettled();
        Assert.Empty(r.h.CheckInvariants());
    }

    /// <summary>
    /// The id depends on the two kinds and not on their order or on a rocket's direction. A wall is
    /// a special piece but no power, so it gives 0 with a ball.
    /// </summary>
    [Theory]
    [InlineData("-", "-", PiecesGenerator.ROCKET_ROCKET_COMBINATION)]
    [InlineData("@", "@", PiecesGenerator.BOMB_BOMB_COMBINATION)]
    [InlineData("*", "*", PiecesGenerator.BALL_BALL_COMBINATION)]
    [InlineData("|", "@", PiecesGenerator.ROCKET_BOMB_COMBINATION)]
    [InlineData("@", "|", PiecesGenerator.ROCKET_BOMB_COMBINATION)]
    [InlineData("*", "|", PiecesGenerator.ROCKET_BALL_COMBINATION)]
    [InlineData("@", "*", PiecesGenerator.BOMB_BALL_COMBINATION)]
    [InlineData("w", "*", 0)]
    public void The_combination_table_is_symmetric(string a, string b, int id)
    {
        using var h = BoardHarness.Level(Level(new[] { a + " " + b }, Legend));
        h.Step();
        Assert.Equal(id, PiecesGenerator.GetPowerCombination(h.PieceAt(0, 0), h.PieceAt(1, 0)));
        Assert.Equal(id, PiecesGenerator.GetPowerCombination(h.PieceAt(1, 0), h.PieceAt(0, 0)));
    }

    [Fact]
    public void Every_combination_leaves_a_sound_board_when_it_settles()
    {
        foreach (var pair in new[] { "- -", "@ @", "* *", "| @", "* |", "@ *" })
        {
            using var r = new Run(
                "G Y G Y G",
                "Y G B G Y",
                "G B Y B G",
                "Y G B G Y",
                "G " + pair + " Y G");
            // Makes the harness check the board on every frame, so a state that is broken only
            // while the combination runs is caught too.
            r.h.checkEveryFrame = true;
            r.Tap(1, 0);
            // Guards the fixture: without a combination the rest would pass without testing one.
            Assert.NotEqual(0, r.h.script.lastCombination.id);
            r.h.RunUntilSettled();
            Assert.Empty(r.h.CheckInvariants());
            // The moves left are the same for every pair, so the kind of combination does not
            // change what the tap costs.
            Assert.Equal(19, r.h.level.moves);
        }
    }
}
