using Caprivolt.Engine;
using Caprivolt.Engine.Hosting;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Tests.Support;

/// <summary>
/// What a mouse could press right now: every element that takes pointer presses, is interactable,
/// lies on the screen, and is the one the engine's hit test gives the press to at its own point.
/// </summary>
public static class Pressables
{
    public static List<(GameObject go, string path)> Of(World world)
    {
        var list = new List<(GameObject, string)>();
        var ui = UISystem.Get(world);
        var locator = world.GetService<IScreenLocator>();
        if (ui is null || locator is null) return list;
        foreach (var go in SceneTree.ActiveObjects(world))
        {
            if (!go.activeInHierarchy || !HandlesPresses(go)) continue;
            if (go.GetComponent<Selectable>() is { } s && !s.IsInteractable()) continue;
            if (locator.ScreenPointOf(go) is not { } point || !OnScreen(world, point)) continue;
            var top = ui.TopmostAt(point);
            if (top is null) continue;
            var handler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(top) ?? ExecuteEvents.GetEventHandler<IPointerDownHandler>(top);
            if (handler != go) continue;
            list.Add((go, SceneTree.PathOf(go)));
        }
        return list;
    }

    public static bool Has(World world, string path) => Of(world).Any(p => p.path == path);

    private static bool OnScreen(World world, System.Numerics.Vector2 p)
        => p.X >= 0 && p.Y >= 0 && p.X < world.Screen.width && p.Y < world.Screen.height;

    private static bool HandlesPresses(GameObject go)
    {
        foreach (var c in go.components)
            if (c is IPointerClickHandler or IPointerDownHandler && c is not Behaviour { enabled: false }) return true;
        return false;
    }
}

/// <summary>Presses for rigs that step a bare world: the host's own click step, through the same hit test as a mouse.</summary>
public static class RigPointer
{
    public static void Click(World world, string path)
    {
        world.MakeCurrent();
        var host = new GameHost(world, new HeadlessBackend(), new HostOptions { Headless = true });
        var runner = host.Play(HostScript.Parse($"click {TestGame.Quote(path)}", world.GetService<IScriptStepHandler>()));
        for (int frames = 0; host.Advance(); frames++)
        {
            if (frames > 600) throw new TimeoutException($"click {path} still running after {frames} frames");
            host.StepFrame();
        }
        if (runner.Status == ScriptStatus.Failed) throw new ScriptStepFailedException(runner.Failure ?? "click failed");
    }

    public static void Click(GameObject go) => Click(go.world, SceneTree.PathOf(go));
}
