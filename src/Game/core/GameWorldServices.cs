using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// Look-ups of the services every game has. A world whose start checked its services (every game
/// does) fails loudly, naming the service, when one has gone; a bare world (a rule's own test, a
/// data tool) that never had it gets none, or the stand-in the caller names.
/// </summary>
public static class GameWorldServices
{
    private sealed class Checked;

    /// <summary>Marks the world as a game whose required services were all there at its start.</summary>
    public static void MarkChecked(World world) => world.SetService(new Checked());

    public static bool IsCheckedGame(World world) => world.GetService<Checked>() is not null;

    /// <summary>The service; null only in a bare world that never had it.</summary>
    /// <exception cref="InvalidOperationException">A checked game has lost the service.</exception>
    public static T? Get<T>(World world) where T : class
        => world.GetService<T>() ?? (IsCheckedGame(world) ? throw Lost<T>() : null);

    /// <summary>The service; a bare world that never had it gets <paramref name="standIn"/>'s, kept for its next look-up.</summary>
    /// <exception cref="InvalidOperationException">A checked game has lost the service.</exception>
    public static T OrStandIn<T>(World world, Func<T> standIn) where T : class
    {
        var s = Get<T>(world);
        if (s is not null) return s;
        s = standIn();
        world.SetService(s);
        return s;
    }

    private static InvalidOperationException Lost<T>()
        => new($"the game has no {typeof(T).Name} service, which every game has (the start checks it)");
}
