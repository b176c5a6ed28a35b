using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Board;

/// <summary>
/// The level controller, one per level scene. It loads the level, builds the board and every
/// board manager, binds the level's displays to its handlers, runs the opening and the intro,
/// hands the board to the player and then drives the board managers once a frame. The tap rule,
/// the destruction handlers, the move cycle and the level end live in the other parts of the class.
/// </summary>
public sealed partial class GameScript : BaseBehaviour, IApplicationFocusHandler
{
    public static GameScript? instance => Singletons.Get<GameScript>();

    public const string LEVEL_ATTEMPT_KEY = "level_{0}_attempt";
    public const string LEVEL_FINISHED_ACCOUNT_KEY = "level_{0}_finished_account";

    public static readonly string[] HERO_NAMES = { "Max", "Zudi", "Amanda", "Noah", "Mike", "Zured", "Mary" };

    // ---- templates and scene objects ---------------------------------------------------------------

    public GameObject? lowerHudObject;
    public GameObject? gamePanel;
    public PiecesPoolManager? piecesPoolManager;
    public string soulParticles = ObjectivesManager.SOUL_TEMPLATE;
    public Camera? orthographicCamera;
    public Text? stateLabel;
    public GameObject? gameBoard;
    public GameObject? gameBackground;
    public GameScreenBoard? boardScene;

    /// <summary>The level screen's root canvas the displays and popups are made under (loose when null).</summary>
    public Transform? levelScreen;

    // ---- level and board ----------------------------------------------------------------------------

    public int CURRENT_LEVEL;
    public int columns;
    public int rows;
    public Rect boardBounds;
    public BoardGeometry geometry;
    public LevelGO level = null!;
    public BoardGO currBoard = null!;
    public List<SpecialPieceGO> specialPiecesInfo = new();
    public List<PieceGO> normalPiecesInfo = new();
    public Cell[,] cells = new Cell[0, 0];

    /// <summary>A level to play instead of the packaged one (tests and tools); read once by the set-up.</summary>
    public LoadedLevel? levelOverride;

    /// <summary>The level's tutorial is not shown (tests and tools that need the bare board); an overridden level never has one.</summary>
    public bool tutorialsOff;

    /// <summary>A hero to play instead of the player's (tests and tools); −1 for the player's.</summary>
    public int heroOverride = -1;

    // ---- managers -------------------------------------------------------------------------------------

    public GameStateManager gameStateManager = null!;
    public PiecesStateManager piecesStateManager = null!;
    public PiecesDestroyManager piecesDestroyManager = null!;
    public PiecesMovementManager piecesMovementManager = null!;
    public PiecesGenerator piecesGenerator = null!;
    public ObjectivesManager objectivesManager = null!;
    public LevelBoard? levelBoard;

    // ---- live objects -------------------------------------------------------------------------------------

    public GameObject? combinationEffect;
    public GameObject? villainPiece;
    public GameObject? upperHudObject;
    public GameObject? upperHudVillainObject;
    public UpperHUD? upperHUD;
    public UpperHUDVillain? upperHUDVillain;
    public LowerHUD? lowerHUD;
    public GameObject? levelEndBanner;

    // ---- hero and villain -----------------------------------------------------------------------------------

    public int CURRENT_HERO_ID = -1;
    public string heroName = "";
    public int CURRENT_VILLAIN_ID = -1;
    public bool HAS_VILLAIN;
    public int SUPERPOWER_PIECES_REQUIRED = 100;
    public string? CURRENT_POWER;

    // ---- statistics of the attempt -----------------------------------------------------------------------------

    public int powerups1Used, powerups2Used, powerups3Used, powerups4Used, heroPowersUsed;
    public bool booster1Used, booster2Used, booster3Used;
    public int usedMoves;
    public int retryAmount;
    public int attemptAmount;
    public float playTime;
    public long lastTime;

    // ---- flow flags ------------------------------------------------------------------------------------------------

    public float combinationEffectDelay = -1f;
    public bool needsShuffle;
    public bool levelCompleted;
    public bool levelFailed;
    public bool movesPowersCreated;
    public bool movesPowersSkipped;
    public bool hasToxicity;
    public bool toxicityPieceDestroyedOnMove;
    public bool moveUsed;
    public bool OBJECTIVES_COMPLETED;
    public bool tutorialActive;
    public bool replayingLevel;

    /// <summary>The start of this attempt took a life (not with unlimited lives nor on the first levels that play straight on).</summary>
    public bool lifeTaken;

    /// <summary>The scene switcher (or the set-up on a reload) has started the level.</summary>
    public bool levelStarted { get; private set; }

    /// <summary>The set-up has run (it runs once, at the controller's first frame or when asked).</summary>
    public bool isSetUp { get; private set; }

    /// <summary>The set-up stopped early (no level data, a display failed) and the menu was asked for.</summary>
    public bool setUpFailed { get; private set; }

    /// <summary>The intro is over and the board has been handed to the player.</summary>
    public bool introFinished { get; private set; }

    private bool startPending;

    protected override void Awake() => Singletons.Set(this);

    protected override void Start() => SetUpLevel();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Singletons.Get<GameScript>(), this)) Singletons.Set<GameScript>(null);
        reports.ReleaseHeldUploads();
        base.OnDestroy();
    }

    // ---- set-up ---------------------------------------------------------------------------------------------------

    /// <summary>The level's set-up, in the order the level relies on; runs once.</summary>
    public void SetUpLevel()
    {
        if (isSetUp) return;
        isSetUp = true;
        Singletons.Set(this);
        Analytics.LogEvent("screen_view", ("screen_name", "Game Screen"), ("screen_class", "GameScreen"));

        var pdm = PlayerDataManager.instance;
        var loadParams = LevelLoadParams.Ensure();
        CURRENT_LEVEL = loadParams.GetSelectedLevel();

        // A level that cannot be loaded is missing: back to the menu before a life or an attempt is taken.
        var data = levelOverride ?? LevelDataLoader.LoadDataFromJson(CURRENT_LEVEL, LoginManager.instance?.isFacebookLoggedIn() ?? false,
            world.Service<GameResources>().DataFolder);
        if (data is null)
        {
            FailSetUp("level " + CURRENT_LEVEL + " could not be loaded");
            return;
        }

        // The life, the attempt count and the difficulty's attempt reach the disk in one save.
        using (Prefs.Atomic())
        {
            lifeTaken = pdm is not null && !pdm.hasInfiniteLives() && !GameLoadManager.ROUTING_LEVELS;
            if (lifeTaken) pdm!.consumeLife();
            replayingLevel = pdm is not null && pdm.getLevel() != CURRENT_LEVEL;
            ChooseHeroAndCountAttempt(pdm);
        }

        booster1Used = loadParams.rocketBooster;
        booster2Used = loadParams.bombBooster;
        booster3Used = loadParams.ballBooster;

        reports.LevelStarted();

        level = data.level;
        currBoard = data.currBoard;
        columns = data.columns;
        rows = data.rows;
        specialPiecesInfo = data.specialPiecesInfo;
        normalPiecesInfo = data.normalPiecesInfo;

        var scene = boardScene ?? GameScreenBoard.Find();
        if (scene is null)
        {
            FailSetUp("the level scene has no board");
            return;
        }
        boardScene = scene;
        piecesPoolManager ??= scene.piecesPoolManager;
        orthographicCamera ??= scene.orthographicCamera;
        gameBoard ??= scene.gameBoard;
        gamePanel ??= scene.gamePanel;

        levelBoard = LevelBoard.SetUp(scene, data, CURRENT_HERO_ID, ConfigureGenerator, OnStateChangedCallback, BeforeInitialBoard, AfterInitialBoardDifficulty);
        piecesGenerator = levelBoard.piecesGenerator;
        piecesStateManager = levelBoard.piecesStateManager;
        gameStateManager = levelBoard.gameStateManager;
        piecesDestroyManager.gameStateManager = gameStateManager;
        cells = levelBoard.cells;
        geometry = levelBoard.geometry;
        boardBounds = new Rect(geometry.boundsX, geometry.boundsY, geometry.boundsWidth, geometry.boundsHeight);

        HAS_VILLAIN = piecesGenerator.hasVillain;
        hasToxicity = piecesGenerator.hasToxicity;
        CURRENT_VILLAIN_ID = piecesGenerator.CURRENT_VILLAIN_ID;
        villainPiece = piecesGenerator.villainPiece;
        SUPERPOWER_PIECES_REQUIRED = SuperpowerCost(CURRENT_HERO_ID);

        boardReady?.Invoke();
        if (setUpFailed) return;

        LinkAdjacentPowers();
        if (hasToxicity)
        {
            piecesDestroyManager.onToxicityDestroyedCallback = pos =>
            {
                int i = piecesGenerator.toxicityPiecesIndex.FindIndex(p => p[0] == pos[0] && p[1] == pos[1]);
                if (i >= 0) piecesGenerator.toxicityPiecesIndex.RemoveAt(i);
                toxicityPieceDestroyedOnMove = true;
            };
        }
        ApplyDifficulty(); // hook: dynamic difficulty (GameScript.Difficulty.cs)
        if (piecesStateManager.RecalculateAdjacentPieces(1)) piecesStateManager.ShuffleBoard(false);
        gameStateManager.PreGameState();
        levelSetUp?.Invoke();

        if (loadParams.reloading || startPending)
        {
            bool wasReloading = loadParams.reloading;
            startPending = false;
            StartLevel();
            if (wasReloading) loadParams.reloading = false;
        }
    }

    public static int SuperpowerCost(int heroId) => heroId switch
    {
        0 => GameParams.MAX_SUPERPOWER_COST,
        1 => GameParams.ZUDI_SUPERPOWER_COST,
        2 => GameParams.AMANDA_SUPERPOWER_COST,
        3 => GameParams.NOAH_SUPERPOWER_COST,
        4 => GameParams.MIKE_SUPERPOWER_COST,
        5 => GameParams.ZURED_SUPERPOWER_COST,
        6 => GameParams.MARY_SUPERPOWER_COST,
        _ => 100,
    };

    /// <summary>The hero of this run, the attempt count and the difficulty's attempt.</summary>
    private void ChooseHeroAndCountAttempt(PlayerDataManager? pdm)
    {
        CURRENT_HERO_ID = heroOverride >= 0 ? heroOverride : pdm?.getCurrHero() ?? 1;
        if (!GameParams.RELEASE_MODE && CURRENT_LEVEL == 4)
        {
            CURRENT_HERO_ID = 1;
            pdm?.setCurrHero(1);
        }
        if (CURRENT_HERO_ID < 0 || CURRENT_HERO_ID >= HERO_NAMES.Length) CURRENT_HERO_ID = 1;
        heroName = HERO_NAMES[CURRENT_HERO_ID];
        lastTime = GameClock.For(world).DeviceTicks;

        string attemptKey = string.Format(System.Globalization.CultureInfo.InvariantCulture, LEVEL_ATTEMPT_KEY, CURRENT_LEVEL);
        attemptAmount = Prefs.GetInt(attemptKey, 0) + 1;
        Prefs.SetInt(attemptKey, attemptAmount);
        Prefs.Save();
        pdm?.RegisterLevelAttempt();
        StartDifficulty(); // hook: dynamic difficulty (GameScript.Difficulty.cs)
    }

    /// <summary>The set-up stops and the menu is asked for (<paramref name="why"/> logged when given).</summary>
    public void FailSetUp(string? why)
    {
        setUpFailed = true;
        if (why is not null) world.Log.Error(why + "; back to the menu");
        world.Scenes.LoadScene(GameScenes.MenuScreen);
    }

    /// <summary>The generator's callbacks into this controller, installed before anything is built.</summary>
    private void ConfigureGenerator(PiecesGenerator g)
    {
        g.clickCallback = pieceClicked;
        g.normalPieceCallback = OnNormalPieceDestroyed;
        g.specialPieceCallback = OnSpecialPieceDestroyed;
        g.containerHitCallback = OnContainerPieceHit;
        g.villainPieceRequestCallback = RequestVillainPiece;
        g.objectivePieceCallback = PieceToObjectivesPanel;
        g.objectiveParticlesCallback = ParticlesToObjectivesPanel;
        piecesGenerator = g;
    }

    /// <summary>The objectives and the movement, analysis and destroy managers exist before the initial board is built.</summary>
    private void BeforeInitialBoard(PiecesGenerator g, PiecesPoolManager pool)
    {
        var board = levelBoardCells(g);
        objectivesManager = new ObjectivesManager();
        objectivesManager.Init(soulParticles, level, ObjectivesCompletedCallback, UpdateHudCounter, UpdateHudCounter, OnStopEmissionRequested,
            normalPiecesInfo, specialPiecesInfo);
        piecesMovementManager = new PiecesMovementManager(OnShuffleFinishedCallback, OnSkyFallingFinishedCallback, OnFallingBegin, null);
        var analysis = g.piecesStateManager!;
        analysis.Init(board, piecesMovementManager, OnRequestNormalPieceChange);
        analysis.shuffleSoundCallback = () => GameScreenAudioManager.instance?.shuffle();
        piecesStateManager = analysis;
        piecesDestroyManager = new PiecesDestroyManager(board, analysis, piecesMovementManager, objectivesManager, OnVillainPieceDestroyed, null);
        piecesDestroyManager.patternFiredCallback = OnPatternFired;
        piecesMovementManager.SetStateManager(analysis);
        cells = board;
        BeforeInitialBoardDifficulty(g, pool, analysis); // hook: dynamic difficulty (GameScript.Difficulty.cs)
    }

    private static Cell[,] levelBoardCells(PiecesGenerator g) => g.cells ?? throw new InvalidOperationException("the generator has no cells");

    // ---- camera and board geometry ---------------------------------------------------------------------------

    /// <summary>Fits the camera to the screen and places the board between the displays (one cell is one world unit).</summary>
    public void RecalculateCameraSize()
    {
        var (w, h) = LevelBoard.ScreenSize(world);
        geometry = BoardGeometry.Compute(w, h, GameParams.TABLET_LAYOUT, columns, rows);
        if (orthographicCamera is not null) orthographicCamera.orthographicSize = geometry.orthographicSize;
        boardBounds = new Rect(geometry.boundsX, geometry.boundsY, geometry.boundsWidth, geometry.boundsHeight);
    }

    /// <summary>Every power piece shows whether it touches another one it would combine with.</summary>
    public void LinkAdjacentPowers()
    {
        int W = cells.GetLength(0), H = cells.GetLength(1);
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                var p = PiecesStateManager.SpecialPieceOf(cells[x, y]);
                if (p is not null && p.isClickable) p.SetCombinable(piecesStateManager.GetAdjacentPowerCounter(p) > 0);
            }
        }
    }

    /// <summary>The generator asks for the villain's object while it builds the villain's cell.</summary>
    public void RequestVillainPiece()
    {
        villainPiece = world.Templates.Instantiate(PieceTemplates.VILLAIN_TEMPLATE, gameBoard?.transform, active: false);
        if (piecesGenerator is not null) piecesGenerator.villainPiece = villainPiece;
    }

    public void OnStopEmissionRequested(string specialPieceId)
    {
        foreach (var p in piecesGenerator.containerPieces)
            if (p.specialPieceId == specialPieceId) p.StopEmission();
    }

    // ---- start of play and the intro ---------------------------------------------------------------------------------

    /// <summary>The level scene shows: the opening, then the intro (at once on a reload or behind a static loading screen).</summary>
    public void StartLevel()
    {
        if (!isSetUp)
        {
            // The switcher can reveal the scene before the controller's first frame: start right after the set-up.
            startPending = true;
            SetUpLevel();
            return;
        }
        if (levelStarted || setUpFailed) return;
        levelStarted = true;
        ManagerTrace.Call("GameScript.StartLevel()");
        opening?.Invoke();
    }

    /// <summary>The intro is over (or there was none): the boosters go on the board and the player, or the tutorial, takes it.</summary>
    public void IntroFinished()
    {
        if (IsDestroyed || introFinished) return;
        introFinished = true;
        introEnded?.Invoke();
        AddBoosters();
        piecesStateManager.RecalculateAdjacentPieces(1);
        if (!tutorialsOff && levelOverride is null && LevelLoadParams.instance is { } p && p.HasTutorial())
        {
            tutorialActive = true;
            tutorialStarts?.Invoke();
        }
        else gameStateManager.InactiveState();
    }

    // ---- the state-changed handler and the per-frame work ------------------------------------------------------------

    public void OnStateChangedCallback(int state)
    {
        if (superpowers.HoldSuperPowerState(state)) return;
        var label = GameStateManager.DebugLabel(state);
        if (label is not null && stateLabel is not null) stateLabel.text = label;
        // The level screen's flows open the win sequence and the out-of-moves offer on the first report of each.
        stateChanged?.Invoke(state);
        if (state == GameStateManager.LEVEL_COMPLETED) levelCompleted = true;
        else if (state == GameStateManager.LEVEL_FAILED) levelFailed = true;
        bool open = gameStateManager is not null && !gameStateManager.HudClickLocked();
        if (HAS_VILLAIN) upperHUDVillain?.SetInteractable(open);
        else upperHUD?.SetInteractable(open);
        lowerHUD?.SetInteractable(open);
    }

    protected override void Update()
    {
        if (!isSetUp || setUpFailed || gameStateManager is null) return;
        float dt = world.Time.deltaTime;
        if (Input.GetKeyDown(Key.S) && !GameParams.RELEASE_MODE)
        {
            world.Log.Info("shuffling");
            gameStateManager.ShufflingPieces();
            piecesStateManager.ShuffleBoard(true);
        }
        piecesStateManager?.Update(dt);
        piecesDestroyManager?.Update(dt);
        piecesMovementManager?.Update(dt);

        if (combinationEffectDelay > 0f)
        {
            combinationEffectDelay -= dt;
            if (BoardTime.IsUp(combinationEffectDelay))
            {
                combinationEffectDelay = 0f;
                if (combinationEffect is not null && combinationEffect) combinationEffect.SetActive(true);
            }
        }
        else if (combinationEffectDelay == 0f && combinationEffect is not null && combinationEffect && combinationEffect.activeSelf)
        {
            var ps = combinationEffect.transform.childCount > 0 ? combinationEffect.transform.GetChild(0).gameObject.GetComponent<ParticleSystem>() : null;
            if (ps is null || !ps.isPlaying)
            {
                combinationEffectDelay = -1f;
                DestroyImmediate(combinationEffect);
                combinationEffect = null;
            }
        }
    }

    /// <summary>The level's logic has nothing pending: no hold, fall, drop, shuffle, queued hit, merge or flight of a piece.</summary>
    public bool IsBoardSettled()
    {
        if (!isSetUp || setUpFailed) return false;
        if (!piecesMovementManager.IsIdle || !piecesDestroyManager.IsIdle || piecesStateManager.ShufflePending) return false;
        int W = cells.GetLength(0), H = cells.GetLength(1);
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                var c = cells[x, y];
                foreach (var go in (ReadOnlySpan<GameObject?>)[c.normalPieceGO, c.specialPieceGO])
                {
                    var p = go?.GetComponent<Piece>();
                    if (p is null) continue;
                    if (p.state != Piece.STATE_IDLE || p.DelayedDestroyPending || DOTween.IsTweening(p.transform)) return false;
                }
            }
        }
        return true;
    }

    /// <summary>Focus is back: time spent away does not count as play time.</summary>
    public void OnApplicationFocus(bool focused)
    {
        if (focused) lastTime = GameClock.For(world).DeviceTicks;
    }

    /// <summary>Leaves the level for the menu (the settings' leave button).</summary>
    public void OnBack() => GameLoadManager.instance?.ReturnToMainScreen();
}
