using System.Numerics;
using System.Text;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.Hosting;

namespace Caprivolt.Game.Tests.Board;

/// <summary>
/// The game's level scene stepped headless in a <see cref="LevelWorld"/> of its own. Two ways in: <see cref="Level(int, int, int, bool, bool, bool)"/>
/// builds only the board (the controller stays off), <see cref="Play(int, int, int)"/> lets the level
/// controller set the level up and start it. Taps go through the pointer, as a mouse's do.
/// </summary>
public sealed class BoardHarness : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public const string SceneName = GameScenes.GameScreen;

    private readonly LevelWorld game;
    public World world => game.World;
    public GameScreenBoard scene => game.Board;
    public GameScript script => game.Script;
    public LevelLoadParams loadParams => game.LoadParams;
    private LevelBoard? boardOnly;

    public LevelBoard board => boardOnly ?? script.levelBoard ?? throw new InvalidOperationException("no level is set up");
    public Cell[,] cells => board.cells;
    public PiecesGenerator generator => board.piecesGenerator;
    public PiecesPoolManager pools => board.piecesPoolManager;
    public GameStateManager state => board.gameStateManager;
    public LevelGO level => board.level;

    /// <summary>Frames stepped so far.</summary>
    public int frames { get; private set; }

    /// <summary>Checks the board's invariants after every frame (and throws at the first frame they fail).</summary>
    public bool checkEveryFrame { get; set; }

    /// <summary>Called after every frame (tests watch timings with it).</summary>
    public Action<BoardHarness>? afterFrame;

    private bool releasePending;

    /// <summary>The level scene with level <paramref name="level"/> chosen; without the controller only the board's part of it is used.</summary>
    private BoardHarness(int seed, bool controllerOn, int level = 1, bool rocket = false, bool bomb = false, bool ball = false)
    {
        game = LevelWorld.Open(new LevelWorld.Options
        {
            Seed = seed, Level = level, Controller = controllerOn, RocketBooster = rocket, BombBooster = bomb, BallBooster = ball,
        });
        GameParams.RELEASE_MODE = false;
    }

    /// <summary>An empty level scene (board nodes and pools, no level yet).</summary>
    public static BoardHarness Empty(int seed = 1) => new(seed, controllerOn: false);

    /// <summary>A shipped level's board only, through the game's loader.</summary>
    public static BoardHarness Level(int level, int seed = 1, int hero = 1, bool rocket = false, bool bomb = false, bool ball = false)
    {
        var h = new BoardHarness(seed, controllerOn: false, level, rocket, bomb, ball);
        var data = LevelDataLoader.LoadDataFromJson(h.loadParams.GetSelectedLevel())
            ?? throw new InvalidOperationException("level " + level + " did not load");
        h.boardOnly = LevelBoard.SetUp(h.scene, data, hero);
        return h;
    }

    /// <summary>A level given as a record (a test fixture): its board only.</summary>
    public static BoardHarness Level(LevelGO level, int seed = 1, int hero = 1, Action<PiecesGenerator, PiecesPoolManager>? beforeBuild = null)
    {
        var h = new BoardHarness(seed, controllerOn: false);
        h.boardOnly = LevelBoard.SetUp(h.scene, Loaded(level, withCatalogues: false), hero, beforeInitialBoard: beforeBuild);
        return h;
    }

    /// <summary>
    /// A shipped level played by the level controller: set up, started and run until the player may
    /// tap. A tutorial level shows its tutorial only when <paramref name="tutorial"/> asks for it.
    /// </summary>
    public static BoardHarness Play(int level, int seed = 1, int hero = 1, bool start = true, bool tutorial = false)
    {
        var h = new BoardHarness(seed, controllerOn: true, level);
        h.Begin(null, hero, tutorial, start);
        return h;
    }

    /// <summary>A fixture played by the level controller, with the shipped catalogues.</summary>
    public static BoardHarness Play(LevelGO level, int seed = 1, int hero = 1, bool start = true)
    {
        var h = new BoardHarness(seed, controllerOn: true);
        h.Begin(Loaded(level, withCatalogues: true), hero, tutorials: false, start);
        return h;
    }

    private void Begin(LoadedLevel? level, int hero, bool tutorials, bool start)
    {
        game.SetUp(level, hero, tutorials);
        if (!start) return;
        game.StartLevel();
        RunUntilSettled();
    }

    public static LoadedLevel Loaded(LevelGO level, bool withCatalogues) => LevelWorld.Loaded(level, withCatalogues);

    // ---- frames and taps ---------------------------------------------------------------------------

    public void Step(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            world.Input.BeginFrame();
            if (releasePending)
            {
                world.Input.SetPointerButton(false);
                releasePending = false;
            }
            world.Step(FrameTime);
            frames++;
            if (checkEveryFrame)
            {
                var problems = CheckInvariants();
                if (problems.Count > 0) throw new InvalidOperationException($"frame {frames}: " + string.Join("; ", problems) + "\n" + Grid());
            }
            afterFrame?.Invoke(this);
        }
    }

    /// <summary>
    /// Presses the pointer on cell (x, y), where the board camera draws it, and steps the press's
    /// frame; the release comes with the next frame. The press reaches the board through the UI's
    /// event system exactly as a mouse press does.
    /// </summary>
    public void Tap(int x, int y)
    {
        var p = GreedyPlayer.ScreenPointOf(script, x, y) ?? throw new ArgumentOutOfRangeException(nameof(x), $"no cell {x},{y}");
        TapScreen(p);
    }

    public void TapScreen(Vector2 screenPoint)
    {
        if (releasePending) Step();
        world.Input.BeginFrame();
        world.Input.SetPointer(screenPoint, true);
        world.Input.SetPointerButton(true);
        world.Step(FrameTime);
        frames++;
        releasePending = true;
        if (checkEveryFrame && CheckInvariants() is { Count: > 0 } problems)
            throw new InvalidOperationException($"frame {frames}: " + string.Join("; ", problems));
        afterFrame?.Invoke(this);
    }

    /// <summary>
    /// Steps until the board has settled and takes taps again (or the level is over). Returns the
    /// frames it took; throws after <paramref name="maxSeconds"/> of board time.
    /// </summary>
    public int RunUntilSettled(float maxSeconds = 60f)
    {
        int start = frames;
        int limit = (int)(maxSeconds / FrameTime);
        while (!Settled())
        {
            if (frames - start > limit) throw new TimeoutException($"the board did not settle in {maxSeconds} s (state {state.GetCurrentState()})\n{Grid()}");
            Step();
        }
        if (releasePending) Step();
        return frames - start;
    }

    /// <summary>The intro is over, nothing on the board is pending, and the level takes taps or has ended.</summary>
    public bool Settled()
    {
        if (!script.introFinished || !script.IsBoardSettled()) return false;
        int s = state.GetCurrentState();
        return s is GameStateManager.IN_GAME or GameStateManager.LEVEL_COMPLETED or GameStateManager.LEVEL_FAILED or GameStateManager.NO_MOVEMENTS;
    }

    public Piece? PieceAt(int x, int y)
    {
        var c = cells[x, y];
        var go = c.normalPieceGO ?? c.specialPieceGO;
        return go?.GetComponent<Piece>();
    }

    /// <summary>
    /// The visible board, top row first, one character a cell: '#' outside the field, '.' empty,
    /// G Y B O R P normal pieces, '|' '-' '@' '*' rockets, bomb, ball, '+' covered by a larger piece,
    /// lower-case letters for the other special pieces (see <see cref="SpecialChar"/>).
    /// </summary>
    public string Grid()
    {
        var sb = new StringBuilder();
        int W = cells.GetLength(0), H = cells.GetLength(1);
        for (int y = H - 1; y >= 0; y--)
        {
            for (int x = 0; x < W; x++) sb.Append(CellChar(cells[x, y]));
            if (y > 0) sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Where overlays lie: 'o' for bubble soap, '.' for none.</summary>
    public string OverlayGrid()
    {
        var sb = new StringBuilder();
        int W = cells.GetLength(0), H = cells.GetLength(1);
        for (int y = H - 1; y >= 0; y--)
        {
            for (int x = 0; x < W; x++) sb.Append(cells[x, y].overlayPiece ? 'o' : '.');
            if (y > 0) sb.Append('\n');
        }
        return sb.ToString();
    }

    private static char CellChar(Cell c)
    {
        if (!c.active) return '#';
        if (c.referenceCell) return '+';
        if (c.normalPiece && c.normalPieceGO is not null)
        {
            var p = c.normalPieceGO.GetComponent<Piece>()!;
            return "GYBORP"[p.normalPieceId];
        }
        if (c.specialPiece && c.specialPieceGO is not null)
            return SpecialChar(c.specialPieceGO.GetComponent<Piece>()!);
        return '.';
    }

    public static char SpecialChar(Piece p) => p.specialPieceId switch
    {
        Piece.VERTICAL_ROCKET => '|',
        Piece.HORIZONTAL_ROCKET => '-',
        Piece.BOMB => '@',
        Piece.BALL => '*',
        Piece.VILLAIN => '&',
        Piece.CRYSTAL_ARMORED => 'a',
        Piece.ICECREAM_POT => 'u',
        Piece.TOXICITY => 't',
        Piece.MONEY_BAG or Piece.GIANT_MONEY_BAG => '$',
        Piece.TV => 'v',
        Piece.CARDS => 'k',
        Piece.PIZZA => 'z',
        Piece.BIRD_CAGE => 'q',
        Piece.WALL => 'w',
        Piece.DISCO_BALL => 'd',
        Piece.DISCO_FLOOR => 'l',
        Piece.SOAP => 's',
        Piece.SOAP_DISPENSER => 'n',
        Piece.SINGLE_BLOCK => 'x',
        Piece.DOUBLE_BLOCK => 'X',
        Piece.BUBBLE_SOAP => 'o',
        var id when id is not null && id.StartsWith("crystal", StringComparison.Ordinal) => 'c',
        var id when id is not null && id.StartsWith("icecream_", StringComparison.Ordinal) => 'i',
        _ => '?',
    };

    /// <summary>
    /// The board's invariants, as a list of what is wrong (empty when all hold): at most one of normal
    /// piece, special piece and reference per cell; every reference names an existing anchor whose
    /// piece covers the cell; each piece's position is its cell's; no object stands in two cells.
    /// </summary>
    public List<string> CheckInvariants() => CheckInvariants(cells);

    /// <summary>The board's invariants over any grid of cells (the autoplay runs its own level scene).</summary>
    public static List<string> CheckInvariants(Cell[,] cells)
    {
        var problems = new List<string>();
        var seen = new Dictionary<GameObject, (int, int)>();
        int W = cells.GetLength(0), H = cells.GetLength(1);
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                var c = cells[x, y];
                int held = (c.normalPiece ? 1 : 0) + (c.specialPiece ? 1 : 0) + (c.referenceCell ? 1 : 0);
                if (held > 1) problems.Add($"{x},{y} holds {held} of normal, special and reference");
                if (c.normalPiece != (c.normalPieceGO is not null)) problems.Add($"{x},{y} normal flag and object disagree");
                if (c.specialPiece != (c.specialPieceGO is not null)) problems.Add($"{x},{y} special flag and object disagree");
                if (!c.active && (c.normalPiece || c.specialPiece || c.referenceCell)) problems.Add($"{x},{y} is outside the field but holds a piece");
                foreach (var go in new[] { c.normalPieceGO, c.specialPieceGO })
                {
                    if (go is null) continue;
                    if (seen.TryGetValue(go, out var other)) problems.Add($"{go.name} stands in {other} and {x},{y}");
                    seen[go] = (x, y);
                    var p = go.GetComponent<Piece>();
                    if (p is null) problems.Add($"{x},{y} holds an object without a piece");
                    else if (p.posX != x || p.posY != y) problems.Add($"{x},{y} holds a piece that says it is at {p.posX},{p.posY}");
                    if (!go.activeInHierarchy) problems.Add($"{x},{y} holds a hidden object");
                }
                if (c.referenceCell)
                {
                    var r = c.specialPieceReference;
                    if (r is null) { problems.Add($"{x},{y} is a reference without an anchor"); continue; }
                    var anchor = r[0] >= 0 && r[0] < W && r[1] >= 0 && r[1] < H ? cells[r[0], r[1]] : null;
                    var ap = anchor?.specialPieceGO?.GetComponent<Piece>();
                    if (ap is null) problems.Add($"{x},{y} names anchor {r[0]},{r[1]} without a special piece");
                    else if (x < ap.posX || y < ap.posY || x >= ap.posX + ap.width || y >= ap.posY + ap.height)
                        problems.Add($"{x},{y} is not covered by the piece at its anchor {r[0]},{r[1]}");
                    if (c.referenceGO is not null && c.referenceGO.name != $"ref to {r[0]},{r[1]}") problems.Add($"{x},{y} marker is named {c.referenceGO.name}");
                }
            }
        }
        return problems;
    }

    public void Dispose() => game.Dispose();
}
