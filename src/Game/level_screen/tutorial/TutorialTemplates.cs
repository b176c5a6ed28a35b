/*
 * Supplies one object tree per teaching level to the template store. Ensure hands Templates a
 * factory for every entry of Levels, so a tree is built only when its factory is called. Build
 * then takes the shared tree from Layout and adds the level's step components to the root, filling
 * in their cells, pointer position and popup placement. Layout leaves the label empty and the
 * button and pointers inactive, so a fresh tree shows no step yet. A new level needs both an entry
 * in Levels and a case in Build.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The tutorial templates "Tutorials Prefabs/Level n Tutorial" of the levels that teach: one layout
/// (dimming, popup with label and button, the four pointers) and each level's steps. The cells are
/// those of the level's fixed opening pieces, so every step points at what the board really holds.
/// </summary>
public static class TutorialTemplates
{
    /// <summary>The dimming: above the bars (2, 1), below what a step lifts (pieces 6, the objectives panel 5).</summary>
    public const int SORTING_ORDER = 4;

    /// <summary>The popup and the pointers: above everything a step lifts.</summary>
    public const int POINTER_SORTING_ORDER = 10;
    public static readonly Vector2 PopupSize = new(940, 300);

    /// <summary>The levels with a template (those the level parameters name as tutorial levels).</summary>
    public static readonly int[] Levels = { 1, 2, 3, 4, 5, 6, 10, 11, 12, 14, 16, 20 };

    public static void Ensure(Templates t)
    {
        // Level 1's template stands for the whole set, so a repeated call registers nothing.
        if (t.Has(TutorialManager.TemplatePath(Levels[0]))) return;
        foreach (var level in Levels)
        {
            int captured = level;
            t.Register(TutorialManager.TemplatePath(level), () => Build(captured));
        }
    }

    /// <summary>Registers a template of the common layout whose steps <paramref name="steps"/> adds (tests and tools).</summary>
    internal static void Register(Templates t, int level, Action<GameObject> steps)
    {
        // The normal set must go in first. If level 1 were registered here before it, Ensure would
        // find that path and leave the other levels unregistered.
        Ensure(t);
        t.Register(TutorialManager.TemplatePath(level), () =>
        {
            var root = Layout("Level " + level + " Tutorial");
            steps(root);
            return root;
        });
    }

    private static TutorialStep.TutorialPiece P(int x, int y, bool clickable = true) => new(x, y, clickable);

    /// <summary>
    /// Runs inside the registered factory. A level without a case gets the bare layout with no step
    /// on it.
    /// </summary>
    private static GameObject Build(int level)
    {
        var root = Layout("Level " + level + " Tutorial");
        switch (level)
        {
            case 1:
                // A two by two block, x 2 to 3 and y 1 to 2, with the hand on one of its cells.
                // This call binds to the params overload, so saveGeneratedPiece is false, and step
                // 2 is about the objectives instead of a generated piece.
                Pieces(root, 1, hand: (2, 1), P(2, 1), P(3, 1), P(2, 2), P(3, 2));
                Objectives(root, 2);
                break;
            case 2:
                // Five cells in row 2 with the hand on the middle one. Passing save here pairs
                // with the Generated step that follows, which lists no cells of its own.
                Pieces(root, 1, hand: (3, 2), save: true, pieces: new[] { P(1, 2), P(2, 2), P(3, 2), P(4, 2), P(5, 2) });
                Generated(root, 2);
                break;
            case 3:
                // Seven cells: three columns by two rows, plus (3, 2) next to the middle column.
                // The hand's cell is one of those listed.
                Pieces(root, 1, hand: (3, 3), save: true, pieces: new[] { P(2, 3), P(3, 3), P(4, 3), P(2, 4), P(3, 4), P(4, 4), P(3, 2) });
                Generated(root, 2);
                break;
            case 4:
                // Nine cells: x 2 to 5 in rows 3 and 4, plus (3, 2).
                Pieces(root, 1, hand: (3, 3), save: true, pieces: new[]
                {
                    P(2, 3), P(3, 3), P(4, 3), P(5, 3), P(2, 4), P(3, 4), P(4, 4), P(5, 4), P(3, 2),
                });
                Generated(root, 2);
                break;
            case 5:
            case 6:
            case 11:
                Objectives(root, 1);
                break;
            case 10:
                var villain = root.AddComponent<VillainTutorial>();
                villain.Step = 1;
                villain.popupPosition = TutorialStep.PopupPosition.Center;
                villain.popupCloseButton = true;
                break;
            case 12:
                // The tuple sets step 1 and the cell x 2, y 3.
                var hammer = root.AddComponent<HammerPowerupTutorial>();
                (hammer.Step, hammer.posX, hammer.posY) = (1, 2, 3);
                break;
            case 14:
                var shuriken = root.AddComponent<ShurikenPowerupTutorial>();
                (shuriken.Step, shuriken.rowPosition) = (1, 3);
                break;
            case 16:
                // Two numbered steps, battery then superpower. The button tutorial gets no step
                // number here, only the steps it is triggered at.
                root.AddComponent<BatteryPowerupTutorial>().Step = 1;
                var superpower = root.AddComponent<SuperpowerTutorial>();
                superpower.Step = 2;
                superpower.popupPosition = TutorialStep.PopupPosition.Center;
                superpower.triggerAtPowerReady = true;
                root.AddComponent<SuperpowerButtonTutorial>().triggerAtSteps = new[] { 0 };
                break;
            case 20:
                var anvil = root.AddComponent<AnvilPowerupTutorial>();
                (anvil.Step, anvil.columnPosition) = (1, 0);
                break;
        }
        return root;
    }

    private static void Pieces(GameObject root, int step, (int x, int y) hand, params TutorialStep.TutorialPiece[] pieces)
        => Pieces(root, step, hand, false, pieces);

    /// <summary>
    /// Both overloads end here. The component must already own its tutorialPieces list and its
    /// Pointer when AddComponent returns, because they are filled and not created.
    /// </summary>
    private static void Pieces(GameObject root, int step, (int x, int y) hand, bool save, TutorialStep.TutorialPiece[] pieces)
    {
        var s = root.AddComponent<PiecesTutorial>();
        s.Step = step;
        s.tutorialPieces.AddRange(pieces);
        s.Pointer.handPosX = hand.x;
        s.Pointer.handPosY = hand.y;
        s.Pointer.saveGeneratedPiece = save;
    }

    private static void Generated(GameObject root, int step)
    {
        var s = root.AddComponent<PiecesTutorial>();
        s.Step = step;
        // No cells and no hand position are given: the flag alone marks the target as the
        // generated piece.
        s.Pointer.clickOnGeneratedPiece = true;
    }

    private static void Objectives(GameObject root, int step)
    {
        var s = root.AddComponent<ObjectivesTutorial>();
        s.Step = step;
        s.popupPosition = TutorialStep.PopupPosition.Center;
        s.popupCloseButton = true;
    }

    // ---- the layout ------------------------------------------------------------------------------------------

    /// <summary>
    /// The root (script, opacity group, canvas through the main camera), the dimming "Overlay", the
    /// popup (label table and button) and the pointer object with its four pictures.
    /// </summary>
    internal static GameObject Layout(string name)
    {
        var root = UiBuilder.Canvas(name, SORTING_ORDER);
        UiFx.RenderThroughMainCamera(root);
        // Added before the popup because the button below is bound to this component's
        // ButtonClicked.
        var script = root.AddComponent<TutorialScript>();

        var overlay = UiBuilder.Stretch(root.transform, "Overlay");
        UiBuilder.Picture(overlay, "intro/overlay", new Color(1, 1, 1, TutorialScript.OVERLAY_ALPHA));

        var popup = UiBuilder.Box(root.transform, "popup", Vector2.Zero, PopupSize);
        popup.AddComponent<CanvasGroup>();
        OwnOrder(popup);
        var panel = UiBuilder.Picture(popup, LevelPopupParts.Panel);
        panel.type = Image.Type.Sliced;
        // The 860 by 230 area inside the 940 by 300 popup leaves 40 units free on the left and
        // right.
        var labels = UiBuilder.Box(popup.transform, "labels", new Vector2(0, 4), new Vector2(860, 230));
        var label = UiBuilder.Label(UiBuilder.Stretch(labels.transform, "label"), "", 44, LevelPopupParts.InkColor, bold: false);
        label.supportRichText = true;
        // Measured from the popup's centre, the button spans y -213 to -103 while the popup ends
        // at -150, so it hangs 63 units over the lower edge.
        var button = LevelPopupParts.Button(popup.transform, "button", LevelPopupParts.GreenButton, new Vector2(0, -158), new Vector2(320, 110),
            UiBuilder.Text(TutorialScript.TABLE, "tutorial.button"), script.ButtonClicked);
        // Starts hidden, since a step asks for the button through popupCloseButton.
        button.gameObject.SetActive(false);

        var pointer = UiBuilder.Box(root.transform, "pointer", Vector2.Zero, new Vector2(10, 10));
        OwnOrder(pointer);
        // Offsets are from the pointer object's origin, so moving that one object moves all four
        // pictures. For example, arrow_left sits 74 to the right of the origin and swings to 58
        // and back.
        Pointer(pointer.transform, "arrow_up", "tutorial/arrow_up", new Vector2(0, -74), new Vector2(120, 136), new Vector3(0, -16, 0));
        Pointer(pointer.transform, "arrow_left", "tutorial/arrow_left", new Vector2(74, 0), new Vector2(136, 120), new Vector3(-16, 0, 0));
        Pointer(pointer.transform, "arrow_right", "tutorial/arrow_right", new Vector2(-74, 0), new Vector2(136, 120), new Vector3(16, 0, 0));
        var hand = UiBuilder.Box(pointer.transform, "hand", new Vector2(18, -86), new Vector2(160, 200));
        UiBuilder.Picture(hand, "tutorial/hand");
        var tip = (RectTransform)hand.transform;
        // Swings from (18, -86) to (28, -100) and back without end, 0.45 seconds each way.
        tip.DOAnchorPos(tip.anchoredPosition + new Vector2(10, -14), 0.45f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        hand.SetActive(false);
        return root;
    }

    /// <summary>The popup and the pointers draw over what the tutorial lifts above its dimming.</summary>
    private static void OwnOrder(GameObject go)
    {
        // overrideSorting lets this child leave the root's order 4 for order 10. A canvas of its
        // own also needs its own raycaster, or the popup's button would get no taps.
        var c = go.AddComponent<Canvas>();
        c.overrideSorting = true;
        c.sortingOrder = POINTER_SORTING_ORDER;
        go.AddComponent<GraphicRaycaster>();
    }

    private static void Pointer(Transform parent, string name, string art, Vector2 at, Vector2 size, Vector3 nudge)
    {
        var go = UiBuilder.Box(parent, name, at, size);
        // The arrow is transparent as well as inactive, so showing it takes both activating it and
        // raising its alpha. The hand is drawn opaque and is only inactive.
        UiBuilder.Picture(go, art, new Color(1, 1, 1, 0));
        var rt = (RectTransform)go.transform;
        // The tween ends at the start position plus the nudge; the nudge's Z is ignored.
        rt.DOAnchorPos(at + new Vector2(nudge.X, nudge.Y), 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        go.SetActive(false);
    }
}
