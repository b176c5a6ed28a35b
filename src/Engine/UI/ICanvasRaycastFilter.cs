using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>
/// A component that can refuse a pointer hit on its object's graphics and its children's (an opacity
/// group that does not block, a mask outside its rect, an image's transparent pixels).
/// </summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
