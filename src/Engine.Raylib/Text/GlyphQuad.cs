namespace Caprivolt.Engine.RaylibBackend.Text;

/// <summary>
/// Where one glyph's picture sits, in ems from the pen position on the line's top edge (y down),
/// and which part of the font texture it is.
/// </summary>
internal readonly record struct GlyphQuad(uint Texture, float U0, float V0, float U1, float V1, float X, float Y, float Width, float Height);
