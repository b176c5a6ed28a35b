using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>
/// The board's share of a level's set-up, in the level controller's order: load, generator and
/// colour table, the hero's colour, camera and cells, outline, state machine, initial board.
/// </summary>
public sealed class LevelBoard
{
    public required LoadedLevel data;
    public required PiecesGenerator piecesGenerator;
    public required PiecesPoolManager piecesPoolManager;
    public required PiecesStateManager piecesStateManager;
    public required GameStateManager gameStateManager;
    public required Cell[,] cells;
    public required BoardGeometry geometry;
    public int heroId;

    public LevelGO level => data.level;
    public int columns => data.columns;
    public int rows => data.rows;

    /// <summary>Screen size the camera is fitted to.</summary>
    public static (float width, float height) ScreenSize(World w)
    {
        var s = w.Screen;
        return s.width > 0 && s.height > 0 ? (s.width, s.height) : (1080f, 1920f);
    }

    /// <summary>
    /// Sets the board up for a level already loaded. <paramref name="configure"/> runs after the
    /// generator exists and before anything is built, so the controller can install its callbacks.
    /// </summary>
    public static LevelBoard SetUp(GameScreenBoard scene, LoadedLevel data, int heroId,
        Action<PiecesGenerator>? configure = null, Action<int>? stateListener = null,
        Action<PiecesGenerator, PiecesPoolManager>? beforeInitialBoard = null, Action<PiecesGenerator, PiecesPoolManager>? afterInitialBoard = null)
    {
        var w = World.Current;
        var pool = scene.piecesPoolManager!;
        var generator = new PiecesGenerator(data.level, pool);
        configure?.Invoke(generator);
        // Without a controller of its own the scene makes the villain object itself, as the controller would.
        generator.villainPieceRequestCallback ??= () =>
            generator.villainPiece = w.Templates.Instantiate(PieceTemplates.VILLAIN_TEMPLATE, scene.gameBoard?.transform, active: false);
        generator.Init();

        if (heroId >= 0 && heroId <= 5 && pool.GetApparitionPercentForColor(heroId, false) == 0f)
            pool.ReplaceColorApparitionPercent(heroId, data.currBoard.colorSequence);

        var (sw, sh) = ScreenSize(w);
        var geometry = BoardGeometry.Compute(sw, sh, GameParams.TABLET_LAYOUT, data.columns, data.rows);
        if (scene.orthographicCamera is not null) scene.orthographicCamera.orthographicSize = geometry.orthographicSize;
        var cells = BuildBoard(data.currBoard, data.columns, data.rows, geometry);
        scene.bordersGenerator?.generateBorders(cells);
        generator.cells = cells;

        var state = new GameStateManager();
        if (stateListener is not null) state.Init(stateListener);
        var analysis = new PiecesStateManager();
        generator.SetStateManager(analysis);

        beforeInitialBoard?.Invoke(generator, pool);
        generator.BuildInitialBoard();
        afterInitialBoard?.Invoke(generator, pool);

        if (generator.idleAnimationPieces.Count > 0) analysis.SetIdleAnimationPieces(generator.idleAnimationPieces);
        state.PreGameState();

        return new LevelBoard
        {
            data = data,
            piecesGenerator = generator,
            piecesPoolManager = pool,
            piecesStateManager = analysis,
            gameStateManager = state,
            cells = cells,
            geometry = geometry,
            heroId = heroId,
        };
    }

    /// <summary>The run-time grid: one cell per visible definition cell, at its world position.</summary>
    public static Cell[,] BuildBoard(BoardGO board, int columns, int rows, BoardGeometry g)
    {
        var cells = new Cell[columns, rows];
        for (int x = 0; x < columns; x++)
            for (int y = 0; y < rows; y++)
                cells[x, y] = new Cell(x, y, g.CellX(x), g.CellY(y), board.GetCell(x, y)?.active ?? false);
        return cells;
    }
}
