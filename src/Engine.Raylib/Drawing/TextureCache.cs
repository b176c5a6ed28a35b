using System.Numerics;
using Caprivolt.Engine.RaylibBackend.Art;
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// Textures of the art, made on first use at the scale a sprite is drawn (quantised by the
/// rasteriser) and kept until the window closes. Small pictures share atlas pages; large ones get a
/// texture each. Once a picture is on the graphics card its pixels and its parsed SVG are let go.
/// Lookups go by the sprite object, so a frame of many sprites costs no string hashing.
/// Needs the window's graphics context.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Pictures up to this many pixels on their longer side go into the atlas.</summary>
    public const int AtlasLimit = 512;

    private const int Levels = 64, LevelOffset = 32;

    private readonly SvgRasterizer rasterizer;
    private readonly Dictionary<Sprite, Entry> entries = new(ReferenceEqualityComparer.Instance);
    // Sprite objects made on the fly (flip-book frames) share the pictures of equal ones.
    private readonly Dictionary<(string Name, Rect? Region, int Level), TextureRegion?> placed = new();
    private readonly List<AtlasPage> pages = new();
    private readonly List<Texture2D> own = new();

    public TextureCache(SvgRasterizer rasterizer) => this.rasterizer = rasterizer;

    public SvgRasterizer Rasterizer => rasterizer;

    /// <summary>Textures made so far (atlas pages and single ones).</summary>
    public int TextureCount => pages.Count + own.Count;

    /// <summary>
    /// The texture region of a sprite for drawing at <paramref name="scale"/> screen pixels per SVG
    /// unit, or null when its art is missing (the rasteriser has logged it).
    /// </summary>
    internal TextureRegion? Get(Sprite sprite, float scale)
    {
        var e = EntryOf(sprite);
        int level = SvgRasterizer.LevelOf(scale);
        int slot = Math.Clamp(level + LevelOffset, 0, Levels - 1);
        if (e.Tried[slot]) return e.Regions[slot];
        e.Tried[slot] = true;
        var key = (sprite.name, sprite.region, level);
        if (placed.TryGetValue(key, out var known)) return e.Regions[slot] = known;
        var img = rasterizer.Load(sprite.name, sprite.region, level);
        rasterizer.ReleaseDocument(sprite.name);
        var region = img is null ? (TextureRegion?)null : Place(img);
        placed[key] = region;
        return e.Regions[slot] = region;
    }

    /// <summary>Size of the sprite's picture (or region) in SVG units; falls back to its native size.</summary>
    public Vector2 UnitsOf(Sprite sprite) => EntryOf(sprite).Units;

    private Entry EntryOf(Sprite sprite)
    {
        if (entries.TryGetValue(sprite, out var e)) return e;
        var units = sprite.region is { } r ? r.Size : rasterizer.ViewSize(sprite.name) ?? sprite.size;
        e = new Entry(units);
        entries[sprite] = e;
        return e;
    }

    private TextureRegion Place(RasterImage img)
    {
        if (img.Width <= AtlasLimit && img.Height <= AtlasLimit)
        {
            for (int i = pages.Count - 1; i >= 0 && i >= pages.Count - 2; i--)
                if (pages[i].TryAdd(img) is { } r) return r;
            var page = new AtlasPage();
            pages.Add(page);
            if (page.TryAdd(img) is { } placed) return placed;
        }
        var tex = Upload(img);
        own.Add(tex);
        return new TextureRegion(tex.Id, 0, 0, 1, 1);
    }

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
        foreach (var p in pages) p.Dispose();
        foreach (var t in own) Raylib.UnloadTexture(t);
        pages.Clear();
        own.Clear();
        entries.Clear();
        placed.Clear();
    }

    private sealed class Entry
    {
        public readonly Vector2 Units;
        public readonly TextureRegion?[] Regions = new TextureRegion?[Levels];
        public readonly bool[] Tried = new bool[Levels];

        public Entry(Vector2 units) => Units = units;
    }
}
