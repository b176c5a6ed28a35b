using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.Diagnostics;
using Newtonsoft.Json.Linq;

namespace Caprivolt.Engine.World2D;

/// <summary>
/// Resolves sprite names to pictures under the art folder: "pieces/green" is
/// <c>&lt;art&gt;/pieces/green.svg</c>, its native size read from the SVG root (width, height,
/// else the view box). "sheet#eye" is the region "eye" of sheet.svg, listed in the optional sidecar
/// <c>sheet.sprites.json</c>:
/// <code>
/// { "pivot": [0.5, 0.5], "border": [l, b, r, t], "pixelsPerUnit": 100,
///   "regions": { "eye": { "rect": [x, y, w, h], "pivot": [0.5, 0.5], "border": [0, 0, 0, 0] } } }
/// </code>
/// Rects are in SVG view-box units from the top-left; pivots are fractions from the bottom-left;
/// borders are pixels. The top-level pivot and border apply to the whole picture. A missing or broken
/// file is logged once and resolves to <see cref="Missing"/>, a 100×100 placeholder the backend draws
/// as a magenta box. No rasterising happens here.
/// </summary>
public sealed class SpriteLibrary
{
    /// <summary>Name of the placeholder sprite returned for anything that cannot be found.</summary>
    public const string MissingSpriteName = "__missing__";

    public const char RegionSeparator = '#';

    private readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SheetInfo?> sheets = new(StringComparer.Ordinal);
    private readonly Log? log;

    public SpriteLibrary(string artDirectory, Log? log = null)
    {
        this.artDirectory = Path.GetFullPath(artDirectory);
        this.log = log;
        Missing = new Sprite(MissingSpriteName, new Vector2(100, 100));
    }

    public string artDirectory { get; }

    public Sprite Missing { get; }

    /// <summary>
    /// The world's library, made on first use over the art folder of the world's packaged resources,
    /// or (a world without them) the data/art folder found from the app's folder.
    /// </summary>
    public static SpriteLibrary Of(World world)
    {
        var lib = world.GetService<SpriteLibrary>();
        if (lib is null)
        {
            var root = world.GetService<GameResources>()?.Root;
            lib = new SpriteLibrary(root is not null ? Path.Combine(root, "art") : FindArtDirectory(AppContext.BaseDirectory), world.Log);
            world.SetService(lib);
        }
        return lib;
    }

    /// <summary>Walks up from <paramref name="start"/> to the first folder holding data/art.</summary>
    public static string FindArtDirectory(string start)
    {
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "data", "art");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(start, "data", "art");
    }

    /// <summary>The sprite of a name ("file" or "file#region"), cached; <see cref="Missing"/> when it cannot be had.</summary>
    public Sprite Get(string name)
    {
        if (cache.TryGetValue(name, out var s)) return s;
        s = Resolve(name);
        cache[name] = s;
        return s;
    }

    public Sprite Get(string sheet, string region) => Get(sheet + RegionSeparator + region);

    /// <summary>Whether a name resolves to a real picture.</summary>
    public bool Exists(string name) => !ReferenceEquals(Get(name), Missing);

    /// <summary>The SVG file of a sprite name (without any region part); null for an unsafe name.</summary>
    public string? PathOf(string name)
    {
        int hash = name.IndexOf(RegionSeparator);
        var file = hash >= 0 ? name[..hash] : name;
        if (!IsSafeName(file)) return null;
        return Path.Combine(artDirectory, file + ".svg");
    }

    private static bool IsSafeName(string file)
    {
        if (file.Length == 0 || Path.IsPathRooted(file) || file.Contains('\\')) return false;
        foreach (var part in file.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }

    private Sprite Resolve(string name)
    {
        int hash = name.IndexOf(RegionSeparator);
        var file = hash >= 0 ? name[..hash] : name;
        var region = hash >= 0 ? name[(hash + 1)..] : null;
        var sheet = Sheet(file);
        if (sheet is null) return Missing;
        if (region is null)
            return new Sprite(file, sheet.size, sheet.pivot, null, sheet.pixelsPerUnit, sheet.border);
        if (!sheet.regions.TryGetValue(region, out var r))
        {
            log?.Warning($"sprite region '{region}' is not listed in {file}.sprites.json; drawing a placeholder");
            return Missing;
        }
        var scale = sheet.viewBoxToPixels;
        var size = new Vector2(r.rect.width * scale.X, r.rect.height * scale.Y);
        return new Sprite(file, size, r.pivot, r.rect, sheet.pixelsPerUnit, r.border);
    }

    private SheetInfo? Sheet(string file)
    {
        if (sheets.TryGetValue(file, out var info)) return info;
        info = LoadSheet(file);
        sheets[file] = info;
        return info;
    }

    private SheetInfo? LoadSheet(string file)
    {
        var path = PathOf(file);
        if (path is null)
        {
            log?.Warning($"sprite name '{file}' is not a plain path under the art folder; drawing a placeholder");
            return null;
        }
        if (!File.Exists(path))
        {
            log?.Warning($"sprite '{file}' not found ({path}); drawing a placeholder");
            return null;
        }
        Vector2 size, viewBoxToPixels;
        try
        {
            (size, viewBoxToPixels) = ReadSvgSize(path);
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            log?.Warning($"sprite '{file}': cannot read {path}: {e.Message}; drawing a placeholder");
            return null;
        }
        var info = new SheetInfo { size = size, viewBoxToPixels = viewBoxToPixels };
        ReadSidecar(file, Path.ChangeExtension(path, null) + ".sprites.json", info);
        return info;
    }

    /// <summary>Native pixel size of an SVG and the scale from view-box units to those pixels.</summary>
    internal static (Vector2 size, Vector2 viewBoxToPixels) ReadSvgSize(string path)
    {
        var (root, attributes) = SvgRootTag.Read(path);
        if (root != "svg") throw new FormatException("the root element is not <svg>");
        float? w = Length(attributes.GetValueOrDefault("width"));
        float? h = Length(attributes.GetValueOrDefault("height"));
        var vb = ViewBox(attributes.GetValueOrDefault("viewBox"));
        if (vb is null && (w is null || h is null)) throw new FormatException("no width and height nor a view box");
        float width = w ?? (h is not null && vb!.Value.Y > 0 ? h.Value * vb.Value.X / vb.Value.Y : vb!.Value.X);
        float height = h ?? (w is not null && vb!.Value.X > 0 ? w.Value * vb.Value.Y / vb.Value.X : vb!.Value.Y);
        if (!(width > 0 && height > 0)) throw new FormatException($"size {width}×{height} is not positive");
        var scale = vb is { } v && v.X > 0 && v.Y > 0 ? new Vector2(width / v.X, height / v.Y) : Vector2.One;
        return (new Vector2(width, height), scale);
    }

    /// <summary>An SVG length in pixels; null when absent or relative (percent).</summary>
    private static float? Length(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var t = text.Trim();
        if (t.EndsWith('%')) return null;
        float unit = 1f;
        foreach (var (suffix, k) in Units)
        {
            if (!t.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) continue;
            t = t[..^suffix.Length].Trim();
            unit = k;
            break;
        }
        if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) throw new FormatException($"bad length \"{text}\"");
        return v * unit;
    }

    private static readonly (string, float)[] Units =
        { ("px", 1f), ("pt", 96f / 72f), ("pc", 16f), ("mm", 96f / 25.4f), ("cm", 96f / 2.54f), ("in", 96f) };

    private static Vector2? ViewBox(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) throw new FormatException($"bad viewBox \"{text}\"");
        var w = float.Parse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture);
        var h = float.Parse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture);
        return new Vector2(w, h);
    }

    private void ReadSidecar(string file, string path, SheetInfo info)
    {
        if (!File.Exists(path)) return;
        try
        {
            var root = JObject.Parse(File.ReadAllText(path));
            info.pivot = Vec2(root["pivot"], info.pivot);
            info.border = Vec4(root["border"], default);
            if (root["pixelsPerUnit"] is JToken ppu) info.pixelsPerUnit = ppu.Value<float>();
            if (!(info.pixelsPerUnit > 0)) throw new FormatException("pixelsPerUnit must be positive");
            if (root["regions"] is JObject regions)
            {
                foreach (var (key, value) in regions)
                {
                    if (value is not JObject r) throw new FormatException($"region '{key}' is not an object");
                    var rect = Vec4(r["rect"], default);
                    if (!(rect.Z > 0 && rect.W > 0)) throw new FormatException($"region '{key}' needs a rect [x, y, w, h] with a positive size");
                    info.regions[key] = new RegionInfo(new Rect(rect.X, rect.Y, rect.Z, rect.W), Vec2(r["pivot"], new Vector2(0.5f, 0.5f)), Vec4(r["border"], default));
                }
            }
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException or IOException or InvalidCastException or ArgumentException)
        {
            // The whole picture still works; only the regions and settings of the sidecar are lost.
            info.regions.Clear();
            log?.Warning($"sprite '{file}': ignoring broken {Path.GetFileName(path)}: {e.Message}");
        }
    }

    private static Vector2 Vec2(JToken? t, Vector2 fallback)
    {
        if (t is null) return fallback;
        if (t is not JArray a || a.Count != 2) throw new FormatException($"expected [x, y], got {t.ToString(Newtonsoft.Json.Formatting.None)}");
        return new Vector2(a[0].Value<float>(), a[1].Value<float>());
    }

    private static Vector4 Vec4(JToken? t, Vector4 fallback)
    {
        if (t is null) return fallback;
        if (t is not JArray a || a.Count != 4) throw new FormatException($"expected four numbers, got {t.ToString(Newtonsoft.Json.Formatting.None)}");
        return new Vector4(a[0].Value<float>(), a[1].Value<float>(), a[2].Value<float>(), a[3].Value<float>());
    }

    private sealed class SheetInfo
    {
        public Vector2 size;
        public Vector2 viewBoxToPixels = Vector2.One;
        public Vector2 pivot = new(0.5f, 0.5f);
        public Vector4 border;
        public float pixelsPerUnit = 100f;
        public readonly Dictionary<string, RegionInfo> regions = new(StringComparer.Ordinal);
    }

    private readonly record struct RegionInfo(Rect rect, Vector2 pivot, Vector4 border);
}
