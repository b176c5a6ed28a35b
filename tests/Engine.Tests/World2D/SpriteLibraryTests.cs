/*
 * Checks how SpriteLibrary turns SVG files and their .sprites.json sidecars into sprites, and how
 * it falls back to a shared placeholder. Each test case gets its own instance of the class, so it
 * works in a fresh temporary folder with an empty log. A test writes its files with Write, opens
 * the folder through Library or the constructor, then looks at the returned sprites and the logged
 * warnings.
 */
using System.Numerics;
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Engine.Tests.World2D;

public sealed class SpriteLibraryTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "caprivolt-art-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();

    public SpriteLibraryTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// Deletes recursively, because tests leave files and subfolders behind.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    private void Write(string relative, string text)
    {
        // The parent folder is created first, so a name such as pieces/green.svg works without
        // further setup.
        var path = Path.Combine(dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private SpriteLibrary Library() => new(dir, log);

    /// <summary>
    /// Width and height win over the viewBox, and percentages count as no size. Units convert at 96
    /// pixels to the inch, so 72pt and 1in both give 96. A missing side follows the viewBox shape:
    /// width 200 over a 100 by 50 box gives height 200 * 50 / 100 = 100.
    /// </summary>
    [Theory]
    [InlineData("width=\"120\" height=\"80\"", 120f, 80f)]
    [InlineData("width=\"120px\" height=\"80px\" viewBox=\"0 0 12 8\"", 120f, 80f)]
    [InlineData("viewBox=\"0 0 256 128\"", 256f, 128f)]
    [InlineData("width=\"100%\" height=\"100%\" viewBox=\"-10 -10 64 32\"", 64f, 32f)]
    [InlineData("width=\"72pt\" height=\"1in\"", 96f, 96f)]
    [InlineData("width=\"200\" viewBox=\"0,0,100,50\"", 200f, 100f)]
    public void Native_size_comes_from_the_svg_root(string attributes, float w, float h)
    {
        Write("pieces/green.svg", $"<?xml version=\"1.0\"?>\n<!-- piece -->\n<svg xmlns=\"http://www.w3.org/2000/svg\" {attributes}><rect width=\"1\" height=\"1\"/></svg>");
        var s = Library().Get("pieces/green");
        Assert.Equal("pieces/green", s.name);
        Assert.Equal(new Vector2(w, h), s.size);
        Assert.Null(s.region);
        Assert.Equal(new Vector2(0.5f, 0.5f), s.pivot);
        Assert.Equal(100f, s.pixelsPerUnit);
    }

    [Fact]
    public void Regions_come_from_the_sidecar_scaled_from_view_box_units()
    {
        // The picture is 400 pixels wide over 200 viewBox units, a scale of 2. The eye rectangle
        // of 30 by 15 units therefore has a size of 60 by 30, while its region stays in viewBox
        // units.
        Write("hero.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"400\" height=\"200\" viewBox=\"0 0 200 100\"/>");
        Write("hero.sprites.json", """
            { "pivot": [0.5, 0], "border": [4, 4, 4, 4],
              "regions": { "eye": { "rect": [10, 20, 30, 15], "pivot": [0, 1] }, "mouth": { "rect": [0, 0, 50, 50] } } }
            """);
        var lib = Library();
        var whole = lib.Get("hero");
        Assert.Equal(new Vector2(0.5f, 0), whole.pivot);
        Assert.Equal(new Vector4(4, 4, 4, 4), whole.border);

        var eye = lib.Get("hero#eye");
        // The '#' form and the two-argument form must return one shared object, not two equal
        // ones.
        Assert.Same(eye, lib.Get("hero", "eye"));
        Assert.Equal("hero", eye.name);
        Assert.Equal(new Rect(10, 20, 30, 15), eye.region);
        Assert.Equal(new Vector2(60, 30), eye.size);
        Assert.Equal(new Vector2(0, 1), eye.pivot);
        // A region without a pivot gets the centre; it does not inherit the sheet's (0.5, 0).
        Assert.Equal(new Vector2(0.5f, 0.5f), lib.Get("hero#mouth").pivot);

        // An unknown region gives the placeholder, not the whole picture, so a misspelt name shows
        // up.
        Assert.Same(lib.Missing, lib.Get("hero#nose"));
        Assert.True(log.Contains("nose", LogLevel.Warning));
    }

    [Fact]
    public void Missing_files_log_once_and_give_the_100_pixel_placeholder()
    {
        var lib = Library();
        var a = lib.Get("nothing/here");
        var b = lib.Get("nothing/here");
        // Asking for a region of the same missing file must not add a second log entry either; the
        // count below covers all three lookups.
        lib.Get("nothing/here#part");
        Assert.Same(lib.Missing, a);
        Assert.Same(a, b);
        Assert.Equal(SpriteLibrary.MissingSpriteName, a.name);
        Assert.Equal(new Vector2(100, 100), a.size);
        Assert.Single(log.Entries, e => e.Message.Contains("nothing/here"));
        Assert.False(lib.Exists("nothing/here"));
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\"")]          // truncated
    [InlineData("<html><body/></html>")]                                             // not an svg
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"/>")]                       // no size at all
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"0\" height=\"5\"/>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 ten 5\"/>")]
    public void Broken_svgs_are_logged_and_drawn_as_the_placeholder(string text)
    {
        Write("bad.svg", text);
        var lib = Library();
        Assert.Same(lib.Missing, lib.Get("bad"));
        Assert.True(log.Contains("bad", LogLevel.Warning));
    }

    [Fact]
    public void A_broken_sidecar_loses_only_its_regions()
    {
        Write("sheet.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"/>");
        // The negative width makes the rectangle invalid. The picture itself must still load at
        // its own size.
        Write("sheet.sprites.json", "{ \"regions\": { \"a\": { \"rect\": [0, 0, -1, 5] } } }");
        var lib = Library();
        Assert.Equal(new Vector2(10, 10), lib.Get("sheet").size);
        Assert.Same(lib.Missing, lib.Get("sheet#a"));
        Assert.True(log.Contains("sheet.sprites.json", LogLevel.Warning));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("a//b")]
    [InlineData("")]
    public void Names_outside_the_art_folder_are_refused(string name)
    {
        // This file sits just above the art folder, so "../outside" points at a real picture.
        // Getting the placeholder then shows that the name was refused, not that the file was
        // absent.
        Write("outside.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"/>");
        Directory.CreateDirectory(Path.Combine(dir, "art"));
        var lib = new SpriteLibrary(Path.Combine(dir, "art"), log);
        Assert.Same(lib.Missing, lib.Get(name));
        Assert.Null(lib.PathOf(name));
    }

    [Fact]
    public void The_world_library_finds_data_art_above_the_start_folder()
    {
        // The start folder has no data/art of its own, so the search has to climb two levels,
        // through bin, to find it.
        var start = Path.Combine(dir, "bin", "Debug");
        Directory.CreateDirectory(start);
        Directory.CreateDirectory(Path.Combine(dir, "data", "art"));
        Assert.Equal(Path.Combine(dir, "data", "art"), SpriteLibrary.FindArtDirectory(start));
    }
}
