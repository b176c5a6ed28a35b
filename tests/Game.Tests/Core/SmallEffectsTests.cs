/*
 * Checks four small components, for label text, sounds, taps and a shine, in a World without the
 * full game. A test builds the objects a component needs, sets its fields before the first frame,
 * then advances with Frames and reads the result. Timings are counted in steps of a sixtieth of a
 * second, the first step standing for time zero.
 */
using System.Numerics;
using Caprivolt.Engine.Audio;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Core;

public class SmallEffectsTests
{
    private const float Step = 1 / 60f;

    private static void Frames(World w, int n)
    {
        for (int i = 0; i < n; i++) w.Step(Step);
    }

    /// <summary>
    /// The last two rows, an unknown key and no table, must leave the designed text in place rather
    /// than blank it.
    /// </summary>
    [Theory]
    [InlineData("popups", "quitpopup.button.exit", false, "Quit")]
    [InlineData("popups", "quitpopup.button.exit", true, "QUIT")]
    [InlineData("popups", "no.such.key", false, "as designed")]
    [InlineData(null, "quitpopup.button.exit", false, "as designed")]
    public void A_locale_attachment_fills_its_label_once_when_it_starts(string? table, string key, bool upper, string expected)
    {
        using var w = new World { RethrowErrors = true };
        // The language is chosen before the LocaleManager is created, and both come before the
        // attachment, which looks its text up on the first frame.
        DeviceLanguage.Set("English");
        new GameObject("Locale").AddComponent<LocaleManager>();
        var canvas = UiBuilder.Canvas("c", 0);
        var go = UiBuilder.Box(canvas.transform, "Label", Vector2.Zero, new Vector2(100, 50));
        var label = UiBuilder.Label(go, "as designed", 20, Color.white);
        var a = go.AddComponent<LocaleAttachment>();
        a.fileName = table;
        a.textKey = key;
        a.toUppercase = upper;
        Frames(w, 1);
        Assert.Equal(expected, label.text);
    }

    [Fact]
    public void The_coin_animation_plays_its_four_sounds_at_0_0_5_0_6_and_1_9_s()
    {
        using var w = new World { RethrowErrors = true };
        // The audio runs on the world's time, so the test does not depend on how fast it is
        // executed.
        var audio = new HeadlessAudio(clock: () => w.Time.time);
        AudioSystem.Install(w, audio);
        var c = new GameObject("Coins").AddComponent<CoinAnimationEvents>();
        c.audioSources = new() { "a", "b", "c", "d" };
        var playedAt = new Dictionary<string, int>();
        for (int f = 1; f <= 130; f++)
        {
            w.Step(Step);
            // TryAdd keeps the first frame in which a sound appears. Frame f stands for (f - 1) /
            // 60 s: 31 is 0.5 s, 37 is 0.6 s and 115 is 1.9 s.
            foreach (var s in audio.PlayedSounds) playedAt.TryAdd(s, f);
        }
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 31, ["c"] = 37, ["d"] = 115 }, playedAt);
    }

    [Fact]
    public void A_tap_anywhere_on_the_tap_handler_calls_its_callback()
    {
        using var w = new World { RethrowErrors = true };
        var canvas = UiBuilder.Canvas("Tap", 0);
        int taps = 0;
        var handler = canvas.AddComponent<ScreenTapHandler>();
        // The button's own action does nothing and the button is made after the handler, so a
        // counted click must come from the handler hooking itself on later.
        var button = UiBuilder.Button(canvas.transform, "Full Screen", "core/white", Vector2.Zero, new Vector2(1080, 1920), null, () => { });
        handler.Init(() => taps++);
        Frames(w, 1);
        button.onClick.Invoke();
        handler.OnTap();
        // One tap comes through the button and one from the direct OnTap call.
        Assert.Equal(2, taps);
    }

    [Fact]
    public void A_shine_starts_left_of_the_label_and_sweeps_to_its_right_after_the_first_delay()
    {
        using var w = new World { RethrowErrors = true };
        var canvas = UiBuilder.Canvas("c", 0);
        var label = UiBuilder.Box(canvas.transform, "Label", Vector2.Zero, new Vector2(400, 80));
        var shineGo = UiBuilder.Box(label.transform, "Shine", new Vector2(0, 5), new Vector2(60, 80));
        var shine = label.AddComponent<LabelShineAnimation>();
        shine.shine1 = UiBuilder.Picture(shineGo, "core/white");
        var rt = UiBuilder.Rect(shineGo);
        Frames(w, 1);
        // The label's edges are 200 either side of its centre, so -260 lies 60 outside the left
        // one, the shine's own width.
        Assert.Equal(new Vector2(-260, 5), rt.anchoredPosition);
        Frames(w, 59);
        Assert.Equal(-260f, rt.anchoredPosition.X, 1);
        // This makes 151 frames, or 2.5 s. The shine has passed the right edge at 200 by 30, and
        // its height of 5 has not changed.
        Frames(w, 91);
        Assert.Equal(230f, rt.anchoredPosition.X, 1);
        Assert.Equal(5f, rt.anchoredPosition.Y);
    }
}
