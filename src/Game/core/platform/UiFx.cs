using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Core;

/// <summary>
/// Opacity-group and canvas moves shared by the scene switcher, the start-up and the popups:
/// set, fade (with delay and completion) and stop a group's alpha; canvas scaler and camera.
/// </summary>
internal static class UiFx
{
    /// <summary>The object's opacity group, added when it has none.</summary>
    public static CanvasGroup Group(GameObject go) => go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();

    public static float GetGroupAlpha(GameObject go) => Group(go).alpha;

    public static void SetGroupAlpha(GameObject go, float a) => Group(go).alpha = a;

    /// <summary>Fades the object's group; the tween targets the group, so it ends with it.</summary>
    public static Tween FadeGroup(GameObject go, float to, float duration, Action? onComplete = null, float delay = 0f)
        => Fade(Group(go), to, duration, onComplete, delay);

    public static Tween Fade(CanvasGroup g, float to, float duration, Action? onComplete = null, float delay = 0f)
    {
        var t = DOTween.ToAlpha(() => g.alpha, v => g.alpha = v, to, duration).SetTarget(g);
        if (delay > 0f) t.SetDelay(delay);
        if (onComplete is not null) t.OnComplete(onComplete);
        return t;
    }

    /// <summary>Fades a picture's or label's colour alpha.</summary>
    public static Tween Fade(Graphic g, float to, float duration)
        => DOTween.ToAlpha(() => g.color.a, v => g.color = g.color.WithAlpha(v), to, duration).SetTarget(g);

    /// <summary>Stops the running fades of the object's group without completing them.</summary>
    public static void StopGroupFades(GameObject go) => Group(go).DOKill();

    /// <summary>The object's canvas scaler matches the screen's height (the tablet layout).</summary>
    public static void MatchCanvasHeight(GameObject go)
    {
        var scaler = go.GetComponent<CanvasScaler>();
        if (scaler is not null) scaler.matchWidthOrHeight = 1f;
    }

    /// <summary>The object's canvas renders through the scene's main camera.</summary>
    public static void RenderThroughMainCamera(GameObject go)
    {
        var canvas = go.GetComponent<Canvas>();
        if (canvas is null) return;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = Camera.MainOf(go.world);
    }
}
