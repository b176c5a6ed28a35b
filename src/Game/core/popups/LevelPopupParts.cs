/*
 * Assembles popup pieces out of UiBuilder primitives, so that popups share one set of sprites,
 * colours and sizes. Frame comes first and returns the root canvas and the panel; titles, lines,
 * buttons and stars are then parented under a transform the caller passes in. Title and Line start
 * with empty text, and Stars starts unlit, so the caller fills them through the returned
 * components, SetLabel or ShowStars. Nothing is kept here between calls.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>The pieces the level's popups are built from: a dimmed screen, a sliced panel, titles, buttons with our art.</summary>
internal static class LevelPopupParts
{
    public const string Panel = "ui/panel";
    public const string GreenButton = "ui/button_green";
    public const string BlueButton = "ui/button_blue";
    public const string RedButton = "ui/button_red";
    public const string YellowButton = "ui/button_yellow";
    public const string CloseButton = "core/close_button";
    public const string Star = "icons/star";
    public const string Coin = "icons/coin";
    public const string Heart = "icons/heart";
    /// <summary>
    /// String table that the Text method looks its keys up in.
    /// </summary>
    public const string Table = "game_screen";

    public static readonly Color DimColor = new(0.01f, 0.02f, 0.08f, 0.72f);

    /// <summary>Text on the light panel: deep violet titles, ink lines.</summary>
    public static readonly Color TitleColor = Color.FromHex("#4a27b8");
    public static readonly Color InkColor = UiBuilder.Ink;
    public static readonly Color StarOff = new(0.25f, 0.27f, 0.42f, 1f);

    /// <summary>Root canvas, the dimming background (child 0) and the panel layout (child 1).</summary>
    public static (GameObject root, GameObject layout) Frame(string name, Vector2 size, int sortingOrder)
    {
        var root = UiBuilder.Canvas(name, sortingOrder);
        // The background has to be created before the layout: PopupTransitions.InitPopup binds
        // child 0 as background and child 1 as layout by index.
        var bg = UiBuilder.Stretch(root.transform, "Background");
        // As a raycast target the full-screen picture catches presses that miss the panel, so they
        // don't reach what lies beneath.
        UiBuilder.Picture(bg, "core/white", DimColor).raycastTarget = true;
        var layout = UiBuilder.Box(root.transform, "Layout", Vector2.Zero, size);
        Sliced(layout, Panel);
        return (root, layout);
    }

    public static Image Sliced(GameObject go, string sprite, Color? color = null)
    {
        var img = UiBuilder.Picture(go, sprite, color);
        img.type = Image.Type.Sliced;
        return img;
    }

    public static Text Title(Transform parent, float y, float width = 820, float size = 64)
        => UiBuilder.FitToBox(UiBuilder.Label(UiBuilder.Box(parent, "Title", new Vector2(0, y), new Vector2(width, 120)), "", size, TitleColor));

    public static Text Line(Transform parent, string name, float y, float size = 44, float height = 100, float width = 820)
        => UiBuilder.FitToBox(UiBuilder.Label(UiBuilder.Box(parent, name, new Vector2(0, y), new Vector2(width, height)), "", size, InkColor, bold: false));

    /// <summary>A button on a sliced face with its label.</summary>
    public static Button Button(Transform parent, string name, string face, Vector2 position, Vector2 size, string label, Action onClick)
    {
        var go = UiBuilder.Box(parent, name, position, size);
        var img = Sliced(go, face);
        img.raycastTarget = true;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(onClick);
        // The font size is 36% of the button's height, capped at 52: a height of 100 gives 36,
        // while 150 would give 54 and is cut to 52. SetLabel finds this child by the name "Label",
        // so the two must match.
        UiBuilder.FitToBox(UiBuilder.Label(UiBuilder.Inset(go.transform, "Label", size), label, Math.Min(size.Y * 0.36f, 52f), Color.white), oneLine: true);
        return b;
    }

    /// <summary>The close button in the layout's top right corner; the Back key presses it too.</summary>
    public static Button Close(Transform parent, Vector2 layoutSize, Action onClick)
    {
        // The centre sits 50 units in from both edges, so the 120-unit button overhangs the corner
        // by 10. A 900 by 900 layout puts it at (400, 400).
        var b = UiBuilder.Button(parent, "Close Button", CloseButton, new Vector2(layoutSize.X / 2 - 50, layoutSize.Y / 2 - 50), new Vector2(120, 120), null, onClick);
        // The key is attached to the root of the button's tree, so parent must already hang under
        // the popup. If the root has a key already, that one stays.
        PopupBackKey.ForButton(b);
        return b;
    }

    /// <summary>Three stars in a row; <see cref="ShowStars"/> lights the first n.</summary>
    public static List<Image> Stars(Transform parent, float y)
    {
        var row = UiBuilder.Box(parent, "Stars", new Vector2(0, y), new Vector2(600, 180));
        var list = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            float lift = i == 1 ? 30 : 0;
            // The x positions come out as -190, 0 and 190; the middle star is 30 higher and 170
            // wide against 140.
            var s = UiBuilder.Box(row.transform, "Star " + i, new Vector2(-190 + 190 * i, lift), new Vector2(i == 1 ? 170 : 140, i == 1 ? 170 : 140));
            list.Add(UiBuilder.Picture(s, Star, StarOff));
        }
        return list;
    }

    public static void ShowStars(List<Image> stars, int n)
    {
        // Every star is set again on each call, so a lower n also turns stars off. Zero or less
        // leaves all unlit, and n beyond the count lights all.
        for (int i = 0; i < stars.Count; i++) stars[i].color = i < n ? Color.white : StarOff;
    }

    public static void SetLabel(Button? b, string text)
    {
        // Only a direct child named "Label" is looked up; a null button, a missing child or a
        // child without Text leaves everything unchanged.
        var t = b?.transform.Find("Label")?.gameObject.GetComponent<Text>();
        if (t is not null) t.text = text;
    }

    public static string Text(string key, params object?[] args) => UiBuilder.Text(Table, key, args);

    /// <summary>
    /// The invariant culture keeps the digits free of group separators and of the device's locale:
    /// 12500 becomes "12500".
    /// </summary>
    public static string Number(long n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
