using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>Clips the children to this object's rect, no graphic needed. Clipped parts take no pointer hits.</summary>
public sealed class RectMask2D : Behaviour, ICanvasRaycastFilter
{
    public RectTransform rectTransform => (RectTransform)transform;

    public bool IsRaycastLocationValid(Vector2 screenPoint) =>
        !isActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint);
}
