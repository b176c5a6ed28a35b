/*
 * Checks how PiecesGenerator puts power pieces on small boards: boosters switched on in the load
 * parameters, the hero's ready-made pieces, and spare moves carried to cells by comets. Tests
 * build a fixture with Board, which steps one frame, then call the generator directly and read
 * cells through Special. Delayed effects appear only while the test steps the harness, so the
 * timed tests count frames or keep their own clock. Rows are written top first, so the last string
 * is y = 0.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using static Caprivolt.Game.Tests.Board.LevelFixtures;

namespace Caprivolt.Game.Tests.Board;

/// <summary>Boosters placed when the intro ends, the hero's power pieces and the spare moves turned into powers.</summary>
public class BoosterTests
{
    private static readonly Dictionary<string, CellGO> Legend = new() { ["w"] = LevelFixtures.Special(Piece.WALL) };

    private static BoardHarness Board(string[] rows, float[]? weights = null, int seed = 1)
    {
        var h = BoardHarness.Level(Level(rows, Legend, weights), seed);
        h.Step();
        return h;
    }

    /// <summary>
    /// Gives null for a cell that holds no special object. A wall is a special piece too, so tests
    /// on boards with walls look at chosen cells instead of counting the whole board.
    /// </summary>
    private static Piece? Special(BoardHarness h, int x, int y) => h.cells[x, y].specialPieceGO?.GetComponent<Piece>();

    /// <summary>
    /// The walls leave two normal cells, G at (0, 0) and R at (1, 1), for three boosters. The
    /// rocket and the bomb take them in that order and the ball finds no room.
    /// </summary>
    [Fact]
    public void Three_boosters_on_a_board_of_two_normal_pieces_place_the_rocket_and_the_bomb_and_skip_the_ball()
    {
        using var h = Board(new[] { "w R", "G w" });
        h.loadParams.rocketBooster = h.loadParams.bombBooster = h.loadParams.ballBooster = true;
        h.generator.AddBoosters();

        Assert.Contains(h.world.Log.Entries, e => e.Message == PiecesGenerator.NO_SPACE_FOR_BOOSTER);
        // The ball's flag is cleared as well, although it was not placed; boostersConsumed is what
        // tells which ones were.
        Assert.False(h.loadParams.rocketBooster || h.loadParams.bombBooster || h.loadParams.ballBooster);
        Assert.Equal(new[] { Piece.ROCKET_BOOSTER, Piece.BOMB_BOOSTER }, h.generator.boostersConsumed);
        var powers = new[] { Special(h, 0, 0), Special(h, 1, 1) };
        Assert.All(powers, p => Assert.True(p is { isClickable: true }));
        // Which of the two cells a booster takes is left open, so the pieces are told apart by id.
        // The rocket is found as the one that is not a bomb because it may be horizontal or
        // vertical.
        var rocket = powers.Single(p => p!.specialPieceId != Piece.BOMB)!;
        var bomb = powers.Single(p => p!.specialPieceId == Piece.BOMB)!;
        Assert.Equal(Piece.STATE_DELAYED_APPARITION, rocket.state);
        Assert.Equal(0f, rocket.ApparitionDelay);
        Assert.Equal(0.15f, bomb.ApparitionDelay);
        Assert.Equal(new Vector3(h.cells[bomb.posX, bomb.posY].screenPosX, h.cells[bomb.posX, bomb.posY].screenPosY, 103f), bomb.transform.position);
        Assert.Empty(h.generator.normalPiecesIndex);

        // Enough frames to outlast the bomb's 0.15 s delay and its apparition, after which the
        // replaced normal pieces must be gone from their cells.
        h.Step(12);
        Assert.Equal(Piece.STATE_IDLE, bomb.state);
        Assert.All(new[] { h.cells[0, 0], h.cells[1, 1] }, c => Assert.False(c.normalPiece));
        Assert.Empty(h.CheckInvariants());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_ball_booster_takes_a_colour_the_level_draws(int seed)
    {
        using var h = Board(new[] { "Y R", "R Y" }, new float[] { 0, 1, 0, 0, 1, 0 }, seed);
        h.loadParams.ballBooster = true;
        h.generator.AddBoosters();
        // Single also fails if more than one cell got a power.
        var ball = Enumerable.Range(0, 2).SelectMany(x => Enumerable.Range(0, 2).Select(y => Special(h, x, y))).Single(p => p is not null)!;
        Assert.Equal(Piece.BALL, ball.specialPieceId);
        Assert.Contains(ball.normalPieceId, new[] { 1, 4 });
        // The ball is the first one placed here, so it appears at once: the delay follows the
        // order of placing.
        Assert.Equal(0f, ball.ApparitionDelay);
    }

    [Fact]
    public void Without_level_parameters_no_booster_is_placed()
    {
        using var h = Board(new[] { "R G" });
        // Takes effect before the next line runs, so AddBoosters meets a board whose parameters
        // are already gone.
        EngineObject.DestroyImmediate(h.loadParams.gameObject);
        h.generator.AddBoosters();
        Assert.Empty(h.generator.boostersConsumed);
    }

    [Fact]
    public void The_hero_gets_a_ready_rocket_and_bomb()
    {
        using var h = Board(new[] { "R G" });
        var rocket = h.generator.GetRocketBooster()!.GetComponent<Piece>()!;
        var bomb = h.generator.GetBombBooster()!.GetComponent<Piece>()!;
        Assert.Contains(rocket.specialPieceId, new[] { Piece.HORIZONTAL_ROCKET, Piece.VERTICAL_ROCKET });
        Assert.Equal(Piece.BOMB, bomb.specialPieceId);
        Assert.True(rocket.gameObject.activeSelf && rocket.isTouchable);
    }

    /// <summary>
    /// Normal pieces stand at (1, 2), (0, 1) and (2, 1). Comets leave 0.2 s apart and land 0.5 s
    /// later, so cells convert at 0.5, 0.7 and 0.9 s. The last two comets find no normal piece
    /// left, and the fifth lands at 0.8 + 0.5 = 1.3 s, when the finish callback is due.
    /// </summary>
    [Fact]
    public void Five_spare_moves_and_three_normal_pieces_convert_three_cells_then_send_two_comets_to_them()
    {
        using var h = Board(new[] { "w R w", "G w B", "w w @" });
        var comets = Enumerable.Range(0, 5).Select(i =>
        {
            var c = new GameObject("comet " + i);
            c.SetActive(false);
            return c;
        }).ToList();
        var moves = new List<float>();
        var finished = new List<float>();
        bool[,]? map = null;
        float t = 0f;
        h.generator.AddMovementPowers(5, new Vector3(0f, 9f, 0f), comets, () => moves.Add(t), m =>
        {
            finished.Add(t);
            map = m;
        });
        Assert.All(comets, c => Assert.True(c.activeSelf));
        var cellsToFire = new List<(int, int)>();

        var converted = new List<float>();
        int wasPowers = 0;
        for (int f = 0; f < 120; f++)
        {
            // The clock reads the end of the frame being stepped.
            t += BoardHarness.FrameTime;
            h.Step();
            int powers = new[] { (1, 2), (0, 1), (2, 1) }.Count(c => Special(h, c.Item1, c.Item2) is not null);
            // Adds one time for a frame in which the count rose, so three entries mean three
            // separate frames.
            if (powers > wasPowers) converted.Add(t);
            wasPowers = powers;
        }

        float[] sets = { 0f, 0.2f, 0.4f, 0.6f, 0.8f };
        Assert.Equal(5, moves.Count);
        // An event is stamped with the end of its frame, so it may read up to one frame late.
        for (int i = 0; i < 5; i++) Assert.InRange(moves[i], sets[i] - 1e-3f, sets[i] + BoardHarness.FrameTime);
        Assert.Equal(3, converted.Count);
        for (int i = 0; i < 3; i++) Assert.InRange(converted[i], sets[i] + 0.5f - 1e-3f, sets[i] + 0.5f + BoardHarness.FrameTime);
        Assert.Single(finished);
        Assert.InRange(finished[0], 1.3f - 1e-3f, 1.3f + BoardHarness.FrameTime);
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
                if (map![x, y]) cellsToFire.Add((x, y));
        // The converted cells and the bomb already on the board.
        Assert.Equal(new[] { (0, 1), (1, 2), (2, 0), (2, 1) }, cellsToFire.OrderBy(c => c));
        Assert.All(new[] { (1, 2), (0, 1), (2, 1) }, c => Assert.Contains(Special(h, c.Item1, c.Item2)!.specialPieceId,
            new[] { Piece.HORIZONTAL_ROCKET, Piece.VERTICAL_ROCKET, Piece.BOMB }));
        Assert.All(comets, c => Assert.False(c.activeSelf && c.GetComponentsInChildren<Engine.World2D.ParticleSystem>().Count > 0));
        Assert.Empty(h.CheckInvariants());
    }

    [Fact]
    public void A_skip_after_two_conversions_keeps_their_powers_and_hides_every_comet()
    {
        using var h = Board(new[] { "R G B", "G B R" });
        var comets = Enumerable.Range(0, 4).Select(i =>
        {
            var c = new GameObject("comet " + i);
            c.SetActive(false);
            return c;
        }).ToList();
        int finished = 0;
        h.generator.AddMovementPowers(4, Vector3.Zero, comets, null, _ => finished++);
        // The second conversion lands at 0.2 + 0.5 s.
        for (int f = 0; f < 44; f++) h.Step();
        // Landings are due at 0.5, 0.7, 0.9 and 1.1 s, so this falls between the second and the
        // third. The 120 frames that follow would show a late landing or a finish call.
        h.generator.BreakMovesToPowers();
        for (int f = 0; f < 120; f++) h.Step();
        int powers = 0;
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 2; y++)
                if (Special(h, x, y) is not null) powers++;
        Assert.Equal(2, powers);
        Assert.Equal(0, finished);
        Assert.All(comets, c => Assert.False(c.activeSelf));
        Assert.Empty(h.CheckInvariants());
    }

    [Fact]
    public void No_spare_moves_send_nothing_and_never_finish()
    {
        using var h = Board(new[] { "R G" });
        int finished = 0;
        // With zero moves the finish callback is not called even at the start, so a caller must
        // not wait for it.
        h.generator.AddMovementPowers(0, Vector3.Zero, new List<GameObject>(), null, _ => finished++);
        h.Step(60);
        Assert.Equal(0, finished);
    }
}
