namespace Caprivolt.Engine.UI;

/// <summary>
/// One laid-out line: characters [start, end) of the layout, its left x and width, and its top, height
/// and baseline (local y, y up).
/// </summary>
public readonly record struct TextLine(int start, int end, float x, float width, float top, float height, float baseline);
