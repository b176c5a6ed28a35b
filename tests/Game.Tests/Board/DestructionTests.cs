/*
 * Checks on which frame power pieces hit their cells, and that the fall does not begin while hits
 * are pending. Most timing tests fetch the pieces they follow, attach a Watch, tap and run until
 * the board settles, then compare recorded frames with FrameFor. The real combinations are
 * followed through the managers' callbacks instead, because their hits and firings overlap. The
 * last tests count the lives that blockers lose in one move. Harness hooks must be attached before
 * the tap, as the tap's own frame is frame 0.
 */
using Caprivolt.Game.Board;

namespace Caprivolt.Game.Tests.Board;

/// <summary>When the power pieces hit which cells, and how long they hold the fall back.</summary>
public class DestructionTests
{
    /// <summary>
    /// FrameFor divides by this length: a delay of 2.5 frames rounds up to 3 and gives frame 2,
    /// because counting starts at 0. The small amount it subtracts keeps an exact multiple from
    /// slipping to the next frame through rounding, and a delay of 0 is held at frame 0 instead of
    /// -1.
    /// </summary>
    private const float Dt = BoardHarness.FrameTime;

    /// <summary>The frame (counted from the tap's frame as 0) on which a delay set at the tap has run out.</summary>
    private static int FrameFor(float delay) => Math.Max(0, (int)Math.Ceiling((delay - 1e-5f) / Dt) - 1);

    /// <summary>Records, frame by frame, when each watched piece starts to disappear and when the fall begins.</summary>
    private sealed class Watch
    {
        /// <summary>
        /// A piece that has not been hit has no entry here, which is how tests prove that a cell
        /// was spared.
        /// </summary>
        public readonly Dictionary<Piece, int> vanished = new();
        /// <summary>
        /// Stays -1 until the fall is seen.
        /// </summary>
        public int fallBegan = -1;
        public int start;

        /// <summary>
        /// Takes over the harness's afterFrame, replacing a hook set earlier, and counts from the
        /// frame at which it is created.
        /// </summary>
        public Watch(BoardHarness h, IEnumerable<Piece> pieces)
        {
            start = h.frames;
            // Copies the sequence once, so a lazy query passed in is not run again on a board that
            // has already changed.
            var watched = pieces.ToList();
            h.afterFrame = x =>
            {
                // The first frame after the mark is frame 0.
                int f = x.frames - start - 1;
                // The first frame wins: a piece counts as hit when it starts to disappear, or when
                // it is already inactive.
                foreach (var p in watched)
                    if (!vanished.ContainsKey(p) && (p.state == Piece.STATE_DISAPPEARING || !p.gameObject.activeSelf)) vanished[p] = f;
                if (fallBegan < 0 && !x.script.piecesMovementManager.falling) fallBegan = f;
            };
        }
    }

    private static List<Piece> NormalPieces(BoardHarness h)
    {
        var list = new List<Piece>();
        foreach (var c in h.cells)
            if (PiecesStateManager.NormalPieceOf(c) is { } p) list.Add(p);
        return list;
    }

    [Fact]
    public void A_rocket_at_column_0_of_a_9_wide_board_hits_its_row_outwards_and_holds_the_fall_0_64_s()
    {
        using var h = BoardHarness.Play(TapRuleTests.Board("YBYBYBYBY", "-GGBYBYBY"));
        // Fetched before the tap, so that row[k - 1] remains the piece that stood in column k
        // after the cells have emptied.
        var row = Enumerable.Range(1, 8).Select(x => h.PieceAt(x, 0)!).ToList();
        var w = new Watch(h, row);
        h.Tap(0, 0);
        h.RunUntilSettled();
        // The neighbour in column 1 is hit at once and the others one step of 0.08 s apart, so
        // column 8 is hit at 7 × 0.08 = 0.56 s. The fall is held one step longer, to 0.64 s.
        for (int k = 1; k <= 8; k++)
            Assert.True(w.vanished[row[k - 1]] == FrameFor(PiecesDestroyManager.ROCKET_STEP * (k - 1)),
                $"column {k} hit on frame {w.vanished[row[k - 1]]}, expected {FrameFor(0.08f * (k - 1))}");
        Assert.Equal(FrameFor(0.56f), w.vanished[row[7]]);
        Assert.Equal(FrameFor(0.64f), w.fallBegan);
        // The row above is untouched.
        Assert.Equal(9, Enumerable.Range(0, 9).Count(x => h.PieceAt(x, 1) is { normalPiece: true }));
    }

    [Theory]
    [InlineData("-", 3, 0)]
    [InlineData("|", 1, 2)]
    public void Each_flying_rocket_half_is_over_a_cell_when_that_cell_is_hit(string rocket, int rx, int ry)
    {
        var rows = new[] { "YBYBYBYBY", "BYBYBYBYB", "YBYBYBYBY", "BYBYBYBYB", "YBYBYBYBY" };
        int H = rows.Length;
        // Rows are listed top first, so height ry is string H - 1 - ry: row 0 of five is string 4.
        char[] line = rows[H - 1 - ry].ToCharArray();
        line[rx] = rocket[0];
        rows[H - 1 - ry] = new string(line);
        using var h = BoardHarness.Play(TapRuleTests.Board(rows));
        bool horizontal = rocket == "-";
        var struck = horizontal
            ? Enumerable.Range(0, 9).Where(x => x != rx).Select(x => h.PieceAt(x, ry)!).ToList()
            : Enumerable.Range(0, H).Where(y => y != ry).Select(y => h.PieceAt(rx, y)!).ToList();
        // The cell's place along the flight is stored now, while the pieces still stand where they
        // will be hit.
        var hitAt = struck.ToDictionary(p => p, p => (float)(horizontal ? h.cells[p.posX, p.posY].screenPosX : h.cells[p.posX, p.posY].screenPosY));
        var board = h.script.gameBoard!.transform;
        var halvesWhenHit = new Dictionary<Piece, List<float>>();
        h.afterFrame = x =>
        {
            foreach (var p in struck)
            {
                // Handles a piece once, on the first frame it is seen to disappear, so the
                // positions belong to the moment of the hit.
                if (halvesWhenHit.ContainsKey(p) || (p.state != Piece.STATE_DISAPPEARING && p.gameObject.activeSelf)) continue;
                var halves = new List<float>();
                for (int i = 0; i < board.childCount; i++)
                {
                    var c = board.GetChild(i);
                    if (c.gameObject.name == "Rocket Half" && c.gameObject.activeInHierarchy)
                        halves.Add(horizontal ? c.position.X : c.position.Y);
                }
                halvesWhenHit[p] = halves;
            }
        };
        h.Tap(rx, ry);
        h.RunUntilSettled();

        // Within one frame's flight of the cell (a cell every 0.08 s).
        float slack = Dt / PiecesDestroyManager.ROCKET_STEP + 0.01f;
        Assert.Equal(struck.Count, halvesWhenHit.Count);
        foreach (var p in struck)
        {
            float at = hitAt[p];
            // One matching half is enough, as the other flies the opposite way.
            Assert.True(halvesWhenHit[p].Any(v => Math.Abs(v - at) <= slack),
                $"cell {p.posX},{p.posY} at {at} hit with the halves at {string.Join(", ", halvesWhenHit[p])}");
        }
    }

    /// <summary>
    /// Of the 3 × 3 square around (0, 0), four cells are on the board: the bomb's own and the three
    /// in near. Those three go on the same frame.
    /// </summary>
    [Fact]
    public void A_bomb_in_a_corner_hits_only_the_four_cells_inside_the_board()
    {
        using var h = BoardHarness.Play(TapRuleTests.Board("YBYB", "BYBY", "GBYB", "@GYY"));
        var near = new[] { h.PieceAt(1, 0)!, h.PieceAt(0, 1)!, h.PieceAt(1, 1)! };
        var far = NormalPieces(h).Except(near).ToList();
        var w = new Watch(h, near.Concat(far));
        h.Tap(0, 0);
        h.RunUntilSettled();
        Assert.All(near, p => Assert.Equal(FrameFor(PiecesDestroyManager.BOMB_RING_DELAY), w.vanished[p]));
        // No entry means the piece was not hit, even though pieces further out may have fallen
        // since.
        Assert.All(far, p => Assert.False(w.vanished.ContainsKey(p)));
        Assert.Equal(FrameFor(PiecesDestroyManager.BOMB_HOLD), w.fallBegan);
    }

    /// <summary>
    /// The delay grows with the number of targets: 12 × 0.075 + 1 = 1.9 s, the same for all of
    /// them, and the fall is held 0.1 s longer.
    /// </summary>
    [Fact]
    public void A_ball_of_colour_2_with_12_targets_hits_them_all_at_1_9_s_and_holds_the_fall_2_s()
    {
        var level = LevelFixtures.Level(new[]
        {
            "B G B G B",
            "G B G B G",
            "B G * G B",
            "G B G B G",
            "B G B G B",
        }, weights: new float[] { 1, 0, 1, 0, 0, 0 });
        using var h = BoardHarness.Play(level);
        var targets = NormalPieces(h).Where(p => p.normalPieceId == 2).ToList();
        // Guards the fixture, because the expected time is worked out from this count.
        Assert.Equal(12, targets.Count);
        var others = NormalPieces(h).Except(targets).ToList();
        var w = new Watch(h, targets.Concat(others));
        h.Tap(2, 2);
        h.RunUntilSettled();
        Assert.All(targets, p => Assert.Equal(FrameFor(0.075f * 12 + 1f), w.vanished[p]));
        Assert.All(others, p => Assert.False(w.vanished.ContainsKey(p)));
        Assert.Equal(FrameFor(2.0f), w.fallBegan);
    }

    [Fact]
    public void The_fall_waits_for_the_last_hit_any_pattern_has_scheduled()
    {
        using var h = BoardHarness.Play(TapRuleTests.Board("YBYB", "BYBY", "GGYB"));
        var hit = h.PieceAt(3, 0)!;
        var w = new Watch(h, new[] { hit });
        // A pattern that holds the fall for less time than the hits it scheduled.
        h.script.piecesDestroyManager.DestroyCell(h.cells[3, 0], 1.0f, PiecesDestroyManager.SPECIAL_PIECE_ADJACENT_DESTROY);
        // The lock alone would end at 0.2 s, long before the hit scheduled at 1.0 s, so the fall
        // has to wait for the hit.
        h.script.piecesMovementManager.Lock(0.2f);
        h.RunUntilSettled();
        Assert.True(w.vanished[hit] <= w.fallBegan, $"hit on frame {w.vanished[hit]}, fall began on {w.fallBegan}");
        // fallBegan counts from 0, so the frame that ends at 1.0 s starts one Dt earlier.
        Assert.True(w.fallBegan * Dt >= 1.0f - Dt);
    }

    /// <summary>
    /// A checkerboard of greens and yellows with tokens placed at cells (x, y), and one group in the
    /// top left corner, so the board has a move and is not shuffled at the start.
    /// </summary>
    private static LevelGO Checkerboard(int w, int h, params (int x, int y, string token)[] placed)
    {
        // Indexed by y and then x with y = 0 at the bottom; the rows are reversed at the end
        // because the fixture wants the top one first.
        var grid = new string[h][];
        for (int y = 0; y < h; y++)
            grid[y] = Enumerable.Range(0, w).Select(x => (x + y) % 2 == 0 ? "G" : "Y").ToArray();
        // On a plain checkerboard these two neighbours differ; making both yellow gives the group.
        // Tokens are placed afterwards and so win over it.
        grid[h - 1][0] = grid[h - 1][1] = "Y";
        foreach (var (x, y, token) in placed) grid[y][x] = token;
        var rows = Enumerable.Range(0, h).Reverse().Select(y => string.Join(' ', grid[y])).ToArray();
        return LevelFixtures.Level(rows, objectives: new[] { LevelFixtures.Colour(5, 99) });
    }

    public static TheoryData<string, LevelGO, PatternKind> RealPatterns() => new()
    {
        // From column 4, row 0 of 9 × 10: the columns are hit up to 1.8 + 0.08 × 8 = 2.44 s, after the pattern's own 2.37 s hold.
        { "rocket+bomb", Checkerboard(9, 10, (4, 0, "|"), (5, 0, "@")), PatternKind.RocketBomb },
        { "double rocket", Checkerboard(9, 10, (4, 0, "-"), (5, 0, "|")), PatternKind.DoubleRocket },
        { "double ball", Checkerboard(9, 10, (4, 0, "*"), (5, 0, "*")), PatternKind.DoubleBall },
        // Two blue pieces become rockets that reach 3 cells at most on 6 × 6 and fire 0.3 s apart:
        // the first one's own hold ends before the second fires.
        { "rocket+ball", Checkerboard(6, 6, (4, 0, "*"), (5, 0, "|"), (2, 3, "B"), (3, 2, "B")), PatternKind.RocketBall },
    };

    [Theory]
    [MemberData(nameof(RealPatterns))]
    public void The_fall_never_starts_while_a_hit_or_a_firing_of_a_real_pattern_is_pending(string name, LevelGO level, PatternKind kind)
    {
        using var h = BoardHarness.Play(level);
        var dm = h.script.piecesDestroyManager;
        float t = 0f, lastHit = 0f, firstFall = -1f;
        var fired = new List<(PatternKind kind, int x, int y)>();
        var listener = dm.patternFiredCallback;
        // Records the firing before calling the earlier listener, so the list keeps the order of
        // firing even if that listener sets off more.
        dm.patternFiredCallback = (p, k) =>
        {
            fired.Add((k, p.posX, p.posY));
            listener?.Invoke(p, k);
        };
        var problems = new List<string>();
        var pending = new HashSet<Piece>();
        var mm = h.script.piecesMovementManager;
        var begin = mm.fallingBeginCallback;
        bool fallBegan = false;
        // Only raises a flag. The check waits for afterFrame, when the hits due on the same frame
        // have landed too.
        mm.fallingBeginCallback = () =>
        {
            fallBegan = true;
            begin?.Invoke();
        };
        h.afterFrame = x =>
        {
            t += Dt;
            var now = x.world.FindObjectsOfType<Piece>(includeInactive: false).Where(p => p.DelayedDestroyPending).ToHashSet();
            // A piece that was pending on the last frame and no longer is has just been hit, so
            // the frame's end becomes the time of the latest hit.
            if (pending.Except(now).Any()) lastHit = t;
            pending = now;
            // A hit due on the frame the fall begins lands on that frame: nothing may be left after it.
            if (!fallBegan) return;
            fallBegan = false;
            if (firstFall < 0f) firstFall = t;
            // Pending hits are not enough to look at: a rocket still waiting to fire has no hits
            // scheduled yet, so the destroy manager must be idle as well.
            if (now.Count > 0 || !dm.IsIdle)
                problems.Add($"{name}: the fall began on the frame ending {t:0.000} s with {now.Count} hits and {dm.delayedActions.Count} firings pending");
        };

        h.Tap(4, 0);
        h.RunUntilSettled();

        // The tapped cell (4, 0) holds a rocket or a ball in the four layouts, and the combination
        // must be the first pattern and fire from there.
        Assert.Equal((kind, 4, 0), fired[0]);
        Assert.Empty(problems);
        Assert.True(firstFall >= lastHit, $"{name}: the fall began at {firstFall:0.000} s, the last hit came at {lastHit:0.000} s");
        Assert.Empty(h.CheckInvariants());
        if (kind == PatternKind.RocketBomb) Assert.InRange(lastHit, 2.44f, 2.44f + Dt);
        // With a single rocket fired there would be no gap between firings to test.
        if (kind == PatternKind.RocketBall) Assert.True(fired.Count(f => f.kind is PatternKind.HorizontalRocket or PatternKind.VerticalRocket) >= 2);
    }

    /// <summary>
    /// The tap at (0, 1) clears a green group below and beside the blocker at (1, 2). In the first
    /// board the group includes (0, 2) and (1, 1), which both touch it, and it loses two lives. In
    /// the second, yellow stands at (0, 2), so (1, 1) alone touches it and one life is left.
    /// </summary>
    [Fact]
    public void A_blocker_with_two_lives_touched_by_two_members_goes_in_one_move_and_by_one_loses_a_life()
    {
        var legend = new Dictionary<string, CellGO> { ["a"] = LevelFixtures.Special(Piece.CRYSTAL_ARMORED) };
        var two = LevelFixtures.Level(new[] { "G a Y", "G G B", "B Y B" }, legend);
        using (var h = BoardHarness.Play(two))
        {
            var armoured = h.PieceAt(1, 2)!;
            h.Tap(0, 1);
            h.RunUntilSettled();
            Assert.False(armoured.gameObject.activeSelf);
        }
        var one = LevelFixtures.Level(new[] { "Y a Y", "G G B", "B Y B" }, legend);
        using (var h = BoardHarness.Play(one))
        {
            var armoured = h.PieceAt(1, 2)!;
            h.Tap(0, 1);
            h.RunUntilSettled();
            Assert.True(armoured.gameObject.activeSelf);
            Assert.Equal(1, armoured.currentLife);
        }
    }

    /// <summary>
    /// The blocker covers (0, 1) to (1, 2) and the bomb at (2, 1) reaches two of its cells, yet
    /// takes one life. The rocket at (3, 2) then crosses two cells of its upper row and takes one
    /// more, so a pattern costs one life however many cells it covers.
    /// </summary>
    [Fact]
    public void A_2x2_blocker_groups_cannot_hit_loses_one_life_to_a_bomb_and_one_more_to_a_rocket_of_the_same_move()
    {
        var legend = new Dictionary<string, CellGO>
        {
            ["z"] = LevelFixtures.Special(Piece.PIZZA),
            ["+"] = LevelFixtures.Special(Piece.PIZZA, reserved: true),
        };
        // The rocket stands on the bomb's diagonal: inside its square, but not touching it, so they do not combine.
        var level = LevelFixtures.Level(new[] { "Y B Y B", "+ + G -", "z + @ B", "G Y B G" }, legend);
        using var h = BoardHarness.Play(level);
        var pizza = h.PieceAt(0, 1)!;
        // Rules out damage from neighbouring cells, so the lives lost come from the two patterns.
        pizza.destroyableByAdjacent = false;
        // Three lives less two hits leave one; with fewer lives the blocker would be gone and
        // extra hits could not be told from the expected ones.
        pizza.currentLife = 3;
        // The bomb's square covers the blocker and reaches the rocket, which fires its own row through the blocker.
        h.Tap(2, 1);
        h.RunUntilSettled();
        Assert.True(pizza.gameObject.activeSelf);
        Assert.Equal(1, pizza.currentLife);
    }
}
