using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

/// <summary>
/// The one place where board code gives an object a picture and reads it back, so the renderer
/// type behind it can change without touching the pieces.
/// </summary>
public static class BoardSprites
{
    /// <summary>Pictures of world objects are 100 pixels per unit; a board cell is one unit.</summary>
    public static Sprite Art(string name, float widthUnits = 1f, float heightUnits = 1f)
        => new(name, new System.Numerics.Vector2(widthUnits * 100f, heightUnits * 100f));

    public static Component Add(GameObject go, Sprite? sprite, int sortingOrder = 0)
    {
        var r = go.GetComponent<StandInSpriteRenderer>() ?? go.AddComponent<StandInSpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = sortingOrder;
        return r;
    }

    public static Component? Find(GameObject? go) => go?.GetComponent<StandInSpriteRenderer>();

    public static Sprite? GetSprite(Component? r) => (r as StandInSpriteRenderer)?.sprite;

    public static void SetSprite(Component? r, Sprite? sprite)
    {
        if (r is StandInSpriteRenderer s) s.sprite = sprite;
    }

    public static bool IsEnabled(Component? r) => r is StandInSpriteRenderer { enabled: true };

    public static void SetEnabled(Component? r, bool on)
    {
        if (r is StandInSpriteRenderer s) s.enabled = on;
    }

    public static int GetSortingOrder(Component? r) => (r as StandInSpriteRenderer)?.sortingOrder ?? 0;

    public static void SetSortingOrder(Component? r, int order)
    {
        if (r is StandInSpriteRenderer s) s.sortingOrder = order;
    }

    public static void SetColor(Component? r, Color c)
    {
        if (r is StandInSpriteRenderer s) s.color = c;
    }

    public static Color GetColor(Component? r) => (r as StandInSpriteRenderer)?.color ?? Color.white;
}
