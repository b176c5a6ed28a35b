/*
 * Assembles the level and star chest widgets from canvases, pictures, buttons and sounds, and
 * wires their presses to the chest components. Level and Stars each create an inactive root, add
 * their component and let Parts build the shared body, then add what is their own. The child order
 * is a contract: the chest components and their tutorial lift find parts by index, so a new child
 * must come after the ones already there.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// Builds the two chest widgets of the home page. Children by index: 0 the full part (open
/// button, own canvas), 1 the locked part (background; its child 1 the label), 2 the chest
/// (a canvas, the figure, and its inner canvas; the star chest's particles beside that).
/// </summary>
internal static class ChestWidgets
{
    public static readonly Vector2 Size = new(230, 260);
    private static readonly Vector2 ChestAt = new(0, 30);
    private static readonly Vector2 ChestSize = new(210, 190);

    /// <summary>
    /// The root stays inactive while it is built because LevelChest.Awake looks up children 1 and
    /// 2, which exist only once Parts has run. The widget is returned inactive, so the caller has
    /// to switch it on.
    /// </summary>
    public static GameObject Level(Transform panel)
    {
        var go = MenuUi.Anchored(panel, "Level Chest", new Vector2(0f, 1f), new Vector2(40, -40), Size);
        go.SetActive(false);
        var chest = go.AddComponent<LevelChest>();
        Parts(go, chest.ButtonPressed, "menu/chest_level", "menu/chest_level_open", particles: false);
        chest.receivesSound = Sound(go.transform, "Receives Sound", "chests/lvl_chest_receives");
        return go;
    }

    public static GameObject Stars(Transform panel)
    {
        // Mirrors the level chest's placement: anchor x goes from 0 to 1 and the offset from 40 to
        // -40.
        var go = MenuUi.Anchored(panel, "Stars Chest", new Vector2(1f, 1f), new Vector2(-40, -40), Size);
        go.SetActive(false);
        var chest = go.AddComponent<StarsChest>();
        Parts(go, chest.ButtonPressed, "menu/chest_stars", "menu/chest_stars_open", particles: true);

        // The star is made after Parts so that the indexes 0 to 2 keep their meaning. It stays
        // inactive as a template, with its three sounds as children.
        var star = MenuUi.Picture(go.transform, "Flying Star", "icons/star", Vector2.Zero, new Vector2(110, 110)).gameObject;
        Sound(star.transform, "Landing", "chests/star_landing");
        Sound(star.transform, "Appearance", "chests/star_appear");
        Sound(star.transform, "Flight", "chests/star_flight");
        star.AddComponent<ChestFigure>();
        star.SetActive(false);
        chest.starTemplate = star;
        return go;
    }

    /// <summary>
    /// Both buttons get the same handler, so the chest component decides from its own state whether
    /// a press opens the chest or shows the locked message.
    /// </summary>
    private static void Parts(GameObject go, Action pressed, string closed, string open, bool particles)
    {
        var w = go.world;
        // A press anywhere on a locked widget shows its message; the full part has its own button.
        var hit = MenuUi.HitArea(go);
        var rootButton = go.AddComponent<Button>();
        rootButton.targetGraphic = hit;
        rootButton.onClick.AddListener(pressed);

        var full = UiBuilder.Box(go.transform, "Open Button", Vector2.Zero, Size);
        full.AddComponent<Canvas>();
        full.AddComponent<GraphicRaycaster>();
        UiBuilder.Picture(UiBuilder.Box(full.transform, "Glow", ChestAt, new Vector2(300, 300)), "ui/glow", new Color(1f, 0.95f, 0.55f, 0.8f));
        var fullHit = MenuUi.HitArea(full);
        var b = full.AddComponent<Button>();
        b.targetGraphic = fullHit;
        b.onClick.AddListener(pressed);
        full.SetActive(false);

        // Child 0 is the pill and child 1 the text, which LevelChest.Label reads by index.
        var locked = UiBuilder.Box(go.transform, "Background", new Vector2(0, -95), new Vector2(210, 64));
        MenuUi.Sliced(UiBuilder.Stretch(locked.transform, "Back"), "menu/counter_pill");
        MenuUi.Label(locked.transform, "Label", "", Vector2.Zero, new Vector2(190, 56), 36, Color.white);
        // This figure has no image or sprites; it only scales the background in the
        // "iddle_background" clip.
        locked.AddComponent<ChestFigure>();

        var chest = UiBuilder.Box(go.transform, "Chest", ChestAt, ChestSize);
        var chestRoot = UiBuilder.Stretch(chest.transform, "Chest Canvas");
        chestRoot.AddComponent<Canvas>();
        var img = MenuUi.Picture(chestRoot.transform, "Figure", closed, Vector2.Zero, ChestSize);
        // The chest is created after the open button and overlaps it, so its picture must let
        // presses through to the buttons.
        img.raycastTarget = false;
        var figure = img.gameObject.AddComponent<ChestFigure>();
        figure.image = img;
        figure.closedSprite = UiBuilder.Art(w, closed);
        figure.openSprite = UiBuilder.Art(w, open);
        // It must be the figure's first child: ChestTutorial reaches it as child 0 of the figure,
        // so the particles are added after it.
        UiBuilder.Stretch(img.transform, "Inner Canvas").AddComponent<Canvas>();
        if (particles)
        {
            var sparkle = MenuUi.Picture(img.transform, "Particles", "ui/glow", Vector2.Zero, new Vector2(280, 280), new Color(1f, 0.9f, 0.4f, 0.7f)).gameObject;
            sparkle.AddComponent<Canvas>();
            sparkle.SetActive(false);
        }
    }

    private static SoundSource Sound(Transform parent, string name, string clip)
    {
        var s = new GameObject(name, parent).AddComponent<SoundSource>();
        s.clip = clip;
        return s;
    }
}
