using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game;

/// <summary>Labelled stand-ins for the menu, chests and debug scenes until their subsystems build them.</summary>
internal static class PlaceholderScenes
{
    public static void BuildMenu(Engine.Scenes.Scene s)
    {
        SceneParts.MainCamera();
        var canvas = UiBuilder.Canvas("Menu Canvas", 0);
        var screen = canvas.AddComponent<MainMenuScreen>();
        SceneParts.Background(canvas.transform, "loading/splash_background", "loading/logo_emblem");
        SceneParts.Title(canvas.transform, new Vector2(0, 60));
        UiBuilder.Label(UiBuilder.Box(canvas.transform, "Screen Label", new Vector2(0, -150), new Vector2(900, 100)),
            UiBuilder.Text("misc", "placeholder.menu"), 64, Color.white);
        UiBuilder.Button(canvas.transform, "Play Button", "core/button_green", new Vector2(0, -520), new Vector2(600, 180),
            UiBuilder.Text("misc", "placeholder.menu.play", PlayerLevel.Current()), screen.OnPlay);
    }

    public static void BuildChests(Engine.Scenes.Scene s)
    {
        var canvas = UiBuilder.Canvas("Chests Canvas", 50);
        UiBuilder.Label(UiBuilder.Box(canvas.transform, "Screen Label", Vector2.Zero, new Vector2(900, 120)),
            UiBuilder.Text("misc", "placeholder.chests"), 72, Color.white);
    }

    public static void BuildDebugConsole(Engine.Scenes.Scene s)
    {
        SceneParts.MainCamera();
        var canvas = UiBuilder.Canvas("Debug Canvas", 0);
        UiBuilder.Label(UiBuilder.Box(canvas.transform, "Screen Label", Vector2.Zero, new Vector2(900, 120)),
            UiBuilder.Text("misc", "placeholder.debug"), 72, Color.white);
    }
}
