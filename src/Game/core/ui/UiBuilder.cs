using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Core;

/// <summary>Small helpers that build the core's screens in code: canvases, pictures, labels and buttons.</summary>
internal static class UiBuilder
{
    public static readonly Color Ink = Color.FromHex("#1e2a5a");
    public static readonly Color Gold = Color.FromHex("#ffd23f");

    /// <summary>A root canvas over the whole screen with a scaler, a raycaster and an opacity group.</summary>
    public static GameObject Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        go.AddComponent<CanvasGroup>();
        return go;
    }

    public static RectTransform Rect(GameObject go) => (RectTransform)go.transform;

    /// <summary>An empty rectangle filling its parent.</summary>
    public static GameObject Stretch(Transform parent, string name)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = Rect(go);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return go;
    }

    /// <summary>A rectangle of a given size, its centre at <paramref name="position"/> from the parent's centre.</summary>
    public static GameObject Box(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = Rect(go);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go;
    }

    /// <summary>A rectangle anchored at one point of its parent (fractions), turning about <paramref name="pivot"/>.</summary>
    public static GameObject Anchored(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = Rect(go);
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go;
    }

    public static Sprite Art(World w, string name) => SpriteLibrary.Of(w).Get(name);

    public static Image Picture(GameObject go, string? sprite, Color? color = null)
    {
        var img = go.AddComponent<Image>();
        if (sprite is not null) img.sprite = Art(go.world, sprite);
        if (color is { } c) img.color = c;
        img.raycastTarget = false;
        return img;
    }

    public static Text Label(GameObject go, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.bold = bold;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A child that follows its parent's rect, kept clear of the edges of a face of <paramref name="size"/>.</summary>
    public static GameObject Inset(Transform parent, string name, Vector2 size)
    {
        var go = Stretch(parent, name);
        ((RectTransform)go.transform).sizeDelta = -size * new Vector2(0.12f, 0.2f);
        return go;
    }

    /// <summary>
    /// Lets the label shrink (down to <paramref name="minShare"/> of its size) where its text would
    /// not fit its box in the player's language; a text that fits keeps its size. With
    /// <paramref name="oneLine"/> it never wraps, as a button's label.
    /// </summary>
    public static Text FitToBox(Text label, bool oneLine = false, float minShare = 0.55f)
    {
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = (int)Math.Ceiling(label.fontSize);
        label.resizeTextMinSize = Math.Max(1, (int)(label.fontSize * minShare));
        if (oneLine) label.horizontalOverflow = HorizontalWrapMode.Overflow;
        return label;
    }

    /// <summary>A pressable picture with an optional centred label that shrinks to fit on one line.</summary>
    public static Button Button(Transform parent, string name, string sprite, Vector2 position, Vector2 size, string? label, Action onClick)
    {
        var go = Box(parent, name, position, size);
        var img = Picture(go, sprite);
        img.raycastTarget = true;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(onClick);
        if (label is not null) FitToBox(Label(Inset(go.transform, "Label", size), label, size.Y * 0.38f, Color.white), oneLine: true);
        return b;
    }

    /// <summary>A text from the tables, or the key itself when the texts are not loaded.</summary>
    public static string Text(string table, string key, params object?[] args)
        => LocaleManager.instance?.format(table, key, args.Length == 0 ? null : args) ?? key;
}
