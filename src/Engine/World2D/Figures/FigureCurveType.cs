namespace Caprivolt.Engine.World2D;

/// <summary>How a key blends into the next one.</summary>
public enum FigureCurveType
{
    Linear,

    /// <summary>Holds the key's value until the next key.</summary>
    Stepped,

    /// <summary>A cubic Bézier from (0, 0) to (1, 1) with two control points.</summary>
    Bezier,
}
