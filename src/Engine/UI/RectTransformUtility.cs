using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>
/// Screen ↔ rect conversions. UI world space is the logical screen (pixels, origin bottom-left, y up),
/// so the camera arguments callers pass are accepted and not needed.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The 2D map from a rect's local space to the screen.</summary>
    public static Affine2D LocalToScreen(RectTransform rect) => Affine2D.FromMatrix(rect.localToWorldMatrix);

    /// <summary>
    /// The point of <paramref name="rect"/>'s local space (pivot origin) under a screen point. False when
    /// the rect is edge-on (rotated 90° about x or y) and no point maps back.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 localPoint)
    {
        if (!LocalToScreen(rect).TryInvert(out var inv))
        {
            localPoint = default;
            return false;
        }
        localPoint = inv.Transform(screenPoint);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector3 worldPoint)
    {
        worldPoint = new Vector3(screenPoint, rect.position.Z);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, object? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.rect.Contains(local);

    /// <summary>Screen point of a UI world position (the same numbers, without z).</summary>
    public static Vector2 WorldToScreenPoint(object? camera, Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);

    /// <summary>Screen-space bounds of a rect (axis-aligned around its possibly rotated quad).</summary>
    public static Rect ScreenBounds(RectTransform rect) => LocalToScreen(rect).Bounds(rect.rect);
}
