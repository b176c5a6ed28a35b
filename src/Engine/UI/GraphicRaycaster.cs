namespace Caprivolt.Engine.UI;

/// <summary>
/// Lets the pointer hit the graphics of the canvas on the same object. Without one (or disabled) the
/// canvas is drawn but not touchable, and its graphics do not block anything below.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
}
