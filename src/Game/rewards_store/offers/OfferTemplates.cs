/*
 * Builds the special offer's popup and its home-page badge in code and registers both with the
 * world's templates. Popup and Hud share two helpers: Items stacks one hidden picture per offer
 * item, and Discount adds a red tag with an empty label. Nothing here picks an item or a discount,
 * so fresh copies show neither until other code fills them in.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Menu;

namespace Caprivolt.Game;

/// <summary>The special offer's popup and its home-page icon.</summary>
public static class OfferTemplates
{
    public const string OFFER_POPUP = "Popup Prefabs/Smart Offer Popup";
    public const string OFFER_HUD = "Hud Prefabs/Smart IAP Hud";

    /// <summary>Pictures by offer item: hammer, shuriken, battery, anvil, lives, coins, beginners bundle.</summary>
    private static readonly string[] itemArt =
        { "powerups/hammer", "powerups/shuriken", "powerups/battery", "powerups/anvil", "icons/heart", "icons/coin", "menu/chest_level" };

    public static void Register(World w)
    {
        var t = w.Templates;
        // One check covers both templates, since they are registered together.
        if (t.Has(OFFER_POPUP)) return;
        t.Register(OFFER_POPUP, Popup);
        t.Register(OFFER_HUD, Hud);
    }

    /// <summary>
    /// The pictures share one spot and size and all start inactive, so showing an offer means
    /// activating just one of them.
    /// </summary>
    private static void Items(Transform parent, Vector2 at, float size)
    {
        var items = UiBuilder.Box(parent, "Items", at, new Vector2(size, size));
        for (int i = 0; i < itemArt.Length; i++)
            MenuUi.Picture(items.transform, "Item " + i, itemArt[i], Vector2.Zero, new Vector2(size, size)).gameObject.SetActive(false);
    }

    private static void Discount(Transform parent, Vector2 at, Vector2 size, float font)
    {
        var badge = UiBuilder.Box(parent, "Discount", at, size);
        MenuUi.Sliced(badge, "ui/button_red");
        UiBuilder.Label(UiBuilder.Stretch(badge.transform, "Label"), "", font, Color.white);
    }

    private static GameObject Popup()
    {
        var size = new Vector2(860, 980);
        var (root, layout) = LevelPopupParts.Frame("Smart Offer Popup", size, MenuTemplates.POPUP_SORTING_ORDER);
        var popup = root.AddComponent<SmartOfferPopup>();
        LevelPopupParts.Title(layout.transform, 380, 760, 60).text = MenuUi.Text("popups", "offer.title");
        Items(layout.transform, new Vector2(0, 60), 380);
        // Created after the items, so it is drawn over them. The item box spans x from -190 to 190
        // and y from -130 to 250, and the tag, from 120 to 340 and 145 to 255, covers its upper
        // right corner.
        Discount(layout.transform, new Vector2(230, 200), new Vector2(220, 110), 52);
        LevelPopupParts.Button(layout.transform, "Buy Button", LevelPopupParts.GreenButton, new Vector2(0, -320), new Vector2(460, 150),
            MenuUi.Text("popups", "offer.buy"), popup.OnBuyButtonClicked);
        LevelPopupParts.Close(layout.transform, size, popup.OnCloseButtonClicked);
        return root;
    }

    private static GameObject Hud()
    {
        var root = GameObject.CreateUI("Smart IAP Hud");
        var rt = UiBuilder.Rect(root);
        // Anchors and pivot all sit at the top left, so the position below is the distance from
        // the parent's top left corner to the badge's own.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
        rt.sizeDelta = new Vector2(170, 170);
        // Under a reward icon the template sits 300 lower; with none the menu lifts it to 0.
        rt.anchoredPosition = new Vector2(45, MainScreenHudManager.OFFER_BELOW_REWARD_Y);
        var hud = root.AddComponent<SmarIAPHud>();
        var face = MenuUi.Button(root.transform, "Button", "ui/hud_panel", Vector2.Zero, new Vector2(170, 170), null, hud.OnClicked, sliced: true);
        Items(face.transform, Vector2.Zero, 120);
        Discount(root.transform, new Vector2(40, -70), new Vector2(120, 60), 30);
        return root;
    }
}
