using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Menu;

/// <summary>The menu's tutorial templates: the pointer overlay and the pre-level boosters popup.</summary>
public static class MenuTutorialTemplates
{
    public const string MenuHudTutorial = "Tutorials Prefabs/Menu Hud Tutorial";
    public const string PreLevel7Tutorial = "Tutorials Prefabs/Pre Level 7 Tutorial";

    /// <summary>Above the menu's bars (3), under what a tutorial lifts (the reward icon 7, the level strip 15).</summary>
    public const int SORTING_ORDER = 5;

    /// <summary>The pointer draws over everything lifted.</summary>
    public const int POINTER_SORTING_ORDER = 20;

    /// <summary>The boosters popup: over the pre-level screen (10), under its lifted boosters panel (16).</summary>
    public const int BOOSTERS_SORTING_ORDER = 14;
    public const int BOOSTERS_POPUP_SORTING_ORDER = 17;

    public static void Register(Templates t)
    {
        if (t.Has(MenuHudTutorial)) return;
        t.Register(MenuHudTutorial, BuildHud);
        t.Register(PreLevel7Tutorial, BuildBoosters);
    }

    private static GameObject BuildHud()
    {
        var root = UiBuilder.Canvas("Menu Hud Tutorial", SORTING_ORDER);
        root.AddComponent<MenuHudTutorialScript>();
        var dim = UiBuilder.Stretch(root.transform, "Overlay");
        UiBuilder.Picture(dim, "intro/overlay", new Color(1, 1, 1, GameParams.TUTORIAL_BACKGROUND_OPACITY)).raycastTarget = true;

        // The chests and the reward icon sit along the top: the spots are measured from the top centre.
        var pointer = UiBuilder.Anchored(root.transform, "pointer", new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        OwnOrder(pointer, POINTER_SORTING_ORDER);
        // The arrow's tip stands a little below the spot, clear of the icon above it.
        var arrow = UiBuilder.Box(pointer.transform, "arrow", new Vector2(0, -190), new Vector2(120, 136));
        UiBuilder.Picture(arrow, "tutorial/arrow_up", new Color(1, 1, 1, 0));
        arrow.SetActive(false);
        var hand = UiBuilder.Box(pointer.transform, "hand", new Vector2(18, -86), new Vector2(160, 200));
        UiBuilder.Picture(hand, "tutorial/hand", new Color(1, 1, 1, 0));
        Bob(hand, new Vector2(28, -100));
        hand.SetActive(false);
        return root;
    }

    private static GameObject BuildBoosters()
    {
        var root = UiBuilder.Canvas("Pre Level 7 Tutorial", BOOSTERS_SORTING_ORDER);
        var script = root.AddComponent<MenuTutorialScript>();
        script.popupCloseButton = true;
        script.localeFileName = "level_begin_screen";
        script.localeTitleKey = "tutorial.boosters.title";
        script.localeTextKey = "tutorial.boosters.text";

        var dim = UiBuilder.Stretch(root.transform, "Overlay");
        UiBuilder.Picture(dim, "intro/overlay", new Color(1, 1, 1, GameParams.TUTORIAL_BACKGROUND_OPACITY)).raycastTarget = true;

        // Over the boosters row of the pre-level screen, which the tutorial lifts above the dimming.
        var popup = UiBuilder.Box(root.transform, "popup", new Vector2(0, 330), TutorialTemplates.PopupSize);
        popup.AddComponent<CanvasGroup>();
        OwnOrder(popup, BOOSTERS_POPUP_SORTING_ORDER);
        LevelPopupParts.Sliced(popup, LevelPopupParts.Panel);
        var labels = UiBuilder.Box(popup.transform, "labels", new Vector2(0, 20), new Vector2(860, 200));
        var label = UiBuilder.Label(UiBuilder.Stretch(labels.transform, "label"), "", 44, LevelPopupParts.InkColor, bold: false);
        label.supportRichText = true;
        var button = LevelPopupParts.Button(popup.transform, "button", LevelPopupParts.GreenButton, new Vector2(0, -158), new Vector2(320, 110),
            UiBuilder.Text("level_begin_screen", "tutorial.button"), script.ButtonClicked);
        button.gameObject.SetActive(false);

        var pointer = UiBuilder.Box(root.transform, "pointer", new Vector2(0, 120), new Vector2(10, 10));
        OwnOrder(pointer, BOOSTERS_POPUP_SORTING_ORDER);
        foreach (var (name, art) in new[] { ("arrow_up", "tutorial/arrow_up"), ("arrow_left", "tutorial/arrow_left"), ("arrow_right", "tutorial/arrow_right"), ("hand", "tutorial/hand") })
        {
            var p = UiBuilder.Box(pointer.transform, name, Vector2.Zero, name == "hand" ? new Vector2(160, 200) : new Vector2(120, 136));
            UiBuilder.Picture(p, art);
            p.SetActive(false);
        }
        return root;
    }

    private static void OwnOrder(GameObject go, int order)
    {
        var c = go.AddComponent<Canvas>();
        c.overrideSorting = true;
        c.sortingOrder = order;
        go.AddComponent<GraphicRaycaster>();
    }

    private static void Bob(GameObject go, Vector2 to)
    {
        var rt = (RectTransform)go.transform;
        rt.DOAnchorPos(to, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
    }
}
