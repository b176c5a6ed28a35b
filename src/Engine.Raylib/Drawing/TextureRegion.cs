namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// A picture's place in a texture: the texture and the corners of its rectangle in texture
/// coordinates, and where it shows and is solid (none: drawn whole, never hiding anything).
/// </summary>
internal readonly record struct TextureRegion(uint Texture, float U0, float V0, float U1, float V1, PictureMask? Mask = null)
{
    /// <summary>Texture x of a fraction of the picture's width.</summary>
    public float U(float fraction) => U0 + (U1 - U0) * fraction;

    /// <summary>Texture y of a fraction of the picture's height, from its top.</summary>
    public float V(float fraction) => V0 + (V1 - V0) * fraction;
}
