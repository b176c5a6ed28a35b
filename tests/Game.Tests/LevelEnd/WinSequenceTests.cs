/*
 * Follows a level from its winning tap through the logo, the conversion of spare moves into
 * powers, the banner and the popup, and checks what is scored, stored and reported on the way. The
 * tests play a board that one tap wins, step simulated seconds to a stage, and look at the objects
 * alive at that moment. Skips may shorten the path, but the level_completed event must still come
 * exactly once. Two tests call the reports or the popup builder directly, without playing a win,
 * to set up play counts and star counts freely.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.LevelEnd;

/// <summary>
/// The winning tap takes one move, so OneTapWin(moves: 5) leaves 4 spare moves worth 1000 points
/// each, and moves: 1 leaves none. About 1 s after the win the logo is up, and by 3.55 s it is
/// gone; the banner then stays for 2 s before the popup. The waits add about 0.05 s or more to land
/// just past these marks.
/// </summary>
public class WinSequenceTests
{
    /// <summary>Taps the winning pair and steps to the frame the level enters the won state.</summary>
    private static void Win(LevelEndRig r)
    {
        r.h.Tap(0, 2);
        r.Until(() => r.s.levelCompleted);
    }

    /// <summary>
    /// The stored level is read at the banner and again after the popup: 13 both times for a win on
    /// level 12, so the later stages must not advance it a second time.
    /// </summary>
    [Fact]
    public void Four_spare_moves_add_four_thousand_before_the_logo_and_the_whole_sequence_reports_once()
    {
        using var r = LevelEndRig.Play(LevelEndRig.OneTapWin(moves: 5), levelNumber: 12);
        int before = r.s.objectivesManager.score;
        int scoreAtWin = -1;
        r.h.afterFrame = _ =>
        {
            // Keeps the score of the first frame where the goals are met but the level is not yet
            // completed. The -1 start value makes it a one-time capture; later frames would
            // already hold the bonus and the + 4000 comparison would fail.
            if (scoreAtWin < 0 && r.s.OBJECTIVES_COMPLETED && !r.s.levelCompleted) scoreAtWin = r.s.objectivesManager.score;
        };
        r.h.Tap(0, 2);
        r.Until(() => r.s.levelCompleted);
        r.h.afterFrame = null;
        Assert.Equal(4, r.s.spareMoves);
        Assert.True(scoreAtWin > before);
        Assert.Equal(scoreAtWin + 4000, r.s.objectivesManager.score);
        Assert.Null(r.s.Win().superCaprivoltAnimationGO);

        // The logo is checked at 1.05 s and again at 3.55 s, once on each side of its life. While
        // it shows, the upper HUD has the sorting order used over popups.
        r.Seconds(1.05f);
        Assert.True(LevelEndRig.Alive(r.s.Win().superCaprivoltAnimationGO));
        Assert.Equal(GameParams.UPPERHUD_SORTING_ORDER_ON_POPUP, r.top.canvas!.sortingOrder);
        r.Seconds(2.5f);
        Assert.False(LevelEndRig.Alive(r.s.Win().superCaprivoltAnimationGO));
        // The comets fly, the four new powers go off, the board settles, then the banner and 2 s later the popup.
        r.Until(() => LevelEndRig.Alive(r.s.Win().levelCompletedAnimationGO), 40);
        Assert.True(r.s.movesPowersCreated);
        // The win was reported and stored when its last goal was met, once.
        Assert.Single(r.events.Named("level_completed"));
        Assert.Equal(13L, r.pdm.getLevel());
        r.Seconds(2.05f);
        Assert.False(LevelEndRig.Alive(r.s.Win().levelCompletedAnimationGO));
        Assert.True(LevelEndRig.Alive(r.s.EndPopups().levelCompletePopupGO));
        r.Seconds(3f);
        var report = Assert.Single(r.events.Named("level_completed"));
        Assert.Equal(4, report["spare_moves"]);
        Assert.Equal(13L, r.pdm.getLevel());
        Assert.Single(r.facebook.Named("fb_mobile_level_achieved"));
        Assert.Equal(0, r.top.movesLeft);
    }

    /// <summary>
    /// The HUD's score still lacks the bonus on the frame of the win, although the objectives
    /// manager already holds it. The skip must therefore bring the HUD up by 4 × 1000 and empty its
    /// move counter within the click, with no frame stepped in between.
    /// </summary>
    [Fact]
    public void A_logo_skip_converts_the_spare_moves_at_once_and_reports_them_without_powers_or_banner()
    {
        using var r = LevelEndRig.Play(LevelEndRig.OneTapWin(moves: 5), levelNumber: 12);
        Win(r);
        long score = r.top.currScore;
        r.Seconds(1.2f);
        RigPointer.Click(r.s.Win().superCaprivoltAnimationGO!.transform.Find("Background")!.gameObject);
        Assert.False(LevelEndRig.Alive(r.s.Win().superCaprivoltAnimationGO));
        Assert.Equal(0, r.top.movesLeft);
        Assert.Equal(score + 4000, r.top.currScore);
        Assert.Equal(4, Assert.Single(r.events.Named("level_completed"))["spare_moves"]);
        Assert.True(LevelEndRig.Alive(r.s.EndPopups().levelCompletePopupGO));
        // Long enough for a timer left over from the skipped sequence to show itself as a banner,
        // powers or a second report.
        r.Seconds(8f);
        Assert.Null(r.s.Win().levelCompletedAnimationGO);
        Assert.False(r.s.movesPowersCreated);
        Assert.Single(r.events.Named("level_completed"));
    }

    /// <summary>
    /// An accepted skip removes the logo within the call, as the skip test above shows, so finding
    /// it alive straight after LogoSkip proves the call was ignored. The banner is checked the same
    /// way, and the popup must still arrive by its own timer.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void On_the_first_three_levels_taps_on_the_logo_and_the_banner_are_ignored(int level)
    {
        using var r = LevelEndRig.Play(LevelEndRig.OneTapWin(moves: 1), levelNumber: level);
        Win(r);
        r.Seconds(1.2f);
        r.s.Win().LogoSkip();
        Assert.True(LevelEndRig.Alive(r.s.Win().superCaprivoltAnimationGO));
        r.Until(() => LevelEndRig.Alive(r.s.Win().levelCompletedAnimationGO));
        r.s.Win().BannerSkip();
        Assert.True(LevelEndRig.Alive(r.s.Win().levelCompletedAnimationGO));
        Assert.Single(r.events.Named("level_completed"));
        r.Seconds(2.1f);
        Assert.Single(r.events.Named("level_completed"));
        Assert.True(LevelEndRig.Alive(r.s.EndPopups().levelCompletePopupGO));
    }

    /// <summary>
    /// With nothing to convert, the banner is already up at 3.55 s, when the logo has gone. The
    /// report must still carry spare_moves, as 0.
    /// </summary>
    [Fact]
    public void No_spare_moves_go_from_the_logo_to_the_banner_and_level_one_has_no_tap_catcher()
    {
        using var r = LevelEndRig.Play(LevelEndRig.OneTapWin(moves: 1), levelNumber: 1);
        Win(r);
        r.Seconds(3.55f);
        Assert.True(LevelEndRig.Alive(r.s.Win().levelCompletedAnimationGO));
        Assert.Null(r.s.Win().screenTapHandlerGO);
        r.Seconds(2.05f);
        Assert.Equal(0, Assert.Single(r.events.Named("level_completed"))["spare_moves"]);
    }

    /// <summary>
    /// At 3.6 s the logo is over and the tap catcher is up. Its tap must show the banner and drop
    /// the catcher in the same call. The last 6 s give the abandoned powers time to cause a second
    /// report, which must not come.
    /// </summary>
    [Fact]
    public void A_powers_skip_goes_straight_to_the_banner_and_leaves_the_unfired_powers()
    {
        using var r = LevelEndRig.Play(LevelEndRig.OneTapWin(moves: 5), levelNumber: 2);
        Win(r);
        r.Seconds(3.6f);
        Assert.True(LevelEndRig.Alive(r.s.Win().screenTapHandlerGO));
        r.s.Win().screenTapHandlerGO!.GetComponent<ScreenTapHandler>()!.OnTap();
        Assert.True(r.s.movesPowersSkipped);
        Assert.True(LevelEndRig.Alive(r.s.Win().levelCompletedAnimationGO));
        Assert.Null(r.s.Win().screenTapHandlerGO);
        r.Seconds(2.1f);
        Assert.Single(r.events.Named("level_completed"));
        r.Seconds(6f);
        Assert.Single(r.events.Named("level_completed"));
    }

    /// <summary>
    /// The reports are sent by hand, one win and then one loss. The win carries finished_acount 0,
    /// because the count excludes the win being reported; the loss after it carries 1. Both add to
    /// the times-played preference, which ends at 2.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void Level_ten_sends_its_own_event_first_and_the_win_count_reaches_the_next_report(int level, bool own)
    {
        using var r = LevelEndRig.Play(LevelEndRig.OneTapWin(moves: 1), levelNumber: level);
        r.s.reports.sendFirebaseLevelEvent(true);
        // Keeps the order of sending, since the level 10 event has to precede the general one. The
        // level_started event shares the prefix and is left out.
        var names = r.events.Events.Select(e => e.name).Where(n => n.StartsWith("level_", StringComparison.Ordinal) && n != "level_started").ToList();
        Assert.Equal(own ? new[] { "level_10_completed", "level_completed" } : new[] { "level_completed" }, names);
        Assert.Equal(0, r.events.Named("level_completed").Last()["finished_acount"]);
        r.s.reports.sendFirebaseLevelEvent(false);
        Assert.Equal(1, r.events.Named("level_failed").Last()["finished_acount"]);
        Assert.Equal(2, Prefs.GetInt($"level_{level}_times_played"));
    }

    /// <summary>A won replay: the popup the stars it held before and this run's stars call for.</summary>
    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, true)]
    [InlineData(1, 2, false)]
    [InlineData(1, 3, false)]
    [InlineData(3, 1, false)]
    public void A_replay_gets_the_replay_failed_popup_only_without_more_stars_than_it_held_below_three(int held, int run, bool replayFailed)
    {
        using var r = LevelEndRig.Play(LevelEndRig.OneTapWin(moves: 1), levelNumber: 4);
        // Stars are listed by level from 1, so three filler entries put the held value at level 4.
        // The current level is set to 9 below, which makes level 4 one already passed.
        r.scores.levelStars.AddRange(new[] { 3, 3, 3, held });
        r.pdm.playerData.currLevel = 9;
        r.s.replayingLevel = true;
        r.s.objectivesManager.stars = run;
        r.s.SendLevelCompleteEvent();
        r.s.EndPopups().BuildLevelCompletedPopup();
        // Held 1 and run 3 earn 2 stars; held 2 and run 1 earn 0, not -1, and the stored 2 must
        // survive the worse run. Held 3 and run 1 also earn 0 but get the ordinary popup, because
        // there was nothing left to gain.
        int earned = Math.Max(0, run - held);
        Assert.Equal(Math.Max(held, run), r.scores.GetStarsForLevel(4));
        Assert.Equal(earned, Math.Max(0, LevelLoadParams.instance!.earnedStars));
        var go = r.s.EndPopups().levelCompletePopupGO!;
        Assert.Equal(replayFailed, go.GetComponent<LevelReplayFailedPopup>() is not null);
        Assert.Equal(!replayFailed, go.GetComponent<LevelCompletePopup>() is not null);
        if (replayFailed) Assert.Equal(run, go.GetComponent<LevelReplayFailedPopup>()!.stars);
        // The replay balance: +1 without new stars, −1 with.
        Assert.Equal(earned > 0 ? -1 : 1, r.ddm.replayAdjustValue);
    }

    /// <summary>
    /// The load parameters are read as soon as the popup is up, with no button pressed. They must
    /// already ask for the next level, with -1 as the selected level and 12 as the last one played.
    /// </summary>
    [Fact]
    public void The_complete_popup_goes_to_the_next_level_through_the_scene_switcher()
    {
        using var r = LevelEndRig.Play(LevelEndRig.OneTapWin(moves: 1), levelNumber: 12);
        Win(r);
        r.Until(() => LevelEndRig.Alive(r.s.EndPopups().levelCompletePopupGO), 20);
        Assert.True(LevelLoadParams.instance!.nextLevel);
        Assert.Equal(-1, LevelLoadParams.instance.selectedLevel);
        Assert.Equal(12, LevelLoadParams.instance.lastPlayedLevel);
        var popup = r.s.EndPopups().levelCompletePopupGO!.GetComponent<LevelCompletePopup>()!;
        Assert.Equal(12, popup.level);
        Assert.Equal(r.s.objectivesManager.stars, popup.stars);
    }
}
