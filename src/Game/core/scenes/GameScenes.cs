using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>The game's scenes by name (the composition root registers them: GameSceneRegistry).</summary>
public static class GameScenes
{
    public const string StartupScene = "StartupScene";
    public const string MenuScreen = "MenuScreen";
    public const string GameScreen = "GameScreen";
    public const string ChestsScene = "ChestsScene";
    public const string DebugConsole = "DebugConsole";
    public const string IntroScene = "IntroScene";
    public const string TestScene = "TestScene";

    /// <summary>The scene the app opens with.</summary>
    public const string First = StartupScene;
}
