/*
 * Runs the battle top bar without a level being played: Make builds the HUD from its template,
 * initialises it with a small hand-made level and returns a Bar, which holds the HUD, counts its
 * callbacks and names the clips now playing. The tests call the HUD or its villain figure directly
 * and move time on through the rig. A value read straight after a call therefore shows the
 * immediate effect, and one read after Seconds or Frames shows what the animation has made of it.
 */
using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Game.Board;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Tests.LevelScreen;

/// <summary>The battle top bar: energy cells and the villain's reactions, Bad Bob's wear, the figure's idles, score and superpower.</summary>
public class VillainBarTests
{
    private sealed class Bar
    {
        public required UpperHUDVillain hud;
        /// <summary>
        /// Raised by the callbacks that Make hands to Init, so a test can check that a notice came,
        /// and came once.
        /// </summary>
        public int ready, pressed;
        public VillainAnim anim => hud.villainAnim!;
        /// <summary>
        /// Track 0 carries the idles and reactions, and the extra loop has track 1 to itself. The
        /// result is null when nothing plays.
        /// </summary>
        public string? Body => hud.villainFigure!.AnimationState!.GetCurrent(0)?.AnimationName;
        public string? Hero => hud.heroFigure!.AnimationState!.GetCurrent(0)?.AnimationName;
    }

    /// <summary>
    /// The Bar has to exist before Init because both callbacks write to it. One frame is run
    /// afterwards so that the figures are set up before a test reads them.
    /// </summary>
    private static Bar Make(IntroRig rig, int villain, int hero = 1, int cost = 12)
    {
        var go = rig.Make(LevelScreenTemplates.UPPER_HUD_VILLAIN);
        var bar = new Bar { hud = go.GetComponent<UpperHUDVillain>()! };
        // The stars fall at 1000 points and, through the factors 2 and 3, at 2000 and 3000. The
        // score test relies on these numbers.
        var level = new LevelGO { moves = 30, oneStarScore = 1000, twoStarsFactorScore = 2f, threeStarsFactorScore = 3f };
        bar.hud.Init(level, cost, hero, villain, () => bar.pressed++, () => bar.ready++);
        rig.Frames(1);
        return bar;
    }

    [Fact]
    public void Four_hits_take_a_cell_each_with_a_damage_reaction_and_a_hero_laugh_and_the_last_stuns_without_a_laugh()
    {
        using var rig = new IntroRig();
        var bar = Make(rig, VillainPiece.DON_ALDO);
        Assert.Equal(4, bar.hud.shownEnergyCells);
        Assert.False(bar.hud.villainStun!.activeSelf);
        for (int cells = 3; cells >= 1; cells--)
        {
            bar.hud.hitVillain();
            Assert.Equal(cells, bar.hud.shownEnergyCells);
            Assert.Equal("damage", bar.Body);
            Assert.Equal("laughter", bar.Hero);
            Assert.False(bar.hud.villainStun.activeSelf);
            // Two seconds let both reactions end, so the clips seen after the next hit were
            // started by that hit.
            rig.Seconds(2f);
        }
        // The track entry itself is kept, not its clip name, because a second laugh would bear the
        // same name but be a new entry.
        var heroBefore = bar.hud.heroFigure!.AnimationState!.GetCurrent(0);
        bar.hud.hitVillain();
        Assert.Equal(0, bar.hud.shownEnergyCells);
        Assert.Equal("stun", bar.Body);
        Assert.True(bar.anim.lastHit);
        Assert.True(bar.hud.villainStun.activeSelf);
        Assert.Same(heroBefore, bar.hud.heroFigure.AnimationState.GetCurrent(0));
        // Stunned for good: the loop runs on, and a further hit keeps no cells.
        rig.Seconds(3f);
        Assert.Equal("stun", bar.Body);
        bar.hud.hitVillain();
        Assert.Equal(0, bar.hud.villainEnergy);
        Assert.Equal("stun", bar.Body);
    }

    [Fact]
    public void Bad_Bob_wears_down_over_his_hits_and_idles_in_his_second_look_after_the_second()
    {
        using var rig = new IntroRig();
        var bar = Make(rig, VillainPiece.BAD_BOB);
        Assert.Equal(VillainAnim.SKIN_BOB_V1, bar.hud.villainFigure!.Skeleton!.skin!.name);
        var played = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            bar.anim.bossHit();
            // The clip is read at once, before an idle replaces it; the wait that follows lets the
            // reaction end ahead of the next hit.
            played.Add(bar.Body);
            rig.Seconds(0.9f);
        }
        Assert.Equal(new[] { "damage", "damage_v2", "damage_v3" }, played);
        Assert.Equal(new[] { "idle_1_v2", "idle_2_v2", "laugh_v2" }, new[] { bar.anim.anim_idle_1, bar.anim.anim_idle_2, bar.anim.anim_laugh });
        // The third reaction is over by now. The idle is drawn at random, so only the ending
        // shared by the three second-look clips can be checked.
        Assert.EndsWith("_v2", bar.Body);
    }

    [Fact]
    public void The_second_Bob_wears_Bad_Bobs_figure_in_his_own_skin_and_speaks_with_his_own_voices()
    {
        using var rig = new IntroRig();
        var bar = Make(rig, VillainPiece.NEW_BOB);
        Assert.Equal("villains/bad_bob", bar.hud.villainFigure!.figure!.name);
        Assert.Equal(VillainAnim.SKIN_BOB_V2, bar.hud.villainFigure.Skeleton!.skin!.name);
        // The heroes' scheme, voices/heroes/hero_N_kind: the rig's sound output plays only what its bank holds.
        bar.anim.bossHit();
        // The second hit follows with no time between, which shows that the worn clip depends on
        // the number of hits and not on the first reaction having ended.
        bar.anim.bossHit();
        Assert.Equal("damage_v2", bar.Body);
        Assert.Equal(2, rig.Played("voices/villains/villain_9_damage"));
        // His idles draw a laugh now and then.
        rig.Until(() => rig.Played("voices/villains/villain_9_laugh") > 0, 60f);
    }

    [Fact]
    public void The_villain_keeps_quiet_while_the_sound_switch_is_off()
    {
        using var rig = new IntroRig();
        rig.audio.Manager.setSoundEnabled(false);
        var bar = Make(rig, VillainPiece.DON_ALDO);
        bar.hud.hitVillain();
        bar.hud.hitVillain();
        Assert.Equal(0, rig.Played("voices/villains/villain_1_damage"));
        // The count of 1 after the next hit shows that the two silent hits are not made up for
        // once the switch is on.
        rig.audio.Manager.setSoundEnabled(true);
        bar.hud.hitVillain();
        Assert.Equal(1, rig.Played("voices/villains/villain_1_damage"));
    }

    /// <summary>
    /// Each limit belongs to the lower choice, as the pairs 0.45 and 0.46, 0.9 and 0.91 show. With
    /// even draws that makes 45 % for each idle and 10 % for the laugh.
    /// </summary>
    [Theory]
    [InlineData(0f, "idle_1")]
    [InlineData(0.45f, "idle_1")]
    [InlineData(0.46f, "idle_2")]
    [InlineData(0.9f, "idle_2")]
    [InlineData(0.91f, "laugh")]
    public void An_idle_draw_picks_the_first_idle_up_to_045_the_second_up_to_09_else_the_laugh(float r, string clip)
    {
        using var rig = new IntroRig();
        var bar = Make(rig, VillainPiece.ADAM_ITE);
        Assert.Equal(clip, bar.anim.ChooseIdle(r));
    }

    [Fact]
    public void Ray_Fartmers_stink_loop_on_the_second_track_never_cuts_a_reaction_short()
    {
        using var rig = new IntroRig();
        var bar = Make(rig, VillainPiece.RAY_FARTMER);
        Assert.True(bar.anim.hasExtra);
        var extra = bar.hud.villainFigure!.AnimationState!.GetCurrent(1)!;
        Assert.Equal(VillainAnim.EXTRA, extra.AnimationName);
        Assert.True(extra.Loop);
        // A hit just before the loop comes round: the damage must play to its end, not give way to an idle.
        rig.Until(() => extra.TrackTime % extra.Animation.duration > extra.Animation.duration - 0.2f);
        bar.anim.bossHit();
        rig.Seconds(0.5f);
        Assert.Equal("damage", bar.Body);
        // At 0.5 s the loop has wrapped and the damage still plays; by 1 s it must have ended by
        // itself.
        rig.Seconds(0.5f);
        Assert.NotEqual("damage", bar.Body);
    }

    [Fact]
    public void A_figure_without_the_extra_loop_plays_nothing_on_the_second_track()
    {
        using var rig = new IntroRig();
        var bar = Make(rig, VillainPiece.CLAIRE_QUEEN);
        Assert.False(bar.anim.hasExtra);
        Assert.Null(bar.hud.villainFigure!.AnimationState!.GetCurrent(1));
    }

    [Fact]
    public void The_shown_score_catches_up_with_each_addition_in_two_seconds()
    {
        using var rig = new IntroRig();
        var bar = Make(rig, VillainPiece.ADAM_ITE);
        // 1200 points over 2 s run at 600 a second, so 600 show after the first second.
        bar.hud.addScore(1200);
        rig.Seconds(1f);
        Assert.Equal(600f, bar.hud.visibleScore, 0);
        // The new addition restarts the two seconds for what is still missing: 600 left plus 600
        // new is again 600 a second, so about 1200 show one second later and 1800 after two.
        bar.hud.addScore(600);
        rig.Seconds(1f);
        Assert.InRange(bar.hud.visibleScore, 1190f, 1210f);
        rig.Seconds(1.05f);
        Assert.Equal(1800f, bar.hud.visibleScore);
        Assert.True(bar.hud.star1GainedImage!.activeSelf);
        Assert.False(bar.hud.star2GainedImage!.activeSelf);
        // The bar is full at the three-star score of 3000, so 1800 points fill 0.6 of it.
        Assert.Equal(1800f / 3000f, bar.hud.starsBarImage!.fillAmount, 3);
    }

    [Fact]
    public void A_charge_counts_at_once_so_the_ready_state_comes_with_the_charging_piece_and_later_pieces_are_ignored()
    {
        using var rig = new IntroRig();
        var bar = Make(rig, VillainPiece.ADAM_ITE, hero: 0, cost: 4);
        // Three matching pieces take the cost of 4 down to 1, and the piece of kind 2 changes
        // nothing for this hero. No frame passes in between, so the count cannot be waiting for an
        // animation.
        for (int i = 0; i < 3; i++) bar.hud.superPowerUpdate(0, default);
        bar.hud.superPowerUpdate(2, default);
        Assert.Equal(1, bar.hud.superpowerCountdown);
        Assert.False(bar.hud.superpowerReady);
        bar.hud.superPowerUpdate(0, default);
        Assert.True(bar.hud.superpowerReady);
        Assert.Equal(1, bar.ready);
        // A fourth match has already made the bar ready, so this extra one must leave the
        // countdown at 0 and not push it below.
        bar.hud.superPowerUpdate(0, default);
        Assert.Equal(0, bar.hud.superpowerCountdown);
        Assert.True(bar.hud.superpowerButton!.GetComponent<Button>()!.interactable);
        Assert.True(bar.hud.transform.Find("main_panel/superpower_button/icon")!.gameObject.activeSelf);
        bar.hud.superpowerButtonPressed();
        Assert.Equal(1, bar.pressed);
    }

    [Fact]
    public void A_battery_charge_counts_one_and_the_bar_drains_after_the_superpower_at_twice_the_last_speed()
    {
        using var rig = new IntroRig();
        var bar = Make(rig, VillainPiece.ADAM_ITE, hero: 1, cost: 4);
        for (int i = 0; i < 4; i++) bar.hud.addSuperPowerLife();
        Assert.Equal(1, bar.ready);
        // 0.6 s outlasts the half-second catch-up. The visible count is what is still missing, so
        // 0 means fully charged, with the image filled to 0.85 and not to 1.
        rig.Seconds(0.6f);
        Assert.Equal(0f, bar.hud.visibleSuperpowersCount, 2);
        Assert.Equal(0.85f, bar.hud.superpowersBarImage!.fillAmount, 2);
        // The last catch-up ran at 8 a second (4 charges in half a second); the refill runs at twice that.
        bar.hud.superPowerBegin();
        Assert.False(bar.hud.superpowerReady);
        // At 16 a second, 8 frames give 16 × 8 / 60, about 2.13, which falls in the range. The
        // full 4 takes 0.25 s, so the further 0.2 s is enough to finish, and the emptied bar rests
        // at a fill of 0.15.
        rig.Frames(8);
        Assert.InRange(bar.hud.visibleSuperpowersCount, 2.1f, 2.2f);
        rig.Seconds(0.2f);
        Assert.Equal(4f, bar.hud.visibleSuperpowersCount);
        Assert.Equal(0.15f, bar.hud.superpowersBarImage.fillAmount, 3);
    }
}
