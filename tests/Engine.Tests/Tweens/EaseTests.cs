/*
 * Pins the easing curves by calling EaseFunctions.Evaluate directly: the end-point rules, known
 * values of single curves, and what the optional back and elastic parameters do. Peaks and dips
 * are found by sampling a curve densely. The last test needs a stepped world, because it checks
 * which curve a tween gets when none is set.
 */
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Engine.Tests.Tweens;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_maps_0_to_0_and_1_to_1_and_is_continuous_near_the_ends(Ease ease)
    {
        // The ends are compared exactly, and input outside 0..1 is clamped: -0.5 gives 0 and 1.5
        // gives 1.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
        Assert.InRange(EaseFunctions.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(EaseFunctions.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Values follow from the curve formulas, compared to 4 decimals: InOutQuad at 0.25 is 2 *
    /// 0.25² = 0.125, and InOutQuint at 0.75 is 1 - 16 * 0.25⁵ = 0.984375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Known_midpoints(Ease ease, float t, float expected)
        => Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);

    /// <summary>
    /// For the standard back curve the overshoot is 4s³ / (27(s + 1)²): s = 1.70158 gives about
    /// 0.1, s = 3 gives 0.25 and s = 0 gives none.
    /// </summary>
    [Fact]
    public void Back_eases_overshoot_by_their_parameter()
    {
        float peak(Ease e, float s)
        {
            float m = 0;
            for (int i = 0; i <= 1000; i++) m = Math.Max(m, EaseFunctions.Evaluate(e, i / 1000f, s));
            return m;
        }
        // Starts from 0, so a curve that stays at or above 0 reports a dip of 0.
        float dip(Ease e, float s)
        {
            float m = 0;
            for (int i = 0; i <= 1000; i++) m = Math.Min(m, EaseFunctions.Evaluate(e, i / 1000f, s));
            return m;
        }
        // The classic 1.70158 gives a 10 % overshoot.
        Assert.Equal(1.1f, peak(Ease.OutBack, 1.70158f), 2);
        Assert.Equal(-0.1f, dip(Ease.InBack, 1.70158f), 2);
        Assert.True(peak(Ease.OutBack, 3f) > peak(Ease.OutBack, 1.70158f));
        Assert.True(peak(Ease.InOutBack, 1.70158f) > 1f && dip(Ease.InOutBack, 1.70158f) < 0f);
        Assert.Equal(1f, peak(Ease.OutBack, 0f), 4); // no overshoot: plain cubic-like rise
    }

    [Fact]
    public void Out_elastic_amplitude_and_period_shape_the_swing()
    {
        float peak(float a, float p)
        {
            float m = 0;
            for (int i = 0; i <= 2000; i++) m = Math.Max(m, EaseFunctions.Evaluate(Ease.OutElastic, i / 2000f, a, p));
            return m;
        }
        Assert.True(peak(2f, 0f) > peak(1.5f, 0f));
        Assert.True(peak(1.5f, 0f) > 1.2f);
        // Amplitudes below 1 act as 1.
        Assert.Equal(peak(1f, 0.3f), peak(0.5f, 0.3f), 4);
        // A period of 0 selects the default, which peaks like 0.3.
        Assert.Equal(peak(1.5f, 0f), peak(1.5f, 0.3f), 5);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        Assert.Equal(Ease.OutQuad, DOTween.DefaultEase);
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        t.DOLocalMoveX(1f, 1f);
        w.Step(30);
        // Half way through, out-quad gives 1 - 0.5² = 0.75, where linear would give 0.5.
        Assert.Equal(0.75f, t.localPosition.X, 3);
    }
}
