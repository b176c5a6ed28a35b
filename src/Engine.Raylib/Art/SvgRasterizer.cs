using System.Numerics;
using System.Runtime.CompilerServices;
using Caprivolt.Engine.Diagnostics;
using SkiaSharp;
using Svg;
using Svg.Skia;

namespace Caprivolt.Engine.RaylibBackend.Art;

/// <summary>
/// Turns the SVG art under data/art into RGBA bitmaps (straight alpha, rows from the top) at the
/// scale they are drawn. Scales are quantised to powers of 1.25 so a sprite drawn at many sizes
/// keeps a handful of bitmaps. <see cref="Get"/> keeps what it makes (small bitmaps read again and
/// again, as for alpha tests); <see cref="Load"/> hands pictures over for upload and keeps nothing,
/// reading them from the disk cache when one is given and storing what it had to rasterise there.
/// Needs no window.
/// </summary>
public sealed class SvgRasterizer : IDisposable
{
    /// <summary>Quantisation step of raster scales.</summary>
    public const float ScaleStep = 1.25f;

    private const int MinLevel = -24;
    private const int MaxLevel = 16;
    private const int MaxPixels = 4096;

    private readonly Dictionary<RasterKey, RasterImage?> rasters = new();
    private readonly Dictionary<string, string?> hashes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2?> viewSizes = new(StringComparer.Ordinal);
    private readonly Log? log;
    private readonly object gate = new();
    // Made on the first picture that has to be parsed: a start whose art all comes from the disk
    // cache never loads the SVG and Skia libraries.
    private Documents? documents;

    public SvgRasterizer(string artRoot, Log? log = null, RasterDiskCache? diskCache = null)
    {
        ArtRoot = Path.GetFullPath(artRoot);
        this.log = log;
        DiskCache = diskCache;
    }

    /// <summary>Where rasterised pictures are kept between runs; null for none.</summary>
    public RasterDiskCache? DiskCache { get; }

    /// <summary>The folder sprite names are relative to (data/art).</summary>
    public string ArtRoot { get; }

    /// <summary>Every sprite name of the art folder ("pieces/green" for pieces/green.svg), sorted.</summary>
    public IReadOnlyList<string> AllNames()
    {
        if (!Directory.Exists(ArtRoot)) return Array.Empty<string>();
        var names = Directory.EnumerateFiles(ArtRoot, "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(ArtRoot, f), null).Replace('\\', '/'))
            .ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>The quantisation level of a scale: the smallest k with 1.25^k ≥ scale.</summary>
    public static int LevelOf(float scale)
    {
        if (!(scale > 0)) return MinLevel;
        var k = (int)MathF.Ceiling(MathF.Log(scale) / MathF.Log(ScaleStep) - 1e-4f);
        return Math.Clamp(k, MinLevel, MaxLevel);
    }

    public static float ScaleOfLevel(int level) => MathF.Pow(ScaleStep, level);

    /// <summary>Size of the picture's view box in SVG units, or null when the file is missing or broken.</summary>
    public Vector2? ViewSize(string name)
    {
        lock (gate)
        {
            if (viewSizes.TryGetValue(name, out var known)) return known;
        }
        var hash = DiskCache is null ? null : Hash(name);
        var size = hash is null ? null : DiskCache!.TryReadViewSize(hash);
        if (size is null)
        {
            size = Docs().ViewSize(name);
            if (size is not null && hash is not null) DiskCache!.WriteViewSize(hash, size.Value);
        }
        lock (gate) viewSizes[name] = size;
        return size;
    }

    /// <summary>
    /// The bitmap of a sprite at quantisation <paramref name="level"/>, for the caller to upload and
    /// drop: from the kept bitmaps, the disk cache or a fresh rasterisation (then stored on disk).
    /// Null when the art is missing.
    /// </summary>
    public RasterImage? Load(string name, Rect? region, int level) => Load(name, region, level, out _);

    /// <summary>
    /// As <see cref="Load(string, Rect?, int)"/>; <paramref name="owned"/> tells whether the caller
    /// has the picture to itself (and disposes it) or shares the one kept by <see cref="Get"/>.
    /// </summary>
    public RasterImage? Load(string name, Rect? region, int level, out bool owned)
    {
        owned = false;
        lock (gate)
        {
            if (rasters.TryGetValue(new RasterKey(name, region, level), out var kept) && kept is not null) return kept;
        }
        owned = true;
        var hash = DiskCache is null ? null : Hash(name);
        var key = hash is null ? null : RasterDiskCache.KeyOf(hash, region, level);
#pragma warning disable CA2000 // handed to the caller, who owns it
        var cached = key is null ? null : DiskCache!.TryRead(key);
#pragma warning restore CA2000
        if (cached is not null) return cached;
        var made = Rasterize(name, region, ScaleOfLevel(level));
        if (made is not null && key is not null) DiskCache!.Write(key, made);
        return made;
    }

    /// <summary>Frees the parsed document of a picture (parsed again if it is ever needed).</summary>
    public void ReleaseDocument(string name)
    {
        Documents? docs;
        lock (gate) docs = documents;
        docs?.Release(name);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Documents Docs()
    {
        lock (gate) return documents ??= new Documents(this);
    }

    private string? Hash(string name)
    {
        lock (gate)
        {
            if (hashes.TryGetValue(name, out var h)) return h;
        }
        var path = PathOf(name);
        var hash = path is null ? null : RasterDiskCache.HashOf(path);
        lock (gate) hashes[name] = hash;
        return hash;
    }

    /// <summary>
    /// The bitmap of a sprite (or a region of it, in SVG units from the top-left) for drawing at
    /// <paramref name="scale"/> pixels per SVG unit. Cached per quantised scale; null when the art is missing.
    /// </summary>
    public RasterImage? Get(string name, Rect? region, float scale)
    {
        var key = new RasterKey(name, region, LevelOf(scale));
        lock (gate)
        {
            if (rasters.TryGetValue(key, out var cached)) return cached;
        }
        var made = Load(name, region, key.Level);
        lock (gate)
        {
            if (rasters.TryGetValue(key, out var raced)) return raced;
            rasters[key] = made;
        }
        return made;
    }

    /// <summary>Rasterises at an exact scale, uncached. The caller owns the result.</summary>
    public RasterImage? Rasterize(string name, Rect? region, float scale) => Docs().Rasterize(name, region, scale);

    /// <summary>
    /// Alpha (0..1) of a sprite at a point given as a fraction of its width and height, from the
    /// bottom-left (the UI's convention); 0 outside or when the art is missing. Samples a bitmap at
    /// about <paramref name="pixelsAcross"/> pixels over the larger side.
    /// </summary>
    public float SampleAlpha(string name, Rect? region, Vector2 fraction, float pixelsAcross = 128)
    {
        if (fraction.X < 0 || fraction.Y < 0 || fraction.X > 1 || fraction.Y > 1) return 0;
        Vector2 units = region is { } r ? r.Size : ViewSize(name) ?? Vector2.Zero;
        float side = MathF.Max(units.X, units.Y);
        if (side <= 0) return 0;
        var img = Get(name, region, pixelsAcross / side);
        if (img is null) return 0;
        int x = Math.Clamp((int)(fraction.X * img.Width), 0, img.Width - 1);
        int y = Math.Clamp((int)((1 - fraction.Y) * img.Height), 0, img.Height - 1);
        return img.Pixels[(y * img.Width + x) * 4 + 3] / 255f;
    }

    /// <summary>
    /// Loads and rasterises every picture at <paramref name="scale"/> (1: its view-box size), on all
    /// cores; returns how many loaded.
    /// </summary>
    public int PreloadAll(float scale = 1f)
    {
        int n = 0;
        // Largest files first, handed out one at a time, so no core is left with a run of heavy pictures.
        var names = AllNames().OrderByDescending(name => new FileInfo(PathOf(name)!).Length).ToList();
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(names, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering), name =>
        {
            if (Get(name, null, scale) is not null) Interlocked.Increment(ref n);
        });
        return n;
    }

    /// <summary>Forgets every bitmap (pictures stay parsed).</summary>
    public void ClearRasters()
    {
        lock (gate)
        {
            rasters.Clear();
        }
    }

    /// <summary>The file of a sprite name; null when the name would leave the art folder.</summary>
    private string? PathOf(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var full = Path.GetFullPath(Path.Combine(ArtRoot, name + ".svg"));
        return full.StartsWith(ArtRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    public void Dispose()
    {
        ClearRasters();
        Documents? docs;
        lock (gate) docs = documents;
        docs?.Dispose();
    }

    /// <summary>
    /// The parsed pictures and everything that needs the SVG and Skia libraries. Its entry points are
    /// never inlined, so the callers' code names none of those libraries' types.
    /// </summary>
    internal sealed class Documents : IDisposable
    {
        private readonly Dictionary<string, SKSvg?> pictures = new(StringComparer.Ordinal);
        private readonly SvgRasterizer owner;

        public Documents(SvgRasterizer owner) => this.owner = owner;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public Vector2? ViewSize(string name)
        {
            var p = Picture(name);
            if (p is null) return null;
            var r = p.Picture!.CullRect;
            return new Vector2(r.Width, r.Height);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Release(string name)
        {
            SKSvg? doc;
            lock (owner.gate)
            {
                if (!pictures.TryGetValue(name, out doc) || doc is null) return;
                pictures.Remove(name);
            }
            doc?.Dispose();
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        public RasterImage? Rasterize(string name, Rect? region, float scale)
        {
            var svg = Picture(name);
            if (svg is null) return null;
            var cull = svg.Picture!.CullRect;
            var src = region is { } r ? new SKRect(r.x, r.y, r.x + r.width, r.y + r.height) : cull;
            if (src.Width <= 0 || src.Height <= 0) return null;
            int w = Math.Clamp((int)MathF.Round(src.Width * scale), 1, MaxPixels);
            int h = Math.Clamp((int)MathF.Round(src.Height * scale), 1, MaxPixels);

            // Skia draws into premultiplied pixels; the textures want straight alpha.
            var drawInfo = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var target = new SKBitmap(drawInfo);
            using (var canvas = new SKCanvas(target))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(w / src.Width, h / src.Height);
                canvas.Translate(-src.Left, -src.Top);
                canvas.DrawPicture(svg.Picture!);
                canvas.Flush();
            }
#pragma warning disable CA2000 // handed to the caller, who owns it; disposed here when the conversion fails
            var img = RasterImage.Allocate(w, h);
#pragma warning restore CA2000
            var outInfo = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            unsafe
            {
                using var pm = target.PeekPixels();
                if (!pm.ReadPixels(outInfo, (IntPtr)img.Address, w * 4, 0, 0))
                {
                    img.Dispose();
                    owner.log?.Warning($"art '{name}': pixel conversion failed");
                    return null;
                }
            }
            return img;
        }

        private SKSvg? Picture(string name)
        {
            lock (owner.gate)
            {
                if (pictures.TryGetValue(name, out var known)) return known;
            }
            var loaded = Load(name);
            lock (owner.gate)
            {
                if (pictures.TryGetValue(name, out var raced)) { loaded?.Dispose(); return raced; }
                pictures[name] = loaded;
            }
            return loaded;
        }

        private SKSvg? Load(string name)
        {
            var path = owner.PathOf(name);
            if (path is null || !File.Exists(path))
            {
                owner.log?.Warning($"art '{name}': no file {name}.svg under {owner.ArtRoot}");
                return null;
            }
            var svg = new SKSvg();
            try
            {
                var doc = SvgDocument.Open<SvgDocument>(path);
                FoldOpacity(doc);
                if (svg.FromSvgDocument(doc) is { } pic && pic.CullRect.Width > 0 && pic.CullRect.Height > 0) return svg;
                owner.log?.Warning($"art '{name}': the SVG has no drawable size");
            }
            catch (Exception e)
            {
                owner.log?.Warning($"art '{name}': cannot read {path}: {e.GetType().Name}: {e.Message}");
            }
            svg.Dispose();
            return null;
        }

        /// <summary>
        /// Moves the opacity of plain filled shapes into their fill opacity. The two look the same for a
        /// shape with one fill and no stroke, but element opacity is drawn through an offscreen layer,
        /// which on a full-screen picture with many translucent shapes costs a hundred times more.
        /// </summary>
        internal static void FoldOpacity(SvgElement root)
        {
            foreach (var e in root.Descendants())
            {
                if (e is not SvgPathBasedElement shape || shape.Children.Count > 0 || !(shape.Opacity < 1f)) continue;
                if (shape.Filter is not null || shape.Stroke is { } st && st != SvgPaintServer.None && st != SvgPaintServer.NotSet) continue;
                shape.FillOpacity *= shape.Opacity;
                shape.Opacity = 1f;
            }
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Dispose()
        {
            lock (owner.gate)
            {
                foreach (var p in pictures.Values) p?.Dispose();
                pictures.Clear();
            }
        }
    }

    private readonly record struct RasterKey(string Name, Rect? Region, int Level);
}
