using System.Numerics;
using System.Runtime.InteropServices;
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
    /// <remarks>
    /// The atlas never lets a picture go, so larger ones (the loading ring's and a glow's in-between
    /// sizes) get textures of their own, let go when unused.
    /// </remarks>
    public const int AtlasLimit = 192;

    /// <summary>Pictures up to this size keep a transparent margin as in the atlas (their edges blend out); larger ones end at their edge texels.</summary>
    public const int FramedLimit = 512;

    private const int Levels = 64, LevelOffset = 32;

    private readonly SvgRasterizer rasterizer;
    private readonly Dictionary<Sprite, Entry> entries = new(ReferenceEqualityComparer.Instance);
    // Sprite objects made on the fly (flip-book frames) share the pictures of equal ones.
    private readonly Dictionary<(string Name, Rect? Region, int Level), TextureRegion?> placed = new();
    private readonly List<AtlasPage> pages = new();
    private readonly List<Own> own = new();
    private readonly Dictionary<uint, Own> ownByTexture = new();
    private int frame;

    public TextureCache(SvgRasterizer rasterizer) => this.rasterizer = rasterizer;

    public SvgRasterizer Rasterizer => rasterizer;

    /// <summary>The most pixels a picture is rasterised with (0: no limit); levels above are drawn from the largest within it.</summary>
    public long MaxPixels { get; set; }

    private const int MinCappedLevel = -LevelOffset;
    private const int MaxLevel = Levels - 1 - LevelOffset;

    /// <summary>Frames a picture with its own texture may go undrawn before the texture is let go (2 s at 60 frames a second).</summary>
    public const int UnusedFrames = 120;

    /// <summary>Textures of their own (pictures too large for the atlas) held now.</summary>
    public int OwnTextureCount => own.Count;

    /// <summary>Textures made so far (atlas pages and single ones).</summary>
    public int TextureCount => pages.Count + own.Count;

    /// <summary>
    /// The texture region of a sprite for drawing at <paramref name="scale"/> screen pixels per SVG
    /// unit, or null when its art is missing (the rasteriser has logged it).
    /// </summary>
    internal TextureRegion? Get(Sprite sprite, float scale)
    {
        var e = EntryOf(sprite);
        int level = Math.Min(SvgRasterizer.LevelOf(scale), CapOf(e));
        int slot = Math.Clamp(level + LevelOffset, 0, Levels - 1);
        if (e.Tried[slot])
        {
            if (e.Owners[slot] is { } used) used.LastUsed = frame;
            return e.Regions[slot];
        }
        e.Tried[slot] = true;
        var key = (sprite.name, sprite.region, level);
        if (!placed.TryGetValue(key, out var known))
        {
            // A shared picture belongs to the rasteriser's cache; an owned one is let go once on the graphics card.
#pragma warning disable CA2000 // disposed in the finally below when owned
            var img = rasterizer.Load(sprite.name, sprite.region, level, out bool owned);
#pragma warning restore CA2000
            try
            {
                rasterizer.ReleaseDocument(sprite.name);
                known = img is null ? null : Place(img, key);
            }
            finally
            {
                if (owned) img?.Dispose();
            }
            placed[key] = known;
        }
        if (known is { } k && ownByTexture.TryGetValue(k.Texture, out var owner))
        {
            owner.LastUsed = frame;
            owner.Users.Add((e, slot));
            e.Owners[slot] = owner;
        }
        return e.Regions[slot] = known;
    }

    /// <summary>The highest level of the entry's picture within <see cref="MaxPixels"/> (worked out again when the limit changes).</summary>
    private int CapOf(Entry e)
    {
        if (MaxPixels <= 0) return int.MaxValue;
        if (e.CapFor == MaxPixels) return e.Cap;
        double area = (double)e.Units.X * e.Units.Y;
        int level = MaxLevel;
        while (level > MinCappedLevel && area * Math.Pow(SvgRasterizer.ScaleStep, 2 * level) > MaxPixels) level--;
        e.CapFor = MaxPixels;
        return e.Cap = level;
    }

    /// <summary>
    /// Counts a drawn frame. Every second, pictures with a texture of their own that no frame has drawn
    /// for <see cref="UnusedFrames"/> frames are let go (a later draw reads them again from the disk
    /// cache): the splash screen's art, a popup's, an animation's in-between sizes.
    /// </summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0 || own.Count == 0) return;
        for (int i = own.Count - 1; i >= 0; i--)
        {
            var o = own[i];
            if (frame - o.LastUsed < UnusedFrames) continue;
            foreach (var (e, slot) in o.Users)
            {
                e.Tried[slot] = false;
                e.Regions[slot] = null;
                e.Owners[slot] = null;
            }
            placed.Remove(o.Key);
            ownByTexture.Remove(o.Texture.Id);
            Raylib.UnloadTexture(o.Texture);
            QuadBatch.ForgetStill(o.Texture.Id);
            own.RemoveAt(i);
        }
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

    private TextureRegion Place(RasterImage img, (string Name, Rect? Region, int Level) key)
    {
        if (img.Width <= AtlasLimit && img.Height <= AtlasLimit)
        {
            for (int i = pages.Count - 1; i >= 0 && i >= pages.Count - 2; i--)
                if (pages[i].TryAdd(img) is { } r) return r with { Mask = new PictureMask(img, r, clampsAtEdges: false) };
            var page = new AtlasPage();
            pages.Add(page);
            if (page.TryAdd(img) is { } placed) return placed with { Mask = new PictureMask(img, placed, clampsAtEdges: false) };
        }
        bool framed = img.Width <= FramedLimit && img.Height <= FramedLimit;
        var tex = Upload(img, framed);
        var o = new Own(tex, key) { LastUsed = frame };
        own.Add(o);
        ownByTexture[tex.Id] = o;
        const int m = AtlasPage.Margin;
        var whole = framed
            ? new TextureRegion(tex.Id, m / (float)tex.Width, m / (float)tex.Height, (m + img.Width) / (float)tex.Width, (m + img.Height) / (float)tex.Height)
            : new TextureRegion(tex.Id, 0, 0, 1, 1);
        return whole with { Mask = new PictureMask(img, whole, clampsAtEdges: !framed) };
    }

    private static unsafe Texture2D Upload(RasterImage img, bool framed)
    {
        int m = framed ? AtlasPage.Margin : 0;
        var data = framed ? AtlasPage.Framed(img) : (byte*)img.Address;
        var image = new Image
        {
            Data = data,
            Width = img.Width + 2 * m,
            Height = img.Height + 2 * m,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var tex = Raylib.LoadTextureFromImage(image);
        if (framed) NativeMemory.Free(data);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var p in pages) p.Dispose();
        foreach (var o in own) Raylib.UnloadTexture(o.Texture);
        QuadBatch.ForgetStill();
        pages.Clear();
        own.Clear();
        ownByTexture.Clear();
        entries.Clear();
        placed.Clear();
    }

    private sealed class Entry
    {
        public readonly Vector2 Units;
        public readonly TextureRegion?[] Regions = new TextureRegion?[Levels];
        public readonly bool[] Tried = new bool[Levels];
        public readonly Own?[] Owners = new Own?[Levels];
        public long CapFor;
        public int Cap;

        public Entry(Vector2 units) => Units = units;
    }

    /// <summary>A picture's own texture, the entries that draw it, and the frame it was last drawn in.</summary>
    private sealed class Own
    {
        public readonly Texture2D Texture;
        public readonly (string Name, Rect? Region, int Level) Key;
        public readonly List<(Entry Entry, int Slot)> Users = new();
        public int LastUsed;

        public Own(Texture2D texture, (string Name, Rect? Region, int Level) key)
        {
            Texture = texture;
            Key = key;
        }
    }
}
