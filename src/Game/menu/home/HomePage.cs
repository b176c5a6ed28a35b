/*
 * Creates the home page's widgets under a given panel and stores most of them on the
 * MainMenuScreen, whose methods serve as their callbacks. The level strip is only a frame here:
 * Strip wires the scroll view, canvas and hit tester into a LevelSelectorHud, which adds the level
 * items itself once it starts.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Menu;

/// <summary>Builds the home page: the two chests, the level strip, the big play button and the roulette icons.</summary>
internal static class HomePage
{
    public const string LEVEL_SELECTOR = "Level Selector";
    public const float STRIP_Y = -40f;
    public const float STRIP_HEIGHT = 480f;
    public static readonly Vector2 PlayButtonSize = new(600, 256);

    public static void Build(Transform panel, MainMenuScreen menu)
    {
        menu.levelChestGO = ChestWidgets.Level(panel);
        menu.starsChestGO = ChestWidgets.Stars(panel);
        menu.levelSelectorHud = Strip(panel, menu);
        menu.playButton = PlayButton(panel, menu);
        var roulettes = RouletteMenuIcons.Build(panel, (daily, super) => menu.ItemsRewardAnimation(daily, super, -1));
        roulettes.menuInput = menu.SetHudInteractable;
        roulettes.hasPendingPopups = menu.HasPendingPopups;
        // Passed as a lambda so that hudManager is read when the icons ask for it, not while the
        // page is being built.
        roulettes.columnOf = () => menu.hudManager;
        menu.rewardedAdIcon = RewardedAdIcon.Build(panel, Vector2.Zero, new Vector2(130, 200));
    }

    private static LevelSelectorHud Strip(Transform panel, MainMenuScreen menu)
    {
        MenuUi.Picture(panel, "Strip Band", "menu/strip_band", new Vector2(0, STRIP_Y - 10), new Vector2(1080, 300)).preserveAspect = false;
        var strip = UiBuilder.Box(panel, LEVEL_SELECTOR, new Vector2(0, STRIP_Y), new Vector2(1080, STRIP_HEIGHT));
        // The strip has its own canvas and raycaster because the hud switches the raycaster off to
        // lock the strip and raises the canvas's sorting order during the play button tutorial.
        var canvas = strip.AddComponent<Canvas>();
        var raycaster = strip.AddComponent<GraphicRaycaster>();
        strip.AddComponent<RectMask2D>();
        MenuUi.HitArea(strip);
        var container = GameObject.CreateUI("Container", strip.transform);
        var content = UiBuilder.Rect(container);
        // Anchor and pivot sit on the left edge because LevelSelectorHud reads the focused level
        // from the content's x. At x = -660 with items 220 wide, 660 / 220 + 1 gives level 4.
        content.anchorMin = content.anchorMax = new Vector2(0f, 0.5f);
        content.pivot = new Vector2(0f, 0.5f);
        // The width is provisional: the hud widens the content once its items exist, and keeps
        // this height.
        content.sizeDelta = new Vector2(1080, STRIP_HEIGHT);

        var scroll = strip.AddComponent<ScrollRectNested>();
        scroll.content = content;
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        scroll.decelerationRate = 0.135f;
        // Looks for the enclosing scroll view exactly two levels above the panel, so another layer
        // in that hierarchy would leave this null.
        scroll.parentScrollRect = panel.parent?.parent?.gameObject.GetComponent<ScrollRect>();

        var hud = strip.AddComponent<LevelSelectorHud>();
        hud.container = container;
        hud.scrollView = scroll;
        hud.canvas = canvas;
        hud.raycaster = raycaster;
        var w = panel.gameObject.world;
        // The hud picks among these portraits by level (15, 26, 44, 69 and 98) and marks an item
        // only while that hero is still locked.
        hud.mikeUnlock = UiBuilder.Art(w, "heroes/mike/portrait");
        hud.noahUnlock = UiBuilder.Art(w, "heroes/noah/portrait");
        hud.zuredUnlock = UiBuilder.Art(w, "heroes/zured/portrait");
        hud.amandaUnlock = UiBuilder.Art(w, "heroes/amanda/portrait");
        hud.maxUnlock = UiBuilder.Art(w, "heroes/max/portrait");
        return hud;
    }

    private static GameObject PlayButton(Transform panel, MainMenuScreen menu)
    {
        var b = MenuUi.Button(panel, "Play Button", "ui/button_green", Vector2.Zero, PlayButtonSize, null, menu.PlayButtonPressed, sliced: true);
        var rt = UiBuilder.Rect(b.gameObject);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        // Set after the anchors, since the position is measured from them: here, from the middle
        // of the panel's bottom edge.
        rt.anchoredPosition = new Vector2(0, MainMenuScreen.PLAY_BUTTON_Y);
        // Larger than the button, so it reaches 80 units past each side and 62 above and below; it
        // starts hidden.
        var glow = UiBuilder.Picture(UiBuilder.Box(b.transform, "lvl_button", Vector2.Zero, new Vector2(760, 380)), "ui/glow", new Color(1f, 0.95f, 0.55f, 0.75f));
        glow.gameObject.SetActive(false);
        var label = MenuUi.Label(b.transform, "text", "", new Vector2(0, 8), new Vector2(520, 150), 92, Color.white);
        label.supportRichText = true;
        return b.gameObject;
    }
}
