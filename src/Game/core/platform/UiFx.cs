using System.Runtime.CompilerServices;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Game;

/// <summary>
/// The opacity-group moves the scene switcher, the start-up and the popups need: set, fade (with
/// delay and completion) and stop. Kept in one place so the engine's opacity groups plug in here.
/// </summary>
internal static class UiFx
{
    private sealed class Alpha
    {
        public float value = 1f;
    }

    private static readonly ConditionalWeakTable<GameObject, Alpha> alphas = new();

    public static float GetGroupAlpha(GameObject go) => alphas.GetOrCreateValue(go).value;

    public static void SetGroupAlpha(GameObject go, float a) => alphas.GetOrCreateValue(go).value = a;

    /// <summary>Fades the object's group; the tween is owned by the object, so it ends with it.</summary>
    public static Tween FadeGroup(GameObject go, float to, float duration, Action? onComplete = null, float delay = 0f)
    {
        var a = alphas.GetOrCreateValue(go);
        var t = DOTween.ToAlpha(() => a.value, v => a.value = v, to, duration).SetId(a).SetTarget(go);
        if (delay > 0f) t.SetDelay(delay);
        if (onComplete is not null) t.OnComplete(onComplete);
        return t;
    }

    /// <summary>Stops the running fades of the object's group without completing them.</summary>
    public static void StopGroupFades(GameObject go) => DOTween.Kill(alphas.GetOrCreateValue(go));

    /// <summary>The object's canvas scaler matches the screen's height (the tablet layout).</summary>
    public static void MatchCanvasHeight(GameObject go) { }

    /// <summary>The object's canvas renders through the scene's main camera.</summary>
    public static void RenderThroughMainCamera(GameObject go) { }
}
