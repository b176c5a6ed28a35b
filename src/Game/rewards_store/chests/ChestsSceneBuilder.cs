/*
 * Builds the whole chests screen under one canvas: background, a layout with both chests, prize
 * slots, labels, button and title, and a hidden set of prize templates. Nothing here chooses a
 * chest; both are built inactive and the root is transparent until ChestsScreen.Init runs. Init
 * finds the layout's first five children by index, so their creation order must match what it
 * reads.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;

namespace Caprivolt.Game.RewardsStore;

/// <summary>Builds the "ChestsScene": the chests screen over the menu, in our own art.</summary>
public static class ChestsSceneBuilder
{
    public const string ROOT = "Chests Screen";
    public const int SORTING_ORDER = 60;
    public static readonly Vector2 ChestPosition = new(0, 300);
    public static readonly Vector2 ChestSize = new(560, 510);

    public static void Build(Engine.Scenes.Scene s)
    {
        var root = UiBuilder.Canvas(ROOT, SORTING_ORDER);
        // The background takes presses itself, so they do not fall through to the menu beneath
        // this canvas.
        UiBuilder.Picture(root, "chests/background").raycastTarget = true;
        var screen = root.AddComponent<ChestsScreen>();
        // Hidden until the menu has told the screen which chest to show.
        UiFx.Group(root).alpha = 0f;

        // The layout is centred on the chest and carries the rays behind it.
        var layout = UiBuilder.Box(root.transform, "Layout", ChestPosition, new Vector2(1300, 1300));
        UiBuilder.Picture(layout, "chests/rays").preserveAspect = true;
        // The events component goes on the returned picture object because ChestFigure looks for
        // it on its own object.
        Chest(layout.transform, "Stars Chest", "chests/yellow_chest", "chests/yellow_chest_open").AddComponent<YellowChestAnimationEvents>();
        Chest(layout.transform, "Level Chest", "chests/blue_chest", "chests/blue_chest_open").AddComponent<BlueChestAnimationEvents>();

        // Cancels the layout's own offset of 300, so the positions below read as if measured from
        // the screen centre: below - 120 is -420 in the layout, which is -120 on the screen.
        var below = -ChestPosition.Y;
        UiFx.Group(UiBuilder.Box(layout.transform, "Reward Layout", new Vector2(0, below - 120), new Vector2(1080, 600)));
        var labels = UiBuilder.Box(layout.transform, "Reward Labels", new Vector2(0, below - 290), new Vector2(1080, 140));
        for (int i = 0; i < 3; i++)
        {
            // In each label, child 0 is the pill and child 1 the text; ChestsScreen.LabelText
            // relies on that order.
            var label = UiBuilder.Box(labels.transform, "Label " + i, ChestsScreen.LabelPositions[i], new Vector2(220, 90));
            MenuUi.Sliced(UiBuilder.Stretch(label.transform, "Back"), "menu/counter_pill");
            UiBuilder.Label(UiBuilder.Stretch(label.transform, "Text"), "", 54, Color.white);
        }
        MenuUi.Button(layout.transform, "Button", "ui/button_green", new Vector2(0, below - 600), new Vector2(560, 200), "", screen.ButtonClicked, sliced: true, fontSize: 76);
        MenuUi.Label(layout.transform, "Title", "", new Vector2(0, 840 - ChestPosition.Y), new Vector2(960, 140), 84, UiBuilder.Gold);

        var items = GameObject.CreateUI("Items", root.transform);
        // The templates are hidden through their parent; the screen clones them into the reward
        // layout, outside this object.
        items.SetActive(false);
        var made = new GameObject[ChestPrizes.Items.Count];
        // Items is in reward-id order, so made[i] is the template for id i, and the assignment
        // after the loop must keep that order: made[4] is coins, id 4.
        for (int i = 0; i < made.Length; i++)
            made[i] = MenuUi.Picture(items.transform, ChestPrizes.Items[i].name, ChestPrizes.Items[i].art, Vector2.Zero, new Vector2(240, 240)).gameObject;
        (screen.anvil, screen.ball, screen.battery, screen.bomb, screen.coins, screen.hammer, screen.lives, screen.rocket, screen.shuriken)
            = (made[0], made[1], made[2], made[3], made[4], made[5], made[6], made[7], made[8]);
    }

    /// <summary>
    /// Child 0 of the box is the chest picture and child 1 its shadow, as ChestsScreen expects. The
    /// box stays inactive until ShowChest picks it.
    /// </summary>
    private static GameObject Chest(Transform layout, string name, string closed, string open)
    {
        var box = UiBuilder.Box(layout, name, Vector2.Zero, ChestSize);
        var w = layout.gameObject.world;
        var img = MenuUi.Picture(box.transform, "Chest", closed, Vector2.Zero, ChestSize);
        var figure = img.gameObject.AddComponent<ChestFigure>();
        figure.image = img;
        figure.closedSprite = UiBuilder.Art(w, closed);
        figure.openSprite = UiBuilder.Art(w, open);
        var shadow = MenuUi.Picture(box.transform, "Shadow", "chests/shadow", new Vector2(0, -250), new Vector2(520, 80));
        shadow.gameObject.AddComponent<ChestFigure>();
        box.SetActive(false);
        return img.gameObject;
    }
}
