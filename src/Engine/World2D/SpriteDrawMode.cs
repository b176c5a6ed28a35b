namespace Caprivolt.Engine.World2D;

public enum SpriteDrawMode
{
    /// <summary>The picture stretched over the quad.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's border stays at its pixel size, the middle stretches.</summary>
    Sliced,
}
