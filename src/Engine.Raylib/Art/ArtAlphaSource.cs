using System.Numerics;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Engine.RaylibBackend.Art;

/// <summary>Opacity of sprites read from their rasterised pictures (for mask shapes and alpha hit tests).</summary>
public sealed class ArtAlphaSource : ISpriteAlphaSource
{
    private readonly SvgRasterizer rasterizer;

    public ArtAlphaSource(SvgRasterizer rasterizer) => this.rasterizer = rasterizer;

    public float AlphaAt(Sprite sprite, Vector2 uv)
    {
        if (sprite.name == SpriteLibrary.MissingSpriteName) return 1f;
        return rasterizer.SampleAlpha(sprite.name, sprite.region, uv);
    }
}
