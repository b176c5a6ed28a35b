using Caprivolt.Engine;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Board;

/// <summary>
/// The board's part of the level scene: the game panel with its outline and board nodes, the pool
/// manager and the outline generator. The level scene's builder calls <see cref="Build"/>.
/// </summary>
public sealed class GameScreenBoard : MonoBehaviour
{
    public const string ROOT_NAME = "Board";

    public GameObject? gamePanel;
    public GameObject? gameBoard;
    public PiecesPoolManager? piecesPoolManager;
    public NewBoardBordersGenerator? bordersGenerator;
    public Camera? orthographicCamera;

    public static GameScreenBoard? Find() => FindObjectOfType<GameScreenBoard>(includeInactive: true);

    /// <summary>Makes the board objects in the scene being built and registers the board's templates.</summary>
    public static GameScreenBoard Build()
    {
        var w = World.Current;
        BoardTemplates.RegisterAll(w.Templates);
        var root = new GameObject(ROOT_NAME);
        var cameraObject = new GameObject("Main Camera", root.transform) { tag = Camera.MainCameraTag };
        var board = root.AddComponent<GameScreenBoard>();
        board.gamePanel = new GameObject("Game Panel", root.transform);
        _ = new GameObject("Board Outline", board.gamePanel.transform);
        board.gameBoard = new GameObject("Game Board", board.gamePanel.transform);
        var poolObject = new GameObject("Pieces Pool Manager", root.transform);
        board.piecesPoolManager = poolObject.AddComponent<PiecesPoolManager>();
        board.piecesPoolManager.parentTransform = board.gameBoard.transform;
        board.bordersGenerator = root.AddComponent<NewBoardBordersGenerator>();
        board.bordersGenerator.GamePanelObject = board.gamePanel;
        board.orthographicCamera = cameraObject.AddComponent<Camera>();
        board.orthographicCamera.backgroundColor = new Color(0.08f, 0.1f, 0.21f);
        return board;
    }
}
