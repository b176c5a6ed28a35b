namespace Caprivolt.Engine.Tweens;

/// <summary>How the radius of a spiral tween changes.</summary>
public enum SpiralMode
{
    /// <summary>The radius grows for the whole tween.</summary>
    Expand,

    /// <summary>The radius grows for the first half and shrinks back to 0 in the second.</summary>
    ExpandThenContract,
}
