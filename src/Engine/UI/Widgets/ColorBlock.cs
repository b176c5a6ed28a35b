/*
 * Holds one tint per widget state as plain data; Selectable.DoStateTransition picks one and scales
 * it by the multiplier.
 */
namespace Caprivolt.Engine.UI;

/// <summary>Tints a widget's target graphic takes in each state (multiplied by <see cref="colorMultiplier"/>).</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// Builds a new struct on each read, so editing the result leaves the default unchanged. A bare
    /// new ColorBlock() instead has every field zero, the multiplier included.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        pressedColor = new Color(0.7843137f, 0.7843137f, 0.7843137f, 1f),
        selectedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        disabledColor = new Color(0.7843137f, 0.7843137f, 0.7843137f, 0.5019608f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}
