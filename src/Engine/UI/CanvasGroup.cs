using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>
/// An opacity group over an object and its children: <see cref="alpha"/> multiplies down the tree,
/// <see cref="interactable"/> false switches off every widget below, <see cref="blocksRaycasts"/> false
/// lets the pointer pass through. <see cref="ignoreParentGroups"/> makes groups above this one count
/// for nothing here and below.
/// </summary>
public sealed class CanvasGroup : Behaviour, ICanvasRaycastFilter
{
    private float alphaV = 1f;

    public float alpha { get => alphaV; set => alphaV = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;

    public bool ignoreParentGroups { get; set; }

    public bool IsRaycastLocationValid(Vector2 screenPoint) => blocksRaycasts;

    /// <summary>Whether groups on and above <paramref name="go"/> let its widgets be used.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            bool stop = false;
            foreach (var c in t.gameObject.components)
            {
                if (c is not CanvasGroup g || !g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) return true;
        }
        return true;
    }

    /// <summary>The product of the group alphas acting on <paramref name="go"/>.</summary>
    public static float InheritedAlpha(GameObject go)
    {
        float a = 1f;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            bool stop = false;
            foreach (var c in t.gameObject.components)
            {
                if (c is not CanvasGroup g || !g.enabled) continue;
                a *= g.alpha;
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return a;
    }
}
