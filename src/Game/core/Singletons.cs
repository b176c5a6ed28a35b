using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// The one live instance of each service manager, kept per world so that every game (and every
/// test) has its own set. A destroyed instance counts as none.
/// </summary>
internal static class Singletons
{
    private sealed class Registry
    {
        public readonly Dictionary<Type, MonoBehaviour> byType = new();
    }

    private static Registry For(World w)
    {
        var r = w.GetService<Registry>();
        if (r is null)
        {
            r = new Registry();
            w.SetService(r);
        }
        return r;
    }

    public static T? Get<T>() where T : MonoBehaviour
    {
        var w = World.CurrentOrNull;
        if (w is null) return null;
        return For(w).byType.TryGetValue(typeof(T), out var m) && EngineObject.IsAlive(m) ? (T)m : null;
    }

    public static void Set<T>(T? value) where T : MonoBehaviour
    {
        var reg = For(World.Current).byType;
        if (value is null) reg.Remove(typeof(T));
        else reg[typeof(T)] = value;
    }
}
