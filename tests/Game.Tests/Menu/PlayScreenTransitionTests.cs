/*
 * Times the logo wipe of PlayScreenTransition in a bare world stepped at 60 frames per second.
 * Wipe builds the canvas, and one step must run before the logo's size and travel distance can be
 * read. The callbacks are set before EnterTransition and record the unscaled time since the start.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;

namespace Caprivolt.Game.Tests.Menu;

public class PlayScreenTransitionTests
{
    private const float Step = 1 / 60f;

    private static PlayScreenTransition Wipe()
    {
        var root = UiBuilder.Canvas("Wipe", 100);
        var wipe = root.AddComponent<PlayScreenTransition>();
        UiBuilder.Box(root.transform, "Logo", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10, 10));
        return wipe;
    }

    [Fact]
    public void The_logo_covers_the_middle_at_a_quarter_second_and_has_left_at_0_55_s()
    {
        using var w = new World(1) { RethrowErrors = true };
        var wipe = Wipe();
        w.Step(Step);
        Assert.Equal(2400f, wipe.logoRect!.sizeDelta.X, 1);
        // The distance is 0.85 * 1920 = 1632, so the wipe starts at (-1632, 1632).
        Assert.Equal(0.85f * 1920f, wipe.distance, 1);
        Assert.False(wipe.logoRect.gameObject.activeSelf);

        double start = w.Time.unscaledTime;
        var middles = new List<double>();
        var ends = new List<double>();
        wipe.SetMiddlePointCallback(() => middles.Add(w.Time.unscaledTime - start));
        wipe.SetFinishedCallback(() => ends.Add(w.Time.unscaledTime - start));
        wipe.EnterTransition();
        Assert.Equal(new System.Numerics.Vector2(-wipe.distance, wipe.distance), wipe.logoRect.anchoredPosition);
        for (int i = 0; i < 60; i++) w.Step(Step);
        Assert.Single(middles);
        Assert.Single(ends);
        // A callback can fire only on a frame, so the middle may come up to two frames late, at
        // about 0.283 s.
        Assert.InRange(middles[0], 0.25 - 1e-4, 0.25 + 2 * Step);
        Assert.InRange(ends[0], 0.55 - 1e-4, 0.55 + 3 * Step);
        Assert.False(wipe.logoRect.gameObject.activeSelf);

        // A second wipe without callbacks runs through and calls nothing of the first.
        wipe.EnterTransition();
        for (int i = 0; i < 60; i++) w.Step(Step);
        Assert.Single(middles);
        Assert.False(wipe.running);
    }
}
