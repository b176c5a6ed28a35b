namespace Caprivolt.Engine.World2D;

/// <summary>A particle colour that is either constant or a random point between two colours.</summary>
public struct MinMaxGradient
{
    public Color colorMin;
    public Color colorMax;
    public bool twoColors;

    public MinMaxGradient(Color color)
    {
        colorMin = colorMax = color;
        twoColors = false;
    }

    public MinMaxGradient(Color min, Color max)
    {
        colorMin = min;
        colorMax = max;
        twoColors = true;
    }

    public readonly Color color => colorMax;

    public readonly Color Evaluate(float random) => twoColors ? Color.LerpUnclamped(colorMin, colorMax, random) : colorMax;

    public static implicit operator MinMaxGradient(Color color) => new(color);
}
