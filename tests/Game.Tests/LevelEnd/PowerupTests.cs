/*
 * Checks the four powerups: what they hit, when they hit it, and what they cost. A test presses a
 * powerup button through Select, which puts the game in the powerup popup state, then clicks a
 * cell to fire it and steps time to watch the effect. Delays expected for the shuriken and the
 * anvil come from PowerUpManager's own functions, which are checked separately against fixed
 * numbers.
 */
using Caprivolt.Game.Tests.Support;
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.Board;

namespace Caprivolt.Game.Tests.LevelEnd;

public class PowerupTests
{
    /// <summary>
    /// The pizza's anchor "z" is its lower left cell. Rows are written from the top but counted
    /// from the bottom, so the anchor is (0, 1) and the piece covers (0, 1), (1, 1), (0, 2) and (1,
    /// 2).
    /// </summary>
    private static LevelGO PizzaBoard()
    {
        var legend = new Dictionary<string, CellGO>
        {
            ["z"] = LevelFixtures.Special(Piece.PIZZA),
            ["+"] = LevelFixtures.Special(Piece.PIZZA, reserved: true),
        };
        return LevelFixtures.Level(new[] { "Y B Y B", "+ + Y G", "z + G B", "G Y B G" }, legend);
    }

    private static void Select(LevelEndRig r, int powerupId)
    {
        r.lower.PowerupButtonPressed(powerupId);
        Assert.Equal(GameStateManager.POWERUP_POPUP, r.state.GetCurrentState());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    public void The_hammer_on_any_cell_of_a_two_by_two_piece_strikes_its_anchor_after_its_flight(int x, int y)
    {
        using var r = LevelEndRig.Play(PizzaBoard());
        var pizza = r.h.PieceAt(0, 1)!;
        int life = pizza.currentLife;
        (string name, int x, int y)? fired = null;
        // The event reports the cell really struck, so a click on (1, 2) must still arrive as (0,
        // 1).
        r.s.powerupFired += (n, fx, fy) => fired = (n, fx, fy);
        int moves = r.s.level.moves;
        Select(r, PowerUpManager.HAMMER);
        r.s.pieceClicked(x, y);
        Assert.Equal(("hammer", 0, 1), fired);
        Assert.Equal(GameStateManager.POWER_UP, r.state.GetCurrentState());
        Assert.Equal(1, r.s.powerups1Used);
        // The flight takes 1.5 s and the strike comes 0.5 s after the arrival.
        r.Seconds(1.9f);
        Assert.Equal(life, pizza.currentLife);
        r.Seconds(0.2f);
        Assert.Equal(life - 1, pizza.currentLife);
        r.h.RunUntilSettled();
        // The strike costs a unit of stock but no move.
        Assert.Equal(moves, r.s.level.moves);
        Assert.Equal(0, r.s.usedMoves);
        Assert.Equal(11, r.lower.CountOf(0));
        Assert.Null(r.lower.selectedPowerup);
    }

    [Fact]
    public void The_hammer_aims_at_the_centre_of_a_big_piece_shifted_half_a_cell_left()
    {
        using var r = LevelEndRig.Play(PizzaBoard());
        Select(r, PowerUpManager.HAMMER);
        r.s.pieceClicked(1, 2);
        var anchor = r.h.cells[0, 1];
        // At 1.55 s the hammer has arrived and has not struck yet, so it rests at its aim.
        r.Seconds(1.55f);
        var hammer = GameObject.Find("Hammer")!;
        // The centre of the two by two piece lies half a unit right of and above the anchor. The
        // shift left cancels the horizontal half, so x equals the anchor's own.
        Assert.Equal(anchor.screenPosX + 0.5f - 0.5f, hammer.transform.position.X, 2);
        Assert.Equal(anchor.screenPosY + 0.5f, hammer.transform.position.Y, 2);
    }

    /// <summary>
    /// Starting 2.5 units further right adds 0.0875 s, which is 0.035 s per unit between the two
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(-2.5f, 0.1225f)]
    [InlineData(0f, 0.21f)]
    public void The_shuriken_starts_hitting_when_it_reaches_the_rows_first_piece(float firstX, float delay)
        => Assert.Equal(delay, PowerUpManager.ShurikenFirstDelay(firstX), 4);

    [Fact]
    public void The_anvil_starts_hitting_one_unit_above_the_columns_top_piece()
        => Assert.Equal(0.6545f, PowerUpManager.AnvilFirstDelay(3f, 8f), 4);

    /// <summary>When each piece of a line leaves, in seconds after the firing.</summary>
    private static List<float> Departures(LevelEndRig r, IEnumerable<Piece> pieces, float seconds)
    {
        var list = pieces.ToList();
        // Zero means the piece has not left yet, so only its first frame without a pending destroy
        // is kept, and a piece that never leaves stays at zero. Call this right after the firing,
        // since a piece with nothing pending would be recorded in the first frame.
        var at = new float[list.Count];
        for (int f = 1; f <= seconds * 60; f++)
        {
            r.h.Step();
            for (int i = 0; i < list.Count; i++)
                if (at[i] == 0 && !list[i].DelayedDestroyPending) at[i] = f / 60f;
        }
        return at.ToList();
    }

    [Fact]
    public void The_shuriken_sweeps_its_row_from_the_left_and_the_anvil_its_column_from_the_top()
    {
        using var r = LevelEndRig.Play(LevelFixtures.Level(new[] { "G Y B G", "B G Y B", "Y B G Y", "G Y B G" }));
        // The pieces are taken before the firing because their cells are emptied at once, while
        // the pieces themselves wait for their delayed destroy.
        var row = Enumerable.Range(0, 4).Select(x => r.h.PieceAt(x, 1)!).ToList();
        float first = PowerUpManager.ShurikenFirstDelay(r.h.cells[0, 1].screenPosX);
        Select(r, PowerUpManager.SHURIKEN);
        r.s.pieceClicked(2, 1);
        Assert.All(Enumerable.Range(0, 4), x => Assert.Null(r.h.cells[x, 1].normalPieceGO));
        var left = Departures(r, row, 1f);
        // Each piece follows its left neighbour by 0.08 s, so the fourth leaves 0.24 s after the
        // first. The two frames of slack cover the rounding to whole steps.
        for (int i = 0; i < 4; i++) Assert.InRange(left[i], first + 0.08f * i, first + 0.08f * i + 2 / 60f);
        r.h.RunUntilSettled();

        var column = Enumerable.Range(0, 4).Select(y => r.h.PieceAt(1, y)!).ToList();
        float S = r.s.orthographicCamera!.orthographicSize;
        float anvilFirst = PowerUpManager.AnvilFirstDelay(r.h.cells[1, 3].screenPosY, S);
        Select(r, PowerUpManager.ANVIL);
        r.s.pieceClicked(1, 0);
        var down = Departures(r, column, 2f);
        // The column was listed from the bottom, so index 3 - k turns it round: the top piece, y =
        // 3, goes first and the others follow 0.09 s apart.
        for (int k = 0; k < 4; k++) Assert.InRange(down[3 - k], anvilFirst + 0.09f * k, anvilFirst + 0.09f * k + 2 / 60f);
        r.h.RunUntilSettled();
        Assert.Equal(20, r.s.level.moves);
        // The counters are numbered by powerup: the second belongs to the shuriken and the fourth
        // to the anvil.
        Assert.Equal((1, 1), (r.s.powerups2Used, r.s.powerups4Used));
    }

    /// <summary>
    /// The charges exceed the cost by ten in both rows, one for each of ten particles.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 20)]
    [InlineData(6, 40, 50)]
    public void The_battery_gives_the_full_cost_plus_one_per_particle_and_signals_ready_once(int hero, int cost, int charges)
    {
        using var r = LevelEndRig.Play(8, hero: hero);
        Assert.Equal(cost, r.top.maxSuperPowersCount);
        int readies = 0;
        var before = r.top.superpowerCountdown;
        Select(r, PowerUpManager.BATTERY);
        r.s.pieceClicked(3, 3);
        r.Seconds(0.1f);
        // A new frame object is taken as one ready signal, so charges that arrive after the power
        // is ready must not create another.
        var frames = new List<GameObject?>();
        for (int i = 0; i < 3 * 60; i++)
        {
            r.h.Step();
            if (r.s.Frame().frameGO is not null && !frames.Contains(r.s.Frame().frameGO)) { frames.Add(r.s.Frame().frameGO); readies++; }
        }
        // The countdown is not held at zero: from a full 10, twenty charges take it to -10.
        Assert.Equal(before - charges, r.top.superpowerCountdown);
        Assert.Equal(1, readies);
        Assert.True(r.top.superpowerReady);
        Assert.Equal(1, r.s.powerups3Used);
    }

    [Fact]
    public void A_powerup_used_takes_one_from_the_stock_and_reports_it()
    {
        using var r = LevelEndRig.Play(LevelFixtures.Level(new[] { "G Y B G", "B G Y B", "Y B G Y", "G Y B G" }));
        r.pdm.playerData.powerup2 = 4;
        Select(r, PowerUpManager.SHURIKEN);
        r.s.pieceClicked(0, 0);
        // The stock is asked for by an index from zero, so index 1 reads powerup2.
        Assert.Equal(3L, r.pdm.getPowerUpAmount(1));
        var e = Assert.Single(r.events.Named("power_up_used"));
        Assert.Equal("shuriken", e["powerup_id"]);
        Assert.Equal(1, e["used_power_ups"]);
    }

    [Fact]
    public void Choosing_a_powerup_again_drops_it_and_a_locked_one_does_nothing()
    {
        using var r = LevelEndRig.Play(LevelFixtures.Level(new[] { "G Y B G", "B G Y B", "Y B G Y", "G Y B G" }));
        Select(r, PowerUpManager.ANVIL);
        r.Seconds(0.3f);
        r.lower.PowerupButtonPressed(PowerUpManager.ANVIL);
        Assert.Null(r.lower.selectedPowerup);
        Assert.Equal(GameStateManager.IN_GAME, r.state.GetCurrentState());
        // A count of -1 marks the hammer as locked. Its button must then neither select it nor
        // offer to sell it.
        r.lower.RefreshPowerups(-1, 2, 2, 2);
        r.lower.PowerupButtonPressed(PowerUpManager.HAMMER);
        Assert.Null(r.lower.selectedPowerup);
        Assert.Null(r.s.EndPopups().buyItemPopupGO);
    }
}
