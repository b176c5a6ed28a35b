using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Hosting;

/// <summary>
/// The level scene in a headless game of its own, built through <see cref="GameInstance"/> (so it has
/// every service a real game has and passes the same service check) on a temporary data folder
/// that goes with it. The level tool's autoplay, the board tests and the board benchmarks all open
/// levels here: <see cref="Open"/> loads the scene and the level choice, <see cref="SetUp"/> and
/// <see cref="StartLevel"/> drive the level controller as a level choice does.
/// </summary>
public sealed class LevelWorld : IDisposable
{
    private readonly GameInstance game;
    private readonly string folder;

    private LevelWorld(GameInstance game, string folder)
    {
        this.game = game;
        this.folder = folder;
    }

    public World World => game.World;

    public GameInstance Game => game;

    /// <summary>The level controller of the scene (turned off when the level world was opened without it).</summary>
    public GameScript Script { get; private set; } = null!;

    public GameScreenBoard Board { get; private set; } = null!;

    public LevelLoadParams LoadParams { get; private set; } = null!;

    /// <summary>What <see cref="Open"/> opens.</summary>
    public sealed record Options
    {
        public int Seed { get; init; } = 1;

        /// <summary>The level chosen, as the map's level choice leaves it.</summary>
        public int Level { get; init; } = 1;

        public bool RocketBooster { get; init; }
        public bool BombBooster { get; init; }
        public bool BallBooster { get; init; }

        /// <summary>False turns the level controller off: only the board's part of the scene is used.</summary>
        public bool Controller { get; init; } = true;

        /// <summary>A component's failure is thrown out of the frame instead of logged (tests and tools).</summary>
        public bool RethrowErrors { get; init; } = true;

        /// <summary>The packaged star table in the scene, as the game has it when the level comes from the shipped files.</summary>
        public bool StarTable { get; init; }
    }

    /// <summary>A game whose level scene is open with the level chosen; nothing is set up yet.</summary>
    /// <exception cref="Hosting.MissingServiceException">A service the game calls is not registered.</exception>
    public static LevelWorld Open(Options options)
    {
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-level-" + Guid.NewGuid().ToString("N"));
        var game = GameInstance.Create(new GameOptions
        {
            DataFolder = folder,
            Seed = options.Seed,
            Headless = true,
            InMemoryPlatform = true,
        });
        var lw = new LevelWorld(game, folder);
        try
        {
            lw.World.RethrowErrors = options.RethrowErrors;
            lw.World.MakeCurrent();
            if (!game.Start(GameScenes.GameScreen)) throw new InvalidOperationException("no level scene is registered");
            lw.Board = GameScreenBoard.Find() ?? throw new InvalidOperationException("the level scene has no board");
            lw.Script = lw.World.FindObjectOfType<GameScript>(includeInactive: true) ?? throw new InvalidOperationException("the level scene has no controller");
            if (!options.Controller) lw.Script.enabled = false;
            if (options.StarTable) new GameObject("Level Scores").AddComponent<LevelScoresManager>().LoadDataFromJSON();
            var p = new GameObject("Level Load Params").AddComponent<LevelLoadParams>();
            p.selectedLevel = options.Level;
            p.rocketBooster = options.RocketBooster;
            p.bombBooster = options.BombBooster;
            p.ballBooster = options.BallBooster;
            lw.LoadParams = p;
            return lw;
        }
        catch
        {
            // The caller never gets the game, so nobody else would dispose of it.
            lw.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Lets the controller set the level up: the chosen level's packaged file, or <paramref name="level"/>
    /// in its place; <paramref name="hero"/> plays it, and a tutorial level shows its tutorial only with <paramref name="tutorials"/>.
    /// </summary>
    public void SetUp(LoadedLevel? level = null, int hero = 1, bool tutorials = false)
    {
        World.MakeCurrent();
        Script.levelOverride = level;
        Script.heroOverride = hero;
        Script.tutorialsOff = !tutorials;
        Script.SetUpLevel();
    }

    /// <summary>Starts the set-up level as a reload does: the opening transition is skipped, the intro plays.</summary>
    public void StartLevel()
    {
        World.MakeCurrent();
        LoadParams.reloading = true;
        Script.StartLevel();
        LoadParams.reloading = false;
    }

    /// <summary>Packaged level <paramref name="number"/> read through the game's loader; null when it does not load.</summary>
    public static LoadedLevel? LoadPackaged(int number)
    {
        var previous = World.CurrentOrNull;
        using var w = new World();
        w.MakeCurrent();
        try { return LevelDataLoader.LoadDataFromJson(number); }
        finally { previous?.MakeCurrent(); }
    }

    /// <summary>A level given as a record, with the shipped piece catalogues or none.</summary>
    /// <exception cref="ArgumentException">The record is not a valid level.</exception>
    public static LoadedLevel Loaded(LevelGO level, bool withCatalogues)
    {
        var problem = LevelDataLoader.Validate(level);
        if (problem is not null) throw new ArgumentException(problem, nameof(level));
        var shipped = withCatalogues ? LevelDataLoader.LoadDataFromJson(1) : null;
        return new LoadedLevel
        {
            level = level,
            currBoard = level.boards![0],
            columns = level.boards[0].width,
            rows = level.boards[0].visibleHeight,
            specialPiecesInfo = shipped?.specialPiecesInfo ?? new List<SpecialPieceGO>(),
            normalPiecesInfo = shipped?.normalPiecesInfo ?? new List<PieceGO>(),
        };
    }

    /// <summary>Disposes the game and removes its data folder.</summary>
    public void Dispose()
    {
        game.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
