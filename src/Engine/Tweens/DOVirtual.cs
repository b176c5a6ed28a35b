using System.Numerics;

namespace Caprivolt.Engine.Tweens;

/// <summary>Tweens that drive no object: a number handed to a callback, and delayed calls.</summary>
public static class DOVirtual
{
    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, passing each value to <paramref name="onVirtualUpdate"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onVirtualUpdate)
    {
        ArgumentNullException.ThrowIfNull(onVirtualUpdate);
        var c = DOTween.Manager.Create(TweenKind.Virtual, duration);
        c.setter = onVirtualUpdate;
        c.startValue = new Vector3(from, 0, 0);
        c.endValue = new Vector3(to, 0, 0);
        c.change = c.endValue - c.startValue;
        c.startupDone = true;
        return new Tween(c);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds of scaled time
    /// (unscaled with <paramref name="ignoreTimeScale"/>). Kill the handle to cancel it.
    /// </summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var c = DOTween.Manager.Create(TweenKind.None, delay);
        c.ease = Ease.Linear;
        c.onComplete = callback;
        c.unscaled = ignoreTimeScale;
        return new Tween(c);
    }
}
