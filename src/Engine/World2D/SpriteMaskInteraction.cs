namespace Caprivolt.Engine.World2D;

/// <summary>How a renderer reacts to the sprite masks that apply to it.</summary>
public enum SpriteMaskInteraction
{
    None,
    VisibleInsideMask,
    VisibleOutsideMask,
}
