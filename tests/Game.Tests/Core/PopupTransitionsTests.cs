/*
 * Checks the enter and exit animations of PopupTransitions by frame count, at 60 frames a second.
 * MakePopup builds a root with a background and a layout, applies the test's settings and
 * initialises the popup; the test then calls FadeIn or FadeOut and steps the world. The callbacks
 * have to be set before the call that starts the animation, because an enter without animation of
 * the fade runs its callback inside FadeIn. Position, scale and alpha are read between steps.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Core;

public class PopupTransitionsTests
{
    private const float Step = 1 / 60f;

    /// <summary>
    /// The settings are applied before InitPopup, so it already sees them. Root and layout get
    /// different sizes (1080 x 1920 and 800 x 600), which lets a test tell whether the layout was
    /// stretched to the root.
    /// </summary>
    private static PopupTransitions MakePopup(World w, Action<PopupTransitions>? configure = null)
    {
        var root = GameObject.CreateUI("Popup");
        var bg = GameObject.CreateUI("Background", root.transform);
        var layout = GameObject.CreateUI("Layout", root.transform);
        ((RectTransform)root.transform).sizeDelta = new Vector2(1080, 1920);
        ((RectTransform)layout.transform).sizeDelta = new Vector2(800, 600);
        var p = root.AddComponent<PopupTransitions>();
        configure?.Invoke(p);
        p.InitPopup();
        return p;
    }

    private static void Frames(World w, int n)
    {
        for (int i = 0; i < n; i++) w.Step(Step);
    }

    [Fact]
    public void The_fade_out_callback_runs_at_0_3_s_though_the_layout_shrinks_for_0_4_s()
    {
        using var w = new World { RethrowErrors = true };
        var audio = new Caprivolt.Engine.Audio.HeadlessAudio();
        w.SetService<Caprivolt.Engine.Audio.IAudioBackend>(audio);
        new GameObject("Sounds").AddComponent<CommonSoundsManager>();
        var p = MakePopup(w);
        p.FadeIn();
        // 60 frames are 1 s, well past the 45 frames of the jump-in, so the exit starts from a
        // popup at rest.
        Frames(w, 60);
        int calledAt = -1, frame = 0;
        p.fadeOutCallback = () => calledAt = frame;

        p.FadeOut();
        // The loop counter is the variable the callback captures, so calledAt holds the number of
        // the step in which it ran: 18 steps, or 0.3 s. The shrink needs 24 steps, and 30 are run
        // to see it finished.
        for (frame = 1; frame <= 30; frame++) w.Step(Step);

        Assert.Equal(18, calledAt);
        Assert.Equal(0f, p.rectTransform!.localScale.X, 4);
        Assert.Equal(0f, UiFx.GetGroupAlpha(p.gameObject), 4);
        // The list must match exactly, so the close sound plays once and the fade-in adds no sound
        // of its own.
        Assert.Equal(new[] { "ui/popup_close" }, audio.PlayedSounds);
    }

    [Fact]
    public void The_jump_in_grows_the_layout_with_an_overshoot_and_calls_back_when_it_ends()
    {
        using var w = new World { RethrowErrors = true };
        var p = MakePopup(w);
        int calledAt = -1;
        float maxScale = 0f;
        // No step has run in this world yet, so frameCount equals the frames since FadeIn; 45 of
        // them make 0.75 s.
        p.fadeInCallback = () => calledAt = w.Time.frameCount;
        p.FadeIn();
        Assert.Equal(0f, UiFx.GetGroupAlpha(p.gameObject));
        Assert.Equal(0f, p.rectTransform!.localScale.X);
        for (int i = 0; i < 50; i++)
        {
            w.Step(Step);
            maxScale = Math.Max(maxScale, p.rectTransform.localScale.X);
        }
        Assert.Equal(45, calledAt);
        // The scale must pass 1 on the way and settle on it afterwards; the end value alone would
        // not show the overshoot.
        Assert.True(maxScale > 1.01f);
        Assert.Equal(1f, p.rectTransform.localScale.X, 4);
        Assert.Equal(1f, UiFx.GetGroupAlpha(p.gameObject), 4);
    }

    [Fact]
    public void An_opaque_slide_in_moves_background_and_layout_up_together_from_one_height_below()
    {
        using var w = new World { RethrowErrors = true };
        var p = MakePopup(w, p =>
        {
            p.backgroundFadeIn = false;
            p.layoutJumpAnimation = false;
            p.enterAnimation = PopupTransitions.EnterAnimation.SlideIn;
        });
        bool called = false;
        p.fadeInCallback = () => called = true;

        p.FadeIn();

        // With no background fade the callback runs inside FadeIn, before the first step and
        // before the slide has moved anything.
        Assert.True(called);
        Assert.Equal(1f, UiFx.GetGroupAlpha(p.gameObject));
        Assert.Equal(-1920f, p.rectTransform!.anchoredPosition.Y);
        Assert.Equal(-1920f, p.backgroundRectTransform!.anchoredPosition.Y);
        // The layout was created at 800 x 600 and now has the root's size, hence the start at
        // -1920.
        Assert.Equal(new Vector2(1080, 1920), p.rectTransform.sizeDelta);
        // 12 frames (0.2 s) catch the slide half-way through its time, and 24 frames (0.4 s) find
        // it finished. Both parts must share the same height in between, or a gap would show.
        Frames(w, 12);
        Assert.InRange(p.rectTransform.anchoredPosition.Y, -1919f, -1f);
        Assert.Equal(p.rectTransform.anchoredPosition.Y, p.backgroundRectTransform.anchoredPosition.Y);
        Frames(w, 12);
        Assert.Equal(0f, p.rectTransform.anchoredPosition.Y, 3);
        Assert.Equal(0f, p.backgroundRectTransform.anchoredPosition.Y, 3);
    }

    /// <summary>
    /// Both exits still fade the popup out and call back once; only the layout's position and scale
    /// stay as they were.
    /// </summary>
    [Theory]
    [InlineData(PopupTransitions.ExitAnimation.JumpOut)]
    [InlineData(PopupTransitions.ExitAnimation.Static)]
    public void Without_the_jump_a_jump_out_or_static_exit_leaves_the_layout_still(PopupTransitions.ExitAnimation exit)
    {
        using var w = new World { RethrowErrors = true };
        var p = MakePopup(w, p =>
        {
            p.layoutJumpAnimation = false;
            p.exitAnimation = exit;
        });
        p.FadeIn();
        Frames(w, 50);
        var before = (p.rectTransform!.anchoredPosition, p.rectTransform.localScale);
        int calls = 0;
        p.fadeOutCallback = () => calls++;

        p.FadeOut();
        Frames(w, 30);

        Assert.Equal(before, (p.rectTransform.anchoredPosition, p.rectTransform.localScale));
        Assert.Equal(0f, UiFx.GetGroupAlpha(p.gameObject), 4);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_slide_out_moves_the_layout_down_by_its_height_in_0_3_s()
    {
        using var w = new World { RethrowErrors = true };
        var p = MakePopup(w, p =>
        {
            p.layoutJumpAnimation = false;
            p.exitAnimation = PopupTransitions.ExitAnimation.SlideOut;
        });
        p.FadeIn();
        Frames(w, 50);
        p.FadeOut();
        // FadeOut itself moves nothing; the slide begins with the next step and covers 1920 units,
        // the root's height, in 18 frames.
        Assert.Equal(0f, p.rectTransform!.anchoredPosition.Y);
        Frames(w, 18);
        Assert.Equal(-1920f, p.rectTransform.anchoredPosition.Y, 2);
    }

    [Fact]
    public void A_popup_destroyed_before_its_exit_ends_calls_nothing_and_its_tweens_stop()
    {
        using var w = new World { RethrowErrors = true };
        var p = MakePopup(w);
        p.FadeIn();
        Frames(w, 50);
        int calls = 0;
        p.fadeOutCallback = () => calls++;
        p.FadeOut();
        // Five frames are about 0.08 s, so the popup goes before the callback is due at 0.3 s. The
        // 40 frames that follow run past the end of the exit, and a tween still touching the
        // destroyed objects could surface as a rethrown error.
        Frames(w, 5);
        EngineObject.Destroy(p.gameObject);
        Frames(w, 40);
        Assert.Equal(0, calls);
    }
}
