/*
 * Wraps UiBuilder's boxes, pictures and labels with the settings the menu repeats: anchoring,
 * slicing, kept aspect and shrinking text. Each builder creates or decorates one object and
 * returns it, or its main component, for the caller to adjust further. Button combines the others'
 * work, stacking picture, tap handling, press animation and a Label child.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>Small builders the menu's templates share: anchored boxes, sliced pictures and the menu's text styles.</summary>
internal static class MenuUi
{
    public static readonly Color Gold = UiBuilder.Gold;
    public static readonly Color Navy = Color.FromHex("#101a52");
    public static readonly Color DeepNavy = Color.FromHex("#0a0f33");
    public static readonly Color Sky = Color.FromHex("#3a86ff");
    public static readonly Color Violet = Color.FromHex("#4a27b8");
    public static readonly Color Clear = new(1f, 1f, 1f, 0f);

    /// <summary>A box anchored at a point of its parent (0..1 each way) with the same pivot.</summary>
    public static GameObject Anchored(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = UiBuilder.Rect(go);
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go;
    }

    /// <summary>A box filling its parent less the given edges (left, bottom, right, top).</summary>
    public static GameObject Inset(Transform parent, string name, float left, float bottom, float right, float top)
    {
        var go = UiBuilder.Stretch(parent, name);
        var rt = UiBuilder.Rect(go);
        rt.offsetMin = new Vector2(left, bottom);
        // Measured from the parent's top right corner, so positive insets are negated: edges 10,
        // 20, 30, 40 in a 400 by 300 parent leave 360 by 240.
        rt.offsetMax = new Vector2(-right, -top);
        return go;
    }

    public static Image Sliced(GameObject go, string sprite, Color? color = null)
    {
        var img = UiBuilder.Picture(go, sprite, color);
        img.type = Image.Type.Sliced;
        return img;
    }

    public static Image Picture(Transform parent, string name, string sprite, Vector2 position, Vector2 size, Color? color = null)
    {
        var img = UiBuilder.Picture(UiBuilder.Box(parent, name, position, size), sprite, color);
        img.preserveAspect = true;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = true)
    {
        var t = UiBuilder.Label(UiBuilder.Box(parent, name, position, size), text, fontSize, color, bold: bold);
        t.resizeTextForBestFit = true;
        // The cast drops the fraction, so a size of 72 may shrink to 43.
        t.resizeTextMinSize = (int)(fontSize * 0.6f);
        t.resizeTextMaxSize = (int)fontSize;
        return t;
    }

    /// <summary>An invisible picture that takes pointer hits (drag surfaces).</summary>
    public static Image HitArea(GameObject go)
    {
        var img = go.AddComponent<Image>();
        img.color = Clear;
        // Zero alpha only hides the picture; this flag is what lets it receive the pointer.
        img.raycastTarget = true;
        return img;
    }

    /// <summary>A button on a picture, with press feedback and an optional label.</summary>
    public static Button Button(Transform parent, string name, string sprite, Vector2 position, Vector2 size, string? label, Action onClick,
        bool sliced = false, float? fontSize = null)
    {
        var go = UiBuilder.Box(parent, name, position, size);
        var img = UiBuilder.Picture(go, sprite);
        // A sliced picture stretches to the full size given, while the other kind keeps its
        // proportions inside it.
        if (sliced) img.type = Image.Type.Sliced;
        else img.preserveAspect = true;
        // Taps reach the button through its picture, so without this flag the button would not
        // respond.
        img.raycastTarget = true;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(onClick);
        go.AddComponent<ButtonAnimations>();
        // The label scales with the button: 420 by 150 gives a 360 by 90 text box and size 54
        // unless fontSize is passed. A width of 60 or less leaves the text no room.
        if (label is not null) Label(go.transform, "Label", label, new Vector2(0, 6), new Vector2(size.X - 60, size.Y * 0.6f), fontSize ?? size.Y * 0.36f, Color.white);
        return b;
    }

    public static string Text(string table, string key, params object?[] args) => UiBuilder.Text(table, key, args);
}
