namespace Caprivolt.Engine.World2D;

/// <summary>A named piece of a figure: a sprite hung from a parent part, with its set-up pose.</summary>
public sealed class FigurePart
{
    public FigurePart(string name, string? parent = null)
    {
        this.name = name;
        this.parent = parent;
    }

    public string name { get; }

    /// <summary>Name of the parent part; null for a part hung from the figure's root.</summary>
    public string? parent { get; }

    /// <summary>Index of the parent in the figure's parts, -1 for none (set by <see cref="Figure"/>).</summary>
    public int parentIndex { get; internal set; } = -1;

    public FigurePartPose setup = FigurePartPose.Identity;

    /// <summary>Lower orders are drawn first; equal orders keep the parts' listed order.</summary>
    public int drawOrder { get; set; }
}
