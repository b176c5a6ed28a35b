/*
 * Tracks which phase a level is in and works out from it whether taps on the board and on the
 * displays are accepted. State methods set or lower their flags first, then go through Enter,
 * which stores the number and calls the listener. The number holds only the latest phase, while
 * the flags outlast it and let InactiveState choose where to return. IsClickLocked and
 * HudClickLocked are computed on demand from both, so a flag changed without a notification still
 * counts at the next query.
 */
namespace Caprivolt.Game.Board;

/// <summary>
/// The state of a running level: one state number, sticky flags, and the two click locks derived
/// from them (board and displays). It decides nothing itself; every notified change goes to one listener.
/// </summary>
public sealed class GameStateManager
{
    public const int PRE_GAME = 1;
    public const int IN_GAME = 2;
    public const int NO_MOVEMENTS = 3;
    public const int POST_GAME = 4;
    public const int LEVEL_COMPLETED = 5;
    public const int LEVEL_FAILED = 6;
    public const int FALLING_PIECES = 8;
    public const int SHUFFLING_PIECES = 9;
    public const int MERGING_PIECES = 10;
    public const int EXPLODING_POWER = 11;
    public const int BOMB_POWER = 12;
    public const int SETTINGS_POPUP = 13;
    public const int POWERUP_POPUP = 14;
    public const int SUPER_POWER = 15;
    public const int POWER_UP = 16;
    public const int POPUP = 17;
    public const int PIECE_TUTORIAL = 18;
    public const int POPUP_TUTORIAL = 19;
    public const int POWERUP_TUTORIAL = 20;
    public const int SUPERPOWER_TUTORIAL = 21;

    /// <summary>
    /// Starts at 0, which matches no constant and closes neither lock, so the board is held shut
    /// before play only once PreGameState has run.
    /// </summary>
    public int CURRENT_STATE;
    public Action<int>? stateChangedCallback;

    public bool noMovements;
    public bool levelCompleted;
    public bool levelFailed;
    public bool exploding;
    public bool powerUpPopUp;
    public bool popupTutorial;
    public bool pieceTutorial;
    public bool superpowerTutorial;
    public bool powerupTutorial;
    /// <summary>
    /// Closes both locks without touching the state number; LevelContinuedState lowers it too.
    /// </summary>
    public bool noMovementsTouchLock;
    public bool state_shuffling;

    public GameStateManager() { }

    public GameStateManager(Action<int> listener) => stateChangedCallback = listener;

    /// <summary>
    /// Replaces the listener rather than adding one, so an earlier listener hears nothing more.
    /// </summary>
    public void Init(Action<int> listener) => stateChangedCallback = listener;

    /// <summary>
    /// The number is stored before the call, so a listener that asks for the locks gets the answer
    /// for the new state. Callers change their flags before Enter for the same reason.
    /// </summary>
    private void Enter(int state)
    {
        CURRENT_STATE = state;
        stateChangedCallback?.Invoke(state);
    }

    public void PreGameState() => Enter(PRE_GAME);

    /// <summary>The return to idle after an action; the sticky end flags win.</summary>
    public void InactiveState()
    {
        // Lowered before the choice below, because a raised flag would keep both locks closed even
        // in IN_GAME.
        exploding = false;
        // The order is the priority: with levelCompleted and levelFailed both set, the state
        // becomes 5, not 6. Tutorial and shuffle flags are not consulted, so the state can be
        // IN_GAME while one of them still locks the board.
        if (levelCompleted) Enter(LEVEL_COMPLETED);
        else if (levelFailed) Enter(LEVEL_FAILED);
        else if (noMovements) Enter(NO_MOVEMENTS);
        else if (powerUpPopUp) Enter(POWERUP_POPUP);
        else Enter(IN_GAME);
    }

    public void LevelContinuedState()
    {
        // These must fall before play resumes, since each one alone closes both locks and the
        // first two would also steer the next InactiveState away from IN_GAME.
        levelFailed = false;
        noMovements = false;
        noMovementsTouchLock = false;
        Enter(IN_GAME);
    }

    public void LevelCompletedState()
    {
        levelCompleted = true;
        Enter(LEVEL_COMPLETED);
    }

    /// <summary>
    /// Without notify the locks close at once but the listener is not told; a later InactiveState
    /// reports the failure, unless the level is also completed.
    /// </summary>
    public void LevelFailedState(bool notify)
    {
        levelFailed = true;
        CURRENT_STATE = LEVEL_FAILED;
        if (notify) stateChangedCallback?.Invoke(LEVEL_FAILED);
    }

    /// <summary>Gravity starting does not interrupt an exploding power.</summary>
    public void FallingPiecesState()
    {
        if (CURRENT_STATE == EXPLODING_POWER) return;
        Enter(FALLING_PIECES);
    }

    public void MergingPiecesState() => Enter(MERGING_PIECES);

    public void ExplodingPowerState()
    {
        // Keeps the locks closed when another state replaces this one: after MergingPiecesState
        // and FallingPiecesState the number is 8, which locks nothing, yet the flag still does
        // until InactiveState.
        exploding = true;
        Enter(EXPLODING_POWER);
    }

    public void SuperPower() => Enter(SUPER_POWER);

    public void SpecialPowerPopUp() => Enter(SUPER_POWER);

    public void PowerUp() => Enter(POWER_UP);

    public void SettingsPopUp() => Enter(SETTINGS_POPUP);

    public void PowerPopUp()
    {
        // Makes InactiveState come back to the popup when an action ends while it is open.
        powerUpPopUp = true;
        Enter(POWERUP_POPUP);
    }

    public void PowerPopUpClosed()
    {
        // Must precede InactiveState, which would otherwise enter POWERUP_POPUP again.
        powerUpPopUp = false;
        InactiveState();
    }

    public void Popup() => Enter(POPUP);

    public void ShufflingPieces()
    {
        state_shuffling = true;
        Enter(SHUFFLING_PIECES);
    }

    /// <summary>
    /// Lowers only the flag. The number stays SHUFFLING_PIECES, which locks by itself, so taps
    /// return only after another state is entered.
    /// </summary>
    public void ShuffleFinished() => state_shuffling = false;

    public void PieceTutorialState()
    {
        pieceTutorial = true;
        // The two tutorial kinds exclude each other: this one leaves the board open and locks the
        // displays, whereas popupTutorial locks both.
        popupTutorial = false;
        Enter(PIECE_TUTORIAL);
    }

    public void PopupTutorialState()
    {
        popupTutorial = true;
        pieceTutorial = false;
        Enter(POPUP_TUTORIAL);
    }

    public void PowerupTutorialState()
    {
        powerupTutorial = true;
        Enter(POWERUP_TUTORIAL);
    }

    /// <summary>Not notified: the displays keep their interactivity until the next notified change.</summary>
    public void SuperpowerTutorialState()
    {
        CURRENT_STATE = SUPERPOWER_TUTORIAL;
        superpowerTutorial = true;
    }

    /// <summary>
    /// Neither changes the state nor notifies; after a piece tutorial the number stays 18 and
    /// IsIdle stays false until another state method runs.
    /// </summary>
    public void TutorialFinished()
    {
        popupTutorial = false;
        pieceTutorial = false;
        superpowerTutorial = false;
        powerupTutorial = false;
    }

    public void NoMovementsTouchLock(bool locked) => noMovementsTouchLock = locked;

    /// <summary>The board lock.</summary>
    public bool IsClickLocked()
    {
        switch (CURRENT_STATE)
        {
            case PRE_GAME:
            case SHUFFLING_PIECES:
            case MERGING_PIECES:
            case EXPLODING_POWER:
            case SETTINGS_POPUP:
            case SUPER_POWER:
            case POWER_UP:
            case POPUP:
                return true;
        }
        // Covers conditions that outlast the number, and the end states, which the switch leaves
        // out because their flags lock here.
        return noMovements || exploding || levelCompleted || levelFailed || popupTutorial
            || superpowerTutorial || noMovementsTouchLock || state_shuffling;
    }

    /// <summary>The display lock: like the board's, but open in the settings popup and closed in a piece tutorial.</summary>
    public bool HudClickLocked()
    {
        switch (CURRENT_STATE)
        {
            case PRE_GAME:
            case SHUFFLING_PIECES:
            case MERGING_PIECES:
            case EXPLODING_POWER:
            case SUPER_POWER:
            case POWER_UP:
            case POPUP:
                return true;
        }
        // superpowerTutorial is absent, so during that tutorial the displays can stay open while
        // the board is locked.
        return noMovements || exploding || levelCompleted || levelFailed || popupTutorial
            || pieceTutorial || noMovementsTouchLock || state_shuffling;
    }

    /// <summary>
    /// Looks at the number alone: with noMovementsTouchLock set in IN_GAME the level is idle and
    /// still refuses taps.
    /// </summary>
    public bool IsIdle() => CURRENT_STATE == IN_GAME;

    public int GetCurrentState() => CURRENT_STATE;

    public bool isPiecesTutorial() => pieceTutorial;

    public bool isPopupTutorial() => popupTutorial;

    /// <summary>
    /// Does not count powerupTutorial, which closes neither lock either.
    /// </summary>
    public bool isInTutorial() => pieceTutorial || popupTutorial || superpowerTutorial;

    /// <summary>The text the level screen's state label shows for a state; null where it keeps its text.</summary>
    public static string? DebugLabel(int state) => state switch
    {
        PRE_GAME => "CURRENT STATE: PRE_GAME",
        IN_GAME => "CURRENT STATE: IN_GAME",
        NO_MOVEMENTS => "CURRENT STATE: NO_MOVEMENTS",
        LEVEL_COMPLETED => "CURRENT STATE: LEVEL_COMPLETED",
        LEVEL_FAILED => "CURRENT STATE: LEVEL_FAILED",
        FALLING_PIECES => "CURRENT STATE: FALLING_STATE",
        SHUFFLING_PIECES => "CURRENT STATE: SHUFFLING_PIECES",
        MERGING_PIECES => "CURRENT STATE: MERGING_PIECES",
        EXPLODING_POWER => "CURRENT STATE: EXPLODING_POWER",
        SETTINGS_POPUP => "CURRENT STATE: SETTINGS_POPUP",
        POWERUP_POPUP => "CURRENT STATE: POWER_POPUP",
        SUPER_POWER => "CURRENT STATE: SUPER_POWER",
        POWER_UP => "CURRENT STATE: POWER_UP_ACTION",
        POPUP => "CURRENT STATE: POPUP ACTIVE",
        PIECE_TUTORIAL => "CURRENT STATE: PIECE TUTORIAL",
        POPUP_TUTORIAL => "CURRENT STATE: POPUP TUTORIAL",
        _ => null,
    };
}
