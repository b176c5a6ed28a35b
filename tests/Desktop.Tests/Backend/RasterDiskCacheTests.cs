/*
 * Checks the disk cache of rasterised art by playing out separate program runs inside one test.
 * The constructor puts one SVG in a temporary art folder, and Rasterizer() builds a new
 * SvgRasterizer over that folder and a cache folder beside it, so two rasterizers share the files
 * on disk but not the objects in memory. Several tests load once to fill the cache, change
 * something on disk, then load through a new rasterizer and compare pixels, entry counts and log
 * lines. Dispose deletes the whole temporary tree.
 */
using System.Reflection;
using System.Runtime.Loader;
using Caprivolt.Engine;
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.RaylibBackend.Art;

namespace Caprivolt.Desktop.Tests.Backend;

/// <summary>Rasterised art kept on disk: read back as made, keyed by content, damaged entries made again.</summary>
public sealed class RasterDiskCacheTests : IDisposable
{
    /// <summary>
    /// The left half is red and the right half is left transparent. There is no width or height
    /// attribute, so the 100x50 size expected below can come from the viewBox alone.
    /// </summary>
    private const string Square = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 50"><rect x="0" y="0" width="50" height="50" fill="#ff0000"/></svg>""";

    private readonly string root = Directory.CreateTempSubdirectory("caprivolt-rastercache-").FullName;
    private string Art => Path.Combine(root, "art");
    private string CacheFolder => Path.Combine(root, "cache");

    public RasterDiskCacheTests()
    {
        Directory.CreateDirectory(Art);
        File.WriteAllText(Path.Combine(Art, "shape.svg"), Square);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private SvgRasterizer Rasterizer(Log? log = null) => new(Art, log, new RasterDiskCache(CacheFolder, log));

    /// <summary>
    /// The cache folder is not created by the constructor here, so a folder that does not exist
    /// counts as no entries instead of throwing.
    /// </summary>
    private string[] Entries() => Directory.Exists(CacheFolder) ? Directory.GetFiles(CacheFolder, "*.rgba") : [];

    [Fact]
    public void A_second_run_reads_the_same_pixels_and_view_size_from_disk()
    {
        RasterImage first;
        using (var r = Rasterizer()) first = r.Load("shape", null, 0)!;
        Assert.Single(Entries());

        // A new run: nothing in memory, the same file on disk.
        using var again = Rasterizer();
        Assert.Equal(new System.Numerics.Vector2(100, 50), again.ViewSize("shape"));
        var second = again.Load("shape", null, 0)!;
        Assert.Equal((first.Width, first.Height), (second.Width, second.Height));
        Assert.Equal(first.Pixels, second.Pixels);
    }

    [Fact]
    public void Entries_are_keyed_by_content_size_and_region_so_an_edited_picture_is_rasterised_anew()
    {
        using (var r = Rasterizer())
        {
            // Three loads that differ in level or region: the whole picture at levels 0 and 2, and
            // its right half at level 0. Each has to leave its own entry.
            r.Load("shape", null, 0);
            r.Load("shape", null, 2);
            r.Load("shape", new Rect(50, 0, 50, 50), 0);
        }
        Assert.Equal(3, Entries().Length);

        // The name and path stay the same and the content alone changes, so a cache keyed by name
        // would hand back the old red pixels.
        File.WriteAllText(Path.Combine(Art, "shape.svg"), Square.Replace("#ff0000", "#0000ff"));
        using var edited = Rasterizer();
        var img = edited.Load("shape", null, 0)!;
        Assert.Equal((0, 0, 255), (img.Pixels[0], img.Pixels[1], img.Pixels[2]));
        // The three entries of the old content stay on disk and the edited picture adds one: 3 + 1
        // = 4.
        Assert.Equal(4, Entries().Length);
    }

    public static TheoryData<string> Damage => new() { "truncated", "flipped pixel", "bad header", "empty" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_entry_is_logged_and_rasterised_again(string damage)
    {
        RasterImage good;
        using (var r = Rasterizer()) good = r.Load("shape", null, 0)!;
        var entry = Assert.Single(Entries());
        var bytes = File.ReadAllBytes(entry);
        switch (damage)
        {
            case "truncated": bytes = bytes[..(bytes.Length - 7)]; break;
            // The length and the first bytes stay as they were, so this damage shows only to a
            // check that covers the contents.
            case "flipped pixel": bytes[^5] ^= 0x40; break;
            case "bad header": bytes[0] = (byte)'X'; break;
            default: bytes = []; break;
        }
        File.WriteAllBytes(entry, bytes);

        var log = new Log();
        using var again = Rasterizer(log);
        var img = again.Load("shape", null, 0)!;
        Assert.Equal(good.Pixels, img.Pixels);
        // Exactly one warning must match; a second one about the same entry would fail the test
        // too.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("corrupt"));
        // Made again and stored whole.
        Assert.Equal(good.Pixels.Length + 20, new FileInfo(Assert.Single(Entries())).Length);
    }

    [Fact]
    public void The_key_hash_follows_the_content_not_the_file()
    {
        var copy = Path.Combine(root, "copy.svg");
        File.WriteAllText(copy, Square);
        var edited = Path.Combine(root, "edited.svg");
        // This replaces each 50 in the text, in the viewBox as well as in the rectangle.
        File.WriteAllText(edited, Square.Replace("50", "51", StringComparison.Ordinal));
        var hash = RasterDiskCache.HashOf(Path.Combine(Art, "shape.svg"));
        // 32 upper-case hex digits, which is 128 bits.
        Assert.Matches("^[0-9A-F]{32}$", hash);
        Assert.Equal(hash, RasterDiskCache.HashOf(copy));
        Assert.NotEqual(hash, RasterDiskCache.HashOf(edited));
        // A file that is not there gives null and no exception.
        Assert.Null(RasterDiskCache.HashOf(Path.Combine(root, "missing.svg")));
    }

    /// <summary>Loads the game's own libraries afresh, so what a call loads can be seen.</summary>
    private sealed class FreshContext() : AssemblyLoadContext("fresh", isCollectible: true)
    {
        /// <summary>
        /// Returning null hands the name to the default context. That keeps System types shared, so
        /// the Vector2 values and the IDisposable cast in the test below work across both contexts.
        /// Libraries found beside the tests load into this context, where its Assemblies list shows
        /// them.
        /// </summary>
        protected override Assembly? Load(AssemblyName name)
        {
            var path = Path.Combine(AppContext.BaseDirectory, name.Name + ".dll");
            return name.Name!.StartsWith("System.", StringComparison.Ordinal) || !File.Exists(path) ? null : LoadFromAssemblyPath(path);
        }
    }

    [Fact]
    public void A_warm_start_reads_sizes_and_pixels_without_loading_the_svg_libraries()
    {
        // The first run never asks for this picture, so the cache has nothing for it when the
        // fresh context does.
        File.WriteAllText(Path.Combine(Art, "other.svg"), Square.Replace("#ff0000", "#00ff00", StringComparison.Ordinal));
        RasterImage first;
        using (var r = Rasterizer())
        {
            first = r.Load("shape", null, 0)!;
            Assert.NotNull(r.ViewSize("shape"));
        }

        var context = new FreshContext();
        try
        {
            var lib = context.LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, "Caprivolt.Engine.Raylib.dll"));
            var cacheType = lib.GetType(typeof(RasterDiskCache).FullName!)!;
            var rasterizerType = lib.GetType(typeof(SvgRasterizer).FullName!)!;
            // Reflection does not fill in optional parameters, so the null log is passed
            // explicitly here and for the rasterizer.
            var cache = Activator.CreateInstance(cacheType, CacheFolder, null);
            var rasterizer = (IDisposable)Activator.CreateInstance(rasterizerType, Art, null, cache)!;
            // A local function, so the list is read anew at each call and shows what has been
            // loaded up to then.
            string[] SvgLibraries() => context.Assemblies.Select(a => a.GetName().Name!)
                .Where(n => n.StartsWith("Svg", StringComparison.Ordinal) || n.Contains("Skia", StringComparison.Ordinal)).ToArray();

            Assert.Equal(new System.Numerics.Vector2(100, 50), rasterizerType.GetMethod(nameof(SvgRasterizer.ViewSize))!.Invoke(rasterizer, ["shape"]));
            // Looking a method up by name alone throws when it has overloads, so the one with
            // three parameters is picked out.
            var load = rasterizerType.GetMethods().Single(m => m.Name == nameof(SvgRasterizer.Load) && m.GetParameters().Length == 3);
            var img = load.Invoke(rasterizer, ["shape", null, 0])!;
            // The image's type belongs to the fresh context and cannot be cast to this test's
            // RasterImage, so its properties are read by name.
            Assert.Equal((first.Width, first.Height), ((int)img.GetType().GetProperty(nameof(RasterImage.Width))!.GetValue(img)!, (int)img.GetType().GetProperty(nameof(RasterImage.Height))!.GetValue(img)!));
            // This must come before the next picture is asked for: a loaded library stays in the
            // context's list.
            Assert.Empty(SvgLibraries());

            // A picture the cache lacks is parsed, which the check above would have seen.
            Assert.NotNull(rasterizerType.GetMethod(nameof(SvgRasterizer.ViewSize))!.Invoke(rasterizer, ["other"]));
            Assert.NotEmpty(SvgLibraries());
            rasterizer.Dispose();
        }
        finally { context.Unload(); }
    }

    [Fact]
    public void Without_a_writable_folder_the_art_is_still_drawn_and_one_line_says_why()
    {
        // A file at this path makes creating the folder fail whatever rights the user has.
        File.WriteAllText(CacheFolder, "a file where the folder should be");
        var log = new Log();
        using var r = Rasterizer(log);
        Assert.NotNull(r.Load("shape", null, 0));
        // A second level means a second entry to store, so a warning per failed write would give
        // two lines where one is expected.
        Assert.NotNull(r.Load("shape", null, 1));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot write"));
    }

    [Fact]
    public void The_default_folder_follows_XDG_cache_home()
    {
        // The variable belongs to the whole process, so the old value is kept and put back in the
        // finally block even when an assertion fails.
        var saved = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "/tmp/xdg-cache");
            Assert.Equal("/tmp/xdg-cache/caprivolt/art", RasterDiskCache.DefaultFolder());
            // Setting null removes the variable, which leads to the fallback under .cache in the
            // user's home.
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", null);
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "caprivolt", "art"), RasterDiskCache.DefaultFolder());
        }
        finally { Environment.SetEnvironmentVariable("XDG_CACHE_HOME", saved); }
    }
}
