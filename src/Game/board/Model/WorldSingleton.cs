using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

/// <summary>
/// The one instance of a kind per world: singletons live in the world, so parallel tests (one world
/// each) never see each other's instances.
/// </summary>
internal static class WorldSingleton<T> where T : class
{
    private sealed class Holder
    {
        public T? value;
    }

    public static T? Get()
    {
        var w = World.CurrentOrNull;
        return w?.GetService<Holder>()?.value;
    }

    public static void Set(T? value)
    {
        var w = World.CurrentOrNull;
        if (w is null) return;
        var h = w.GetService<Holder>();
        if (h is null)
        {
            h = new Holder();
            w.SetService(h);
        }
        h.value = value;
    }
}
