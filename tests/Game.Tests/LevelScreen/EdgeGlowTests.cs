/*
 * Checks the pulsing edge glow in two ways: on its own, and as driven by a running level. The Glow
 * helper starts a level, instantiates the frame template and steps one frame, so tests using it
 * begin one frame into the glow's timeline. They then advance the rig's clock and read alpha,
 * colour or callback counts. The last test leaves creation and removal of the frame to the level's
 * own controller.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.LevelEnd;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.LevelScreen;

/// <summary>The glow round the screen's edges while the superpower is ready.</summary>
public class EdgeGlowTests
{
    private static (LevelEndRig r, ScreenFrameAnimation glow) Glow(int hero)
    {
        var r = LevelEndRig.Play(13, hero: hero);
        r.pdm.setCurrHero(hero);
        var go = r.w.Templates.Instantiate(HudTemplates.SCREEN_FRAME, null);
        r.h.Step();
        return (r, go.GetComponent<ScreenFrameAnimation>()!);
    }

    [Fact]
    public void The_glow_waits_then_pulses_to_full_and_back_to_six_tenths_every_two_seconds()
    {
        var (r, glow) = Glow(hero: 0);
        using var _ = r;
        // Counting that first frame, the checks fall at 0.65, 1.9, 2.65 and 3.9 s: dark, full,
        // low, full. The two peaks lie 2 s apart, which is the pulse period.
        var edge = glow.edgeImage1!;
        // One frame has passed since the glow started.
        r.Seconds(0.65f - 1 / 60f);
        Assert.Equal(0f, edge.color.a, 3);
        r.Seconds(1.25f);
        Assert.Equal(1f, edge.color.a, 2);
        r.Seconds(0.75f);
        Assert.Equal(ScreenFrameAnimation.PULSE_LOW, edge.color.a, 2);
        r.Seconds(1.25f);
        Assert.Equal(1f, edge.color.a, 2);
        Assert.True(Caprivolt.Engine.Tweens.DOTween.IsTweening(ScreenFrameAnimation.PULSE_ID));
    }

    [Theory]
    [InlineData(0, "#a8ff00")]
    [InlineData(2, "#0072ff")]
    [InlineData(6, "#ffffff")]
    public void The_glow_takes_the_current_hero_colour_and_Mary_white(int hero, string colour)
    {
        var (r, glow) = Glow(hero);
        using var _ = r;
        var c = glow.edgeImage1!.color;
        var want = Color.FromHex(colour);
        Assert.Equal((want.r, want.g, want.b), (c.r, c.g, c.b));
    }

    [Fact]
    public void A_fade_out_before_the_pulse_still_calls_back_three_tenths_later()
    {
        var (r, glow) = Glow(hero: 1);
        using var _ = r;
        int called = 0;
        // The fade starts one frame in, while the glow is still in its dark wait. Checks at 0.28
        // and 0.33 s bracket the 0.3 s callback, and the extra second would reveal a second call
        // or a pulse starting late.
        glow.FadeOut(() => called++);
        r.Seconds(0.28f);
        Assert.Equal(0, called);
        r.Seconds(0.05f);
        Assert.Equal(1, called);
        r.Seconds(1f);
        Assert.Equal(1, called);
        Assert.False(glow.pulsing);
        Assert.Equal(0f, glow.edgeImage1!.color.a);
    }

    [Fact]
    public void The_controller_sinks_the_glow_under_the_panels_and_fades_it_when_the_superpower_fires()
    {
        using var r = LevelEndRig.Play(8, hero: 5);
        // Twelve charges are enough here for the controller to have created the frame.
        for (int i = 0; i < 12; i++) r.top.addSuperPowerLife(false);
        var frame = r.s.Frame().frameGO!;
        var canvas = frame.GetComponent<Canvas>()!;
        Assert.Equal(GameParams.FRAME_SORTING_ORDER_IDLE, canvas.sortingOrder);
        r.s.Menus().OnSettingsActivated();
        Assert.Equal(GameParams.FRAME_SORTING_ORDER_POPUP, canvas.sortingOrder);
        r.s.Menus().OnSettingsDeactivated();
        Assert.Equal(GameParams.FRAME_SORTING_ORDER_IDLE, canvas.sortingOrder);
        r.s.SuperPowerButtonCallback();
        Assert.True(frame.GetComponent<ScreenFrameAnimation>()!.fading);
        // Slightly longer than the 0.3 s fade, so the frame object must be gone by now.
        r.Seconds(0.35f);
        Assert.False(LevelEndRig.Alive(frame));
    }
}
