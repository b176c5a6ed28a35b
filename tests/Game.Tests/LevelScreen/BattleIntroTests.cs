/*
 * Plays the battle intro against a simulated clock and checks who is shown, when the content
 * moves, when it leaves and which sounds are heard. Show creates the popup, initialises it with a
 * callback that counts its calls, and then starts the rig's clock, so times are measured from the
 * intro's start. An undisturbed run clashes at 1.6 s, leaves at 2.6 s and calls back 1.4 s later;
 * a tap accepted after 1.28 s takes the leaving path early.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Tests.LevelScreen;

/// <summary>The battle intro: the faces and names, the clash, the timed leave, the tap window and the sound cues.</summary>
public class BattleIntroTests
{
    /// <summary>
    /// One step at 60 frames a second, the tolerance for times that can only be seen at frame ends.
    /// </summary>
    private const float Frame = 1 / 60f;

    /// <summary>
    /// Holds the popup with a count of its callbacks; a count, unlike a flag, reveals a second
    /// call. The popup's child order matters: child 1 is the moving content, and child 0 carries
    /// the tap button.
    /// </summary>
    private sealed class Intro
    {
        public required BattleIntro popup;
        public int finished;
        public RectTransform content => (RectTransform)popup.transform.GetChild(1);
    }

    private static Intro Show(IntroRig rig, int hero, int villain)
    {
        var go = rig.Make(IntroTemplates.BATTLE_INTRO);
        var intro = new Intro { popup = go.GetComponent<BattleIntro>()! };
        intro.popup.Init(hero, villain, () => intro.finished++);
        rig.StartClock();
        return intro;
    }

    private static string Name(GameObject? banner) => banner!.GetComponentInChildren<Text>(true)!.text;

    /// <summary>
    /// Ids 4 and 10 must give the same villain. The portrait path says ray_fartner and the banner
    /// Ray Fartmer; both are compared exactly as they stand.
    /// </summary>
    [Theory]
    [InlineData(0, "villains/adam_ite/portrait", "Adam Ite")]
    [InlineData(4, "villains/ray_fartner/portrait", "Ray Fartmer")]
    [InlineData(10, "villains/ray_fartner/portrait", "Ray Fartmer")]
    [InlineData(9, "villains/bad_bob/portrait", "Bad Bob")]
    public void The_faces_and_names_show_and_ids_past_the_villain_tables_show_the_villain_they_stand_for(int villain, string avatar, string name)
    {
        using var rig = new IntroRig();
        var intro = Show(rig, 1, villain);
        Assert.Equal("Zudi", Name(intro.popup.heroBanner));
        Assert.Equal("heroes/zudi/portrait", intro.popup.heroAvatar!.GetComponent<Image>()!.sprite!.name);
        Assert.Equal(name, Name(intro.popup.villainBanner));
        Assert.Equal(avatar, intro.popup.villainAvatar!.GetComponent<Image>()!.sprite!.name);
    }

    /// <summary>
    /// The content is still at rest at 1.55 s and displaced at 1.75 s, which brackets the clash at
    /// 1.6 s. The two extra seconds at the end would expose a repeated callback.
    /// </summary>
    [Fact]
    public void The_content_shakes_at_the_clash_leaves_by_the_timer_at_2_6_s_and_calls_back_1_4_s_later_once()
    {
        using var rig = new IntroRig();
        var intro = Show(rig, 1, 0);
        var rest = intro.content.anchoredPosition;
        rig.Seconds(1.55f);
        Assert.Equal(rest, intro.content.anchoredPosition);
        rig.Seconds(0.2f);
        Assert.NotEqual(rest, intro.content.anchoredPosition);
        float left = rig.Until(() => intro.popup.state_out);
        Assert.InRange(left, 2.6f - Frame, 2.6f + Frame);
        float done = rig.Until(() => intro.finished > 0);
        Assert.InRange(done - left, 1.4f - Frame, 1.4f + 2 * Frame);
        Assert.Equal(BattleIntro.SLIDE_X, intro.content.anchoredPosition.X, 1);
        rig.Seconds(2f);
        Assert.Equal(1, intro.finished);
    }

    /// <summary>
    /// The two times lie 0.03 s before and 0.04 s after the limit, about two frames each way, so
    /// frame rounding cannot move a tap across it. The button's own onClick is invoked, which
    /// covers its binding as well as the handler.
    /// </summary>
    [Theory]
    [InlineData(1.25f, false)]
    [InlineData(1.32f, true)]
    public void A_tap_is_ignored_before_1_28_s_and_a_later_one_stops_the_clash_and_silences_the_later_cues(float at, bool breaks)
    {
        using var rig = new IntroRig();
        var intro = Show(rig, 1, 0);
        rig.Seconds(at);
        intro.popup.transform.GetChild(0).gameObject.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(breaks, intro.popup.state_out);
        rig.Seconds(0.6f);
        // The clash at 1.6 s would move the content about its place; broken off it only slides right.
        Assert.Equal(breaks, intro.content.anchoredPosition.X > 1000);
        // Takes even the unbroken run to 5.85 s, past its normal end at 4 s, so both cases must
        // have called back once.
        rig.Seconds(4f);
        Assert.Equal(1, intro.finished);
        Assert.Equal(1, rig.Played("game/level_start_boss_1"));
        Assert.Equal(breaks ? 0 : 1, rig.Played("game/level_start_boss_5"));
    }

    /// <summary>
    /// Breaking off the first intro must not leave the sounds muted for the next one.
    /// </summary>
    [Fact]
    public void The_entry_cues_play_in_order_and_a_new_intro_is_heard_again_after_a_break_off()
    {
        using var rig = new IntroRig();
        var first = Show(rig, 1, 0);
        rig.Seconds(1.4f);
        first.popup.OnTap();
        rig.Seconds(3f);
        Assert.Equal(0, rig.Played("game/level_start_boss_5"));
        EngineObject.Destroy(first.popup.gameObject);
        var second = Show(rig, 2, 1);
        rig.Seconds(2.5f);
        Assert.Equal("Amanda", Name(second.popup.heroBanner));
        for (int i = 1; i <= 5; i++)
        {
            // The second Show restarts the clock, so cues of the first intro fall before zero and
            // are dropped. What remains must be one play per cue, no more than two frames late.
            var at = rig.PlayedAt("game/level_start_boss_" + i).Where(t => t >= 0).ToList();
            var cue = Assert.Single(at);
            Assert.InRange(cue, IntroTemplates.BattleCueTimes[i - 1], IntroTemplates.BattleCueTimes[i - 1] + 2 * Frame);
        }
    }
}
