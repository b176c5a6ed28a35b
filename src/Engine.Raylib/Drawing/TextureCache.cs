using System.Numerics;
using Caprivolt.Engine.RaylibBackend.Art;
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// Textures of the art, made on first use at the scale a sprite is drawn (quantised by the
/// rasteriser) and kept until the window closes. Needs the window's graphics context.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly SvgRasterizer rasterizer;
    private readonly Dictionary<RasterImage, Texture2D> textures = new(ReferenceEqualityComparer.Instance);

    public TextureCache(SvgRasterizer rasterizer) => this.rasterizer = rasterizer;

    public SvgRasterizer Rasterizer => rasterizer;

    public int Count => textures.Count;

    /// <summary>
    /// The texture of a sprite for drawing at <paramref name="scale"/> screen pixels per SVG unit, or
    /// null when its art is missing (the rasteriser has logged it).
    /// </summary>
    public Texture2D? Get(Sprite sprite, float scale)
    {
        var img = rasterizer.Get(sprite.name, sprite.region, scale);
        if (img is null) return null;
        if (textures.TryGetValue(img, out var t)) return t;
        t = Upload(img);
        textures[img] = t;
        return t;
    }

    /// <summary>Size of the sprite's picture (or region) in SVG units; falls back to its native size.</summary>
    public Vector2 UnitsOf(Sprite sprite) =>
        sprite.region is { } r ? r.Size : rasterizer.ViewSize(sprite.name) ?? sprite.size;

    private static unsafe Texture2D Upload(RasterImage img)
    {
        fixed (byte* p = img.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = img.Width,
                Height = img.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
    }
}
