using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// Builds the store screen on a host rectangle (the menu's store page, the store popup's pane): the
/// host becomes a vertical scroll view whose content, child 0 "Container", holds the twelve cards
/// one under the other, 1080 wide; "not available placeholder" covers the host when the store
/// cannot be shown. Our art, the level screen's panel, text and button look.
/// </summary>
public static class StoreScreenTemplate
{
    public const float CardWidth = 1000f;
    public const float CardHeight = 400f;
    public const float Spacing = 40f;
    public const int PaddingTop = 30;
    public const int PaddingBottom = 20;

    /// <summary>The content's height with all twelve cards.</summary>
    public const float ContentHeight = 12 * CardHeight + 11 * Spacing + PaddingTop + PaddingBottom;

    private static readonly Color Ink = LevelPopupParts.InkColor;
    private static readonly Color Title = LevelPopupParts.TitleColor;
    private static readonly Color CoinInk = Color.FromHex("#7a3e00");

    // Item rows of a bundle card: name, art, column and row.
    private static readonly (string name, string art, int col, int row)[] Items =
    [
        ("rocket", "pieces/rocket_h", 0, 0), ("bomb", "pieces/bomb", 1, 0), ("ball", "pieces/ball", 2, 0), ("lives", "store/lives", 3, 0),
        ("hammer", "powerups/hammer", 0, 1), ("shuriken", "powerups/shuriken", 1, 1), ("battery", "powerups/battery", 2, 1), ("anvil", "powerups/anvil", 3, 1),
    ];

    /// <summary>Makes <paramref name="host"/> the store screen and returns it; the host's size is the visible area.</summary>
    public static StoreScreen Build(GameObject host)
    {
        host.AddComponent<RectMask2D>();
        var hit = host.AddComponent<Image>();
        hit.sprite = UiBuilder.Art(host.world, "core/white");
        hit.color = new Color(1, 1, 1, 0);
        hit.raycastTarget = true;

        var container = GameObject.CreateUI(StoreScreen.CONTAINER, host.transform);
        container.transform.SetSiblingIndex(0);
        var rt = UiBuilder.Rect(container);
        rt.anchorMin = new Vector2(0.5f, 1f);
        rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(StoreScreen.CONTENT_WIDTH, ContentHeight);
        rt.anchoredPosition = Vector2.Zero;

        var scroll = host.AddComponent<ScrollRect>();
        scroll.content = rt;
        scroll.viewport = UiBuilder.Rect(host);
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.passCrossAxisDragsToParent = true;

        var screen = host.AddComponent<StoreScreen>();
        for (int i = 0; i < StoreScreen.CardKeys.Count; i++)
        {
            var key = StoreScreen.CardKeys[i];
            bool bundle = i < 6;
            var card = bundle ? BundleCard(container.transform, "bundle" + (i + 1), key) : CoinsCard(container.transform, "coins" + (i - 5), key, i - 5);
            card.transform.Find("Layout/Button")!.gameObject.GetComponent<Button>()!.onClick.AddListener(() => screen.ButtonClicked(key));
        }
        Stack(container.transform);
        Placeholder(host.transform);
        return screen;
    }

    /// <summary>
    /// Puts the shown cards one under the other from the content's top. Done when the cards change
    /// rather than by a layout group, which would lay them out again every frame.
    /// </summary>
    public static void Stack(Transform container)
    {
        float y = -PaddingTop;
        for (int i = 0; i < container.childCount; i++)
        {
            var card = (RectTransform)container.GetChild(i);
            if (!card.gameObject.activeSelf) continue;
            card.anchorMin = card.anchorMax = new Vector2(0.5f, 1f);
            card.pivot = new Vector2(0.5f, 1f);
            card.anchoredPosition = new Vector2(0, y);
            y -= CardHeight + Spacing;
        }
    }

    private static (GameObject card, Transform layout) Card(Transform parent, string name, string key, string face)
    {
        var card = GameObject.CreateUI(name, parent);
        UiBuilder.Rect(card).sizeDelta = new Vector2(CardWidth, CardHeight);
        var layout = UiBuilder.Stretch(card.transform, "Layout");
        LevelPopupParts.Sliced(layout, face);
        UiBuilder.Label(UiBuilder.Box(layout.transform, "Name", new Vector2(-160, 140), new Vector2(620, 80)),
            UiBuilder.Text("popups", "store." + key), 46, Title);
        return (card, layout.transform);
    }

    /// <summary>Width of an item column of a bundle card; the four columns end left of the coins and the button.</summary>
    public const float ItemPitch = 150f;

    private static GameObject BundleCard(Transform parent, string name, string key)
    {
        var (card, layout) = Card(parent, name, key, "store/card_bundle");
        // Each item is its picture over its count, so a count of any width stays in its own column.
        var items = UiBuilder.Box(layout, "Items", new Vector2(-170, -40), new Vector2(4 * ItemPitch, 240));
        foreach (var (item, art, col, row) in Items)
        {
            var slot = UiBuilder.Box(items.transform, item, new Vector2(-1.5f * ItemPitch + ItemPitch * col, 60 - 120 * row), new Vector2(ItemPitch - 10, 116));
            UiBuilder.Picture(UiBuilder.Box(slot.transform, "Slot", new Vector2(0, 21), new Vector2(72, 72)), "store/item_slot");
            UiBuilder.Picture(UiBuilder.Box(slot.transform, "Icon", new Vector2(0, 21), new Vector2(58, 58)), art).preserveAspect = true;
            var amount = UiBuilder.Label(UiBuilder.Box(slot.transform, "amount", new Vector2(0, -38), new Vector2(ItemPitch - 10, 40)), "x0", 34, Ink);
            FitToBox(amount, 34);
            if (item == "lives") slot.SetActive(false);
        }
        Coins(layout, new Vector2(325, 60), 56);
        BuyButton(layout, new Vector2(325, -100));
        return card;
    }

    private static void FitToBox(Text label, float size)
    {
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = (int)size;
        label.resizeTextMinSize = (int)(size * 0.5f);
    }

    private static GameObject CoinsCard(Transform parent, string name, string key, int size)
    {
        var (card, layout) = Card(parent, name, key, "store/card_coins");
        UiBuilder.Picture(UiBuilder.Box(layout, "Art", new Vector2(-320, -40), new Vector2(250, 250)), "store/coins_" + size).preserveAspect = true;
        Coins(layout, new Vector2(-20, -40), 76);
        BuyButton(layout, new Vector2(325, -100));
        return card;
    }

    /// <summary>"Coins": a coin and, under "Label/Text", the coins granted.</summary>
    private static void Coins(Transform layout, Vector2 at, float fontSize)
    {
        var coins = UiBuilder.Box(layout, "Coins", at, new Vector2(320, 110));
        UiBuilder.Picture(UiBuilder.Box(coins.transform, "Icon", new Vector2(-110, 0), new Vector2(90, 90)), LevelPopupParts.Coin);
        var label = UiBuilder.Box(coins.transform, "Label", new Vector2(45, 0), new Vector2(200, 100));
        FitToBox(UiBuilder.Label(UiBuilder.Stretch(label.transform, "Text"), "0", fontSize, CoinInk, TextAnchor.MiddleLeft), fontSize);
    }

    /// <summary>"Button" with the price under "Text".</summary>
    private static void BuyButton(Transform layout, Vector2 at)
    {
        var go = UiBuilder.Box(layout, "Button", at, new Vector2(300, 130));
        var img = LevelPopupParts.Sliced(go, LevelPopupParts.GreenButton);
        img.raycastTarget = true;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        var text = UiBuilder.Box(go.transform, "Text", Vector2.Zero, new Vector2(260, 110));
        FitToBox(UiBuilder.Label(text, "", 50, Color.white), 50);
    }

    private static void Placeholder(Transform host)
    {
        var holder = UiBuilder.Stretch(host, StoreScreen.PLACEHOLDER);
        var panel = UiBuilder.Box(holder.transform, "Panel", new Vector2(0, 60), new Vector2(900, 760));
        LevelPopupParts.Sliced(panel, LevelPopupParts.Panel);
        UiBuilder.Picture(UiBuilder.Box(panel.transform, "Art", new Vector2(0, 150), new Vector2(240, 240)), "store/warning").preserveAspect = true;
        LevelPopupParts.Title(panel.transform, -40, 780, 60).text = UiBuilder.Text("popups", "store.unavailable.title");
        LevelPopupParts.Line(panel.transform, "Message", -200, 40, 180, 780).text = UiBuilder.Text("popups", "store.unavailable.message");
        holder.SetActive(false);
    }
}
