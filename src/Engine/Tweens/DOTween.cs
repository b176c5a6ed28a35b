using System.Numerics;

namespace Caprivolt.Engine.Tweens;

/// <summary>Tweens of any value and the controls over all tweens of the current world.</summary>
public static class DOTween
{
    /// <summary>The ease of every tween that sets none (sequences play their timeline linearly).</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    public static TweenManager Manager => TweenManager.Of(World.Current);

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Make(Manager, TweenKind.Float, getter, setter, new Vector3(endValue, 0, 0), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Make(Manager, TweenKind.Vector2, getter, setter, new Vector3(endValue, 0), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Make(Manager, TweenKind.Vector3, getter, setter, endValue, duration);

    /// <summary>
    /// Fades an alpha value read and written through the accessors; values written stay in [0, 1]
    /// even under overshooting eases. Set the owner with <see cref="Tween.SetTarget"/> so that
    /// killing by target and destroyed owners work.
    /// </summary>
    public static Tween ToAlpha(Func<float> getter, Action<float> setter, float endAlpha, float duration)
    {
        var t = Make(Manager, TweenKind.Float, getter, setter, new Vector3(Math.Clamp(endAlpha, 0f, 1f), 0, 0), duration);
        t.core!.clamp01 = true;
        return t;
    }

    private static Tween Make(TweenManager m, TweenKind kind, Delegate getter, Delegate setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = m.Create(kind, duration);
        c.getter = getter;
        c.setter = setter;
        c.endArg = end;
        return new Tween(c);
    }

    /// <summary>A new empty sequence, playing from the next frame.</summary>
    public static Sequence Sequence() => new(Manager.Create(TweenKind.Sequence, 0f));

    /// <inheritdoc cref="TweenManager.Kill(object, bool)"/>
    public static int Kill(object idOrTarget, bool complete = false) => Manager.Kill(idOrTarget, complete);

    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    /// <inheritdoc cref="TweenManager.Complete(object)"/>
    public static int Complete(object idOrTarget) => Manager.Complete(idOrTarget);

    /// <inheritdoc cref="TweenManager.IsTweening(object, bool)"/>
    public static bool IsTweening(object idOrTarget, bool alsoCheckIfIsPlaying = false) => Manager.IsTweening(idOrTarget, alsoCheckIfIsPlaying);
}
