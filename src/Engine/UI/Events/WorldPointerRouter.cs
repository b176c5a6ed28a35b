using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>
/// Hands the world (the board's sprites) the presses that reached no UI element. A press that began
/// unhandled also reports its moves and its release, wherever the pointer is then, so a press never
/// sticks. Points are logical screen pixels.
/// </summary>
public sealed class WorldPointerRouter
{
    private readonly World world;

    internal WorldPointerRouter(World w) => world = w;

    public event Action<WorldPointerPhase, Vector2>? OnUnhandledPointer;

    /// <summary>A press that began outside the UI is held now.</summary>
    public bool pressActive { get; internal set; }

    internal void Raise(WorldPointerPhase phase, Vector2 point)
    {
        var handlers = OnUnhandledPointer;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<WorldPointerPhase, Vector2>)d)(phase, point); }
            catch (Exception e)
            {
                world.LogUnhandled($"world pointer {phase} handler failed: {e.GetType().Name}: {e.Message}", e);
                if (world.RethrowErrors) throw;
            }
        }
    }
}
