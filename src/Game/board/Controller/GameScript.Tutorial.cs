/*
 * Connects the board to the level's tutorial in both directions. BuildTutorial creates the manager
 * and registers hooks on it; through these the manager changes the game state, raises display
 * elements and asks for positions to point at. In the other direction, small forwarders pass
 * accepted taps, merged power pieces and the end of a move cycle on to the manager. They share
 * tutorialActive, which BuildTutorial sets and TutorialFinishedHook clears, so those events stop
 * reaching the manager once the tutorial is over.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game;

// The in-level tutorial hooks: each moves the state machine into the step's tutorial state, lifts
// the display element the step points at, or hands the tutorial that element's position.
public sealed partial class GameScript
{
    public const float TUTORIAL_DESTROY_DELAY = 0.3f;
    public const float SUPERPOWER_TUTORIAL_END_DELAY = 0.5f;

    public GameObject? tutorialManager;
    public TutorialManager? tutorialManagerScript;

    /// <summary>Called when the intro ends on a level with a tutorial.</summary>
    private void BuildTutorial()
    {
        tutorialActive = true;
        // The finished hook destroys this object but leaves the field set, so a null test alone
        // would accept a dead reference; the second test catches that.
        if (tutorialManager is null || !tutorialManager) tutorialManager = new GameObject("Tutorial Manager");
        tutorialManagerScript = tutorialManager.GetComponent<TutorialManager>() ?? tutorialManager.AddComponent<TutorialManager>();
        var t = tutorialManagerScript;
        t.Init(CURRENT_LEVEL, cells);
        t.SetFinishedCallback(TutorialFinishedHook);
        t.SetVillainTutorialCallback(() => { });
        // Ends the superpower step only: tutorialActive stays true, so board events still reach
        // the manager afterwards.
        t.SetSuperpowerTutorialFinishedCallback(() => world.Scheduler.Delay(SUPERPOWER_TUTORIAL_END_DELAY, () =>
        {
            upperHUD?.SuperpowerTutorialSortingOrder(false);
            lowerHUD?.FinishTutorial();
            gameStateManager.TutorialFinished();
        }, this));
        t.SetButtonCallback(() =>
        {
            tutorialManagerScript?.RestorePieces();
            // The order matters: InactiveState comes last, so it decides the state the board is
            // left in.
            gameStateManager.TutorialFinished();
            gameStateManager.InactiveState();
        });
        t.setPopupTutorialCallback(gameStateManager.PopupTutorialState);
        t.setPieceTutorialCallback(gameStateManager.PieceTutorialState);
        t.SetObjectivesTutorialCallback(() =>
        {
            if (!HAS_VILLAIN) upperHUD?.ObjectivesTutorialSortingOrder(true);
            var p = upperHUD?.objectivesPanelPosition ?? default;
            tutorialManagerScript?.ObjectivesPanelPosition(p.X, p.Y, p.Z);
            gameStateManager.PopupTutorialState();
        });
        t.SetSuperpowerTutorialCallback(() =>
        {
            // A powerup step may still be open on the lower display; it is closed before the state
            // changes to the superpower step.
            if (gameStateManager.powerupTutorial) lowerHUD?.FinishTutorial();
            gameStateManager.SuperpowerTutorialState();
            upperHUD?.SuperpowerTutorialSortingOrder(true);
            lowerHUD?.SuperpowerTutorial();
            var p = TopDisplayInUse?.superpowerButtonPostion ?? default;
            tutorialManagerScript?.SuperpowerPanelPosition(p.X, p.Y, p.Z);
            if (tutorialManagerScript is not null) tutorialManagerScript.superpowerButton = TopDisplayInUse?.superpowerButton;
        });
        t.SetSuperpowerButtonTutorialCallback(() =>
        {
            upperHUD?.SuperpowerButtonTutorialSortingOrder(true);
            var p = TopDisplayInUse?.superpowerButtonPostion ?? default;
            tutorialManagerScript?.SetSuperpowerButtonTutorialPosition(p.X, p.Y, p.Z);
        });
        t.SetPowerupTutorialCallback(PowerupTutorialHook);
        // Comes last, so the hooks above are already registered when the popup is built.
        t.BuildPopup();
    }

    private void TutorialFinishedHook()
    {
        tutorialActive = false;
        if (gameStateManager.powerupTutorial) lowerHUD?.FinishTutorial();
        gameStateManager.TutorialFinished();
        if (!HAS_VILLAIN)
        {
            upperHUD?.ObjectivesTutorialSortingOrder(false);
            upperHUD?.SuperpowerTutorialSortingOrder(false);
        }
        // The local keeps hold of this tutorial's object, so the delayed destroy cannot hit
        // another one if the field is reassigned meanwhile.
        var go = tutorialManager;
        world.Scheduler.Delay(TUTORIAL_DESTROY_DELAY, () =>
        {
            if (go is not null && go) Destroy(go);
        }, this);
        // The finished hook leaves the board as the state machine has it; before the first step it is
        // still in the intro's state, so the board opens here.
        if (gameStateManager.GetCurrentState() == GameStateManager.PRE_GAME) gameStateManager.InactiveState();
    }

    /// <summary>
    /// Ids 0 to 3 select a lower display button. Id 2, for example, takes the battery's position
    /// and puts the pointer 0.5 above it. With another id or no lower display, the pointer and
    /// button are left alone, but the state still changes.
    /// </summary>
    private void PowerupTutorialHook(int powerupId)
    {
        if (lowerHUD is { } hud && powerupId is >= 0 and <= 3)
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
            tutorialManagerScript?.SetPointerPosition(at.X, at.Y + 0.5f, 1f);
        }
        gameStateManager.PowerupTutorialState();
    }

    /// <summary>
    /// Comparing with true turns a missing manager's null into false.
    /// </summary>
    private bool HasPendingSuperpowerTutorial() => tutorialActive && tutorialManagerScript?.HasPendingSuperpowerTutorial() == true;

    private void BuildSuperpowerTutorialPopup() => tutorialManagerScript?.BuildSuperpowerPopup();

    /// <summary>Every accepted tap of a piece tutorial, the superpower button of a pending step, and a powerup used in a tutorial.</summary>
    private void TutorialAction()
    {
        if (tutorialActive) tutorialManagerScript?.TutorialAction();
    }

    /// <summary>The end of every move cycle while a tutorial runs.</summary>
    private void TutorialNextAction()
    {
        if (tutorialActive) tutorialManagerScript?.NextAction();
    }

    /// <summary>
    /// Merge calls this during a piece tutorial, once the new power piece stands in the tapped
    /// cell; posX and posY are that cell.
    /// </summary>
    private void SetGeneratedPiece(Piece piece, int posX, int posY)
    {
        if (tutorialActive) tutorialManagerScript?.SetGeneratedPiece(piece, posX, posY);
    }
}
