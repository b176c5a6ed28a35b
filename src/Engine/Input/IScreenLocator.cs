using System.Numerics;

namespace Caprivolt.Engine;

/// <summary>
/// Finds where on the logical screen an object can be pressed (its rectangle's centre), so the
/// scripted host clicks through the same hit test as a mouse. The UI registers an implementation.
/// </summary>
public interface IScreenLocator
{
    Vector2? ScreenPointOf(GameObject go);
}
