using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>The game's scenes by name, and the one call that registers them and their templates with a world.</summary>
public static class GameScenes
{
    public const string StartupScene = "StartupScene";
    public const string MenuScreen = "MenuScreen";
    public const string GameScreen = "GameScreen";
    public const string ChestsScene = "ChestsScene";
    public const string DebugConsole = "DebugConsole";
    public const string IntroScene = LevelScreen.FirstIntroScene.SceneName;
    public const string TestScene = "TestScene";

    /// <summary>The scene the app opens with.</summary>
    public const string First = StartupScene;

    public static void RegisterAll(World w)
    {
        w.Scenes.Register(StartupScene, StartupSceneBuilder.Build);
        w.Scenes.Register(MenuScreen, Menu.MenuScreenScene.Build);
        w.Scenes.Register(GameScreen, LevelScreen.GameScreenScene.Build);
        w.Scenes.Register(ChestsScene, ChestsSceneBuilder.Build);
        w.Scenes.Register(DebugConsole, DevTools.DebugConsoleScene.Build);
        w.Scenes.Register(IntroScene, LevelScreen.IntroSceneBuilder.Build);
        w.Scenes.Register(TestScene, DevTools.TestSceneBuilder.Build);
        CoreTemplates.RegisterAll(w);
        Menu.MenuTemplates.Register(w);
        LevelChestPopupTemplate.Register(w);
        // The host's scripts reach the board through the game's own steps (cell, autoplay).
        w.SetService<Engine.Hosting.IScriptStepHandler>(new Board.BoardScriptSteps());
    }
}
