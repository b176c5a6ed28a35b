/*
 * Drives the superpower through its whole round: pieces charge it, souls fly to the button, the
 * button turns ready, and firing drains the bar. The countdown drops as soon as a piece counts,
 * while the button waits for a soul to land, so the tests check the two apart. Bar gives most of
 * them a level with recording callbacks in place of the controller's, which keeps a call from
 * starting the real power. Simulated time is stepped just short of or just past a deadline to pin
 * it down.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.LevelEnd;

namespace Caprivolt.Game.Tests.LevelScreen;

/// <summary>The superpower's bar, button and souls on the top bar, driven as the level controller drives them.</summary>
public class SuperpowerBarTests
{
    /// <summary>
    /// The two callbacks write to one list, so their order shows as well as their number. The
    /// caller owns the rig and has to dispose of it.
    /// </summary>
    private static (LevelEndRig r, UpperHUD top, List<string> calls) Bar(int hero)
    {
        var r = LevelEndRig.Play(13, hero: hero);
        var top = r.s.upperHUD!;
        var calls = new List<string>();
        top.superpowerReadyCallback = () => calls.Add("ready");
        top.superpowerButtonCallback = () => calls.Add("button");
        return (r, top, calls);
    }

    private static string Counter(UpperHUD top) => top.transform.Find(TopDisplay.SUPERPOWER_BUTTON + "/counter")!.gameObject.GetComponent<Text>()!.text;

    private static bool IconShown(UpperHUD top) => top.transform.Find(TopDisplay.SUPERPOWER_BUTTON + "/icon")!.gameObject.activeSelf;

    [Fact]
    public void The_sixteenth_piece_calls_ready_at_once_and_the_button_turns_ready_when_its_soul_lands()
    {
        var (r, top, calls) = Bar(hero: 0);
        using var _ = r;
        Assert.Equal(16, top.maxSuperPowersCount);
        for (int i = 0; i < 15; i++) top.superPowerUpdate(0, Vector3.Zero);
        // Fifteen pieces leave one to go. A piece of colour 3 does not charge hero 0, so there is
        // still no call.
        top.superPowerUpdate(3, Vector3.Zero);
        Assert.Empty(calls);
        top.superPowerUpdate(0, Vector3.Zero);
        Assert.Equal(new[] { "ready" }, calls);
        // The countdown is at zero and the call has gone out, but the button turns ready only when
        // a soul arrives. All sixteen are still in the air, since no time has passed.
        Assert.False(top.superpowerReady);
        Assert.Equal(16, top.soulsInFlight);

        // Three more while the souls fly: below zero, no second call, the label stays at 0.
        for (int i = 0; i < 3; i++) top.superPowerUpdate(0, Vector3.Zero);
        Assert.Equal(-3, top.superpowerCountdown);
        Assert.Equal(new[] { "ready" }, calls);
        // A soul flies for one second, so this ends just after the landing.
        r.Seconds(1.05f);
        Assert.True(top.superpowerReady);
        Assert.Equal(0, top.soulsInFlight);
        Assert.True(IconShown(top));
        Assert.Equal("0", Counter(top));
        // The fill trails the countdown, so it gets time to arrive before its value is read.
        r.Seconds(0.6f);
        // 1 − (−3/16) = 1.1875 of the bar: 0.15 + 0.7 × 1.1875.
        Assert.Equal(0.98125, top.superpowersBarImage!.fillAmount, 1e-5);
        Assert.True(top.heroAnim!.hasUltimate);
        Assert.Equal(10f, top.superPowerRenderers[0]!.emission.rateOverTime);

        // Ready: later pieces make no souls; a press reaches the controller.
        top.superPowerUpdate(0, Vector3.Zero);
        Assert.Equal(0, top.soulsInFlight);
        top.superpowerButtonPressed();
        Assert.Equal(new[] { "ready", "button" }, calls);
    }

    [Fact]
    public void The_battery_from_five_turns_the_button_ready_before_the_callback_and_ends_seven_below()
    {
        var (r, top, calls) = Bar(hero: 1);
        using var _ = r;
        Assert.Equal(12, top.maxSuperPowersCount);
        // Seven pieces take the countdown from 12 to 5, and the wait after them lets their souls
        // land.
        for (int i = 0; i < 7; i++) top.superPowerUpdate(1, Vector3.Zero);
        r.Seconds(1.1f);
        Assert.Equal(5, top.superpowerCountdown);
        // Taken inside the callback, because a check afterwards could not tell whether the button
        // was ready before or after the call.
        bool readyAtCallback = false;
        top.superpowerReadyCallback = () =>
        {
            calls.Add("ready");
            readyAtCallback = top.superpowerReady;
        };
        // The fifth life reaches zero and makes the one call; the other seven take the countdown
        // on to -7 without another.
        for (int i = 0; i < 12; i++) top.addSuperPowerLife(false);
        Assert.True(readyAtCallback);
        Assert.Equal(new[] { "ready" }, calls);
        Assert.Equal(-7, top.superpowerCountdown);
    }

    [Theory]
    [InlineData(6, 0, true)]
    [InlineData(6, 4, true)]
    [InlineData(2, 2, true)]
    [InlineData(2, 5, false)]
    public void A_piece_charges_when_it_is_the_hero_colour_or_the_hero_is_Mary(int hero, int colour, bool charges)
    {
        var (r, top, _) = Bar(hero);
        using var __ = r;
        int before = top.superpowerCountdown;
        top.superPowerUpdate(colour, Vector3.Zero);
        // A colour that does not charge must leave both the countdown and the souls untouched.
        // Hero 2 takes its own colour 2 but not 5, while hero 6 takes 0 and 4 alike.
        Assert.Equal(charges ? before - 1 : before, top.superpowerCountdown);
        Assert.Equal(charges ? 1 : 0, top.soulsInFlight);
    }

    [Fact]
    public void Switched_off_the_bar_makes_no_souls_and_stays_empty()
    {
        var (r, top, calls) = Bar(hero: 1);
        using var _ = r;
        top.DeactivateSuperPower();
        for (int i = 0; i < 20; i++) top.superPowerUpdate(1, Vector3.Zero);
        r.Seconds(1f);
        Assert.Equal(0, top.soulsInFlight);
        // An empty bar stands at superpower_bar_min, not at a fill of zero.
        Assert.Equal(TopDisplay.superpower_bar_min, top.superpowersBarImage!.fillAmount, 4);
        Assert.Empty(calls);
        Assert.False(top.superpowerReady);
    }

    [Fact]
    public void Firing_at_minus_two_shows_the_cost_again_a_second_later_and_drains_at_three_times_the_speed()
    {
        var (r, top, _) = Bar(hero: 1);
        using var _ = r;
        // The counter the hero's entry brings back a second after the intro is past.
        r.Seconds(1.1f);
        // Fourteen lives against a cost of 12 leave the countdown at -2.
        for (int i = 0; i < 14; i++) top.addSuperPowerLife(false);
        r.Seconds(0.6f);
        Assert.Equal(-2, top.superpowerCountdown);
        // Read before firing, so the drain below is measured against the ordinary speed.
        float speed = top.superpowersPointPerSecond;
        top.superPowerBegin();
        // The full cost comes back: the two pieces charged beyond it are not carried over into the
        // next round, which would have given 10.
        Assert.Equal(12, top.superpowerCountdown);
        Assert.False(top.superpowerReady);
        Assert.True(top.resetSuperpowerBar);
        Assert.Equal(0f, top.superPowerRenderers[0]!.emission.rateOverTime);
        Assert.True(top.heroAnim!.isOut);
        float shown = top.visibleSuperpowersCount;
        r.h.Step();
        // The shown count climbs back as the bar drains. One frame at triple speed adds speed × 3
        // / 60, so a speed of 5 would add 0.25.
        Assert.Equal(shown + speed * 3f / 60f, top.visibleSuperpowersCount, 3);
        // With the single step above, about 0.97 seconds have passed and the icon is still there.
        // The next 0.1 crosses the full second and brings the counter back.
        r.Seconds(0.95f);
        Assert.True(IconShown(top));
        r.Seconds(0.1f);
        Assert.False(IconShown(top));
        Assert.Equal("12", Counter(top));
        r.Seconds(2f);
        Assert.False(top.resetSuperpowerBar);
        Assert.Equal(TopDisplay.superpower_bar_min, top.superpowersBarImage!.fillAmount, 4);
    }

    [Fact]
    public void A_soul_sways_about_the_button_and_lands_on_it_in_one_second()
    {
        var (r, top, _) = Bar(hero: 1);
        using var _ = r;
        var from = new Vector3(-3f, -4f, 0f);
        top.superPowerUpdate(1, from);
        // The sprite sits on a child, so the soul is found through the parent's name. A sprite
        // without a parent is passed over.
        var soul = r.w.FindObjectsOfType<SpriteRenderer>(false).Select(s => s.transform.parent).First(t => t is not null && t.gameObject.name.StartsWith("Hero Power Soul", StringComparison.Ordinal))!;
        r.Seconds(0.5f);
        var button = top.superpowerButtonPostion;
        // Halfway through the flight the soul is already within one sway's width of the button,
        // although it set out from x = -3.
        Assert.InRange(soul.position.X, button.X - TopDisplay.SOUL_SWAY - 0.01f, button.X + TopDisplay.SOUL_SWAY + 0.01f);
        r.Seconds(0.52f);
        // The reference itself is not null; an engine object counts as false once it has been
        // destroyed.
        Assert.False(soul);
        Assert.Equal(0, top.soulsInFlight);
    }

    [Theory]
    [InlineData(13, TopDisplay.SUPERPOWER_BUTTON)]
    [InlineData(13, TopDisplay.HERO_BACKGROUND)]
    [InlineData(10, TopDisplay.SUPERPOWER_BUTTON)]
    public void A_pointer_press_on_the_button_or_the_hero_reaches_the_controller_only_when_the_power_is_ready(int level, string path)
    {
        using var r = LevelEndRig.Play(level, hero: 1);
        // Waits for the board to be idle before the first tap, so that a missing call is down to
        // the power not being ready.
        r.Until(() => r.state.IsIdle());
        var top = r.top;
        var calls = new List<string>();
        top.superpowerButtonCallback = () => calls.Add("button");
        var target = top.transform.Find(path)!.gameObject;
        // Worked out afresh for each tap, in case the target has moved in between.
        Vector2 At() => r.w.GetService<IScreenLocator>()!.ScreenPointOf(target)!.Value;

        r.h.TapScreen(At());
        r.Seconds(0.2f);
        Assert.Empty(calls);

        // Lives of the full cost turn the button ready at once, with no soul to wait for.
        for (int i = 0; i < top.maxSuperPowersCount; i++) top.addSuperPowerLife(false);
        Assert.True(top.superpowerReady);
        r.h.TapScreen(At());
        r.Seconds(0.2f);
        Assert.Equal(new[] { "button" }, calls);
    }
}
