using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// Test seam: holds chosen managers back from reporting ready, per world, so the order of the
/// gate's waits and hand-overs can be traced. Nothing in the game sets a hold.
/// </summary>
internal static class ReadinessHolds
{
    private sealed class State
    {
        public readonly HashSet<Type> held = new();
        public readonly Dictionary<Type, Action> deferred = new();
    }

    private static State? Get(bool create)
    {
        var w = World.CurrentOrNull;
        if (w is null) return null;
        var s = w.GetService<State>();
        if (s is null && create)
        {
            s = new State();
            w.SetService(s);
        }
        return s;
    }

    public static void Hold(params Type[] types)
    {
        var s = Get(true)!;
        foreach (var t in types) s.held.Add(t);
    }

    /// <summary>Lets the manager report ready; if its start-up already ended it becomes ready now.</summary>
    public static void Release(Type t)
    {
        var s = Get(false);
        if (s is null) return;
        s.held.Remove(t);
        if (s.deferred.Remove(t, out var a)) a();
    }

    internal static bool TryDefer(Type t, Action makeReady)
    {
        var s = Get(false);
        if (s is null || !s.held.Contains(t)) return false;
        s.deferred[t] = makeReady;
        return true;
    }
}
