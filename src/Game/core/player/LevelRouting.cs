using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>
/// What the player rules ask of the scene switcher: whether it exists and is routing a new player
/// through the first levels (then no life is taken or given back).
/// </summary>
internal static class LevelRouting
{
    private sealed class Probe
    {
        public Func<bool>? loaderPresent;
        public Func<bool>? routing;
    }

    /// <summary>Stand-in for the scene switcher's answers until it is wired in.</summary>
    public static void Set(World w, Func<bool> loaderPresent, Func<bool> routing)
        => w.SetService(new Probe { loaderPresent = loaderPresent, routing = routing });

    /// <summary>A won level gives a life back only when the scene switcher exists and is not routing.</summary>
    public static bool LifeBackAllowed()
    {
        var p = World.CurrentOrNull?.GetService<Probe>();
        return p?.loaderPresent?.Invoke() == true && p.routing?.Invoke() != true;
    }
}
