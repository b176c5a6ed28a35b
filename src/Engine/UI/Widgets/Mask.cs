using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>
/// Clips the children to this object's rect (the graphic on the same object marks the area; with
/// <see cref="showMaskGraphic"/> off it is not drawn itself). Clipped parts take no pointer hits.
/// </summary>
public sealed class Mask : Behaviour, ICanvasRaycastFilter
{
    public bool showMaskGraphic { get; set; } = true;

    public Graphic? graphic => gameObject.GetComponent<Graphic>();

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>A mask only works with a graphic beside it.</summary>
    public bool MaskEnabled() => isActiveAndEnabled && graphic is { enabled: true };

    public bool IsRaycastLocationValid(Vector2 screenPoint) =>
        !MaskEnabled() || RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint);
}
