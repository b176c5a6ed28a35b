using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Board;

/// <summary>
/// Hero superpowers: each hero's targeting and the hand-over to the hero's animator, and the two
/// callbacks that give the board back. From the firing until the animator's end the level stays in
/// SUPER_POWER: a move cycle that one of the hero's strikes sets off must not open the board while
/// the hero is still on screen.
/// </summary>
public sealed class HeroSuperpowers
{
    public const int RANDOM_DRAW_BOUND = 500;
    public const float SUPERPOWER_OBJECT_HIDE = 0.5f;

    private readonly GameScript gs;

    public HeroSuperpowers(GameScript controller) => gs = controller;

    /// <summary>The hero's superpower object while the controller holds one.</summary>
    public GameObject? superPower;

    /// <summary>From the firing until the animator's end: board taps are refused and the state is held.</summary>
    public bool active { get; private set; }

    /// <summary>The targets of the last firing (tests and tools read them).</summary>
    public readonly List<Cell> lastTargets = new();

    private World world => gs.world;
    private Cell[,] cells => gs.cells;
    private int columns => gs.columns;
    private int rows => gs.rows;
    private PiecesGenerator piecesGenerator => gs.piecesGenerator;
    private PiecesStateManager piecesStateManager => gs.piecesStateManager;
    private PiecesDestroyManager piecesDestroyManager => gs.piecesDestroyManager;
    private PiecesMovementManager piecesMovementManager => gs.piecesMovementManager;
    private static void Hide(GameObject? go) => GameScript.Hide(go);

    // ---- firing -------------------------------------------------------------------------------------------------

    private static int CountNormalPieces(Cell[,] cells)
    {
        int n = 0;
        foreach (var c in cells)
            if (PiecesStateManager.NormalPieceOf(c) is not null) n++;
        return n;
    }

    /// <summary>Fires the hero's superpower: targets, the animator and the SUPER_POWER state.</summary>
    public void TriggerSuperPower(int powerID)
    {
        if (active || powerID is < 0 or > 6) return;
        // Max needs two normal pieces and Noah a centre: without them the power is kept for later.
        if (powerID == 0 && CountNormalPieces(cells) < 2)
        {
            world.Log.Info("superpower kept: fewer than two normal pieces for Max");
            return;
        }
        Piece? noahCentre = null;
        if (powerID == 3)
        {
            noahCentre = NoahTarget();
            if (noahCentre is null)
            {
                world.Log.Info("superpower kept: no centre piece for Noah");
                return;
            }
        }

        GameScreenAudioManager.instance?.superPower(powerID);
        gs.heroPowersUsed++;
        PlayerTasksManager.instance?.superpowerUsed(powerID);
        SuperpowerTemplates.Ensure(world.Templates);
        if (superPower is null || !superPower) superPower = world.Templates.Instantiate(SuperpowerTemplates.PathOf(powerID), null, active: false);
        active = true;
        lastTargets.Clear();
        var go = superPower;

        switch (powerID)
        {
            case 0:
            {
                SuperPowerBegin(stopTasks: true);
                var (cellsAt, pieces, targets, screen) = MaxTargets();
                lastTargets.AddRange(targets);
                go.GetComponent<MaxSuperpowerAnimator>()!.Init(cellsAt, pieces, targets, screen, OnHeroDisappear, OnSuperPowerFinished);
                break;
            }
            case 1:
            {
                var targets = ZudiTargets();
                lastTargets.AddRange(targets);
                SuperPowerBegin(stopTasks: true);
                go.GetComponent<ZudiSuperpowerAnimator>()!.Init(OnHeroDisappear, OnSuperPowerFinished, targets, piecesDestroyManager);
                break;
            }
            case 2:
            {
                var targets = AmandaTargets();
                lastTargets.AddRange(targets);
                SuperPowerBegin(stopTasks: true);
                go.GetComponent<AmandaSuperpowerAnimator>()!.Init(OnHeroDisappear, OnSuperPowerFinished, targets);
                break;
            }
            case 3:
            {
                gs.TopDisplayInUse?.UpdateSortingOrder(3);
                gs.lowerHUD?.UpdateSortingOrder(0);
                var centre = noahCentre!;
                lastTargets.Add(cells[centre.posX, centre.posY]);
                SuperPowerBegin(stopTasks: false);
                var at = centre.transform.position;
                go.GetComponent<NoahSuperPower>()!.Init(new Vector2(at.X, at.Y), () =>
                {
                    piecesDestroyManager.NoahDestroy(centre);
                    gs.ShakeGamePanel();
                }, OnHeroDisappear, OnSuperPowerFinished);
                break;
            }
            case 4:
            {
                int colour = gs.piecesPoolManager?.RandomPieceIndex() ?? 0;
                var (targets, pieces) = MikeTargets(colour);
                lastTargets.AddRange(targets);
                SuperPowerBegin(stopTasks: false);
                go.GetComponent<MikeSuperpowerAnimator>()!.Init(colour, OnHeroDisappear, OnSuperPowerFinished, targets, pieces);
                break;
            }
            case 5:
            {
                SuperPowerBegin(stopTasks: true);
                var label = gs.TopDisplayInUse?.MovementsSuperpower() ?? Vector3.Zero;
                go.GetComponent<ZuredSuperpowerAnimator>()!.Init(GameParams.ZURED_SUPERPOWER_MOVES, label, () =>
                {
                    gs.TopDisplayInUse?.MovesAdded(1);
                    gs.level.moves += 1;
                }, OnHeroDisappear, OnSuperPowerFinished);
                break;
            }
            default:
            {
                SuperPowerBegin(stopTasks: true);
                var pieces = new List<Piece>();
                for (int x = 0; x < columns; x++)
                    for (int y = 0; y < rows; y++)
                        if (PiecesStateManager.NormalPieceOf(cells[x, y]) is { } p) pieces.Add(p);
                go.GetComponent<MarySuperpowerAnimator>()!.Init(pieces, () => piecesStateManager.ShuffleBoard(false), OnHeroDisappear, OnSuperPowerFinished);
                break;
            }
        }
        gs.gameStateManager.SuperPower();
        gs.SuperPowerTriggered(powerID);
    }

    /// <summary>The bars take the superpower's layers, the top bar's countdown goes back to the full cost, the object shows.</summary>
    private void SuperPowerBegin(bool stopTasks)
    {
        if (stopTasks) gs.StopTasksForSuperPower();
        var top = gs.TopDisplayInUse;
        if (stopTasks) top?.UpdateSortingOrder(GameParams.UPPERHUD_SORTING_ORDER_ON_SUPERPOWER);
        else world.Scheduler.Delay(0.4f, () => gs.TopDisplayInUse?.UpdateSortingOrder(GameParams.UPPERHUD_SORTING_ORDER_ON_SUPERPOWER), gs);
        top?.superPowerBegin();
        gs.lowerHUD?.UpdateSortingOrder(GameParams.LOWERHUD_SORTING_ORDER_ON_SUPERPOWER);
        gs.lowerHUD?.activateSuperpowerOverlay();
        superPower?.SetActive(true);
    }

    // ---- targets -----------------------------------------------------------------------------------------------

    /// <summary>Max: two random normal pieces; the first gets a rocket, the second a bomb.</summary>
    private (List<int[]> cellsAt, List<GameObject> pieces, List<Cell> targets, List<float[]> screen) MaxTargets()
    {
        var list = new List<int[]>();
        for (int x = 0; x < columns; x++)
            for (int y = 0; y < rows; y++)
                if (PiecesStateManager.NormalPieceOf(cells[x, y]) is not null) list.Add(new[] { x, y });
        var keys = new Dictionary<int[], float>(ReferenceEqualityComparer.Instance);
        foreach (var e in list) keys[e] = RulesRandom.value;
        StableSort.Sort(list, (a, b) => keys[a].CompareTo(keys[b]));
        var cellsAt = list.Take(2).ToList();
        var pieces = new List<GameObject>();
        var rocket = piecesGenerator.GetRocketBooster();
        var bomb = piecesGenerator.GetBombBooster();
        if (rocket is not null) pieces.Add(rocket);
        if (bomb is not null) pieces.Add(bomb);
        var targets = cellsAt.Select(c => cells[c[0], c[1]]).ToList();
        var screen = targets.Select(c => new[] { c.screenPosX, c.screenPosY }).ToList();
        return (cellsAt, pieces, targets, screen);
    }

    /// <summary>
    /// Zudi: cells drawn over the whole grid until 12 are counted (one draw can count twice) or 500
    /// draws; a reference cell counts its anchor, a villain's only once per firing.
    /// </summary>
    public List<Cell> ZudiTargets()
    {
        var targets = new List<Cell>();
        bool villainTaken = false;
        int W = columns, H = rows;
        for (int draw = 0; draw < RANDOM_DRAW_BOUND && targets.Count < GameParams.ZUDI_SUPERPOWER_PIECES; draw++)
        {
            var c = cells[RulesRandom.Range(0, W), RulesRandom.Range(0, H)];
            if (!c.active || targets.Contains(c)) continue;
            if (PiecesStateManager.NormalPieceOf(c) is not null) targets.Add(c);
            if (PiecesStateManager.SpecialPieceOf(c) is { isDestroyable: true, isClickable: false }) targets.Add(c);
            if (c.referenceCell && piecesStateManager.FindSpecialPiece(c) is { } anchor)
            {
                var anchorCell = cells[anchor.posX, anchor.posY];
                if (anchor.isVillain)
                {
                    if (villainTaken) continue;
                    villainTaken = true;
                }
                targets.Add(anchorCell);
            }
        }
        return targets;
    }

    /// <summary>Amanda: every normal piece of one colour drawn by the level's weights; drawn again while fewer than two, up to 500 draws.</summary>
    public List<Cell> AmandaTargets()
    {
        var targets = new List<Cell>();
        for (int draw = 0; draw < RANDOM_DRAW_BOUND; draw++)
        {
            int colour = gs.piecesPoolManager?.RandomPieceIndex() ?? 0;
            targets.Clear();
            for (int x = 0; x < columns; x++)
                for (int y = 0; y < rows; y++)
                    if (PiecesStateManager.NormalPieceOf(cells[x, y]) is { } p && p.normalPieceId == colour) targets.Add(cells[x, y]);
            if (targets.Count >= 2) break;
        }
        return targets;
    }

    /// <summary>Noah: an interior cell whose normal piece, or destroyable or villain special piece, is the centre; up to 500 draws.</summary>
    public Piece? NoahTarget()
    {
        int W = columns, H = rows;
        if (W < 3 || H < 3) return null;
        for (int draw = 0; draw < RANDOM_DRAW_BOUND; draw++)
        {
            var c = cells[RulesRandom.Range(1, W - 1), RulesRandom.Range(1, H - 1)];
            Piece? centre = PiecesStateManager.NormalPieceOf(c);
            var special = c.referenceCell ? piecesStateManager.FindSpecialPiece(c) : PiecesStateManager.SpecialPieceOf(c);
            if (special is not null && (special.isDestroyable || special.isVillain)) centre = special;
            if (centre is not null) return centre;
        }
        return null;
    }

    /// <summary>
    /// Mike: up to ten cells whose normal piece has another colour, each with a new piece of the
    /// drawn colour. The new pieces stay active while they wait out of sight: a pooled object that
    /// is inactive counts as free, and the pool would hand the same one out for every cell.
    /// </summary>
    public (List<Cell> targets, List<GameObject> pieces) MikeTargets(int colour)
    {
        var targets = new List<Cell>();
        var pieces = new List<GameObject>();
        int W = columns, H = rows;
        for (int draw = 0; draw < RANDOM_DRAW_BOUND && targets.Count < GameParams.MIKE_SUPERPOWER_PIECES; draw++)
        {
            int x = RulesRandom.Range(0, W), y = RulesRandom.Range(0, H);
            var c = cells[x, y];
            if (PiecesStateManager.NormalPieceOf(c) is not { } old || old.normalPieceId == colour || targets.Contains(c)) continue;
            var go = piecesGenerator.GetPieceFromPool(colour);
            var p = go?.GetComponent<Piece>();
            if (go is null || p is null) continue;
            go.SetActive(true);
            PieceVisibility.Hide(go);
            p.posX = x;
            p.posY = y;
            go.transform.position = new Vector3(c.screenPosX, c.screenPosY, rows + 104 - y);
            p.SetTouchCallback(gs.pieceClicked);
            p.SetDestroyCallback(gs.OnNormalPieceDestroyed);
            targets.Add(c);
            pieces.Add(go);
        }
        return (targets, pieces);
    }

    // ---- the end -------------------------------------------------------------------------------------------------

    public void OnHeroDisappear()
    {
        if (gs.CURRENT_HERO_ID == 2)
        {
            piecesMovementManager.Wait(0f);
            piecesStateManager.RecalculateAdjacentPieces(1);
        }
        gs.TopDisplayInUse?.UpdateSortingOrder(GameParams.UPPERHUD_SORTING_ORDER_IDLE);
        gs.TopDisplayInUse?.superpowerEnded();
        gs.lowerHUD?.deactivateSuperpowerOverlay();
    }

    public void OnSuperPowerFinished()
    {
        active = false;
        var go = superPower;
        switch (gs.CURRENT_HERO_ID)
        {
            case 0:
                piecesMovementManager.Wait(GameParams.FALLING_DELAY_AFTER_SUPERPOWER);
                world.Scheduler.Delay(SUPERPOWER_OBJECT_HIDE, () =>
                {
                    if (go is not null && go) go.SetActive(false);
                }, gs);
                break;
            case 1:
                piecesMovementManager.Wait(GameParams.FALLING_DELAY_AFTER_SUPERPOWER);
                piecesStateManager.RecalculateAdjacentPieces(1);
                ForgetSuperPower();
                world.Scheduler.Delay(SUPERPOWER_OBJECT_HIDE, () =>
                {
                    go?.GetComponent<ZudiSuperpowerAnimator>()?.DestroyParticles();
                    Hide(go);
                }, gs);
                break;
            case 2:
                ForgetSuperPower();
                if (go is not null && go) EngineObject.Destroy(go, 1f);
                break;
            case 3:
            case 4:
                piecesMovementManager.Wait(GameParams.FALLING_DELAY_AFTER_SUPERPOWER);
                piecesStateManager.RecalculateAdjacentPieces(1);
                ForgetSuperPower();
                world.Scheduler.Delay(SUPERPOWER_OBJECT_HIDE, () => Hide(go), gs);
                break;
            case 5:
                piecesMovementManager.Wait(GameParams.FALLING_DELAY_AFTER_SUPERPOWER);
                gs.TopDisplayInUse?.MovementsSuperpowerFinished();
                ForgetSuperPower();
                world.Scheduler.Delay(SUPERPOWER_OBJECT_HIDE, () => Hide(go), gs);
                break;
            default:
                piecesMovementManager.Wait(GameParams.FALLING_DELAY_AFTER_SUPERPOWER);
                ForgetSuperPower();
                world.Scheduler.Delay(SUPERPOWER_OBJECT_HIDE, () => Hide(go), gs);
                break;
        }
        // With nothing left to move (Amanda's fall has already settled) the board opens here.
        if (gs.CURRENT_HERO_ID == 2 && piecesMovementManager.IsIdle && gs.gameStateManager.GetCurrentState() == GameStateManager.SUPER_POWER)
            gs.gameStateManager.InactiveState();
    }

    /// <summary>A destroyed superpower object is made anew at the next firing; Max's is only hidden and kept.</summary>
    private void ForgetSuperPower() => superPower = null;

    /// <summary>
    /// Hook of the state-changed handler: while the hero's timeline runs, a move cycle set off by
    /// the power's strikes must not open the board (its falling or idle state is turned back into
    /// SUPER_POWER). True when the change was taken back.
    /// </summary>
    public bool HoldSuperPowerState(int state)
    {
        if (!active || gs.gameStateManager is null) return false;
        if (state is not (GameStateManager.IN_GAME or GameStateManager.FALLING_PIECES)) return false;
        gs.gameStateManager.SuperPower();
        return true;
    }
}
