using System.Runtime.CompilerServices;
using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>
/// The few opacity-group moves the scene switcher and the start-up need: set, fade (with delay
/// and completion) and stop. Kept in one place so the engine's UI and tweens plug in here.
/// </summary>
internal static class UiFx
{
    private sealed class Alpha
    {
        public float value = 1f;
        public int generation;
    }

    private static readonly ConditionalWeakTable<GameObject, Alpha> alphas = new();

    public static float GetGroupAlpha(GameObject go) => alphas.GetOrCreateValue(go).value;

    public static void SetGroupAlpha(GameObject go, float a) => alphas.GetOrCreateValue(go).value = a;

    public static void FadeGroup(GameObject go, float to, float duration, Action? onComplete = null, float delay = 0f)
    {
        var a = alphas.GetOrCreateValue(go);
        int gen = ++a.generation;
        World.Current.Scheduler.Delay(delay + duration, () =>
        {
            if (a.generation != gen || go.IsDestroyed) return;
            a.value = to;
            onComplete?.Invoke();
        });
    }

    /// <summary>Stops the running fades of the object's group without completing them.</summary>
    public static void StopGroupFades(GameObject go) => alphas.GetOrCreateValue(go).generation++;
}
