using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// Settings a class keeps as statics, held per world instead (one game, or one test), so parallel
/// tests cannot see each other's changes. Outside any world a shared fallback is used.
/// </summary>
internal static class WorldLocal<T> where T : class, new()
{
    private static readonly T fallback = new();

    public static T Current
    {
        get
        {
            var w = World.CurrentOrNull;
            if (w is null) return fallback;
            var s = w.GetService<T>();
            if (s is null)
            {
                s = new T();
                w.SetService(s);
            }
            return s;
        }
    }
}
