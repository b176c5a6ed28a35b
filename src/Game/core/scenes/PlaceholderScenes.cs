using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>Labelled stand-ins for the menu, level, chests and debug scenes until their subsystems build them.</summary>
internal static class PlaceholderScenes
{
    public static void BuildMenu(Engine.Scenes.Scene s)
    {
        new GameObject("Main Menu Screen").AddComponent<MainMenuScreen>();
    }

    public static void BuildLevel(Engine.Scenes.Scene s)
    {
        new GameObject("Game Script").AddComponent<GameScript>();
    }

    public static void BuildChests(Engine.Scenes.Scene s)
    {
        new GameObject("Chests Screen");
    }

    public static void BuildDebugConsole(Engine.Scenes.Scene s)
    {
        new GameObject("Debug Console");
    }
}
