using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The in-level tutorial driver in its least form: it takes the level's hooks and runs the steps it
/// is given; with none (the tutorials' content comes with the level screen) it finishes as soon as
/// it is built, so the board opens as the finished hook says.
/// </summary>
public sealed class TutorialManager : MonoBehaviour
{
    /// <summary>One step: its kind (the hook it raises) and, for a powerup step, the powerup id.</summary>
    public sealed record Step(string kind, int powerupId = -1);

    public const string POPUP = "popup";
    public const string PIECE = "piece";
    public const string OBJECTIVES = "objectives";
    public const string SUPERPOWER = "superpower";
    public const string SUPERPOWER_BUTTON = "superpower_button";
    public const string POWERUP = "powerup";
    public const string VILLAIN = "villain";

    /// <summary>A step that waits for the armed powerup to be used on its highlighted pieces; it raises no hook.</summary>
    public const string POWERUP_TARGET = "powerup_target";

    public int level;
    public Cell[,]? cells;
    public readonly List<Step> steps = new();
    public int currentStep = -1;
    public bool superpowerPending;
    public Vector3 pointerPosition;
    public readonly List<Piece> highlighted = new();
    public Piece? generatedPiece;

    private Action? finishedCallback, villainCallback, superpowerFinishedCallback, buttonCallback, popupCallback, pieceCallback,
        objectivesCallback, superpowerCallback, superpowerButtonCallback;
    private Action<int>? powerupCallback;

    public void Init(int level, Cell[,] cells)
    {
        this.level = level;
        this.cells = cells;
    }

    public void SetFinishedCallback(Action a) => finishedCallback = a;
    public void SetVillainTutorialCallback(Action a) => villainCallback = a;
    public void SetSuperpowerTutorialFinishedCallback(Action a) => superpowerFinishedCallback = a;
    public void SetButtonCallback(Action a) => buttonCallback = a;
    public void setPopupTutorialCallback(Action a) => popupCallback = a;
    public void setPieceTutorialCallback(Action a) => pieceCallback = a;
    public void SetObjectivesTutorialCallback(Action a) => objectivesCallback = a;
    public void SetSuperpowerTutorialCallback(Action a) => superpowerCallback = a;
    public void SetSuperpowerButtonTutorialCallback(Action a) => superpowerButtonCallback = a;
    public void SetPowerupTutorialCallback(Action<int> a) => powerupCallback = a;

    /// <summary>Starts the tutorial with its first step.</summary>
    public void BuildPopup()
    {
        currentStep = -1;
        NextStep();
    }

    private void NextStep()
    {
        currentStep++;
        if (currentStep >= steps.Count)
        {
            finishedCallback?.Invoke();
            return;
        }
        var s = steps[currentStep];
        switch (s.kind)
        {
            case POPUP: popupCallback?.Invoke(); break;
            case PIECE: pieceCallback?.Invoke(); break;
            case OBJECTIVES: objectivesCallback?.Invoke(); break;
            case SUPERPOWER:
                superpowerPending = true;
                superpowerCallback?.Invoke();
                break;
            case SUPERPOWER_BUTTON: superpowerButtonCallback?.Invoke(); break;
            case POWERUP: powerupCallback?.Invoke(s.powerupId); break;
            case VILLAIN: villainCallback?.Invoke(); break;
        }
    }

    /// <summary>The player did what the step asked.</summary>
    public void TutorialAction()
    {
        RestorePieces();
        if (superpowerPending)
        {
            superpowerPending = false;
            superpowerFinishedCallback?.Invoke();
        }
        NextStep();
    }

    /// <summary>A move cycle ended while the tutorial runs.</summary>
    public void NextAction() => RestorePieces();

    /// <summary>The step's popup button.</summary>
    public void ButtonPressed()
    {
        buttonCallback?.Invoke();
        NextStep();
    }

    public void RestorePieces()
    {
        foreach (var p in highlighted)
            if (p) p.isTutorialPiece = false;
        highlighted.Clear();
    }

    public void SetGeneratedPiece(Piece piece, int posX, int posY) => generatedPiece = piece;

    public bool HasPendingSuperpowerTutorial() => superpowerPending;

    public void BuildSuperpowerPopup() { }

    public void ObjectivesPanelPosition(float x, float y, float z) => pointerPosition = new Vector3(x, y, z);
    public void SuperpowerPanelPosition(float x, float y, float z) => pointerPosition = new Vector3(x, y, z);
    public void SetSuperpowerButtonTutorialPosition(float x, float y, float z) => pointerPosition = new Vector3(x, y, z);
    public void SetPointerPosition(float x, float y, float z) => pointerPosition = new Vector3(x, y, z);
}
