using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The level screen's displays in their least form, built in code: the two top displays, the
/// bottom display, the intro popups and the level-end banner.
/// </summary>
public static class LevelScreenTemplates
{
    public const string UPPER_HUD = HudTemplates.UPPER_HUD;
    public const string UPPER_HUD_VILLAIN = HudTemplates.UPPER_HUD_VILLAIN;
    public const string LEVEL_END_BANNER = "Level Screen/Level End Banner";

    public const int INTRO_SORTING_ORDER = 20;
    public const int BANNER_SORTING_ORDER = 30;
    public const string ROOT_NAME = "Level Screen";

    /// <summary>
    /// The one root canvas the level's displays hang under, each a nested canvas drawn in its own
    /// sorting order: a single root keeps the per-frame ordering of canvases free of allocations.
    /// It renders through the board's camera, so the board's pieces, souls and effects sort among
    /// the displays by order (a powerup's overlay dims the bars, a tutorial lifts pieces over its dimming).
    /// </summary>
    public static GameObject BuildRoot()
    {
        var root = UiBuilder.Canvas(ROOT_NAME, 0);
        UiFx.RenderThroughMainCamera(root);
        return root;
    }

    internal static GameObject DisplayCanvas(string name, int sortingOrder, Transform? parent = null) => HudTemplates.DisplayCanvas(name, sortingOrder, parent);

    public static void RegisterAll(Templates t)
    {
        if (t.Has(UPPER_HUD)) return;
        HudTemplates.RegisterAll(t);
        t.Register(LEVEL_END_BANNER, Banner);
        IntroTemplates.RegisterIntros(t);
    }

    private static readonly Color Dim = new(0f, 0f, 0.05f, 0.55f);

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
