/*
 * Builds the object trees of the offer screens in code and registers each builder under the name
 * it is instantiated by. Ensure must run in a world before any of these names is instantiated
 * there. The popup and badge components later reach into the trees by child index and by name, so
 * sibling order and names such as "Amount" are part of the contract. Texts, prices and item
 * pictures start blank, as placeholders or hidden, and are filled when an offer is shown.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.RewardsStore;

/// <summary>The offers' templates: the personalised offer popup, the beginners-bundle popup and the menu badge. Registered on first use in each world.</summary>
public static class SmartIAPTemplates
{
    public const string SMART_IAP_HUD = "Menu/Smart IAP Hud";
    public const int POPUP_SORTING_ORDER = 40;
    public const string TABLE = "popups";

    /// <summary>Pictures of the offer items 0-5.</summary>
    public static readonly IReadOnlyList<string> ItemArt =
        ["powerups/hammer", "powerups/shuriken", "powerups/battery", "powerups/anvil", "store/lives", "store/coins_3"];

    /// <summary>
    /// Parallel to SmartIAPBeginnersBundlePopup.Contents: picture i belongs to entry i, so both
    /// need the same order, and this list at least the same length.
    /// </summary>
    private static readonly string[] bundleArt =
        ["icons/coin", "pieces/rocket_h", "pieces/bomb", "pieces/ball", "powerups/hammer", "powerups/shuriken", "powerups/battery", "powerups/anvil"];

    private static readonly Vector2 OfferSize = new(980, 1260);
    private static readonly Vector2 BundleSize = new(980, 1320);

    public static void Ensure(Templates t)
    {
        // The offer popup stands for all three, which are registered together. A template added
        // here goes below this test, and its name is then covered by it too.
        if (t.Has(SmartIAPManager.OFFER_POPUP)) return;
        t.Register(SmartIAPManager.OFFER_POPUP, OfferPopup);
        t.Register(SmartIAPManager.BEGINNERS_BUNDLE_POPUP, BundlePopup);
        t.Register(SMART_IAP_HUD, Hud);
    }

    private static string Text(string key) => UiBuilder.Text(TABLE, key);

    private static GameObject OfferPopup()
    {
        var (root, layout) = LevelPopupParts.Frame("Smart IAP Popup", OfferSize, POPUP_SORTING_ORDER);
        var p = root.AddComponent<SmartIAPPopup>();
        p.layout = layout;
        var l = layout.transform;
        LevelPopupParts.Title(l, 540, 820, 72).text = Text("smartiap.title");
        var name = LevelPopupParts.Line(l, "Item Name", 430, 50, 90, 860);
        // Init appends the item's name inside bold tags, which would show as plain characters
        // without rich text.
        name.supportRichText = true;
        // The trailing space separates this text from the name added later.
        name.text = Text("smartiap.offer") + " ";
        p.itemNameText = name;
        (p.panel1, p.tag1, p.button1Text) = Pack(l, "Panel 1", -225, p.OnButton1Clicked);
        (p.panel2, p.tag2, p.button2Text) = Pack(l, "Panel 2", 225, p.OnButton2Clicked);
        LevelPopupParts.Line(l, "Ends Label", -430, 40, 70).text = Text("smartiap.ends");
        var timerBack = UiBuilder.Box(l, "Countdown Back", new Vector2(0, -510), new Vector2(420, 90));
        LevelPopupParts.Sliced(timerBack, "menu/counter_pill");
        p.countdownTimer = UiBuilder.Label(UiBuilder.Box(l, "Countdown", new Vector2(0, -510), new Vector2(400, 80)), "", 52, Color.white);
        // The unit letters come from the main menu's table, where the daily tasks keep theirs, not
        // from the popups table.
        p.minuteChar = UiBuilder.Text(MainMenuTable, "dailytasks.minute");
        p.secondChar = UiBuilder.Text(MainMenuTable, "dailytasks.second");
        LevelPopupParts.Close(l, OfferSize, p.OnCloseButtonClicked);
        return root;
    }

    private const string MainMenuTable = "main_menu_tab";

    /// <summary>A pack: its panel with one (hidden) picture per item, each with its "Amount"; a discount tag; the buy button.</summary>
    private static (GameObject panel, GameObject tag, Text price) Pack(Transform parent, string name, float x, Action onBuy)
    {
        var panel = UiBuilder.Box(parent, name, new Vector2(x, 80), new Vector2(400, 520));
        LevelPopupParts.Sliced(panel, "offers/pack_panel");
        // SmartIAPPopup.ShowPack picks the child whose index is the item id, so these boxes must
        // be the panel's first children and in item order.
        for (int i = 0; i < ItemArt.Count; i++)
        {
            var item = UiBuilder.Box(panel.transform, "Item " + i, Vector2.Zero, new Vector2(400, 520));
            var pic = UiBuilder.Picture(UiBuilder.Box(item.transform, "Picture", new Vector2(0, 60), new Vector2(260, 260)), ItemArt[i]);
            pic.preserveAspect = true;
            UiBuilder.Label(UiBuilder.Box(item.transform, "Amount", new Vector2(0, -150), new Vector2(360, 110)), "", 84, Color.white);
            // All pictures start hidden; ShowPack turns on the one being sold and writes to its
            // "Amount".
            item.SetActive(false);
        }
        // Placed beside the panel rather than inside it, so the panel's children stay item boxes
        // only. It covers the top right corner: the panel ends at x + 200 and y 340, the tag
        // reaches x + 225 and y 385.
        var tag = UiBuilder.Box(parent, name + " Tag", new Vector2(x + 150, 310), new Vector2(150, 150));
        UiBuilder.Picture(tag, "offers/tag").preserveAspect = true;
        UiBuilder.Label(UiBuilder.Box(tag.transform, "Text", new Vector2(0, 2), new Vector2(120, 70)), "", 44, Color.white);
        var button = LevelPopupParts.Button(parent, name + " Button", LevelPopupParts.GreenButton, new Vector2(x, -270), new Vector2(380, 140), "", onBuy);
        // The button is made with an empty label as its first child, and that label is returned
        // for the price.
        var price = button.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        // Stays visible if the store gives no price.
        price.text = "--";
        return (panel, tag, price);
    }

    /// <summary>
    /// Lays out the bundle's fixed contents, and gives the popup component its panel, discount tag
    /// and button to fill in.
    /// </summary>
    private static GameObject BundlePopup()
    {
        var (root, layout) = LevelPopupParts.Frame("Beginners Bundle Popup", BundleSize, POPUP_SORTING_ORDER);
        var p = root.AddComponent<SmartIAPBeginnersBundlePopup>();
        p.layout = layout;
        var l = layout.transform;
        var ribbon = UiBuilder.Box(l, "Ribbon", new Vector2(0, 560), new Vector2(860, 150));
        UiBuilder.Picture(ribbon, "offers/bundle_ribbon");
        UiBuilder.Label(UiBuilder.Box(ribbon.transform, "Title", new Vector2(0, 10), new Vector2(700, 100)), Text("smartiap.bundle.title"), 64, Color.white);
        LevelPopupParts.Line(l, "Message", 420, 42, 110, 820).text = Text("smartiap.bundle.message");

        var panel = UiBuilder.Box(l, "Contents", new Vector2(0, 40), new Vector2(880, 560));
        LevelPopupParts.Sliced(panel, "offers/pack_panel");
        for (int i = 0; i < SmartIAPBeginnersBundlePopup.Contents.Length; i++)
        {
            // Four columns 210 apart, from -315 to 315, so the 200-wide boxes leave 10 between
            // them. Entry 5 lands in column 1 of the lower row, at -105 and -140.
            float cx = -315 + 210 * (i % 4);
            // There are only two rows: a ninth entry would land on top of the fifth.
            float cy = i < 4 ? 130 : -140;
            // Each box carries its entry's name from Contents, with "Slot", "Picture" and "Amount"
            // below it.
            var item = UiBuilder.Box(panel.transform, SmartIAPBeginnersBundlePopup.Contents[i], new Vector2(cx, cy), new Vector2(200, 250));
            var back = UiBuilder.Picture(UiBuilder.Box(item.transform, "Slot", new Vector2(0, 30), new Vector2(170, 170)), "store/item_slot");
            back.preserveAspect = true;
            UiBuilder.Picture(UiBuilder.Box(item.transform, "Picture", new Vector2(0, 30), new Vector2(130, 130)), bundleArt[i]).preserveAspect = true;
            UiBuilder.Label(UiBuilder.Box(item.transform, "Amount", new Vector2(0, -85), new Vector2(190, 70)), "", 48, Color.white);
        }
        p.panel = panel;

        var tag = UiBuilder.Box(l, "Discount Tag", new Vector2(380, 330), new Vector2(180, 180));
        UiBuilder.Picture(tag, "offers/tag").preserveAspect = true;
        // "Text" is created before "Save" and so is the tag's first child, the same place the
        // discount label has in the offer popup's tags.
        UiBuilder.Label(UiBuilder.Box(tag.transform, "Text", new Vector2(0, -10), new Vector2(140, 70)), "", 48, Color.white);
        UiBuilder.Label(UiBuilder.Box(tag.transform, "Save", new Vector2(0, 36), new Vector2(130, 40)), Text("smartiap.bundle.save"), 28, Color.white);
        p.discountTag = tag;

        var button = LevelPopupParts.Button(l, "Buy Button", LevelPopupParts.GreenButton, new Vector2(0, -430), new Vector2(520, 160), "--", p.OnButtonClicked);
        p.button = button.gameObject;
        LevelPopupParts.Close(l, BundleSize, p.OnCloseButtonClicked);
        return root;
    }

    /// <summary>The badge: "Icons" (one hidden picture per item, each with its discount tag and text), then "Button" with its countdown "title".</summary>
    private static GameObject Hud()
    {
        var root = GameObject.CreateUI("Smart IAP Hud");
        var rt = UiBuilder.Rect(root);
        // Anchors and pivot all sit at the top right corner, so positions are offsets from that
        // corner of the parent.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1f, 1f);
        rt.sizeDelta = new Vector2(220, 230);
        // The badge starts off at its hidden position; it has to be moved before the player sees
        // it.
        rt.anchoredPosition = SmarIAPHud.HiddenPosition;
        var hud = root.AddComponent<SmarIAPHud>();

        UiBuilder.Picture(UiBuilder.Box(root.transform, "Back", new Vector2(0, 20), new Vector2(190, 190)), "offers/badge").preserveAspect = true;
        var icons = UiBuilder.Box(root.transform, "Icons", Vector2.Zero, new Vector2(220, 230));
        // Icons follow the item ids, as in the packs. The picture sits on the icon object itself,
        // so hiding the icon hides its tag as well.
        for (int i = 0; i < ItemArt.Count; i++)
        {
            var icon = UiBuilder.Box(icons.transform, "Icon " + i, new Vector2(0, 20), new Vector2(120, 120));
            var tag = UiBuilder.Box(icon.transform, "Tag", new Vector2(50, 58), new Vector2(100, 100));
            UiBuilder.Picture(tag, "offers/tag").preserveAspect = true;
            UiBuilder.Label(UiBuilder.Box(tag.transform, "Text", new Vector2(0, 2), new Vector2(84, 50)), "", 32, Color.white);
            UiBuilder.Picture(icon, ItemArt[i]).preserveAspect = true;
            icon.SetActive(false);
        }
        var b = UiBuilder.Box(root.transform, "Button", Vector2.Zero, new Vector2(220, 230));
        // A fully transparent image as large as the badge: it draws nothing, but as a raycast
        // target it makes the whole area pressable, not just the countdown strip.
        var hit = b.AddComponent<Image>();
        hit.color = new Color(1f, 1f, 1f, 0f);
        hit.raycastTarget = true;
        var button = b.AddComponent<Button>();
        button.targetGraphic = hit;
        button.onClick.AddListener(hud.OnButtonClicked);
        LevelPopupParts.Sliced(UiBuilder.Box(b.transform, "Title Back", new Vector2(0, -88), new Vector2(220, 58)), "menu/counter_pill");
        // Empty until the countdown text is written into it.
        UiBuilder.Label(UiBuilder.Box(b.transform, "title", new Vector2(0, -88), new Vector2(200, 52)), "", 34, Color.white);
        return root;
    }
}
