using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>The world's key-value store; a world without one (a bare test world) gets an in-memory store.</summary>
internal static class BoardPrefs
{
    public static KeyValueStore Store
    {
        get
        {
            var w = World.Current;
            return GameWorldServices.OrStandIn(w, () =>
            {
                w.Log.Warning("no key-value store in this world; board values are kept in memory");
                return KeyValueStore.InMemory(w.Log);
            });
        }
    }
}
