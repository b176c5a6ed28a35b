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
        UiBuilder.Button(canvas.transform, "Store Button", "core/button_blue", new Vector2(0, -740), new Vector2(600, 160),
            UiBuilder.Text("game_screen", "storepopup.title"), screen.OnStore);
        var coins = UiBuilder.Box(canvas.transform, "Coins", new Vector2(-300, 860), new Vector2(360, 110));
        UiBuilder.Picture(UiBuilder.Box(coins.transform, "Icon", new Vector2(-120, 0), new Vector2(100, 100)), "icons/coin");
        screen.coinsText = UiBuilder.Label(UiBuilder.Box(coins.transform, "Text", new Vector2(50, 0), new Vector2(230, 100)), "", 60, UiBuilder.Gold, TextAnchor.MiddleLeft);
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
