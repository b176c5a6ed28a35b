/*
 * Connects the level to its TutorialManager in both directions. Controller events are passed to
 * the manager as tutorial steps, and the manager's callbacks change the game state and raise or
 * lower display elements. BuildTutorial makes the manager when the controller starts a tutorial;
 * until then the script is null and the forwarded events do nothing. TutorialFinishedHook ends the
 * tutorial and destroys the manager after a short delay.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The in-level tutorial hooks: each moves the state machine into the step's tutorial state, lifts
/// the display element the step points at, or hands the tutorial that element's position.
/// </summary>
public sealed class LevelTutorial : LevelFlow
{
    public const float TUTORIAL_DESTROY_DELAY = 0.3f;
    public const float SUPERPOWER_TUTORIAL_END_DELAY = 0.5f;

    public GameObject? tutorialManager;
    public TutorialManager? tutorialManagerScript;

    protected override void Awake()
    {
        gs.tutorialStarts += BuildTutorial;
        gs.tutorialActionTaken += () => tutorialManagerScript?.TutorialAction();
        gs.tutorialCycleEnded += () => tutorialManagerScript?.NextAction();
        gs.tutorialPieceMade += (piece, x, y) => tutorialManagerScript?.SetGeneratedPiece(piece, x, y);
        gs.superPowerPressed += () =>
        {
            // Pressing the superpower counts as a tutorial action only while its tutorial is
            // pending; other presses are ignored here.
            if (HasPendingSuperpowerTutorial()) tutorialManagerScript?.TutorialAction();
        };
    }

    /// <summary>Called when the intro ends on a level with a tutorial.</summary>
    private void BuildTutorial()
    {
        var state = gs.gameStateManager;
        // A manager that is still alive is reused, and its script is added only if it is missing.
        if (tutorialManager is null || !tutorialManager) tutorialManager = new GameObject("Tutorial Manager");
        tutorialManagerScript = tutorialManager.GetComponent<TutorialManager>() ?? tutorialManager.AddComponent<TutorialManager>();
        var t = tutorialManagerScript;
        t.Init(gs.CURRENT_LEVEL, gs.cells);
        t.SetFinishedCallback(TutorialFinishedHook);
        t.SetVillainTutorialCallback(() => { });
        // Half a second after the superpower tutorial, both displays drop their tutorial look and
        // the state machine is told. tutorialActive is left alone, as TutorialFinishedHook clears
        // it.
        t.SetSuperpowerTutorialFinishedCallback(() => world.Scheduler.Delay(SUPERPOWER_TUTORIAL_END_DELAY, () =>
        {
            gs.upperHUD?.SuperpowerTutorialSortingOrder(false);
            gs.lowerHUD?.FinishTutorial();
            state.TutorialFinished();
        }, this));
        t.SetButtonCallback(() =>
        {
            // The pieces are restored before the state machine leaves the tutorial and makes the
            // board inactive.
            tutorialManagerScript?.RestorePieces();
            state.TutorialFinished();
            state.InactiveState();
        });
        t.setPopupTutorialCallback(state.PopupTutorialState);
        t.setPieceTutorialCallback(state.PieceTutorialState);
        t.SetObjectivesTutorialCallback(() =>
        {
            if (!gs.HAS_VILLAIN) gs.upperHUD?.ObjectivesTutorialSortingOrder(true);
            // Without a normal top display, as on a villain level, the position falls back to (0,
            // 0, 0).
            var p = gs.upperHUD?.objectivesPanelPosition ?? default;
            tutorialManagerScript?.ObjectivesPanelPosition(p.X, p.Y, p.Z);
            state.PopupTutorialState();
        });
        t.SetSuperpowerTutorialCallback(() =>
        {
            // A powerup step still showing on the bottom display is ended before the superpower
            // step puts its own highlight there.
            if (state.powerupTutorial) gs.lowerHUD?.FinishTutorial();
            state.SuperpowerTutorialState();
            gs.upperHUD?.SuperpowerTutorialSortingOrder(true);
            gs.lowerHUD?.SuperpowerTutorial();
            // The position and button come from whichever top display is in use, so the step can
            // also point at the villain display, while the layer change above touches only the
            // normal one.
            var p = TopDisplayInUse?.superpowerButtonPostion ?? default;
            tutorialManagerScript?.SuperpowerPanelPosition(p.X, p.Y, p.Z);
            if (tutorialManagerScript is not null) tutorialManagerScript.superpowerButton = TopDisplayInUse?.superpowerButton;
        });
        t.SetSuperpowerButtonTutorialCallback(() =>
        {
            gs.upperHUD?.SuperpowerButtonTutorialSortingOrder(true);
            var p = TopDisplayInUse?.superpowerButtonPostion ?? default;
            tutorialManagerScript?.SetSuperpowerButtonTutorialPosition(p.X, p.Y, p.Z);
        });
        t.SetPowerupTutorialCallback(PowerupTutorialHook);
        // The popup is built last, once all callbacks are set, so no step can fire without its
        // handler.
        t.BuildPopup();
    }

    private void TutorialFinishedHook()
    {
        var state = gs.gameStateManager;
        // Clearing the flag lets the Back key work again in LevelMenus and makes
        // HasPendingSuperpowerTutorial false.
        gs.tutorialActive = false;
        if (state.powerupTutorial) gs.lowerHUD?.FinishTutorial();
        state.TutorialFinished();
        if (!gs.HAS_VILLAIN)
        {
            gs.upperHUD?.ObjectivesTutorialSortingOrder(false);
            gs.upperHUD?.SuperpowerTutorialSortingOrder(false);
        }
        // The object is captured now, so the delayed destroy hits this manager even if the field
        // has changed 0.3 s later.
        var go = tutorialManager;
        world.Scheduler.Delay(TUTORIAL_DESTROY_DELAY, () =>
        {
            if (go is not null && go) Destroy(go);
        }, this);
        // The finished hook leaves the board as the state machine has it; before the first step it is
        // still in the intro's state, so the board opens here.
        if (state.GetCurrentState() == GameStateManager.PRE_GAME) state.InactiveState();
    }

    private void PowerupTutorialHook(int powerupId)
    {
        // Only ids 0 to 3 have a button to point at, and the same id indexes ButtonPaths below.
        // For any other id, or without a bottom display, just the state changes.
        if (gs.lowerHUD is { } hud && powerupId is >= 0 and <= 3)
        {
            var at = powerupId switch
            {
                0 => hud.hammerPowerUpPosition,
                1 => hud.shurikenPowerUpPosition,
                2 => hud.batteryPowerUpPosition,
                _ => hud.anvilPowerUpPosition,
            };
            if (powerupId == 2) world.Log.Info("battery tutorial");
            hud.PowerupTutorial(powerupId, () => tutorialManagerScript?.TutorialAction());
            if (tutorialManagerScript is not null)
                tutorialManagerScript.powerupButton = hud.transform.Find(LowerHUD.ButtonPaths[powerupId])?.gameObject;
            // The pointer sits half a unit above the button: a button at y = 2 puts it at 2.5,
            // with z fixed at 1.
            tutorialManagerScript?.SetPointerPosition(at.X, at.Y + 0.5f, 1f);
        }
        gs.gameStateManager.PowerupTutorialState();
    }

    /// <summary>
    /// False once the tutorial has ended, even while its manager is waiting to be destroyed, and
    /// false when no manager was built.
    /// </summary>
    public bool HasPendingSuperpowerTutorial() => gs.tutorialActive && tutorialManagerScript?.HasPendingSuperpowerTutorial() == true;

    public void BuildSuperpowerTutorialPopup() => tutorialManagerScript?.BuildSuperpowerPopup();
}
