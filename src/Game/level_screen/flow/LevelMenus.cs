using System.Collections;
using Caprivolt.Engine.Scheduling;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The in-level menus: the bottom display's powerup selection and settings, the Back key and the
/// displays' layers under popups.
/// </summary>
public sealed class LevelMenus : LevelFlow
{
    public const float RESTORE_HUDS_DELAY = 0.2f;

    private Coroutine? restoreHuds;

    /// <summary>Back presses acted on (one per press, whatever the frames it is held).</summary>
    public int backPresses { get; private set; }

    protected override void Awake()
    {
        gs.powerupTapTaken += StartRestoreHuds;
        gs.superPowerStopsTasks += () =>
        {
            StopAllCoroutines();
            restoreHuds = null;
        };
    }

    // ---- layers ----------------------------------------------------------------------------------------

    public void SetHudsOrder(int top, int bottom)
    {
        TopDisplayInUse?.UpdateSortingOrder(top);
        gs.lowerHUD?.UpdateSortingOrder(bottom);
    }

    public void SetFrameOrder(int order)
    {
        var frame = Flow<LevelSuperpowerFrame>().frameGO;
        if (frame is not null && frame) frame.GetComponent<ScreenFrameAnimation>()?.SetSortingOrder(order);
    }

    /// <summary>0.2 s later the displays go back to their play layers; a powerup or settings opened meanwhile cancels it.</summary>
    public void StartRestoreHuds()
    {
        CancelRestoreHuds();
        restoreHuds = StartCoroutine(RestoreHudsOrderInLayer());
    }

    private void CancelRestoreHuds()
    {
        if (restoreHuds is null) return;
        StopCoroutine(restoreHuds);
        restoreHuds = null;
    }

    public IEnumerator RestoreHudsOrderInLayer()
    {
        yield return new WaitForSeconds(RESTORE_HUDS_DELAY);
        restoreHuds = null;
        SetHudsOrder(GameParams.UPPERHUD_SORTING_ORDER_IDLE, GameParams.LOWERHUD_SORTING_ORDER_IDLE);
    }

    // ---- the bottom display's callbacks ----------------------------------------------------------------------

    public void OnPowerupActivated(string name)
    {
        GameScreenAudioManager.instance?.powerUpActivated();
        gs.CURRENT_POWER = name;
        CancelRestoreHuds();
        SetHudsOrder(GameParams.UPPERHUD_SORTING_ORDER_ON_POPUP, GameParams.LOWERHUD_SORTING_ORDER_ON_POPUP);
        SetFrameOrder(GameParams.FRAME_SORTING_ORDER_POPUP);
        gs.gameStateManager.PowerPopUp();
    }

    public void OnPowerupDeactivated()
    {
        SetFrameOrder(GameParams.FRAME_SORTING_ORDER_IDLE);
        StartRestoreHuds();
        gs.gameStateManager.PowerPopUpClosed();
    }

    public void OnSettingsActivated()
    {
        CancelRestoreHuds();
        SetHudsOrder(GameParams.UPPERHUD_SORTING_ORDER_ON_SETTINGS, GameParams.LOWERHUD_SORTING_ORDER_ON_SETTINGS);
        SetFrameOrder(GameParams.FRAME_SORTING_ORDER_POPUP);
        gs.gameStateManager.SettingsPopUp();
    }

    public void OnSettingsDeactivated()
    {
        SetFrameOrder(GameParams.FRAME_SORTING_ORDER_IDLE);
        StartRestoreHuds();
        gs.gameStateManager.InactiveState();
    }

    // ---- the Back key --------------------------------------------------------------------------------------------

    /// <summary>
    /// The Back key acts once per press: holding it would otherwise open and close the settings on
    /// every frame after the fan-out's animation. An open popup takes the press itself.
    /// </summary>
    protected override void Update()
    {
        if (!gs.isSetUp || gs.setUpFailed || gs.gameStateManager is null) return;
        if (gs.tutorialActive || !Input.GetKeyDown(Key.Escape) || PopupBackKey.ClaimsBack(world)) return;
        BackKeyPressed();
    }

    /// <summary>One press of the Back key: closes what is open, one element at a time; with nothing open it opens the settings.</summary>
    public void BackKeyPressed()
    {
        var hud = gs.lowerHUD;
        if (hud is null || gs.tutorialActive) return;
        backPresses++;
        var popups = Flow<LevelEndPopups>();
        if (gs.gameStateManager.HudClickLocked())
        {
            var exit = popups.exitPopupGO is not null && popups.exitPopupGO ? popups.exitPopupGO.GetComponent<ExitPopup>() : null;
            if (exit is not null && hud.isInactive() && !exit.isAnimating)
            {
                gs.gameStateManager.InactiveState();
                exit.End(popups.CloseExitPopup);
            }
            return;
        }
        bool settingsAnimating = hud.settingsPopup is not null && hud.isAnimating;
        if (hud.isPowerupActivated)
        {
            hud.deactivatePopup();
            if (hud.isSettingsActivated && !settingsAnimating) hud.settingsButtonPressed();
        }
        else if (hud.isSettingsActivated)
        {
            if (!settingsAnimating) hud.settingsButtonPressed();
        }
        else if (popups.exitPopupGO is null && !settingsAnimating) hud.settingsButtonPressed();
    }
}
