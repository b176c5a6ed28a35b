namespace Caprivolt.Engine.UI;

/// <summary>
/// A piece of one line with one style, ready to draw: <see cref="text"/> starts at local x
/// <see cref="x"/> on the baseline at local y <see cref="baseline"/> (the label's rect space, y up).
/// <see cref="color"/> is the characters' own colour; the drawer multiplies it by the item's tint.
/// </summary>
public readonly record struct TextRun(string text, float x, float baseline, float fontSize, bool bold, Color color, int firstCharacter, int line);
