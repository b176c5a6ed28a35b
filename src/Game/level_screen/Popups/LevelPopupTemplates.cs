/*
 * Stores builder functions under string keys in a Templates registry, so that a popup is put
 * together only when its key is asked for. Ensure is the entry point: it hands the end screens to
 * EndScreenTemplates, then registers the three private builders. Each builder creates a root, adds
 * the component that runs the popup or overlay, hangs the visible parts below it and returns the
 * root. BuyItem and Store take their frame, title and close button from LevelPopupParts and pass
 * the component's own methods as press handlers.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The level's popups and overlays, built in code with our art: the end screens (their own
/// builders), buying an item with coins, the store, the screen tap catcher and the edge glow.
/// Registered on first use in each world.
/// </summary>
public static class LevelPopupTemplates
{
    public const string LEVEL_COMPLETE_POPUP = "Popup Prefabs/Level Complete Popup";
    public const string LEVEL_REPLAY_FAILED_POPUP = "Popup Prefabs/Level Replay Failed Popup";
    public const string LEVEL_FAILED_POPUP = "Popup Prefabs/Level Failed Popup";
    public const string NO_MOVEMENTS_POPUP = "Popup Prefabs/No Movements Popup";
    public const string NO_LIVES_POPUP = "Popup Prefabs/No Lives Popup";
    public const string BUY_ITEM_POPUP = "Popup Prefabs/Buy Item Popup";
    public const string STORE_POPUP = "Popup Prefabs/Store Popup";
    public const string SUPER_CAPRIVOLT = "Level Screen/Super Caprivolt Animation";
    public const string LEVEL_COMPLETED_ANIMATION = "Level Screen/Level Completed Animation";
    public const string LEVEL_FAILED_ANIMATION = "Level Screen/Level Failed Animation";
    public const string SCREEN_TAP_HANDLER = "Level Screen/Screen Tap Handler";

    /// <summary>
    /// A higher order draws in front: tap catcher 34, end animations 35, level popups 40, buying
    /// 42, store 45. Keep the store above the buy popup, and both above the level popups, if these
    /// change.
    /// </summary>
    public const int POPUP_SORTING_ORDER = 40;
    public const int STORE_SORTING_ORDER = 45;
    public const int BUY_SORTING_ORDER = 42;
    public const int ANIMATION_SORTING_ORDER = 35;
    public const int TAP_HANDLER_SORTING_ORDER = 34;

    /// <summary>Registers the templates once per world.</summary>
    public static void Ensure(Templates t)
    {
        // None of the three keys registered below is tested here, so the guard relies on
        // EndScreenTemplates.Register adding this one.
        if (t.Has(LEVEL_COMPLETE_POPUP)) return;
        EndScreenTemplates.Register(t);
        t.Register(BUY_ITEM_POPUP, BuyItem);
        t.Register(STORE_POPUP, Store);
        t.Register(SCREEN_TAP_HANDLER, TapHandler);
    }

    private static GameObject BuyItem()
    {
        var size = new Vector2(860, 960);
        var (root, layout) = LevelPopupParts.Frame("Buy Item Popup", size, BUY_SORTING_ORDER);
        // Created before the content, because the lines below fill its fields and bind its methods
        // to the buttons.
        var p = root.AddComponent<BuyItemPopup>();
        p.title = LevelPopupParts.Title(layout.transform, 355, 700, 44);
        var items = UiBuilder.Box(layout.transform, "Items", new Vector2(0, 120), new Vector2(260, 260));
        // The glow is created after the items but takes their sibling index, which pushes them one
        // place later, so it draws behind the icons.
        UiBuilder.Picture(UiBuilder.Box(layout.transform, "Glow", new Vector2(0, 120), new Vector2(360, 360)), "ui/glow", new Color(1f, 0.85f, 0.3f, 0.55f)).transform.SetSiblingIndex(items.transform.GetSiblingIndex());
        // One icon per price, all stacked on the same spot and switched off; the index in the name
        // matches the index in Prices.
        for (int i = 0; i < BuyItemPopup.Prices.Count; i++)
        {
            var icon = UiBuilder.Box(items.transform, "Item " + i, Vector2.Zero, new Vector2(240, 240));
            UiBuilder.Picture(icon, BuyItemPopup.Icon(i)).preserveAspect = true;
            icon.SetActive(false);
        }
        UiBuilder.Label(UiBuilder.Box(layout.transform, "Amount", new Vector2(150, 20), new Vector2(140, 80)),
            "x" + BuyItemPopup.PACK_AMOUNT, 58, LevelPopupParts.InkColor);
        var name = UiBuilder.Box(layout.transform, "Label", new Vector2(0, -80), new Vector2(760, 90));
        p.label = UiBuilder.Label(UiBuilder.Stretch(name.transform, "Text"), "", 60, LevelPopupParts.TitleColor);
        var buy = LevelPopupParts.Button(layout.transform, "Button", LevelPopupParts.GreenButton, new Vector2(0, -290), new Vector2(440, 160), "", p.ButtonClicked);
        UiBuilder.Picture(UiBuilder.Box(buy.transform, "Coin", new Vector2(-110, 4), new Vector2(100, 100)), LevelPopupParts.Coin);
        // Left-aligned so that longer prices grow away from the coin: the coin ends at -110 + 50 =
        // -60, and this box starts at 40 - 100 = -60.
        p.coinsText = UiBuilder.Label(UiBuilder.Box(buy.transform, "Coins Text", new Vector2(40, 0), new Vector2(200, 120)), "", 60, Color.white, TextAnchor.MiddleLeft);
        LevelPopupParts.Close(layout.transform, size, p.CloseButtonClicked);
        return root;
    }

    private static GameObject Store()
    {
        var size = new Vector2(1040, 1720);
        var (root, layout) = LevelPopupParts.Frame("Store Popup", size, STORE_SORTING_ORDER);
        var p = root.AddComponent<StorePopup>();
        LevelPopupParts.Title(layout.transform, 775, 560).text = LevelPopupParts.Text("storepopup.title");
        var coins = UiBuilder.Box(layout.transform, "Coins", new Vector2(-320, 775), new Vector2(300, 100));
        UiBuilder.Picture(UiBuilder.Box(coins.transform, "Icon", new Vector2(-100, 0), new Vector2(86, 86)), LevelPopupParts.Coin);
        var coinsText = UiBuilder.Label(UiBuilder.Box(coins.transform, "Text", new Vector2(50, 0), new Vector2(200, 90)), "", 50, LevelPopupParts.TitleColor, TextAnchor.MiddleLeft);
        // The screen is laid out 1080 wide, as in the menu, and shown a little smaller here.
        var pane = UiBuilder.Box(layout.transform, "Store ScrollPane", new Vector2(0, -45), new Vector2(1080, 1600));
        // Scaled, the pane measures 972 by 1440, so it fits the 1040 wide frame. Centred at -45
        // its top edge is at 675, below the coins row, which starts at 725.
        pane.transform.localScale = new Vector3(0.9f, 0.9f, 1f);
        var screen = StoreScreenTemplate.Build(pane);
        // The balance label sits in the popup's header, outside the pane, so the screen has to be
        // given it; it is empty until then.
        screen.coinsLabel = coinsText;
        LevelPopupParts.Close(layout.transform, size, p.OnCloseButton);
        return root;
    }

    private static GameObject TapHandler()
    {
        var root = UiBuilder.Canvas("Screen Tap Handler", TAP_HANDLER_SORTING_ORDER);
        var catcher = UiBuilder.Stretch(root.transform, "Catcher");
        // Alpha 0 keeps the picture invisible, while raycastTarget still lets it receive presses
        // across the whole stretched area.
        UiBuilder.Picture(catcher, "core/white", new Color(0, 0, 0, 0)).raycastTarget = true;
        catcher.AddComponent<Button>();
        root.AddComponent<ScreenTapHandler>();
        return root;
    }
}
