namespace Caprivolt.Engine.World2D;

/// <summary>A particle setting that is either a constant or a random value between two constants.</summary>
public struct MinMaxCurve
{
    public float constantMin;
    public float constantMax;
    public bool twoConstants;

    public MinMaxCurve(float constant)
    {
        constantMin = constantMax = constant;
        twoConstants = false;
    }

    public MinMaxCurve(float min, float max)
    {
        constantMin = min;
        constantMax = max;
        twoConstants = true;
    }

    public readonly float constant => constantMax;

    /// <summary>The value for a random number in [0, 1].</summary>
    public readonly float Evaluate(float random) => twoConstants ? constantMin + (constantMax - constantMin) * random : constantMax;

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}
