using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Hosting;

/// <summary>The one call that registers the game's scenes, their templates and the host's script steps with a world.</summary>
public static class GameSceneRegistry
{
    public static void RegisterAll(World w)
    {
        w.Scenes.Register(GameScenes.StartupScene, StartupSceneBuilder.Build);
        w.Scenes.Register(GameScenes.MenuScreen, Menu.MenuScreenScene.Build);
        w.Scenes.Register(GameScenes.GameScreen, LevelScreen.GameScreenScene.Build);
        w.Scenes.Register(GameScenes.ChestsScene, ChestsSceneBuilder.Build);
        w.Scenes.Register(GameScenes.DebugConsole, DevTools.DebugConsoleScene.Build);
        w.Scenes.Register(GameScenes.IntroScene, LevelScreen.IntroSceneBuilder.Build);
        w.Scenes.Register(GameScenes.TestScene, DevTools.TestSceneBuilder.Build);
        CoreTemplates.RegisterAll(w);
        LevelScreen.IntroTemplates.RegisterTransitions(w.Templates);
        Menu.MenuTemplates.Register(w);
        LevelChestPopupTemplate.Register(w);
        // The host's scripts reach the board through the game's own steps (cell, autoplay).
        w.SetService<Engine.Hosting.IScriptStepHandler>(new DevTools.BoardScriptSteps());
    }
}
