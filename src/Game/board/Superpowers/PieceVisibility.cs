using Caprivolt.Engine;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Board;

/// <summary>
/// Keeps a piece taken from its pool out of sight without making it inactive: an inactive pooled
/// object counts as free, so hiding it by deactivation would let the pool hand the same object out
/// again and two cells would share it. Showing it again turns on exactly the pictures that were on.
/// </summary>
public static class PieceVisibility
{
    private sealed class Hidden : Component
    {
        public readonly List<Renderer> renderers = new();
    }

    public static void Hide(GameObject go)
    {
        var h = go.GetComponent<Hidden>() ?? go.AddComponent<Hidden>();
        foreach (var r in go.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (!r.enabled) continue;
            r.enabled = false;
            h.renderers.Add(r);
        }
    }

    public static void Show(GameObject go)
    {
        var h = go.GetComponent<Hidden>();
        if (h is null) return;
        foreach (var r in h.renderers)
            if (r) r.enabled = true;
        h.renderers.Clear();
        EngineObject.DestroyImmediate(h);
    }

    /// <summary>
    /// Hidden by <see cref="Hide"/> and not shown since. Only tests ask: pieces are hidden only
    /// while a superpower runs, which locks the board, and its animator shows each one it hid.
    /// </summary>
    internal static bool IsHidden(GameObject go) => go.GetComponent<Hidden>() is not null;
}
