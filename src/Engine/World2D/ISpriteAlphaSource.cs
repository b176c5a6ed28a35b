using System.Numerics;

namespace Caprivolt.Engine.World2D;

/// <summary>
/// Reads a sprite's opacity at a point, for mask shapes. The backend registers one that samples the
/// rasterised picture (<c>world.SetService&lt;ISpriteAlphaSource&gt;</c>); without one a sprite counts
/// as opaque over its whole rectangle.
/// </summary>
public interface ISpriteAlphaSource
{
    /// <param name="uv">Position in the sprite, (0, 0) bottom-left to (1, 1) top-right.</param>
    float AlphaAt(Sprite sprite, Vector2 uv);
}
