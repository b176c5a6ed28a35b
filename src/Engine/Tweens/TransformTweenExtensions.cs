using System.Numerics;

namespace Caprivolt.Engine.Tweens;

/// <summary>
/// Moves, scales, rotations and shakes of a transform. The transform is the tween's target, so
/// <c>transform.DOKill()</c> and <see cref="DOTween.IsTweening"/> find them. Start values are read
/// when the tween starts (after its delay), so tweens queued one after another chain naturally.
/// </summary>
public static class TransformTweenExtensions
{
    public static Tween DOMove(this Transform t, Vector3 endValue, float duration, bool snapping = false)
        => Make(t, TweenKind.Position, endValue, 7, duration, snapping);

    public static Tween DOMoveX(this Transform t, float endValue, float duration, bool snapping = false)
        => Make(t, TweenKind.Position, new Vector3(endValue, 0, 0), 1, duration, snapping);

    public static Tween DOMoveY(this Transform t, float endValue, float duration, bool snapping = false)
        => Make(t, TweenKind.Position, new Vector3(0, endValue, 0), 2, duration, snapping);

    public static Tween DOMoveZ(this Transform t, float endValue, float duration, bool snapping = false)
        => Make(t, TweenKind.Position, new Vector3(0, 0, endValue), 4, duration, snapping);

    public static Tween DOLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false)
        => Make(t, TweenKind.LocalPosition, endValue, 7, duration, snapping);

    public static Tween DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false)
        => Make(t, TweenKind.LocalPosition, new Vector3(endValue, 0, 0), 1, duration, snapping);

    public static Tween DOLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false)
        => Make(t, TweenKind.LocalPosition, new Vector3(0, endValue, 0), 2, duration, snapping);

    public static Tween DOLocalMoveZ(this Transform t, float endValue, float duration, bool snapping = false)
        => Make(t, TweenKind.LocalPosition, new Vector3(0, 0, endValue), 4, duration, snapping);

    /// <summary>Scales all three axes to <paramref name="endValue"/>.</summary>
    public static Tween DOScale(this Transform t, float endValue, float duration)
        => Make(t, TweenKind.Scale, new Vector3(endValue), 7, duration, false);

    public static Tween DOScale(this Transform t, Vector3 endValue, float duration)
        => Make(t, TweenKind.Scale, endValue, 7, duration, false);

    public static Tween DOScaleX(this Transform t, float endValue, float duration)
        => Make(t, TweenKind.Scale, new Vector3(endValue, 0, 0), 1, duration, false);

    public static Tween DOScaleY(this Transform t, float endValue, float duration)
        => Make(t, TweenKind.Scale, new Vector3(0, endValue, 0), 2, duration, false);

    /// <summary>Turns the world rotation to Euler angles in degrees.</summary>
    public static Tween DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = Make(t, TweenKind.Rotation, endValue, 7, duration, false);
        tw.core!.rotateMode = mode;
        return tw;
    }

    /// <summary>Turns the local rotation to Euler angles in degrees.</summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = Make(t, TweenKind.LocalRotation, endValue, 7, duration, false);
        tw.core!.rotateMode = mode;
        return tw;
    }

    /// <summary>
    /// Shakes the local position and ends exactly where it began. A single strength shakes x and y
    /// only (z is drawing depth here). <paramref name="vibrato"/> is swings per second,
    /// <paramref name="randomness"/> the spread of each swing's direction in degrees (0 to 180).
    /// </summary>
    public static Tween DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => Shake(t, TweenKind.ShakePosition, duration, new Vector3(strength, strength, 0), vibrato, randomness, snapping, fadeOut);

    public static Tween DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => Shake(t, TweenKind.ShakePosition, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// Shakes the local rotation (degrees) and ends exactly where it began. A single strength shakes
    /// the z angle only, the one that turns a flat picture.
    /// </summary>
    public static Tween DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
        => Shake(t, TweenKind.ShakeRotation, duration, new Vector3(0, 0, strength), vibrato, randomness, false, fadeOut);

    public static Tween DOShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
        => Shake(t, TweenKind.ShakeRotation, duration, strength, vibrato, randomness, false, fadeOut);

    /// <summary>
    /// Moves the local position along a spiral around <paramref name="axis"/> (forward, the z axis,
    /// when null): the radius grows by <paramref name="speed"/> units a second (back to 0 by the end
    /// when expanding then contracting), the spiral turns <paramref name="frequency"/> times a second,
    /// and the object moves <paramref name="depth"/> along the axis over the tween. Linear unless eased.
    /// </summary>
    public static Tween DOSpiral(this Transform t, float duration, Vector3? axis = null, SpiralMode mode = SpiralMode.Expand,
        float speed = 1f, float frequency = 10f, float depth = 0f, bool snapping = false)
    {
        var tw = Make(t, TweenKind.Spiral, default, 7, duration, snapping);
        var c = tw.core!;
        var a = axis ?? Vector3.UnitZ;
        c.spiralAxis = a.LengthSquared() > 0f ? Vector3.Normalize(a) : Vector3.UnitZ;
        c.spiralMode = mode;
        c.spiralSpeed = speed;
        c.spiralFrequency = frequency;
        c.spiralDepth = depth;
        c.ease = Ease.Linear;
        return tw;
    }

    internal static Tween Make(Transform t, TweenKind kind, Vector3 end, byte mask, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(t);
        var c = TweenManager.Of(t.world).Create(kind, duration);
        c.transform = t;
        c.SetTarget(t);
        c.endArg = end;
        c.mask = mask;
        c.snapping = snapping;
        return new Tween(c);
    }

    private static Tween Shake(Transform t, TweenKind kind, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        var tw = Make(t, kind, default, 7, duration, snapping);
        var c = tw.core!;
        c.ease = Ease.Linear;
        c.shakeStrength = strength;
        c.vibrato = Math.Max(1, vibrato);
        c.randomness = Math.Clamp(randomness, 0f, 180f);
        c.fadeOut = fadeOut;
        return tw;
    }
}
