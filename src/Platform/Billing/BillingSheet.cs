/*
 * Builds the whole purchase sheet in code and turns a press of one of its two buttons into a
 * single call of the caller's callback. Open creates a root object with its canvas, puts the
 * component on it, stores the texts and the callback, then adds the dimmed background, the panel,
 * the labels and the buttons. Each button leads to Finish with true or false, which destroys the
 * root and so the whole sheet. The sheet knows nothing of purchases: whoever opens it decides what
 * the answer means.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Platform.Billing;

/// <summary>
/// The local store's purchase sheet: a panel rising from the bottom of a dimmed screen with the
/// product, its price and two buttons. It reports once, bought or not, and removes itself. It is
/// drawn with the game's own panel and button art so it sits well over the game's screens.
/// </summary>
public sealed class BillingSheet : MonoBehaviour
{
    public const string ObjectName = "Billing Sheet";
    public const string BuyButtonName = "Buy Button";
    public const string CancelButtonName = "Cancel Button";
    public const int SortingOrder = 30000;

    private static readonly Color Dim = new(0.01f, 0.02f, 0.08f, 0.72f);
    private static readonly Color TitleColor = Color.FromHex("#4a27b8");
    private static readonly Color Ink = Color.FromHex("#1e2a5a");

    /// <summary>
    /// Set by Open before the buttons exist, so a press finds it in place.
    /// </summary>
    private Action<bool>? finished;
    /// <summary>
    /// Latches on the first press; a second press, of either button, then does nothing.
    /// </summary>
    private bool done;

    public string product { get; private set; } = "";

    public string price { get; private set; } = "";

    /// <summary>
    /// The root is kept across scene loads, so a sheet left open still gives its answer after the
    /// game changes scene. The caller gets the component back and can read the product and price
    /// shown.
    /// </summary>
    public static BillingSheet Open(World w, string product, string price, Action<bool> finished)
    {
        var root = GameObject.CreateUI(ObjectName);
        DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        var sprites = SpriteLibrary.Of(w);
        var sheet = root.AddComponent<BillingSheet>();
        sheet.product = product;
        sheet.price = price;
        sheet.finished = finished;

        var bg = Box(root.transform, "Background", Vector2.Zero, Vector2.Zero, stretch: true);
        var dim = bg.AddComponent<Image>();
        dim.sprite = sprites.Get("core/white");
        dim.color = Dim;
        dim.raycastTarget = true;

        var panel = Box(root.transform, "Panel", new Vector2(0, -560), new Vector2(1000, 760));
        var face = panel.AddComponent<Image>();
        face.sprite = sprites.Get("ui/panel");
        face.type = Image.Type.Sliced;
        face.raycastTarget = true;

        // Labels are children of the panel, so their offsets count from it; the buttons below hang
        // on the root and use its coordinates. Moving the panel therefore means moving both
        // buttons by the same amount.
        Label(panel.transform, "Store Label", new Vector2(0, 300), new Vector2(900, 70), "Caprivolt test store", 36, Ink, bold: false);
        Label(panel.transform, "Product", new Vector2(0, 200), new Vector2(900, 110), product, 58, TitleColor, bold: true);
        Label(panel.transform, "Price", new Vector2(0, 80), new Vector2(900, 110), price, 72, Ink, bold: true);
        Label(panel.transform, "Payment", new Vector2(0, -20), new Vector2(900, 70), "Test card •••• 4242 (no money is taken)", 34, Ink, bold: false);

        Button(root.transform, sprites, CancelButtonName, "ui/button_red", new Vector2(-265, -740), new Vector2(380, 150), "Cancel", () => sheet.Finish(false));
        Button(root.transform, sprites, BuyButtonName, "ui/button_green", new Vector2(205, -740), new Vector2(500, 150), "Buy", () => sheet.Finish(true));
        return sheet;
    }

    private static GameObject Box(Transform parent, string name, Vector2 position, Vector2 size, bool stretch = false)
        => OverlayBoxes.Box(parent, name, position, size, stretch);

    private static Text Label(Transform parent, string name, Vector2 position, Vector2 size, string text, float fontSize, Color color, bool bold)
    {
        var t = Box(parent, name, position, size).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.bold = bold;
        t.alignment = TextAnchor.MiddleCenter;
        // Text takes no raycasts, so a press on a button's caption lands on the button's image
        // beneath it.
        t.raycastTarget = false;
        return t;
    }

    private static void Button(Transform parent, SpriteLibrary sprites, string name, string art, Vector2 position, Vector2 size, string label, Action onClick)
    {
        var go = Box(parent, name, position, size);
        var img = go.AddComponent<Image>();
        img.sprite = sprites.Get(art);
        img.type = Image.Type.Sliced;
        img.raycastTarget = true;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(onClick);
        Label(go.transform, "Label", Vector2.Zero, size, label, 54, Color.white, bold: true);
    }

    /// <summary>
    /// The flag is set before the callback runs, so a callback that leads back here cannot report
    /// twice.
    /// </summary>
    private void Finish(bool bought)
    {
        if (done) return;
        done = true;
        Destroy(gameObject);
        finished?.Invoke(bought);
    }
}
