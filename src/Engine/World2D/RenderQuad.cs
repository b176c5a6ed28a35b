using System.Numerics;

namespace Caprivolt.Engine.World2D;

/// <summary>
/// One picture to draw, in world units. The corners are where the picture's own corners go, so
/// flips and rotations are already in them: the backend maps the image's bottom-left to
/// <see cref="bottomLeft"/> and so on, and needs to know nothing else about the renderer.
/// </summary>
public struct RenderQuad
{
    /// <summary>The picture; null for a particle without a sprite (the backend draws a soft dot).</summary>
    public Sprite? sprite;

    public Vector2 bottomLeft, bottomRight, topRight, topLeft;

    /// <summary>Tint, multiplied with the picture's colours.</summary>
    public Color color;

    public SpriteDrawMode drawMode;

    /// <summary>World units per sprite pixel along the quad's x and y (for nine-slice borders).</summary>
    public Vector2 pixelsToWorld;
}
