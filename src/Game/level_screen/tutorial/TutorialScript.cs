/*
 * Runs a tutorial as a sorted list of steps that currentStep walks through. Init collects the
 * steps and builds the first; Build shows a step and moves currentStep on; TutorialAction fades it
 * out once the player has acted, and the driver calls Build again for the next. A powerup step
 * takes two actions, and a superpower step stays pending until BuildSuperpowerPopup shows it.
 * Callbacks have to be set before Init, which raises some at once. The end is reported by
 * TutorialAction after the last step, or by Init when there are no steps.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The step machine of a level's tutorial, on the tutorial template's root: it orders the template's
/// steps, shows one at a time (dimming, a popup with the step's text, a hand or an arrow), asks the
/// driver to map the step onto the board, raises the callback of the step's kind, and moves on when
/// the level controller reports the player's action.
/// </summary>
public sealed class TutorialScript : BaseBehaviour
{
    /// <summary>
    /// Kinds 0 to 3 are child indexes of the pointer object, so the template's child order has to
    /// match. NO_POINTER and -1 both show nothing, but SetPopupPosition gives them different gaps.
    /// </summary>
    public const int ARROW_UP = 0;
    public const int ARROW_LEFT = 1;
    public const int ARROW_RIGHT = 2;
    public const int HAND_POINTER = 3;
    public const int NO_POINTER = 4;
    public const string TABLE = "game_screen";
    /// <summary>
    /// Equal to FADE_OUT, so the next part starts as the root finishes fading. The popup's own fade
    /// takes 0.5 and is still running then, which is why FadeIn stops it first.
    /// </summary>
    public const float STEP_DELAY = 0.3f;
    public const float FADE_IN = 0.5f;
    public const float FADE_OUT = 0.3f;
    public const float POPUP_FADE = 0.5f;
    public const float ARROW_FADE = 0.3f;
    public const float OVERLAY_ALPHA = 0.75f;
    public const float POPUP_GAP = 1.5f;

    public GameObject? popup, button, labelsTable, pointer;
    public Action? finishedCallback, pieceTutorialCallback, popupTutorialCallback, objectivesTutorialCallback, superpowerTutorialCallback,
        superpowerTutorialFinishedCallback, superpowerButtonTutorialCallback, villainTutorialCallback, buttonCallback;
    public Action<int>? powerupTutorialCallback;
    public Action<int, int>? handScreenPositionCallback;
    public Action<TutorialStep>? requestPieceCallback;
    public int[] generatedPiecePosition = new int[2];
    public List<TutorialStep> tutorialSteps = new();
    public List<GameObject> pointerList = new();
    public bool pendingSuperpowerTutorial, pendingPowerupTutorial, hasSuperpowerButtonTutorial, hasVillainTutorial, generatedPieceRequested;
    public Vector3 superpowerButtonPosition;
    /// <summary>
    /// Index of the next step to build. Build adds one as it shows a step, so this is already one
    /// past the step on screen; for a waiting superpower step it still points at that step.
    /// </summary>
    public int currentStep;
    public int currentPointer = -1;
    public Camera? cam;
    public TutorialStep? tutorialStep;
    public SuperpowerButtonTutorial? superpowerButtonTutorial;
    public int level;

    /// <summary>The text the popup's label shows now.</summary>
    public string shownText => labelsTable?.transform.childCount > 0 ? labelsTable.transform.GetChild(0).gameObject.GetComponent<Text>()?.text ?? "" : "";

    protected override void Start()
    {
        cam = Camera.MainOf(world);
        UiFx.RenderThroughMainCamera(gameObject);
    }

    // ---- start and steps ----------------------------------------------------------------------------------------

    public void Init(int level)
    {
        this.level = level;
        tutorialSteps.Clear();
        Collect<PiecesTutorial>();
        Collect<ObjectivesTutorial>();
        Collect<SuperpowerTutorial>();
        Collect<HammerPowerupTutorial>();
        Collect<ShurikenPowerupTutorial>();
        Collect<AnvilPowerupTutorial>();
        Collect<BatteryPowerupTutorial>();
        Collect<GravityPieceTutorial>();
        Collect<VillainTutorial>();
        superpowerButtonTutorial = GetComponent<SuperpowerButtonTutorial>();
        hasSuperpowerButtonTutorial = superpowerButtonTutorial is not null;
        if (GetComponent<VillainTutorial>() is not null)
        {
            hasVillainTutorial = true;
            villainTutorialCallback?.Invoke();
        }
        // Steps with the same Step number keep the order of the Collect calls. The triggerAtSteps
        // indexes count positions in this sorted list, not Step numbers.
        StableSort.Sort(tutorialSteps, s => s.Step);
        // The parts are found by position: child 1 is the popup, whose children 0 and 1 are the
        // label table and the button, and child 2 is the pointer. A missing part becomes null and
        // is skipped wherever it is used.
        popup = transform.childCount > 1 ? transform.GetChild(1).gameObject : null;
        labelsTable = popup is not null && popup.transform.childCount > 0 ? popup.transform.GetChild(0).gameObject : null;
        button = popup is not null && popup.transform.childCount > 1 ? popup.transform.GetChild(1).gameObject : null;
        pointer = transform.childCount > 2 ? transform.GetChild(2).gameObject : null;
        UiFx.SetGroupAlpha(gameObject, 0f);
        if (popup is not null)
        {
            UiFx.SetGroupAlpha(popup, 0f);
            UiFx.Group(popup).blocksRaycasts = false;
        }
        if (tutorialSteps.Count == 0)
        {
            // Nothing to teach: finish, or the level would wait on a tutorial that never ends.
            world.Log.Warning($"the tutorial of level {level} has no steps");
            finishedCallback?.Invoke();
            return;
        }
        Build();
    }

    /// <summary>
    /// Takes steps on active objects whose class is exactly T. A new step class needs its own
    /// Collect call in Init, or its steps are ignored.
    /// </summary>
    private void Collect<T>() where T : TutorialStep
    {
        foreach (var s in GetComponentsInChildren<T>(includeInactive: false))
            if (s.GetType() == typeof(T)) tutorialSteps.Add(s);
    }

    /// <summary>The step's texts from the "game_screen" table; a missing text is empty.</summary>
    private void LoadTexts(TutorialStep step)
    {
        // Built from the Step number, not the list position: level 4, step 2 reads
        // "tutorial.level4.step2.title".
        string key = "tutorial.level" + level + ".step" + step.Step;
        step.popupTitle = Text(key + ".title");
        step.popupText = Text(key + ".message");
        if (step is PowerupTutorial p)
        {
            p.tapTitle = Text(key + ".taptitle");
            p.tapText = Text(key + ".tapmessage");
        }
    }

    private static string Text(string key) => LocaleManager.instance?.get(TABLE, key) ?? "";

    /// <summary>Shows the step at <see cref="currentStep"/>.</summary>
    public void Build()
    {
        // Past the last step nothing is shown and nothing is reported.
        if (currentStep >= tutorialSteps.Count) return;
        var step = tutorialSteps[currentStep];
        tutorialStep = step;
        LoadTexts(step);
        switch (step)
        {
            case PiecesTutorial pieces:
                if (pieces.Pointer.saveGeneratedPiece) generatedPieceRequested = true;
                // The request goes first: for a generated piece it fills generatedPiecePosition,
                // which SetHandPointer then reads.
                requestPieceCallback?.Invoke(step);
                pieceTutorialCallback?.Invoke();
                SetHandPointer();
                break;
            case GravityPieceTutorial:
                // Set before the request, which places the popup according to currentPointer. The
                // pieces get arrows of their own, so the main pointer isn't used.
                currentPointer = -1;
                requestPieceCallback?.Invoke(step);
                pieceTutorialCallback?.Invoke();
                break;
            case ObjectivesTutorial:
                currentPointer = ARROW_UP;
                objectivesTutorialCallback?.Invoke();
                popupTutorialCallback?.Invoke();
                pieceTutorialCallback?.Invoke();
                SetPopupPosition(0f, TutorialStep.PopupPosition.Center);
                SetArrowPointer(ARROW_UP);
                break;
            case PowerupTutorial powerup:
                SetHandPointer();
                powerupTutorialCallback?.Invoke(powerup.powerupId);
                // Makes the next TutorialAction count as the press of the powerup's button. The
                // board pieces are requested only then.
                pendingPowerupTutorial = true;
                break;
            case VillainTutorial:
                SetArrowPointer(-1);
                SetPopupPosition(0f, TutorialStep.PopupPosition.Center);
                break;
            case SuperpowerTutorial:
                // Leaves with the texts loaded but no popup, and without moving currentStep;
                // BuildSuperpowerPopup does the rest once the power is charged.
                return;
        }
        if (hasSuperpowerButtonTutorial && Array.IndexOf(superpowerButtonTutorial!.triggerAtSteps, currentStep) >= 0)
        {
            // Raised first, so that a listener can still set superpowerButtonPosition before it is
            // read. The arrow then goes half a world unit below that point.
            superpowerButtonTutorialCallback?.Invoke();
            var at = superpowerButtonPosition - new Vector3(0, 0.5f, 0);
            CreateNewArrow(at, ARROW_UP, true);
        }
        currentStep += 1;
        BuildPopup(step.popupCloseButton, step.popupTitle, step.popupText);
    }

    /// <summary>The player did what the step asked.</summary>
    public void TutorialAction()
    {
        if (pendingPowerupTutorial)
        {
            // First of the two actions: the step stays current, and its pieces and tap texts
            // follow after the delay. The step is held in a local because tutorialStep may have
            // changed by then.
            FadeOut();
            pendingPowerupTutorial = false;
            var step = tutorialStep;
            world.Scheduler.Delay(STEP_DELAY, () =>
            {
                if (step is null) return;
                requestPieceCallback?.Invoke(step);
                var p = step as PowerupTutorial;
                BuildPopup(false, p?.tapTitle ?? "", p?.tapText ?? "");
            }, this);
            return;
        }
        if (pendingSuperpowerTutorial)
        {
            pendingSuperpowerTutorial = false;
            superpowerTutorialFinishedCallback?.Invoke();
        }
        FadeOut();
        // The end is tested after the delay, with the values of that moment. Of 3 steps, showing
        // the last sets currentStep to 3, so the next action finishes. The pending test matters
        // when a final superpower step is shown during the delay: currentStep is 3 then too, but
        // the player hasn't used the power yet.
        world.Scheduler.Delay(STEP_DELAY, () =>
        {
            if (currentStep == tutorialSteps.Count && !pendingSuperpowerTutorial) finishedCallback?.Invoke();
        }, this);
        // A superpower step that comes next is marked as waiting right away, so
        // HasPendingSuperpowerTutorial can report it before anything is shown.
        if (currentStep < tutorialSteps.Count && tutorialSteps[currentStep] is SuperpowerTutorial superpower)
        {
            pendingSuperpowerTutorial = true;
            tutorialStep = superpower;
        }
    }

    /// <summary>Nothing calls this in the level flow; it builds the next step as the board's settling would.</summary>
    public void DoNextAction() => Build();

    /// <summary>The popup's button.</summary>
    public void ButtonClicked()
    {
        buttonCallback?.Invoke();
        TutorialAction();
    }

    /// <summary>Shows the waiting superpower step: the hand on the charged button, the popup centred.</summary>
    public void BuildSuperpowerPopup()
    {
        // This records the hand as the pointer but hides it; FadeIn, reached through BuildPopup,
        // switches it on. Build has to find the superpower step at currentStep: it then only loads
        // the texts and returns, which is why the popup and the increment follow here.
        SetArrowPointer(HAND_POINTER);
        superpowerTutorialCallback?.Invoke();
        Build();
        var step = tutorialStep;
        BuildPopup(step?.popupCloseButton ?? false, step?.popupTitle ?? "", step?.popupText ?? "");
        SetPopupPosition(0f, TutorialStep.PopupPosition.Center);
        currentStep += 1;
    }

    public bool HasPendingSuperpowerTutorial() => pendingSuperpowerTutorial;

    // ---- placement ---------------------------------------------------------------------------------------------

    /// <summary>The canvas position (from the canvas centre) of a world point, through the main camera.</summary>
    public Vector2 CanvasPoint(Vector3 world3)
    {
        cam ??= Camera.MainOf(world);
        // Pixels are measured from the middle of the screen and divided by the canvas scale: on a
        // 1080 wide screen at scale 2, pixel 740 gives (740 - 540) / 2 = 100. Without a camera the
        // world point itself is taken as pixels.
        var s = cam?.WorldToScreenPoint(world3) ?? world3;
        float f = GetComponent<Canvas>()?.scaleFactor ?? 1f;
        return new Vector2((s.X - world.Screen.width * 0.5f) / f, (s.Y - world.Screen.height * 0.5f) / f);
    }

    public void SetPopupPosition(float y, TutorialStep.PopupPosition position)
    {
        if (popup?.transform is not RectTransform rt) return;
        if (position == TutorialStep.PopupPosition.Center)
        {
            rt.anchoredPosition = Vector2.Zero;
            return;
        }
        float h = rt.rect.height;
        bool top = position == TutorialStep.PopupPosition.Top;
        var p = CanvasPoint(new Vector3(0, top ? y + POPUP_GAP : y - POPUP_GAP, 1));
        // Half the height brings the popup's near edge to the point, given a pivot in its middle.
        // Below the cells some pointer kinds add a gap: at height 300 the offset is -250 for -1,
        // -350 for 1 or 4 and -150 for the rest. The currentPointer value at the time of the call
        // decides.
        float offset = top ? h * 0.5f : currentPointer switch
        {
            -1 => -(h * 0.5f + 100f),
            1 or 4 => -(h * 0.5f + 200f),
            _ => -h * 0.5f,
        };
        rt.anchoredPosition = new Vector2(p.X, p.Y + offset);
    }

    /// <summary>Puts the pointer on a world point; the zero point means "no pointer" and moves nothing.</summary>
    public void SetPointerPosition(Vector3 point)
    {
        if (point == Vector3.Zero)
        {
            currentPointer = NO_POINTER;
            return;
        }
        MovePointerTo(point);
    }

    /// <summary>Puts the pointer on a world point (a cell's centre may be the origin, so no sentinel here).</summary>
    public void MovePointerTo(Vector3 point)
    {
        if (pointer?.transform is RectTransform rt) rt.anchoredPosition = CanvasPoint(point);
    }

    public void setSuperpowerArrowPosition(Vector3 point)
    {
        // Only the height comes from the point; the arrow stays on the vertical centre line of the
        // canvas.
        if (pointer?.transform is RectTransform rt) rt.anchoredPosition = new Vector2(0, CanvasPoint(point).Y);
    }

    public void SetObjectivesArrowPosition(Vector3 point)
    {
        if (pointer?.transform is not RectTransform rt) return;
        var c = CanvasPoint(point);
        // The net shift is 14 to the left and 137 down, so a canvas point of (100, 500) puts the
        // arrow at (86, 363).
        rt.anchoredPosition = new Vector2(c.X - 239 + 225, c.Y - 137);
    }

    public void SetSecondPointerPosition(Vector3 point) => superpowerButtonPosition = point;

    /// <summary>
    /// Shows the hand and asks the driver to put it on the step's cell. Only piece and hammer steps
    /// name one; for other steps the hand keeps its place until it is moved.
    /// </summary>
    public void SetHandPointer()
    {
        currentPointer = HAND_POINTER;
        PointerChild(HAND_POINTER)?.SetActive(true);
        if (tutorialStep is PiecesTutorial pieces)
        {
            if (pieces.Pointer.clickOnGeneratedPiece) handScreenPositionCallback?.Invoke(generatedPiecePosition[0], generatedPiecePosition[1]);
            else handScreenPositionCallback?.Invoke(pieces.Pointer.handPosX, pieces.Pointer.handPosY);
        }
        else if (tutorialStep is HammerPowerupTutorial hammer) handScreenPositionCallback?.Invoke(hammer.posX, hammer.posY);
    }

    public void SetArrowPointer(int k)
    {
        currentPointer = k;
        PointerChild(HAND_POINTER)?.SetActive(false);
        // ARROW_UP is recorded but not switched on here; FadeIn does that. For -1 and the hand
        // this method only hides the hand.
        if (k >= 1 && k <= ARROW_RIGHT) PointerChild(k)?.SetActive(true);
    }

    private GameObject? PointerChild(int k) => pointer is not null && k >= 0 && k < pointer.transform.childCount ? pointer.transform.GetChild(k).gameObject : null;

    /// <summary>An extra arrow of kind <paramref name="k"/> on a world point: a copy of the pointer object.</summary>
    public void CreateNewArrow(Vector3 point, int k, bool downscale)
    {
        if (pointer is null) return;
        // A copy lets several arrows show at once, each with only child k active. The list is what
        // FadeOut uses to remove them.
        var copy = Instantiate(pointer, transform);
        pointerList.Add(copy);
        var rt = (RectTransform)copy.transform;
        rt.anchoredPosition = Vector2.Zero;
        for (int i = 0; i < copy.transform.childCount; i++) copy.transform.GetChild(i).gameObject.SetActive(i == k);
        rt.anchoredPosition = CanvasPoint(point);
        if (downscale) rt.localScale = new Vector3(0.75f, 0.75f, 1f);
        if (k >= 0 && k < copy.transform.childCount && copy.transform.GetChild(k).gameObject.GetComponent<Image>() is { } img)
        {
            img.color = img.color.WithAlpha(0f);
            img.DOFade(1f, ARROW_FADE);
        }
    }

    // ---- popup and fades ---------------------------------------------------------------------------------------

    /// <summary>The label shows the title in bold, a space, then the message; a popup with its button when asked.</summary>
    public void BuildPopup(bool close, string title, string text)
    {
        var label = labelsTable?.transform.childCount > 0 ? labelsTable.transform.GetChild(0).gameObject.GetComponent<Text>() : null;
        if (label is not null) label.text = title.Length > 0 ? "<b>" + title + "</b> " + text : text;
        // False leaves the button as it is and doesn't hide it.
        if (close) button?.SetActive(true);
        FadeIn();
    }

    public void FadeIn()
    {
        if (currentPointer == HAND_POINTER) PointerChild(HAND_POINTER)?.SetActive(true);
        else if (currentPointer is >= ARROW_UP and <= ARROW_RIGHT && PointerChild(currentPointer) is { } arrow)
        {
            arrow.SetActive(true);
            arrow.GetComponent<Image>()?.DOFade(1f, ARROW_FADE);
        }
        UiFx.StopGroupFades(gameObject);
        UiFx.FadeGroup(gameObject, 1f, FADE_IN);
        if (transform.Find("Overlay")?.gameObject.GetComponent<Image>() is { } overlay) overlay.color = new Color(1, 1, 1, OVERLAY_ALPHA);
        if (popup is not null)
        {
            // A fade-out still running would fight this one for the popup's opacity.
            UiFx.StopGroupFades(popup);
            UiFx.Group(popup).blocksRaycasts = true;
            UiFx.FadeGroup(popup, 1f, POPUP_FADE);
        }
    }

    public void FadeOut()
    {
        if (currentPointer == HAND_POINTER) PointerChild(HAND_POINTER)?.SetActive(false);
        else if (currentPointer is >= ARROW_UP and <= ARROW_RIGHT) PointerChild(currentPointer)?.GetComponent<Image>()?.DOFade(0f, ARROW_FADE);
        foreach (var copy in pointerList)
        {
            var c = copy;
            for (int i = 0; i < 3 && i < c.transform.childCount; i++)
            {
                var img = c.transform.GetChild(i).gameObject.GetComponent<Image>();
                if (img is null) continue;
                var fade = img.DOFade(0f, ARROW_FADE);
                // The copy's children fade for the same time, and the end of child 2's fade
                // destroys the whole copy. That child therefore needs an Image, or this callback
                // is never attached.
                if (i == 2) fade.OnComplete(() =>
                {
                    if (!c) return;
                    c.SetActive(false);
                    Destroy(c);
                });
            }
        }
        pointerList.Clear();
        UiFx.StopGroupFades(gameObject);
        UiFx.FadeGroup(gameObject, 0f, FADE_OUT);
        if (popup is not null)
        {
            // A popup on its way out takes no press: its button would answer twice.
            UiFx.Group(popup).blocksRaycasts = false;
            UiFx.FadeGroup(popup, 0f, POPUP_FADE, () =>
            {
                // The arrows go off when the popup's 0.5 second fade ends, after their own 0.3
                // second fade is done. The hand is outside this range, as it was hidden at the
                // start.
                for (int i = 0; i < 3; i++) PointerChild(i)?.SetActive(false);
            });
        }
    }
}
