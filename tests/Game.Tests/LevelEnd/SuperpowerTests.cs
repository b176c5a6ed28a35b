/*
 * Checks the seven heroes' superpowers: their cost, the cells they choose, the moments of their
 * timelines and the lock on the board while they run. Most tests call TriggerSuperPower, which
 * skips charging and the button, then take the hero's animator from the running superpower and
 * step until superPowerActive drops. The animators record what they did and when, and lastTargets
 * holds the cells chosen for the firing, so the tests compare the two. Times are allowed a little
 * more than one frame of 1/60 s. Some tests call the target methods directly, without firing
 * anything.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.Tests.Board;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.LevelEnd;

public class SuperpowerTests
{
    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 12)]
    [InlineData(2, 20)]
    [InlineData(3, 10)]
    [InlineData(4, 18)]
    [InlineData(5, 12)]
    [InlineData(6, 40)]
    public void Each_hero_costs_its_own_number_of_charges(int hero, int cost)
    {
        // Level 4 always plays Zudi in developer builds; level 5 takes the chosen hero.
        using var r = LevelEndRig.Play(5, hero: hero);
        Assert.Equal(cost, r.s.SUPERPOWER_PIECES_REQUIRED);
        // The countdown starts at the full cost and falls with each charge.
        Assert.Equal(cost, r.top.superpowerCountdown);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_superpower_is_off_on_levels_one_to_three(int level, bool charges)
    {
        using var r = LevelEndRig.Play(level, hero: 1);
        int before = r.top.superpowerCountdown;
        // Only one of these two piece ids charges hero 1, so the countdown falls by one and not by
        // two.
        r.s.OnNormalPieceDestroyed(1, Vector3.Zero);
        r.s.OnNormalPieceDestroyed(2, Vector3.Zero);
        Assert.Equal(charges ? before - 1 : before, r.top.superpowerCountdown);
        Assert.Equal(!charges, r.top.superPowerDeactivated);
    }

    /// <summary>Fires the hero's power and steps until its animator has finished; the frames it took.</summary>
    private static float FireAndFinish(LevelEndRig r, int hero)
    {
        r.s.TriggerSuperPower(hero);
        Assert.True(r.s.superPowerActive);
        int frames = r.Until(() => !r.s.superPowerActive, 12f);
        // Until counts steps of 1/60 s, so this gives seconds.
        return frames / 60f;
    }

    [Fact]
    public void Firing_resets_the_countdown_at_once_locks_the_board_and_counts_the_use()
    {
        using var r = LevelEndRig.Play(8, hero: 5);
        // Twelve charges are hero 5's whole cost, so the last one makes the power ready and brings
        // up the frame.
        for (int i = 0; i < 12; i++) r.top.addSuperPowerLife(false);
        Assert.True(r.top.superpowerReady);
        Assert.NotNull(r.s.Frame().frameGO);
        int moves = r.s.level.moves;
        // This is the way a player fires it, unlike the direct TriggerSuperPower of the other
        // tests. The countdown must be back at 12 while the power is still running.
        r.s.SuperPowerButtonCallback();
        Assert.Equal(12, r.top.superpowerCountdown);
        Assert.Equal(GameStateManager.SUPER_POWER, r.state.GetCurrentState());
        Assert.Equal(1, r.s.heroPowersUsed);
        r.Until(() => !r.s.superPowerActive, 8f);
        // Hero 5's power adds two moves, and using it takes none.
        Assert.Equal(moves + 2, r.s.level.moves);
        r.h.RunUntilSettled();
        Assert.Equal(GameStateManager.IN_GAME, r.state.GetCurrentState());
        Assert.False(LevelEndRig.Alive(r.s.Frame().frameGO));
    }

    [Fact]
    public void Zureds_moves_come_one_at_a_time_at_one_point_nine_and_two_point_eight_seconds()
    {
        using var r = LevelEndRig.Play(8, hero: 5);
        r.s.TriggerSuperPower(5);
        // The animator is fetched while the power runs; its recorded times are read after the end.
        var zured = r.s.superpowers.superPower!.GetComponent<ZuredSuperpowerAnimator>()!;
        float took = FinishOnly(r);
        Assert.Equal(2, zured.movesAddedAt.Count);
        Assert.InRange(zured.movesAddedAt[0], 1.9f - 0.02f, 1.9f + 0.02f);
        Assert.InRange(zured.movesAddedAt[1], 2.8f - 0.02f, 2.8f + 0.02f);
        Assert.InRange(took, 4.0f - 0.02f, 4.0f + 0.03f);
    }

    private static float FinishOnly(LevelEndRig r) => r.Until(() => !r.s.superPowerActive, 12f) / 60f;

    [Fact]
    public void Zudis_rays_strike_their_cells_two_tenths_apart_after_the_hero_leaves()
    {
        using var r = LevelEndRig.Play(8, hero: 1);
        r.s.TriggerSuperPower(1);
        var zudi = r.s.superpowers.superPower!.GetComponent<ZudiSuperpowerAnimator>()!;
        int n = r.s.superpowers.lastTargets.Count;
        // The drawing stops once twelve is reached, and the last draw may carry the count one past
        // it.
        Assert.InRange(n, 12, 13);
        float took = FinishOnly(r);
        Assert.Equal(n, zudi.struck.Count);
        // The lists are compared in order, so the rays must strike in the order the cells were
        // drawn.
        Assert.Equal(r.s.superpowers.lastTargets, zudi.struck);
        // There is one gap fewer than there are rays: with 12 targets and 0.2 s between them, the
        // last strike comes 2.2 s after the first.
        float end = zudi.totalDuration + zudi.delayBetweenExplosions * (n - 1);
        Assert.InRange(took, end, end + 2.5f / 60f);
    }

    [Fact]
    public void Zudi_counts_a_big_pieces_anchor_once_per_draw_and_stops_at_twelve()
    {
        var legend = new Dictionary<string, CellGO>
        {
            ["z"] = LevelFixtures.Special(Piece.PIZZA),
            ["+"] = LevelFixtures.Special(Piece.PIZZA, reserved: true),
        };
        // Besides the pizza there are only four single pieces, and each can be drawn once.
        // Reaching twelve therefore needs the anchor many times over, at least eight; the test
        // asks for two.
        using var r = LevelEndRig.Play(LevelFixtures.Level(new[] { "+ + G #", "z + Y #", "# B # G" }, legend), seed: 5);
        var targets = r.s.superpowers.ZudiTargets();
        var anchor = r.h.cells[0, 1];
        Assert.InRange(targets.Count, 12, 13);
        Assert.True(targets.Count(c => ReferenceEquals(c, anchor)) >= 2);
        foreach (var c in targets.Where(c => !ReferenceEquals(c, anchor))) Assert.Single(targets, t => ReferenceEquals(t, c));
    }

    [Fact]
    public void With_few_eligible_cells_every_random_draw_stops_after_five_hundred()
    {
        using var r = LevelEndRig.Play(LevelFixtures.Level(new[] { "G # Y # B", "# # # # #", "O # # # G" }, weights: new float[] { 1, 1, 1, 1, 0, 0 }));
        // Only five cells hold a piece, so twelve can't be reached and the limit on draws has to
        // end the search.
        Assert.InRange(r.s.superpowers.ZudiTargets().Count, 1, 5);
        // Every colour has at most two pieces; the last colour drawn is taken, however few.
        var amanda = r.s.superpowers.AmandaTargets();
        Assert.True(amanda.Count <= 2);
        Assert.All(amanda, c => Assert.Equal(r.h.PieceAt(amanda[0].cellPosX, amanda[0].cellPosY)!.normalPieceId, r.h.PieceAt(c.cellPosX, c.cellPosY)!.normalPieceId));
        // Noah has no interior centre here and keeps the power.
        Assert.Null(r.s.superpowers.NoahTarget());
        // Without a target the trigger does nothing: no superpower becomes active and no use is
        // counted.
        r.s.TriggerSuperPower(3);
        Assert.False(r.s.superPowerActive);
        Assert.Equal(0, r.s.heroPowersUsed);
    }

    [Fact]
    public void Noah_never_picks_a_centre_on_the_outer_ring()
    {
        using var r = LevelEndRig.Play(8, hero: 3);
        // The choice is random, so it is repeated; a single draw could miss the outer ring by
        // luck.
        for (int i = 0; i < 300; i++)
        {
            var p = r.s.superpowers.NoahTarget()!;
            Assert.InRange(p.posX, 1, r.s.columns - 2);
            Assert.InRange(p.posY, 1, r.s.rows - 2);
        }
    }

    /// <summary>The pooled pieces Mike takes wait out of sight but active, so the pool never hands one out twice.</summary>
    [Fact]
    public void Mike_takes_ten_distinct_pieces_and_no_pooled_object_ever_sits_in_two_cells()
    {
        using var r = LevelEndRig.Play(8, hero: 4, seed: 3);
        r.h.checkEveryFrame = true;
        int colour = 0;
        // Called directly to look at the choice alone: ten cells not yet of the wanted colour, and
        // ten hidden pieces from the pool to replace what is in them.
        var (targets, pieces) = r.s.superpowers.MikeTargets(colour);
        Assert.Equal(10, targets.Count);
        Assert.Equal(10, pieces.Distinct().Count());
        Assert.Equal(10, targets.Distinct().Count());
        var onBoard = r.h.cells.Cast<Cell>().SelectMany(c => new[] { c.normalPieceGO, c.specialPieceGO }).Where(g => g is not null).ToHashSet();
        Assert.DoesNotContain(pieces, onBoard.Contains);
        Assert.All(pieces, p => Assert.True(p.activeSelf && PieceVisibility.IsHidden(p)));
        Assert.All(targets, c => Assert.NotEqual(colour, r.h.PieceAt(c.cellPosX, c.cellPosY)!.normalPieceId));
        // No animator will use these ten pieces, so they are switched off to go back to the pool
        // before the real firing takes its own.
        foreach (var p in pieces) p.SetActive(false);

        r.s.TriggerSuperPower(4);
        var mike = r.s.superpowers.superPower!.GetComponent<MikeSuperpowerAnimator>()!;
        FinishOnly(r);
        r.h.RunUntilSettled();
        Assert.Equal(r.s.superpowers.lastTargets.Count, mike.converted.Count);
        // Every third conversion, starting with the first, has the extra splat: indices 0, 3, 6
        // and 9. Take shortens the pattern if fewer than ten were converted.
        Assert.Equal(new[] { true, false, false, true, false, false, true, false, false, true }.Take(mike.converted.Count), mike.converted.Select(c => c.extraSplat));
        var objects = r.h.cells.Cast<Cell>().SelectMany(c => new[] { c.normalPieceGO, c.specialPieceGO }).Where(g => g is not null).ToList();
        // A pooled object handed out twice would appear in two cells and make the distinct count
        // smaller.
        Assert.Equal(objects.Count, objects.Distinct().Count());
        Assert.Empty(r.h.CheckInvariants());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void No_tap_is_taken_until_the_heros_timeline_has_ended(int hero)
    {
        using var r = LevelEndRig.Play(8, hero: hero, seed: 2);
        int moves = r.s.level.moves;
        r.s.TriggerSuperPower(hero);
        int refused = 0;
        while (r.s.superPowerActive)
        {
            r.h.Step();
            // Tries a tap only every sixth frame, about ten times a second of the timeline.
            if (r.h.frames % 6 != 0) continue;
            Assert.NotEqual(GameStateManager.IN_GAME, r.state.GetCurrentState());
            // The tap is tried only on a normal piece that the greedy player would choose, so a
            // refusal comes from the lock and not from a bad move.
            if (GreedyPlayer.ChooseMove(r.s) is { } m && r.h.PieceAt(m.x, m.y) is { normalPiece: true })
            {
                r.s.pieceClicked(m.x, m.y);
                refused++;
            }
        }
        // Makes sure the loop really tried taps. That they were refused shows below, where the
        // number of moves is unchanged apart from hero 5's two.
        Assert.True(refused > 10);
        r.h.RunUntilSettled();
        Assert.Equal(GameStateManager.IN_GAME, r.state.GetCurrentState());
        int expected = hero == 5 ? moves + 2 : moves;
        Assert.Equal(expected, r.s.level.moves);
        var move = GreedyPlayer.ChooseMove(r.s)!.Value;
        // The same kind of tap now costs a move, which proves that the board takes taps again.
        r.h.Tap(move.x, move.y);
        Assert.Equal(expected - 1, r.s.level.moves);
        Assert.Empty(r.h.CheckInvariants());
    }

    [Theory]
    [InlineData(0, 5.8f)]
    [InlineData(2, 5.8f)]
    [InlineData(6, 6.25f)]
    public void The_tween_timelines_end_at_their_moments(int hero, float end)
    {
        using var r = LevelEndRig.Play(8, hero: hero);
        float took = FireAndFinish(r, hero);
        Assert.InRange(took, end - 0.02f, end + 0.03f);
    }

    [Fact]
    public void Max_places_the_rocket_at_one_and_a_half_and_the_bomb_at_two_and_a_half_seconds()
    {
        using var r = LevelEndRig.Play(8, hero: 0);
        r.s.TriggerSuperPower(0);
        var max = r.s.superpowers.superPower!.GetComponent<MaxSuperpowerAnimator>()!;
        // The looks at 1.45, 1.55 and 2.55 s close in on the two moments, 1.5 s for the rocket and
        // 2.5 s for the bomb.
        r.Seconds(1.45f);
        Assert.Empty(max.placed);
        r.Seconds(0.1f);
        Assert.Single(max.placed);
        r.Seconds(1f);
        Assert.Equal(2, max.placed.Count);
        var (a, b) = (r.s.superpowers.lastTargets[0], r.s.superpowers.lastTargets[1]);
        Assert.True(a.specialPieceGO!.GetComponent<Piece>()!.specialPieceId is Piece.HORIZONTAL_ROCKET or Piece.VERTICAL_ROCKET);
        Assert.Equal(Piece.BOMB, b.specialPieceGO!.GetComponent<Piece>()!.specialPieceId);
        Assert.False(a.normalPiece || b.normalPiece);
    }

    [Fact]
    public void Amanda_empties_the_whirled_cells_at_five_point_four_five_seconds_without_scoring()
    {
        using var r = LevelEndRig.Play(8, hero: 2);
        int score = r.s.objectivesManager.score;
        r.s.TriggerSuperPower(2);
        var amanda = r.s.superpowers.superPower!.GetComponent<AmandaSuperpowerAnimator>()!;
        int n = r.s.superpowers.lastTargets.Count;
        Assert.True(n >= 2);
        // 5.4 s is just before the emptying at 5.45 s, and the next 0.1 s takes the time to 5.5 s,
        // just after it.
        r.Seconds(5.4f);
        Assert.Empty(amanda.emptied);
        r.Seconds(0.1f);
        Assert.Equal(n, amanda.emptied.Count);
        Assert.Equal(score, r.s.objectivesManager.score);
    }

    [Theory]
    [InlineData(false, 1.9f, 3.75f)]
    [InlineData(true, 1.8f, 3.35f)]
    public void Noah_strikes_and_ends_by_how_low_the_centre_is(bool low, float strike, float end)
    {
        using var r = LevelEndRig.Play(8, hero: 3);
        // The animation is created from its template without firing the power, so the test can set
        // the centre's height itself. The template has to be registered before it can be
        // instantiated.
        SuperpowerTemplates.Ensure(r.w.Templates);
        var noah = r.w.Templates.Instantiate(SuperpowerTemplates.PathOf(3), null).GetComponent<NoahSuperPower>()!;
        float H = r.s.orthographicCamera!.orthographicSize;
        // With the view centred on zero its lower edge is at -H, so the centres lie 5.5 and 6
        // units above it. The first takes the short, earlier strike and the second the long one.
        float y = low ? 5.5f - H : 6f - H;
        // A callback that never comes leaves -1, which is outside the expected ranges.
        float struckAt = -1, finishedAt = -1, leftAt = -1;
        noah.Init(new Vector2(0.5f, y), () => struckAt = noah.elapsed, () => leftAt = noah.elapsed, () => finishedAt = noah.elapsed);
        r.Seconds(4.2f);
        Assert.Equal(low, noah.shortHit);
        Assert.InRange(struckAt, strike - 0.02f, strike + 0.03f);
        Assert.InRange(finishedAt, end - 0.02f, end + 0.03f);
        Assert.Equal(leftAt, finishedAt);
        Assert.False(noah.inverse);
    }

    [Fact]
    public void Mary_starts_the_last_pieces_flight_half_a_second_times_n_minus_one_over_n_after_the_first()
    {
        using var r = LevelEndRig.Play(8, hero: 6);
        r.s.TriggerSuperPower(6);
        var mary = r.s.superpowers.superPower!.GetComponent<MarySuperpowerAnimator>()!;
        // The flight starts are already known before any step, so they can be compared without
        // waiting for the flights.
        int n = mary.flightStarts.Count;
        Assert.True(n > 20);
        // With 21 pieces this is 0.5 * 20 / 21, about 0.476 s: the half second is shared among n
        // pieces and the last one starts one share early.
        Assert.Equal(0.5f * (n - 1) / n, mary.flightStarts[^1] - mary.flightStarts[0], 4);
        FinishOnly(r);
        r.h.RunUntilSettled();
        Assert.Empty(r.h.CheckInvariants());
        // After the flights each normal piece must stand in the column of the cell that holds it;
        // empty cells are skipped.
        foreach (var c in r.h.cells)
            if (c.normalPieceGO is { } go) Assert.Equal(c.screenPosX, go.transform.position.X, 2);
    }
}
