namespace Caprivolt.Engine.UI;

/// <summary>Where text sits in its rect, or children in a layout group: row (upper, middle, lower) × column.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
