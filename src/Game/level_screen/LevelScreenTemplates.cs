using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The level screen's displays in their least form, built in code: the two top displays, the
/// bottom display, the intro popups and the level-end banner.
/// </summary>
public static class LevelScreenTemplates
{
    public const string UPPER_HUD = "Level Screen/Upper HUD";
    public const string UPPER_HUD_VILLAIN = "Level Screen/Upper HUD Villain";
    public const string LEVEL_END_BANNER = "Level Screen/Level End Banner";

    public const int INTRO_SORTING_ORDER = 20;
    public const int BANNER_SORTING_ORDER = 30;
    public const string ROOT_NAME = "Level Screen";

    /// <summary>
    /// The one root canvas the level's displays hang under, each a nested canvas drawn in its own
    /// sorting order: a single root keeps the per-frame ordering of canvases free of allocations.
    /// It renders through the board's camera, so its displays sort among the board's pieces and
    /// effects (a tutorial lifts pieces over its dimming, which covers the bars).
    /// </summary>
    public static GameObject BuildRoot()
    {
        var root = UiBuilder.Canvas(ROOT_NAME, 0);
        UiFx.RenderThroughMainCamera(root);
        return root;
    }

    /// <summary>A display's canvas: as a child of the level screen's root it fills it and sorts by its own order.</summary>
    internal static GameObject DisplayCanvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = UiBuilder.Canvas(name, sortingOrder, parent);
        go.GetComponent<Canvas>()!.overrideSorting = true;
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return go;
    }

    public static void RegisterAll(Templates t)
    {
        if (t.Has(UPPER_HUD)) return;
        t.Register(UPPER_HUD, () => TopBar(villain: false));
        t.Register(UPPER_HUD_VILLAIN, VillainBarTemplate.Build);
        t.Register(LEVEL_END_BANNER, Banner);
        IntroTemplates.RegisterIntros(t);
    }

    private static readonly Color Dim = new(0f, 0f, 0.05f, 0.55f);

    private static GameObject Anchored(Transform parent, string name, Vector2 anchor, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = Vector2.Zero;
        return go;
    }

    private static GameObject TopBar(bool villain)
    {
        var root = DisplayCanvas(villain ? "Upper HUD Villain" : "Upper HUD", 2);
        root.SetActive(false);
        TopDisplay display = villain ? root.AddComponent<UpperHUDVillain>() : root.AddComponent<UpperHUD>();
        display.canvas = root.GetComponent<Canvas>();
        display.group = root.GetComponent<CanvasGroup>();

        var bar = Anchored(root.transform, "Bar", new Vector2(0.5f, 1f), new Vector2(1080, 440));
        UiBuilder.Picture(bar, LevelScreenArt.TopBar);
        display.levelLabel = UiBuilder.Label(UiBuilder.Box(bar.transform, "Level Label", new Vector2(0, 172), new Vector2(600, 64)), "", 44, UiBuilder.Gold);

        var moves = UiBuilder.Box(bar.transform, "Moves", new Vector2(-390, -14), new Vector2(220, 220));
        UiBuilder.Picture(moves, LevelScreenArt.Counter);
        UiBuilder.Label(UiBuilder.Box(moves.transform, "Caption", new Vector2(0, 64), new Vector2(210, 50)), UiBuilder.Text("misc", "levelscreen.moves"), 32, Color.white);
        display.movesLabel = UiBuilder.Label(UiBuilder.Box(moves.transform, "Moves Label", new Vector2(0, -22), new Vector2(210, 120)), "", 100, Color.white);

        var score = UiBuilder.Box(bar.transform, "Score", new Vector2(390, -14), new Vector2(220, 220));
        UiBuilder.Picture(score, LevelScreenArt.Counter);
        UiBuilder.Label(UiBuilder.Box(score.transform, "Caption", new Vector2(0, 64), new Vector2(210, 50)), UiBuilder.Text("misc", "levelscreen.score"), 32, Color.white);
        display.scoreLabel = UiBuilder.Label(UiBuilder.Box(score.transform, "Score Label", new Vector2(0, -4), new Vector2(210, 80)), "0", 58, Color.white);
        for (int i = 0; i < 3; i++)
        {
            var star = UiBuilder.Box(score.transform, "Star " + i, new Vector2(-58 + 58 * i, -70), new Vector2(52, 52));
            display.starMarks.Add(UiBuilder.Picture(star, LevelScreenArt.Star));
        }

        var middle = UiBuilder.Box(bar.transform, villain ? "Villain" : "Goals", new Vector2(0, -14), new Vector2(520, 250));
        UiBuilder.Picture(middle, LevelScreenArt.GoalsPanel);
        if (display is UpperHUD hud)
        {
            UiBuilder.Label(UiBuilder.Box(middle.transform, "Caption", new Vector2(0, 96), new Vector2(400, 44)), UiBuilder.Text("misc", "levelscreen.goals"), 30, Color.white);
            hud.objectivesPanel = UiBuilder.Box(middle.transform, "Objectives", new Vector2(0, -4), new Vector2(500, 160)).transform;
        }
        return root;
    }

    /// <summary>The bottom display of the level scene: the bar, the settings button and its fan-out.</summary>
    public static LowerHUD BuildLowerHud(Transform parent, Action onResume, Action onQuit)
    {
        var root = DisplayCanvas("Lower HUD", GameParams.LOWERHUD_SORTING_ORDER_IDLE, parent);
        var hud = root.AddComponent<LowerHUD>();
        hud.canvas = root.GetComponent<Canvas>();
        hud.group = root.GetComponent<CanvasGroup>();
        var bar = Anchored(root.transform, "Bar", new Vector2(0.5f, 0f), new Vector2(1080, 260));
        UiBuilder.Picture(bar, LevelScreenArt.BottomBar);
        UiBuilder.Button(bar.transform, "Settings Button", LevelScreenArt.Settings, new Vector2(-420, -6), new Vector2(170, 170), null, hud.settingsButtonPressed);

        var fan = Anchored(root.transform, "Settings Popup", new Vector2(0f, 0f), new Vector2(520, 360));
        ((RectTransform)fan.transform).anchoredPosition = new Vector2(40, 250);
        UiBuilder.Picture(fan, LevelScreenArt.Panel).raycastTarget = true;
        UiBuilder.Label(UiBuilder.Box(fan.transform, "Title", new Vector2(0, 128), new Vector2(480, 70)), UiBuilder.Text("misc", "levelscreen.settings"), 46, Color.white);
        UiBuilder.Button(fan.transform, "Resume Button", LevelScreenArt.Button, new Vector2(0, 10), new Vector2(420, 110), UiBuilder.Text("misc", "levelscreen.resume"), onResume);
        UiBuilder.Button(fan.transform, "Quit Button", LevelScreenArt.QuitButton, new Vector2(0, -112), new Vector2(420, 110), UiBuilder.Text("misc", "levelscreen.quit"), onQuit);
        hud.settingsPopup = fan;
        fan.SetActive(false);
        return hud;
    }

    private static GameObject Banner()
    {
        var root = DisplayCanvas("Level End Banner", BANNER_SORTING_ORDER);
        var dim = UiBuilder.Stretch(root.transform, "Dim");
        UiBuilder.Picture(dim, LevelScreenArt.Dim, Dim).raycastTarget = true;
        var panel = UiBuilder.Box(root.transform, "Panel", new Vector2(0, 80), new Vector2(900, 180));
        UiBuilder.Picture(panel, LevelScreenArt.Banner);
        var b = root.AddComponent<LevelEndBanner>();
        b.panel = panel.transform;
        b.label = UiBuilder.Label(UiBuilder.Stretch(panel.transform, "Label"), "", 68, UiBuilder.Gold);
        return root;
    }
}
