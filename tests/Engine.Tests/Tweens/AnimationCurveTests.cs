/*
 * Checks curve evaluation between and beyond the keys, the handling of keys, and the use of a
 * curve as a tween's ease. The curve tests call Evaluate directly, while the ease test needs a
 * TweenTestWorld to step tweens through time.
 */
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Engine.Tests.Tweens;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Linear_curve_is_straight_and_held_outside_its_keys(float time, float expected)
        => Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(time), 5);

    [Fact]
    public void Hermite_segment_follows_values_and_tangents()
    {
        // Flat ends: smoothstep 3u² − 2u³.
        var flat = new AnimationCurve(new Keyframe(0, 0), new Keyframe(2, 4));
        // Time 0.5 of 2 is u = 0.25, so the factor is 0.1875 - 0.03125 = 0.15625 and the value
        // 0.625.
        Assert.Equal(4f * (3 * 0.0625f - 2 * 0.015625f), flat.Evaluate(0.5f), 5);
        Assert.Equal(2f, flat.Evaluate(1f), 5);

        // A steep start overshoots upward early on; the slope at the start key is the out tangent.
        var steep = new AnimationCurve(new Keyframe(0, 0, 0, 5), new Keyframe(1, 1, 0, 0));
        float h = 1e-3f;
        Assert.Equal(5f, (steep.Evaluate(h) - steep.Evaluate(0)) / h, 1);
        // At the middle the start tangent adds 0.125 * 5 = 0.625 to the 0.5 from the values, which
        // makes 1.125.
        Assert.True(steep.Evaluate(0.5f) > 1f);
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_infinite_tangents_step()
    {
        var c = new AnimationCurve(new Keyframe(1, 10), new Keyframe(0, 0), new Keyframe(2, 20, float.PositiveInfinity, 0));
        Assert.Equal(new[] { 0f, 1f, 2f }, c.keys.Select(k => k.time));
        // The infinite in tangent of the key at 2 holds the previous value, 10, until that key is
        // reached.
        Assert.Equal(10f, c.Evaluate(1.5f));
        Assert.Equal(20f, c.Evaluate(2f));
        // AddKey returns the index in time order, or -1 when the time is already taken, in which
        // case the count stays at 4.
        Assert.Equal(1, c.AddKey(new Keyframe(0.5f, 5)));
        Assert.Equal(-1, c.AddKey(new Keyframe(0.5f, 7)));
        Assert.Equal(4, c.length);
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
    }

    [Fact]
    public void Curve_as_ease_is_read_over_its_key_span_and_may_end_away_from_one()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        // A bump: up to the end value at half time, back to the start at the end.
        var bump = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1), new Keyframe(2, 0));
        t.DOLocalMoveX(10f, 1f).SetEase(bump);
        var u = TweenTestWorld.Obj("u");
        u.DOLocalMoveX(10f, 1f).SetEase(AnimationCurve.Linear(0, 0, 1, 1));
        w.Step(30);
        // The bump spans 2 units of time, so half of the tween reads it at time 1, its peak. At
        // the end it reads 0, and the target must stay there instead of jumping to 10.
        Assert.Equal(10f, t.localPosition.X, 3);
        Assert.Equal(5f, u.localPosition.X, 3);
        w.Step(30);
        Assert.Equal(0f, t.localPosition.X);
        Assert.Equal(10f, u.localPosition.X);
    }
}
