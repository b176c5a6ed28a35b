/*
 * Turns normalised time into eased progress with closed formulas, keeping no state between calls.
 * Evaluate first settles both ends, then picks a formula by ease; only the bounce eases go through
 * OutBounce, whose piecewise curve serves both directions. The in-out cases double t and treat
 * each half separately, so the two branches must meet at 0.5. Results can leave [0, 1] for the
 * back and elastic eases, so a caller needing a bounded value must clamp it.
 */
namespace Caprivolt.Engine.Tweens;

/// <summary>The ease formulas over normalised time; ends are exact (0 gives 0, 1 gives 1).</summary>
public static class EaseFunctions
{
    /// <summary>Overshoot of the back eases (and amplitude of the elastic ease) when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Eases <paramref name="t"/> in [0, 1]. <paramref name="overshootOrAmplitude"/> is the overshoot of
    /// the back eases and the amplitude of the elastic ease; <paramref name="period"/> is the elastic
    /// period as a fraction of the duration (0 for the usual 0.3).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = DefaultOvershoot, float period = 0f)
    {
        // These exits make the ends exact and clamp time outside the range. The formulas alone
        // would miss: InExpo at 0 gives 2^-10, about 0.001, and OutExpo at 1 gives about 0.999.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float s = overshootOrAmplitude;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t;
                t -= 1f;
                return -0.5f * (t * (t - 2f) - 1f);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: t -= 1f; return t * t * t + 1f;
            case Ease.InOutCubic:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t * t;
                // Shifting by 2 puts the second half in [-1, 0), so the cubic rises to its end.
                // For t = 0.75: 1.5, then -0.5, giving 0.5 * (-0.125 + 2) = 0.9375.
                t -= 2f;
                return 0.5f * (t * t * t + 2f);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: t -= 1f; return -(t * t * t * t - 1f);
            case Ease.InOutQuart:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t * t * t;
                t -= 2f;
                return -0.5f * (t * t * t * t - 2f);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: t -= 1f; return t * t * t * t * t + 1f;
            case Ease.InOutQuint:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t * t * t * t;
                t -= 2f;
                return 0.5f * (t * t * t * t * t + 2f);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                t *= 2f;
                if (t < 1f) return 0.5f * MathF.Pow(2f, 10f * (t - 1f));
                return 0.5f * (2f - MathF.Pow(2f, -10f * (t - 1f)));
            case Ease.InBack: return t * t * ((s + 1f) * t - s);
            case Ease.OutBack: t -= 1f; return t * t * ((s + 1f) * t + s) + 1f;
            case Ease.InOutBack:
                // Each half is scaled by 0.5, which also shrinks its overshoot, so s is enlarged
                // first; the default becomes about 2.595.
                s *= 1.525f;
                t *= 2f;
                if (t < 1f) return 0.5f * (t * t * ((s + 1f) * t - s));
                t -= 2f;
                return 0.5f * (t * t * ((s + 1f) * t + s) + 2f);
            case Ease.OutElastic:
            {
                float p = period > 0f ? period : 0.3f;
                float a = s;
                float s0;
                // Asin(1 / a) is NaN for an amplitude between 0 and 1, so smaller amplitudes are
                // raised to 1, where the phase shift is a quarter period. The shift makes the sine
                // term start at -1, so the curve leaves from 0.
                if (a < 1f) { a = 1f; s0 = p / 4f; }
                else s0 = p / TwoPi * MathF.Asin(1f / a);
                return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s0) * TwoPi / p) + 1f;
            }
            // Plays the bounce backwards in both time and value.
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas of equal steepness that meet at 1, with lows of 0, 0.75, 0.9375 and 0.984375.
    /// For t = 0.5 the second applies: 7.5625 * 0.04545² + 0.75 = about 0.7656.
    /// </summary>
    private static float OutBounce(float t)
    {
        if (t < 1f / 2.75f) return 7.5625f * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return 7.5625f * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return 7.5625f * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return 7.5625f * t * t + 0.984375f;
    }
}
