/*
 * Builds the level chest popup in code and registers it under PATH, so that it can be created by
 * that name. Build makes the canvas, attaches LevelChestPopup, wires the button to its
 * ButtonClicked and fills its templates list. LevelChestPopup.Init later finds the parts by child
 * index, so the order of creation here is part of the contract between the two classes.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Menu;

namespace Caprivolt.Game.RewardsStore;

/// <summary>The level chest popup's template: dim background (child 0) and layout (child 1: chest, prizes, labels, button).</summary>
public static class LevelChestPopupTemplate
{
    public const string PATH = "Popup Prefabs/Level Chest Popup";
    public const int SORTING_ORDER = 40;

    public static void Register(World w)
    {
        // The check lets Register run repeatedly for one world without registering the path twice.
        if (!w.Templates.Has(PATH)) w.Templates.Register(PATH, Build);
    }

    private static GameObject Build()
    {
        var root = UiBuilder.Canvas("Level Chest Popup", SORTING_ORDER);
        var popup = root.AddComponent<LevelChestPopup>();
        // As a raycast target, the dim picture takes presses that miss the button, so they don't
        // reach the screen below.
        UiBuilder.Picture(UiBuilder.Stretch(root.transform, "Background"), "core/white", LevelPopupParts.DimColor).raycastTarget = true;
        var layout = UiBuilder.Box(root.transform, "Layout", new Vector2(0, 100), new Vector2(1080, 1400));
        var w = root.world;

        var chest = UiBuilder.Box(layout.transform, "Chest", new Vector2(0, 300), new Vector2(560, 500));
        MenuUi.Picture(chest.transform, "Rays", "chests/rays", Vector2.Zero, new Vector2(1000, 1000));
        var img = MenuUi.Picture(chest.transform, "Figure", "chests/blue_chest", Vector2.Zero, new Vector2(560, 500));
        var figure = img.gameObject.AddComponent<ChestFigure>();
        figure.image = img;
        figure.closedSprite = UiBuilder.Art(w, "chests/blue_chest");
        figure.openSprite = UiBuilder.Art(w, "chests/blue_chest_open");
        img.gameObject.AddComponent<BlueChestAnimationEvents>();

        UiFx.Group(UiBuilder.Box(layout.transform, "Prizes", new Vector2(0, -150), new Vector2(1080, 600)));
        var labels = UiBuilder.Box(layout.transform, "Labels", new Vector2(0, -330), new Vector2(1080, 140));
        // Three labels, matching the i < 3 limits in LevelChestPopup. Text has to stay the third
        // child, because the popup reads it at index 2.
        for (int i = 0; i < 3; i++)
        {
            var label = UiBuilder.Box(labels.transform, "Label " + i, Vector2.Zero, new Vector2(220, 90));
            MenuUi.Sliced(UiBuilder.Stretch(label.transform, "Back"), "menu/counter_pill");
            UiBuilder.Stretch(label.transform, "Shine");
            UiBuilder.Label(UiBuilder.Stretch(label.transform, "Text"), "", 54, Color.white);
        }
        MenuUi.Button(layout.transform, "Button", "ui/button_green", new Vector2(0, -600), new Vector2(560, 200), UiBuilder.Text(ChestsScreen.TABLE, "chestpopup.button.open"), popup.ButtonClicked, sliced: true, fontSize: 76);

        // The inactive parent keeps the prize templates out of sight. They are added in the order
        // of ChestPrizes.Items, and a reward's id is used as the index into that list, so the two
        // orders must agree.
        var items = GameObject.CreateUI("Items", root.transform);
        items.SetActive(false);
        foreach (var (name, art) in ChestPrizes.Items)
            popup.templates.Add(MenuUi.Picture(items.transform, name, art, Vector2.Zero, new Vector2(240, 240)).gameObject);
        return root;
    }
}
