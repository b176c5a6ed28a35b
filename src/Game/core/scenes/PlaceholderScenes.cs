using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game;

/// <summary>Labelled stand-ins for the chests scene until its subsystem builds it.</summary>
internal static class PlaceholderScenes
{
    public static void BuildChests(Engine.Scenes.Scene s)
    {
        var canvas = UiBuilder.Canvas("Chests Canvas", 50);
        UiBuilder.Label(UiBuilder.Box(canvas.transform, "Screen Label", Vector2.Zero, new Vector2(900, 120)),
            UiBuilder.Text("misc", "placeholder.chests"), 72, Color.white);
    }
}
