using System.Numerics;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// Builds "GameScreen": the board (camera, pools, outline, board nodes), the episode's background behind it,
/// the bottom display, the touch input, the level controller and the level screen's flows beside it; the controller sets the level up at its
/// first frame and builds the rest (pieces, top display, intro).
/// </summary>
public static class GameScreenScene
{
    public const float BACKGROUND_Z = 900f;
    public const int BACKGROUND_SORTING_ORDER = -100;

    public static void Build(Engine.Scenes.Scene s)
    {
        var w = World.Current;
        LevelScreenTemplates.RegisterAll(w.Templates);
        var board = GameScreenBoard.Build();
        board.gameObject.AddComponent<BoardInput>();

        // The episode of the level being played, without the menu's decorations.
        var background = new GameObject("Game Background");
        background.AddComponent<Menu.EpisodeBackgroundImage>().currentScene = 0;
        background.transform.position = new Vector3(0, 0, BACKGROUND_Z);

        new GameObject(nameof(GameScreenAudioManager)).AddComponent<GameScreenAudioManager>();

        var controllerObject = new GameObject("Game Script");
        var script = controllerObject.AddComponent<GameScript>();
        // The level screen's flows listen to the controller they sit beside.
        controllerObject.AddComponent<LevelOpening>();
        controllerObject.AddComponent<LevelMusic>();
        controllerObject.AddComponent<LevelMenus>();
        controllerObject.AddComponent<LevelSuperpowerFrame>();
        controllerObject.AddComponent<LevelTutorial>();
        controllerObject.AddComponent<LevelWinSequence>();
        controllerObject.AddComponent<LevelEndPopups>();
        controllerObject.AddComponent<LevelStory>();
        var screen = LevelScreenTemplates.BuildRoot();
        script.levelScreen = screen.transform;
        var lower = HudTemplates.BuildLowerHud(screen.transform);
        script.lowerHudObject = lower.gameObject;
        script.boardScene = board;
        script.piecesPoolManager = board.piecesPoolManager;
        script.orthographicCamera = board.orthographicCamera;
        script.gameBoard = board.gameBoard;
        script.gamePanel = board.gamePanel;
        script.gameBackground = background;
    }
}
