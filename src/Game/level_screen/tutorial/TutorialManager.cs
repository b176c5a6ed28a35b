/*
 * Connects a level's tutorial script to the board. Init makes the template and plugs in the two
 * board callbacks, the setters pass on the level's own callbacks, and BuildPopup starts the steps.
 * The setters belong between those two: before Init there is no script to receive them, and the
 * script raises some as it starts. While a step runs, the script calls RequestPiecesCallback to
 * lift and mark its cells. TutorialAction and NextAction lower those pieces, kept in one shared
 * list, before they pass control to the script.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The in-level tutorial driver: it makes the level's tutorial template, hands it the board, and
/// answers the step machine's requests by turning a step's cells into board pieces. It lifts them
/// above the dimming, marks the ones that may be tapped, masks column tops, places the hand and the
/// popup, and puts the pieces back when the step ends.
/// </summary>
public sealed class TutorialManager : BaseBehaviour
{
    public const string TEMPLATE_FOLDER = "Tutorials Prefabs/Level ";
    /// <summary>
    /// Start value for the popup's bound in RequestPiecesCallback: -10 when the highest cell is
    /// wanted, 10 when the lowest is. A cell's screenPosY has to lie between the two, or the start
    /// value wins.
    /// </summary>
    public const float NO_BOUND = 10f;

    public Cell[,]? cells;
    public List<Piece> tutorialPiecesPosition = new();
    public GameObject? tutorialPopUp;
    public TutorialScript? tutorialScript;
    public int level;
    public Piece? generatedPiece;

    /// <summary>What the autoplayer presses to follow a step: the armed powerup or the superpower button (set by the level controller).</summary>
    public GameObject? powerupButton, superpowerButton;

    /// <summary>
    /// Level 3 gives "Tutorials Prefabs/Level 3 Tutorial". The name is a lookup key, so the number
    /// is written the same way in any culture.
    /// </summary>
    public static string TemplatePath(int level) => TEMPLATE_FOLDER + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Tutorial";

    public void Init(int level, Cell[,] cells)
    {
        this.level = level;
        this.cells = cells;
        TutorialTemplates.Ensure(world.Templates);
        var path = TemplatePath(level);
        if (!world.Templates.Has(path))
        {
            world.Log.Error($"tutorial template '{path}' is missing; the level plays without its tutorial");
            return;
        }
        // Made without a parent, so it doesn't go away with this object; OnDestroy destroys it.
        tutorialPopUp = world.Templates.Instantiate(path, null, active: true);
        tutorialScript = tutorialPopUp.GetComponent<TutorialScript>();
        if (tutorialScript is null) return;
        tutorialScript.requestPieceCallback = RequestPiecesCallback;
        tutorialScript.handScreenPositionCallback = GetPieceScreenPosition;
    }

    public void SetFinishedCallback(Action a)
    {
        // Kept here as well, because without a script With drops the callback and BuildPopup has
        // to raise it itself.
        finishedHook = a;
        With(s => s.finishedCallback = a);
    }

    public void SetVillainTutorialCallback(Action a) => With(s => s.villainTutorialCallback = a);
    public void SetSuperpowerTutorialFinishedCallback(Action a) => With(s => s.superpowerTutorialFinishedCallback = a);
    public void SetButtonCallback(Action a) => With(s => s.buttonCallback = a);
    public void setPopupTutorialCallback(Action a) => With(s => s.popupTutorialCallback = a);
    public void setPieceTutorialCallback(Action a) => With(s => s.pieceTutorialCallback = a);
    public void SetObjectivesTutorialCallback(Action a) => With(s => s.objectivesTutorialCallback = a);
    public void SetSuperpowerTutorialCallback(Action a) => With(s => s.superpowerTutorialCallback = a);
    public void SetSuperpowerButtonTutorialCallback(Action a) => With(s => s.superpowerButtonTutorialCallback = a);
    public void SetPowerupTutorialCallback(Action<int> a) => With(s => s.powerupTutorialCallback = a);

    private Action? finishedHook;

    private void With(Action<TutorialScript> set)
    {
        if (tutorialScript is not null) set(tutorialScript);
    }

    /// <summary>Starts the steps. Without a template the tutorial is over at once, so the board opens.</summary>
    public void BuildPopup()
    {
        if (tutorialScript is null)
        {
            finishedHook?.Invoke();
            return;
        }
        tutorialScript.Init(level);
    }

    /// <summary>The player did what the step asked.</summary>
    public void TutorialAction()
    {
        RestorePieces();
        tutorialScript?.TutorialAction();
    }

    /// <summary>The board has settled after the player's move: the next step.</summary>
    public void NextAction()
    {
        // The old pieces go back first: Build may lift new ones into the same list, and restoring
        // afterwards would lower those too.
        RestorePieces();
        tutorialScript?.Build();
    }

    /// <summary>
    /// The player's move may have destroyed a lifted piece, so each is tested for being alive as
    /// well as for null. The list is emptied so that no piece is lowered twice.
    /// </summary>
    public void RestorePieces()
    {
        foreach (var p in tutorialPiecesPosition)
            if (p is not null && p) p.TutorialSortingOrder(false);
        tutorialPiecesPosition.Clear();
    }

    /// <summary>
    /// Build raises generatedPieceRequested for a step that saves its piece. The first piece
    /// reported after that is kept and the flag drops, so later ones are ignored. The cell is read
    /// from the piece itself when it is needed, so the piece may move in between.
    /// </summary>
    public void SetGeneratedPiece(Piece piece, int posX, int posY)
    {
        if (tutorialScript is null || !tutorialScript.generatedPieceRequested) return;
        generatedPiece = piece;
        tutorialScript.generatedPieceRequested = false;
    }

    public bool HasPendingSuperpowerTutorial() => tutorialScript?.HasPendingSuperpowerTutorial() ?? false;

    public void BuildSuperpowerPopup() => tutorialScript?.BuildSuperpowerPopup();

    public void SetPointerPosition(float x, float y, float z) => tutorialScript?.SetPointerPosition(new Vector3(x, y, z));

    public void SuperpowerPanelPosition(float x, float y, float z) => tutorialScript?.setSuperpowerArrowPosition(new Vector3(x, y, z));

    public void ObjectivesPanelPosition(float x, float y, float z) => tutorialScript?.SetObjectivesArrowPosition(new Vector3(x, y, z));

    public void SetSuperpowerButtonTutorialPosition(float x, float y, float z)
    {
        if (tutorialScript is not null) tutorialScript.superpowerButtonPosition = new Vector3(x, y, z);
    }

    // ---- mapping a step onto the board --------------------------------------------------------------------

    private static Piece? PieceOf(Cell c) => PiecesStateManager.NormalPieceOf(c) ?? PiecesStateManager.SpecialPieceOf(c);

    /// <summary>
    /// Gives null outside the board as well as for a cell without a piece, so a step's cells that
    /// don't fit the board are skipped.
    /// </summary>
    private Piece? PieceAt(int x, int y)
    {
        if (cells is null || x < 0 || y < 0 || x >= cells.GetLength(0) || y >= cells.GetLength(1)) return null;
        return PieceOf(cells[x, y]);
    }

    /// <summary>
    /// Records the piece for RestorePieces. A piece that isn't tappable is shown above the dimming
    /// but doesn't get the flag that NextPress looks for.
    /// </summary>
    private void Lift(Piece p, bool tappable)
    {
        if (tappable) p.isTutorialPiece = true;
        p.TutorialSortingOrder(true);
        tutorialPiecesPosition.Add(p);
    }

    /// <summary>Maps the step being shown onto the board.</summary>
    public void RequestPiecesCallback(TutorialStep step)
    {
        var script = tutorialScript;
        if (script is null || cells is null) return;
        bool top = step.popupPosition == TutorialStep.PopupPosition.Top;
        // The popup has to clear the counted cells, so a top popup needs the highest screenPosY
        // and any other the lowest. Cells at 1.2 and 2.4 give 2.4 for top and 1.2 for bottom. When
        // no cell is counted, the start value is passed on.
        float bound = top ? -NO_BOUND : NO_BOUND;
        void Count(int x, int y)
        {
            float cy = cells[x, y].screenPosY;
            bound = top ? Math.Max(bound, cy) : Math.Min(bound, cy);
        }
        void Place()
        {
            if (step.popupPosition != TutorialStep.PopupPosition.Center) script.SetPopupPosition(bound, step.popupPosition);
        }
        int W = cells.GetLength(0), H = cells.GetLength(1);
        switch (step)
        {
            case PiecesTutorial pieces when pieces.Pointer.clickOnGeneratedPiece:
            {
                // Takes the saved piece and clears the field, so it serves one step. Its cell goes
                // to the script now because Build places the hand from generatedPiecePosition
                // right after this call.
                var g = generatedPiece;
                generatedPiece = null;
                if (g is not null && g)
                {
                    script.generatedPiecePosition = new[] { g.posX, g.posY };
                    if (PieceAt(g.posX, g.posY) is { } p)
                    {
                        Lift(p, true);
                        Count(g.posX, g.posY);
                    }
                }
                Place();
                break;
            }
            case PiecesTutorial pieces:
            {
                // Holds the highest listed row of each column: cells (3, 2) and (3, 4) leave (3,
                // 4).
                var columns = new List<(int column, int row)>();
                foreach (var tp in pieces.tutorialPieces)
                {
                    int i = columns.FindIndex(c => c.column == tp.posX);
                    if (i < 0) columns.Add((tp.posX, tp.posY));
                    else columns[i] = (tp.posX, Math.Max(columns[i].row, tp.posY));
                    if (PieceAt(tp.posX, tp.posY) is { } p)
                    {
                        Lift(p, tp.clickablePiece);
                        Count(tp.posX, tp.posY);
                    }
                }
                // Masks just the top listed piece of a column, and not one in the last row, which
                // has no row after it.
                foreach (var (column, row) in columns)
                    if (row < H - 1 && PieceAt(column, row) is { } top1) top1.TutorialMask();
                Place();
                break;
            }
            case GravityPieceTutorial gravity:
                foreach (var tp in gravity.tutorialPieces)
                {
                    if (PieceAt(tp.posX, tp.posY) is not { } p) continue;
                    script.CreateNewArrow(p.transform.position, TutorialScript.ARROW_LEFT, false);
                    Lift(p, tp.clickablePiece);
                    Count(tp.posX, tp.posY);
                }
                Place();
                break;
            case HammerPowerupTutorial hammer:
                if (PieceAt(hammer.posX, hammer.posY) is { } target)
                {
                    target.isTutorialPiece = true;
                    script.MovePointerTo(target.transform.position);
                    target.TutorialSortingOrder(true);
                    target.TutorialMask();
                    tutorialPiecesPosition.Add(target);
                    Count(hammer.posX, hammer.posY);
                }
                Place();
                break;
            case ShurikenPowerupTutorial shuriken:
            {
                // Walks the row from column 0 and skips empty cells. The hand goes to the first
                // piece found, so with columns 0 and 1 empty it lands on column 2.
                bool first = true;
                for (int x = 0; x < W; x++)
                {
                    if (PieceAt(x, shuriken.rowPosition) is not { } p) continue;
                    Lift(p, true);
                    Count(x, shuriken.rowPosition);
                    if (first) script.MovePointerTo(p.transform.position);
                    first = false;
                }
                Place();
                break;
            }
            case AnvilPowerupTutorial anvil:
            {
                // Same walk along a column from row 0, so the hand goes to the piece with the
                // lowest row index.
                bool first = true;
                for (int y = 0; y < H; y++)
                {
                    if (PieceAt(anvil.columnPosition, y) is not { } p) continue;
                    Lift(p, true);
                    Count(anvil.columnPosition, y);
                    if (first) script.MovePointerTo(p.transform.position);
                    first = false;
                }
                Place();
                break;
            }
            case BatteryPowerupTutorial:
                // The zero point selects NO_POINTER, so the hand that FadeOut hid stays hidden. No
                // cell is counted here, and the popup keeps its place.
                script.SetPointerPosition(Vector3.Zero);
                for (int x = 0; x < W; x++)
                    for (int y = 0; y < H; y++)
                        if (PieceAt(x, y) is { } p) Lift(p, true);
                break;
        }
    }

    /// <summary>Puts the hand on the centre of cell (column, row).</summary>
    public void GetPieceScreenPosition(int column, int row)
    {
        // Works from the cell and not from a piece, so the hand can also go to an empty cell.
        // Outside the board it stays where it is.
        if (cells is null || column < 0 || row < 0 || column >= cells.GetLength(0) || row >= cells.GetLength(1)) return;
        var c = cells[column, row];
        tutorialScript?.MovePointerTo(new Vector3(c.screenPosX, c.screenPosY, 0));
    }

    /// <summary>
    /// Where the autoplayer presses to follow the step: a tappable lifted piece's cell is returned as
    /// <paramref name="cell"/>; a button to press as the object. Null and no cell while nothing waits.
    /// </summary>
    public GameObject? NextPress(out (int x, int y)? cell)
    {
        cell = null;
        var s = tutorialScript;
        if (s is null || !s.gameObject.activeInHierarchy) return null;
        // Comes before the pieces, because a powerup step lifts none until its button has been
        // pressed.
        if (s.pendingPowerupTutorial) return powerupButton;
        foreach (var p in tutorialPiecesPosition)
        {
            if (p is null || !p || !p.isTutorialPiece) continue;
            cell = (p.posX, p.posY);
            return null;
        }
        // A superpower step is pending before it is shown. For one at index 2, currentStep is 2
        // while it waits and 3 once BuildSuperpowerPopup has shown it, so the button is returned
        // only from then on.
        if (s.pendingSuperpowerTutorial && s.tutorialStep is SuperpowerTutorial sp && s.currentStep > s.tutorialSteps.IndexOf(sp)) return superpowerButton;
        if (s.button is { activeSelf: true } b && s.tutorialStep is ObjectivesTutorial or VillainTutorial) return b;
        return null;
    }

    protected override void OnDestroy()
    {
        if (tutorialPopUp is not null && tutorialPopUp) Destroy(tutorialPopUp);
        base.OnDestroy();
    }
}
