/*
 * Creates board sprites and wraps access to their renderers so that callers need no null checks: a
 * missing renderer makes the setters do nothing and the getters return a neutral value.
 */
using Caprivolt.Engine;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Board;

/// <summary>The board's pictures: sprites sized for the board (a cell is one world unit) on sprite renderers.</summary>
public static class BoardSprites
{
    /// <summary>World pictures are 100 pixels per unit.</summary>
    public static Sprite Art(string name, float widthUnits = 1f, float heightUnits = 1f)
        => new(name, new System.Numerics.Vector2(widthUnits * 100f, heightUnits * 100f));

    /// <summary>
    /// Reuses a renderer already on the object, so a second call replaces the picture, and also
    /// resets the sorting order to 0 if none is passed.
    /// </summary>
    public static SpriteRenderer Add(GameObject go, Sprite? sprite, int sortingOrder = 0)
    {
        var r = go.GetComponent<SpriteRenderer>() ?? go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = sortingOrder;
        return r;
    }

    public static SpriteRenderer? Find(GameObject? go) => go?.GetComponent<SpriteRenderer>();

    public static Sprite? GetSprite(SpriteRenderer? r) => r?.sprite;

    public static void SetSprite(SpriteRenderer? r, Sprite? sprite)
    {
        if (r is not null) r.sprite = sprite;
    }

    public static bool IsEnabled(SpriteRenderer? r) => r is { enabled: true };

    public static void SetEnabled(SpriteRenderer? r, bool on)
    {
        if (r is not null) r.enabled = on;
    }

    /// <summary>
    /// A result of 0 can mean either a missing renderer or a real order of 0.
    /// </summary>
    public static int GetSortingOrder(SpriteRenderer? r) => r?.sortingOrder ?? 0;

    public static void SetSortingOrder(SpriteRenderer? r, int order)
    {
        if (r is not null) r.sortingOrder = order;
    }

    public static void SetColor(SpriteRenderer? r, Color c)
    {
        if (r is not null) r.color = c;
    }

    /// <summary>
    /// White, the untinted colour, stands for a missing renderer.
    /// </summary>
    public static Color GetColor(SpriteRenderer? r) => r?.color ?? Color.white;
}
