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

    /// <summary>
    /// A picture with a texture of its own holds only the part that is not wholly transparent when
    /// that leaves out at least this share of its texels (a city's skyline under an empty sky).
    /// </summary>
    public const float CutShare = 0.125f;

    /// <summary>Transparent texels kept around the cut: the filter reads the same zeros at its edge as in the whole picture.</summary>
    internal const int CutBand = 2;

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
            // Later pages are half as tall: a screen's pictures fill most of the first, and what comes after seldom fills another.
            var page = new AtlasPage(pages.Count == 0 ? AtlasPage.Size : AtlasPage.Size / 2);
            pages.Add(page);
            if (page.TryAdd(img) is { } placed) return placed with { Mask = new PictureMask(img, placed, clampsAtEdges: false) };
        }
        // The edges are decided by the whole picture's size, so a cut one ends as it did.
        bool framed = img.Width <= FramedLimit && img.Height <= FramedLimit;
        var cut = ShownPart(img);
        using var part = cut == (0, 0, img.Width, img.Height) ? null : Cut(img, cut);
        var held = part ?? img;
        var tex = Upload(held, framed);
        var o = new Own(tex, key) { LastUsed = frame };
        own.Add(o);
        ownByTexture[tex.Id] = o;
        var (whole, inTexture) = Regions(tex.Id, framed ? AtlasPage.Margin : 0, cut, img.Width, img.Height);
        return whole with { Mask = new PictureMask(held, inTexture, clampsAtEdges: !framed) };
    }

    /// <summary>
    /// Where a picture lies in a texture holding its part <paramref name="cut"/> inside <paramref name="margin"/>
    /// texels: the whole picture's corners (beyond the texture where it was cut; the quads drawn are cut
    /// to the texture, see <see cref="QuadDrawer"/>) and the part's.
    /// </summary>
    internal static (TextureRegion Whole, TextureRegion Held) Regions(uint texture, int margin, (int X, int Y, int W, int H) cut, int width, int height)
    {
        float tw = cut.W + 2 * margin, th = cut.H + 2 * margin;
        var held = new TextureRegion(texture, margin / tw, margin / th, (margin + cut.W) / tw, (margin + cut.H) / th);
        var whole = new TextureRegion(texture, (margin - cut.X) / tw, (margin - cut.Y) / th, (margin - cut.X + width) / tw, (margin - cut.Y + height) / th);
        return (whole, held);
    }

    /// <summary>
    /// The rectangle of the picture outside of which every texel is wholly zero, widened by
    /// <see cref="CutBand"/>; the whole picture unless that leaves out <see cref="CutShare"/> of it.
    /// </summary>
    internal static unsafe (int X, int Y, int W, int H) ShownPart(RasterImage img)
    {
        int w = img.Width, h = img.Height;
        var px = (uint*)img.Address;
        int x0 = w, x1 = -1, y0 = h, y1 = -1;
        for (int y = 0; y < h; y++)
        {
            var row = px + (long)y * w;
            int first = 0;
            while (first < w && row[first] == 0) first++;
            if (first == w) continue;
            int last = w - 1;
            while (row[last] == 0) last--;
            x0 = Math.Min(x0, first);
            x1 = Math.Max(x1, last);
            y0 = Math.Min(y0, y);
            y1 = y;
        }
        var whole = (0, 0, w, h);
        if (x1 < 0) return whole;
        x0 = Math.Max(0, x0 - CutBand);
        y0 = Math.Max(0, y0 - CutBand);
        x1 = Math.Min(w - 1, x1 + CutBand);
        y1 = Math.Min(h - 1, y1 + CutBand);
        long kept = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        return kept > (1 - CutShare) * w * h ? whole : (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    internal static unsafe RasterImage Cut(RasterImage img, (int X, int Y, int W, int H) part)
    {
        var cut = RasterImage.Allocate(part.W, part.H);
        var from = (byte*)img.Address;
        var to = (byte*)cut.Address;
        for (int row = 0; row < part.H; row++)
            Buffer.MemoryCopy(from + ((long)(part.Y + row) * img.Width + part.X) * 4, to + (long)row * part.W * 4, part.W * 4, part.W * 4);
        return cut;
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
