using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game;

/// <summary>A labelled stand-in for the debug scene until its subsystem builds it.</summary>
internal static class PlaceholderScenes
{
    public static void BuildDebugConsole(Engine.Scenes.Scene s)
    {
        SceneParts.MainCamera();
        var canvas = UiBuilder.Canvas("Debug Canvas", 0);
        UiBuilder.Label(UiBuilder.Box(canvas.transform, "Screen Label", Vector2.Zero, new Vector2(900, 120)),
            UiBuilder.Text("misc", "placeholder.debug"), 72, Color.white);
    }
}
