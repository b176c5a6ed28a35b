/*
 * Plays small boards through BoardHarness and checks what the level controller leaves in the
 * camera, state manager, displays, events and log. With start: false the harness stops after
 * set-up, so a test can inspect the locked board or call StartLevel itself; otherwise the board
 * already takes taps. Time passes only as the tests step frames or advance the game clock, so each
 * check depends on the steps before it. The harness owns the world and is disposed at the end of
 * each test.
 */
using System.Numerics;
using Caprivolt.Engine.World2D;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Board;

/// <summary>The level controller's set-up, camera, displays and per-frame flow.</summary>
public class LevelControllerTests
{
    private static LevelGO NineByTen()
    {
        // Ten rows of nine "." tokens, each an active cell with a random-colour piece; the fixture
        // reads the first string as the top row.
        var rows = Enumerable.Range(0, 10).Select(_ => string.Join(' ', Enumerable.Repeat(".", 9))).ToArray();
        return LevelFixtures.Level(rows);
    }

    [Fact]
    public void A_phone_screen_fits_a_9_by_10_board_between_the_displays()
    {
        using var h = BoardHarness.Play(NineByTen(), start: false);
        var cam = Camera.MainOf(h.world)!;
        // The bounds are the board's lower left corner: nine columns of width 1 centred on x = 0
        // start at -4.5. Cell (0, 0) is then centred half a column to the right, at -4.0, and 0.6
        // above the lower edge, at -5.192.
        Assert.Equal(8.444f, cam.orthographicSize, 3);
        Assert.Equal(-4.5f, h.script.boardBounds.x, 3);
        Assert.Equal(-5.792f, h.script.boardBounds.y, 3);
        Assert.Equal(-4.0f, h.cells[0, 0].screenPosX, 3);
        Assert.Equal(-5.192f, h.cells[0, 0].screenPosY, 3);
        // The cell's screen point leads back to the piece drawn in it.
        var p = GreedyPlayer.ScreenPointOf(h.script, 0, 0)!.Value;
        var w = cam.ScreenToWorldPoint(new Vector3(p, 0));
        Assert.Same(h.PieceAt(0, 0), BoardInput.PieceAt(h.cells, new Vector2(w.X, w.Y)));
    }

    [Fact]
    public void A_tablet_screen_of_ratio_1_3_widens_the_view()
    {
        using var h = BoardHarness.Play(NineByTen(), start: false);
        // Set-up has already sized the camera for the phone screen, so the flag and the new screen
        // size must be in place before the recalculation reads them. Orthographic size is half the
        // view height, so the view becomes 2 * 8.069 * 1000 / 1300, about 12.4 units wide, for a
        // board of 9.
        GameParams.TABLET_LAYOUT = true;
        h.world.Screen.width = 1000;
        h.world.Screen.height = 1300;
        h.script.RecalculateCameraSize();
        Assert.Equal(8.069f, Camera.MainOf(h.world)!.orthographicSize, 3);
        Assert.Equal(7.0776f, h.script.geometry.boardCentreHeight, 3);
    }

    [Fact]
    public void The_set_up_locks_the_board_until_the_intro_has_ended()
    {
        using var h = BoardHarness.Play(TapRuleTests.Board("BYB", "GGY"), start: false);
        Assert.Equal(GameStateManager.PRE_GAME, h.state.GetCurrentState());
        Assert.Equal(1, Caprivolt.Engine.PlayerPrefs.GetInt("level_1_attempt"));
        h.loadParams.reloading = true;
        h.script.StartLevel();
        Assert.NotNull(h.script.Opening().currentIntroPopup);
        // Steps frames until the board is at rest and returns their number, which is turned into
        // seconds below. The popup must exist before this and be gone after it, and only then is
        // the state IN_GAME.
        int frames = h.RunUntilSettled();
        Assert.Null(h.script.Opening().currentIntroPopup);
        Assert.Equal(GameStateManager.IN_GAME, h.state.GetCurrentState());
        // The intro's idle pause and entry, a tenth of a second per objective card, then the fade.
        float introTime = 2.5f + 0.95f + 0.1f * (h.level.objectives?.Length ?? 0) + 0.5f;
        Assert.InRange(frames * BoardHarness.FrameTime, introTime, introTime + 0.1f);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(60, false)]
    public void Every_level_start_goes_to_the_social_network_s_app_events_and_the_first_fifty_to_analytics_too(int level, bool analytics)
    {
        using var h = BoardHarness.Play(level, hero: 2, start: false);
        var e = Assert.Single(FacebookAppEvents.Of(h.world).Named("level_started"));
        // The key order is part of the check, since the two sequences are compared element by
        // element. Hero 2 must be reported by name, as "Amanda".
        Assert.Equal(["level", "user_id", "hero", "rocket_booster_used", "bomb_booster_used", "ball_booster_used"], e.parameters.Select(p => p.Key));
        Assert.Equal((level, "Amanda", false, false, false),
            ((int)e["level"]!, (string)e["hero"]!, (bool)e["rocket_booster_used"]!, (bool)e["bomb_booster_used"]!, (bool)e["ball_booster_used"]!));
        Assert.Equal(analytics, Analytics.Recorder!.Named("level_started").Any());
    }

    [Fact]
    public void Time_away_from_the_app_is_not_counted_in_the_level_s_play_time()
    {
        using var h = BoardHarness.Play(TapRuleTests.Board("BYB", "GGY"), start: false);
        var clock = GameClock.For(h.world);
        clock.SetDeviceTime(new DateTime(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc));
        // Starts the measured stretch at the clock's present time, so the 20 seconds below come
        // before the loss of focus.
        h.script.lastTime = clock.DeviceTicks;
        clock.Advance(TimeSpan.FromSeconds(20));
        h.world.Application.SetFocus(false);
        h.Step(1);
        clock.Advance(TimeSpan.FromSeconds(600));
        h.world.Application.SetFocus(true);
        h.Step(1);
        clock.Advance(TimeSpan.FromSeconds(5));

        // Only the 5 seconds after focus returned are expected: neither the 20 seconds before it
        // was lost nor the 600 spent away may show up in playTime.
        h.script.updatePlayTime();
        Assert.Equal(5f, h.script.playTime, 3);
    }

    [Fact]
    public void The_displays_count_moves_score_and_each_objective_as_its_souls_arrive()
    {
        var level = LevelFixtures.Level(new[] { "B Y B", "G G Y" }, objectives: new[] { LevelFixtures.Colour(Piece.GREEN_BLOCK, 5) });
        using var h = BoardHarness.Play(level);
        var top = h.script.upperHUD!;
        var icon = top.objectiveHUDs.Single();
        Assert.Equal(5, icon.piecesCount);
        Assert.Equal(20, top.movesLeft);
        Assert.NotNull(h.level.objectives![0].iconPosition);
        // The lower row is "G G Y", so the tap takes the two joined greens: the level's own amount
        // falls from 5 to 3 at once, and one of the 20 moves is spent.
        h.Tap(0, 0);
        Assert.Equal(19, top.movesLeft);
        Assert.Equal(3, h.level.objectives[0].amount);
        // The icon counts when the souls land, a little later.
        Assert.Equal(5, icon.piecesCount);
        h.RunUntilSettled();
        // The board can settle while souls are still flying, so 120 more frames pass before the
        // icon is compared with the amount.
        h.Step(120);
        Assert.Equal(3, icon.piecesCount);
        Assert.Equal(h.script.objectivesManager.score, top.currScore);
        Assert.True(top.currScore > 0);
    }

    [Fact]
    public void A_missing_level_sends_the_player_back_to_the_menu()
    {
        using var h = BoardHarness.Play(9999, start: false);
        Assert.True(h.script.setUpFailed);
        Assert.True(h.world.Log.Contains("could not be loaded"));
    }

    [Fact]
    public void The_settings_open_and_close_and_lock_the_board_while_open()
    {
        using var h = BoardHarness.Play(TapRuleTests.Board("BYB", "GGY"));
        var lower = h.script.lowerHUD!;
        lower.settingsButtonPressed();
        Assert.Equal(GameStateManager.SETTINGS_POPUP, h.state.GetCurrentState());
        h.Tap(0, 0);
        // The tap made under the open popup must not cost a move. The same tap after closing does,
        // which shows that the lock and not the board refused it.
        Assert.Equal(20, h.level.moves);
        h.Step(30);
        lower.settingsButtonPressed();
        Assert.Equal(GameStateManager.IN_GAME, h.state.GetCurrentState());
        h.Step(30);
        h.Tap(0, 0);
        Assert.Equal(19, h.level.moves);
    }
}
