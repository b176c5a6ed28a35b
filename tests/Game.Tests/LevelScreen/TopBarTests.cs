/*
 * Checks the normal level's top bar piece by piece: its child objects, star thresholds and marks,
 * the running score, the moves label, the draw order and the entry. The tests call the bar's
 * methods on a rig and step its frames by hand, so timing can be counted in sixtieths of a second.
 * The shown score lags behind the real one and the stars light by the shown one, which is why
 * frames must pass between adding points and checking them.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.LevelEnd;

namespace Caprivolt.Game.Tests.LevelScreen;

/// <summary>The normal level's top bar: its template, the moves label, the score bar and its stars.</summary>
public class TopBarTests
{
    /// <summary>
    /// The length of one frame, added where a tween has to be past its end and not just at it.
    /// </summary>
    private const float Step = 1f / 60f;

    private static LevelEndRig Level13(int hero = 1) => LevelEndRig.Play(13, hero: hero);

    [Theory]
    [InlineData("main_panel/moves_panel/root/moves")]
    [InlineData("main_panel/moves_panel/root/moves_title")]
    [InlineData("main_panel/moves_panel/root/stars_bar_bg/stars_bar/star_3/Objetive_star")]
    [InlineData("main_panel/objectives_panel/root/objectives_title")]
    [InlineData("main_panel/objectives_panel/root/objectives")]
    [InlineData("main_panel/superpower_bar")]
    [InlineData("main_panel/superpower_button/counter")]
    [InlineData("main_panel/superpower_button/icon")]
    [InlineData("main_panel/superhero/power_charged 1")]
    [InlineData("main_panel/superhero/play_super")]
    [InlineData("main_panel/superhero/play_super_tablet")]
    [InlineData("main_panel/superhero/hero skeleton/superheroSG")]
    [InlineData("main_panel/superhero/upper_hud_hero_bg")]
    [InlineData("main_panel/red_line_left")]
    [InlineData("main_panel/red_line_right")]
    public void The_template_holds_every_child_the_bar_looks_up(string path)
    {
        // These paths are looked up by name, so renaming or moving a child breaks the lookup
        // without a compile error.
        using var r = Level13();
        Assert.NotNull(r.s.upperHUD!.transform.Find(path));
    }

    [Theory]
    [InlineData(1000, 1.5f, 2.2f, 1000, 1500, 2200)]
    [InlineData(100, 1.05f, 2f, 100, 104, 200)]
    [InlineData(7000, 2f, 3f, 7000, 14000, 21000)]
    public void Star_thresholds_are_single_precision_products_truncated(long one, float two, float three, long t1, long t2, long t3)
    {
        Assert.Equal(t1, TopDisplay.StarThreshold(one, 1f));
        // In single precision 100 × 1.05 comes out just under 105, and truncation makes it 104.
        // Computing in double or rounding would move the threshold by a point.
        Assert.Equal(t2, TopDisplay.StarThreshold(one, two));
        Assert.Equal(t3, TopDisplay.StarThreshold(one, three));
    }

    [Fact]
    public void The_star_marks_sit_at_their_share_of_the_bar_raised_eight_units_per_share()
    {
        // With thresholds 1000 and 2200 on a bar 300 wide, the share is about 0.4545: the mark
        // lies near 136.4 along and 3.6 up.
        Assert.Equal(new Vector2(300f * 1000 / 2200, 8f * 1000 / 2200), TopDisplay.StarMark(300, 1000, 2200));
        // Level 21's thresholds lie far enough apart for the marks to stand at their shares.
        using var r = LevelEndRig.Play(21);
        var top = r.s.upperHUD!;
        // The width is read from the live bar, so the expected places follow the template if its
        // size changes.
        float w = ((RectTransform)top.starsBarImage!.transform).rect.width;
        Assert.Equal(TopDisplay.StarMark(w, top.oneStarScore, top.threeStarsScore), top.star1Image!.anchoredPosition);
        Assert.Equal(TopDisplay.StarMark(w, top.twoStarsScore, top.threeStarsScore), top.star2Image!.anchoredPosition);
    }

    [Fact]
    public void The_shown_score_reaches_the_points_one_second_after_the_latest_and_never_passes_them()
    {
        using var r = Level13();
        var top = r.s.upperHUD!;
        for (int i = 0; i < 3; i++)
        {
            top.addScore(100);
            r.Seconds(0.3f);
        }
        // Each addition starts the one-second run afresh, so the total is not reached 0.3 seconds
        // after the third.
        Assert.True(top.visibleScore < 300);
        int frames = 0;
        while (top.visibleScore < top.currScore)
        {
            // Checked in each frame before stepping, so an overshoot that was later corrected
            // would still be caught.
            Assert.True(top.visibleScore <= top.currScore);
            r.h.Step();
            frames++;
        }
        // The last addition was 0.3 s ago: the rest of its second is 42 frames.
        Assert.InRange(frames, 41, 42);
        Assert.Equal(300f, top.visibleScore);
        Assert.Equal("300", top.scoreText!.text);
        Assert.Equal(300f / top.threeStarsScore, top.starsBarImage!.fillAmount, 4);
    }

    [Fact]
    public void Two_thresholds_passed_in_one_frame_light_star_one_then_star_two()
    {
        using var r = Level13();
        var top = r.s.upperHUD!;
        var lit = new List<(int star, int frame)>();
        int frame = 0;
        // The handler reads the frame variable when a star lights, not when it is attached. The
        // variable rises after a step, so the first step counts as frame 0.
        top.starLit += k => lit.Add((k, frame));
        // Together with the next line this makes 60 times the second threshold, so one sixtieth of
        // the gap lands on that threshold in the first frame.
        top.addScore(top.twoStarsScore);
        // Each frame moves a sixtieth of the gap: the first frame past two stars comes at once when the gap is huge.
        top.addScore(top.twoStarsScore * 59);
        for (; frame < 3; frame++) r.h.Step();
        // Only the first two entries are compared, because the later steps may light the third
        // star too.
        Assert.Equal(new[] { (1, 0), (2, 0) }, lit.Take(2));
        Assert.True(top.star1GainedImage!.activeSelf);
        Assert.True(top.star2GainedImage!.activeSelf);
    }

    [Fact]
    public void The_moves_label_stops_at_zero_and_asks_for_the_few_moves_idle_from_five_left()
    {
        using var r = Level13();
        var top = r.s.upperHUD!;
        var hero = top.heroAnim!;
        // From 7 the first move leaves 6, which is not few yet; the second leaves 5 and sets the
        // flag.
        top.movesLeft = 7;
        top.moveUsed();
        Assert.False(hero.hasFewMoves);
        top.moveUsed();
        Assert.True(hero.hasFewMoves);
        Assert.Contains(hero.currentAnimation, new[] { HeroAnim.anim_few_moves_up, HeroAnim.anim_few_moves_idle });
        // Eight moves from 5 are three more than there are, so the label has to hold at zero.
        // Adding 5 then counts from 0, not from -3.
        for (int i = 0; i < 8; i++) top.moveUsed();
        Assert.Equal(0, top.movesLeft);
        Assert.Equal("0", top.movesText!.text);
        top.MovesAdded(5);
        Assert.Equal("5", top.movesText.text);
        Assert.False(hero.hasFewMoves);
    }

    [Fact]
    public void Sorting_follows_the_bar_and_is_held_during_the_superpower_tutorial()
    {
        using var r = Level13();
        var top = r.s.upperHUD!;
        top.UpdateSortingOrder(-3);
        Assert.Equal(-3, top.canvas!.sortingOrder);
        // The hero's background keeps one place below the bar, so it moves with it: -4 under -3.
        Assert.Equal(-4, top.heroBackgroundCanvas!.sortingOrder);
        r.h.Step(2);
        // The hero figure draws right after its bar.
        Assert.Equal(-3, top.superheroSG!.sortingOrder);
        top.SuperpowerTutorialSortingOrder(true);
        // While the tutorial holds the order, this request is dropped. The order changes only when
        // it is asked for again after the release.
        top.UpdateSortingOrder(2);
        Assert.Equal(-3, top.canvas.sortingOrder);
        top.SuperpowerTutorialSortingOrder(false);
        top.UpdateSortingOrder(2);
        Assert.Equal(2, top.canvas.sortingOrder);
    }

    [Fact]
    public void The_entry_brings_the_panels_in_from_the_sides_and_the_positions_are_taken_after_it()
    {
        // The rig is told not to start the level, so that the test can run the entry itself and
        // see it from its first moment.
        using var r = LevelEndRig.Play(13, start: false);
        var top = r.s.upperHUD!;
        var left = (RectTransform)top.transform.Find(UpperHUD.MOVES_PANEL)!;
        var right = (RectTransform)top.transform.Find(UpperHUD.OBJECTIVES_PANEL)!;
        top.EnterTransition();
        // The panels start at mirrored places, left below zero and right above it, and end at
        // mirrored places too.
        Assert.Equal(-UpperHUD.ENTRY_FROM, left.anchoredPosition.X);
        Assert.Equal(UpperHUD.ENTRY_FROM, right.anchoredPosition.X);
        Assert.False(top.transform.Find(TopDisplay.HERO_SKELETON)!.gameObject.activeSelf);
        // The entry's 0.2 and 0.9 seconds plus one frame, so both panels are past the end of their
        // movement.
        r.Seconds(0.2f + 0.9f + Step);
        Assert.Equal(UpperHUD.PANEL_X, left.anchoredPosition.X, 3);
        Assert.Equal(-UpperHUD.PANEL_X, right.anchoredPosition.X, 3);
        // Arriving is not enough: the positions are taken in the frame after FinishTransition.
        // Taken earlier, they would be those of panels still on their way in.
        Assert.False(top.uiPositionsObtained);
        top.FinishTransition();
        r.h.Step();
        Assert.True(top.uiPositionsObtained);
        Assert.True(top.transform.Find(TopDisplay.HERO_SKELETON)!.gameObject.activeSelf);
        Assert.NotNull(r.s.level.objectives![0].iconPosition);
    }
}
