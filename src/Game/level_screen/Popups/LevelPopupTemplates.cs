using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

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

    public const int POPUP_SORTING_ORDER = 40;
    public const int STORE_SORTING_ORDER = 45;
    public const int BUY_SORTING_ORDER = 42;
    public const int ANIMATION_SORTING_ORDER = 35;
    public const int TAP_HANDLER_SORTING_ORDER = 34;

    private static readonly Vector2 Size = new(900, 1100);

    /// <summary>Registers the templates once per world.</summary>
    public static void Ensure(Templates t)
    {
        if (t.Has(LEVEL_COMPLETE_POPUP)) return;
        EndScreenTemplates.Register(t);
        t.Register(BUY_ITEM_POPUP, BuyItem);
        t.Register(STORE_POPUP, Store);
        t.Register(SCREEN_TAP_HANDLER, TapHandler);
    }

    private static GameObject BuyItem()
    {
        var size = new Vector2(860, 900);
        var (root, layout) = LevelPopupParts.Frame("Buy Item Popup", size, BUY_SORTING_ORDER);
        var p = root.AddComponent<BuyItemPopup>();
        p.title = LevelPopupParts.Title(layout.transform, 320);
        p.icon = UiBuilder.Picture(UiBuilder.Box(layout.transform, "Icon", new Vector2(0, 110), new Vector2(220, 220)), null);
        p.message = LevelPopupParts.Line(layout.transform, "Message", -70, 56);
        p.buyButton = LevelPopupParts.Button(layout.transform, "Buy Button", LevelPopupParts.GreenButton, new Vector2(0, -260), new Vector2(560, 160), "", p.OnBuyButton);
        LevelPopupParts.Close(layout.transform, size, p.OnCloseButton);
        PopupBackKey.Add(root, p.OnCloseButton);
        return root;
    }

    private static GameObject Store()
    {
        var (root, layout) = LevelPopupParts.Frame("Store Popup", Size, STORE_SORTING_ORDER);
        var p = root.AddComponent<StorePopup>();
        LevelPopupParts.Title(layout.transform, 420).text = LevelPopupParts.Text("storepopup.title");
        var pane = UiBuilder.Box(layout.transform, "Store ScrollPane", new Vector2(0, -40), new Vector2(800, 760));
        var screen = pane.AddComponent<StoreScreen>();
        UiBuilder.Picture(UiBuilder.Box(pane.transform, "Coin", new Vector2(0, 200), new Vector2(200, 200)), LevelPopupParts.Coin);
        screen.coinsLabel = LevelPopupParts.Line(pane.transform, "Coins", 20, 56);
        LevelPopupParts.Line(pane.transform, "Message", -170, 40, 200, 760).text = LevelPopupParts.Text("storepopup.message");
        LevelPopupParts.Close(layout.transform, Size, p.OnCloseButton);
        PopupBackKey.Add(root, p.OnCloseButton);
        return root;
    }

    private static GameObject TapHandler()
    {
        var root = UiBuilder.Canvas("Screen Tap Handler", TAP_HANDLER_SORTING_ORDER);
        var catcher = UiBuilder.Stretch(root.transform, "Catcher");
        UiBuilder.Picture(catcher, "core/white", new Color(0, 0, 0, 0)).raycastTarget = true;
        catcher.AddComponent<Button>();
        root.AddComponent<ScreenTapHandler>();
        return root;
    }
}
