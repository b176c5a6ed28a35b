/*
 * Starts tweens of a rectangle's anchored position or size by packing the end value into a Vector3
 * and handing it to TransformTweenExtensions.Make, which supplies the returned tween. The number
 * after the vector goes with the components given: 3 for both, 1 for x alone, 2 for y alone.
 */
using System.Numerics;

namespace Caprivolt.Engine.Tweens;

/// <summary>Anchored position and size tweens of UI rectangles; the rectangle is the target.</summary>
public static class RectTransformTweenExtensions
{
    public static Tween DOAnchorPos(this RectTransform t, Vector2 endValue, float duration, bool snapping = false)
        => TransformTweenExtensions.Make(t, TweenKind.AnchorPos, new Vector3(endValue, 0), 3, duration, snapping);

    public static Tween DOAnchorPosX(this RectTransform t, float endValue, float duration, bool snapping = false)
        => TransformTweenExtensions.Make(t, TweenKind.AnchorPos, new Vector3(endValue, 0, 0), 1, duration, snapping);

    /// <summary>
    /// The end value must sit in the y slot to match the 2; the 0 in x is only filler.
    /// </summary>
    public static Tween DOAnchorPosY(this RectTransform t, float endValue, float duration, bool snapping = false)
        => TransformTweenExtensions.Make(t, TweenKind.AnchorPos, new Vector3(0, endValue, 0), 2, duration, snapping);

    public static Tween DOSizeDelta(this RectTransform t, Vector2 endValue, float duration, bool snapping = false)
        => TransformTweenExtensions.Make(t, TweenKind.SizeDelta, new Vector3(endValue, 0), 3, duration, snapping);
}
