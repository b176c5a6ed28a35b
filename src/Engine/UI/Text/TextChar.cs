namespace Caprivolt.Engine.UI;

/// <summary>One displayed character after rich-text parsing, with the style its tags gave it.</summary>
public readonly record struct TextChar(char ch, bool bold, float size, Color color, bool hasColor)
{
    public override string ToString() => hasColor ? $"'{ch}' {size} {(bold ? "bold " : "")}{color}" : $"'{ch}' {size}{(bold ? " bold" : "")}";
}
