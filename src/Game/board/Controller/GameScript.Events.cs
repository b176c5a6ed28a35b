using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Board;

// What the controller tells the level screen, which listens: the board is built, the level is set
// up and opens, the intro is over, each state change, the board is stuck, the win's powers have
// gone off, and the tutorial's and the superpower's turns. The level's result reports and the
// superpowers sit in their own classes; the members here are the controller's doors to them.
public sealed partial class GameScript
{
    public const int FREE_MOVEMENT_POINTS = GameParams.FREE_MOVEMENT_POINTS;

    /// <summary>The board and its managers are built: the level screen binds its displays (a failure calls <see cref="FailSetUp"/>).</summary>
    public event Action? boardReady;

    /// <summary>The set-up is done and the level waits in its intro state.</summary>
    public event Action? levelSetUp;

    /// <summary>The scene switcher has started the level: the opening plays, then the intro, which ends in <see cref="IntroFinished"/>.</summary>
    public event Action? opening;

    /// <summary>The intro is over; the board is handed out next.</summary>
    public event Action? introEnded;

    /// <summary>Every state the level's state machine enters (after the superpower's hold).</summary>
    public event Action<int>? stateChanged;

    /// <summary>No move is left and no shuffle can make one: the level is lost.</summary>
    public event Action? boardStuck;

    /// <summary>The spare moves' powers of a won level have all gone off.</summary>
    public event Action? winPowersSettled;

    /// <summary>The intro ended on a level with a tutorial.</summary>
    public event Action? tutorialStarts;

    /// <summary>The tutorial's step was acted on: an accepted tap, a powerup used, the superpower button.</summary>
    public event Action? tutorialActionTaken;

    /// <summary>A move cycle ended while a tutorial state was on.</summary>
    public event Action? tutorialCycleEnded;

    /// <summary>A merge of a piece tutorial made this power piece at this cell.</summary>
    public event Action<Piece, int, int>? tutorialPieceMade;

    /// <summary>A board tap was taken for the selected powerup.</summary>
    public event Action? powerupTapTaken;

    /// <summary>The hero's superpower bar is full.</summary>
    public event Action? superPowerReady;

    /// <summary>The superpower button was pressed (before the power fires).</summary>
    public event Action? superPowerPressed;

    /// <summary>A superpower that stops the controller's running tasks has begun.</summary>
    public event Action? superPowerStopsTasks;

    /// <summary>Told of every firing, with the hero id.</summary>
    public event Action<int>? superPowerFired;

    private LevelReports? levelReports;
    private HeroSuperpowers? heroSuperpowers;

    public LevelReports reports => levelReports ??= new LevelReports(this);

    public HeroSuperpowers superpowers => heroSuperpowers ??= new HeroSuperpowers(this);

    /// <summary>The spare moves the win found (the win sequence never lowers <c>level.moves</c>).</summary>
    public int spareMoves => Math.Max(level.moves, 0);

    /// <summary>From a superpower's firing until its animator's end.</summary>
    public bool superPowerActive => heroSuperpowers?.active ?? false;

    public TopDisplay? TopDisplayInUse => HAS_VILLAIN ? upperHUDVillain : upperHUD;

    public static void Hide(GameObject? go)
    {
        if (go is null || !go) return;
        go.SetActive(false);
        Destroy(go);
    }

    public void SendLevelCompleteEvent() => reports.SendLevelCompleteEvent();

    public void SuperPowerReadyCallback() => superPowerReady?.Invoke();

    public void SuperPowerButtonCallback()
    {
        superPowerPressed?.Invoke();
        TriggerSuperPower(CURRENT_HERO_ID);
    }

    public void TriggerSuperPower(int powerID) => superpowers.TriggerSuperPower(powerID);

    internal void SuperPowerTriggered(int powerID) => superPowerFired?.Invoke(powerID);

    internal void StopTasksForSuperPower()
    {
        StopAllCoroutines();
        superPowerStopsTasks?.Invoke();
    }

    private void TutorialAction()
    {
        if (tutorialActive) tutorialActionTaken?.Invoke();
    }

    private void TutorialNextAction()
    {
        if (tutorialActive) tutorialCycleEnded?.Invoke();
    }

    private void SetGeneratedPiece(Piece piece, int posX, int posY)
    {
        if (tutorialActive) tutorialPieceMade?.Invoke(piece, posX, posY);
    }
}
