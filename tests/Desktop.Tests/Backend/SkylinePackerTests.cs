using Caprivolt.Engine.RaylibBackend.Drawing;

namespace Caprivolt.Desktop.Tests.Backend;

/// <summary>The atlas's layout: pictures never overlap or leave the page, and a screen's pictures take few rows.</summary>
public class SkylinePackerTests
{
    // The pictures level 1 puts in the atlas at 540x960, in the order it asks for them (the splash, the intro, play).
    private const string Level1 = """
        64x64 3x3 101x101 126x126 157x157 4x4 21x21 41x41 52x52 64x64 81x81 101x101 126x126 157x157 102x102 102x102
        66x66 41x41 66x66 66x66 66x66 79x79 79x79 79x79 79x79 79x79 79x79 79x79 79x79 79x79 79x79 79x79 79x79 79x79
        79x79 79x79 79x79 66x66 66x66 66x66 66x66 102x102 131x131 154x154 154x154 46x20 87x47 41x41 102x102 102x30
        51x17 131x11 33x33 42x42 61x16 92x80 33x47 61x57 33x33 28x51 92x108 49x36 31x20 1x1 2x2 27x27 33x33 84x84
        100x100 105x105 125x125 131x131 156x156 164x164 160x160 154x192 154x192 128x128 123x154 123x154 10x10 66x66
        33x33 13x13 8x8 7x7 22x41 5x5 73x64 26x38 49x46 26x26 74x86 39x29 25x16 4x4 49x36 31x20 98x98 98x49 61x70
        39x29 25x16 1x1 1x1 41x41 64x64 80x80 17x17 17x17 34x34 34x34 52x52 52x52 100x100 66x66 66x66 19x19 66x66
        11x11 41x41 64x64 80x80 33x33 100x100 51x51 125x125 13x13 156x156 21x21 17x17 49x36 66x66 66x66 1x1 17x17
        34x34 52x52 66x66 66x66 66x66 7x7 26x26 9x9 1x1 21x21 21x21 34x34 52x52 66x66 33x33 66x66
        """;

    private static List<(int W, int H)> Sizes(string list) =>
        list.Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries)
            .Select(s => s.Split('x')).Select(p => (int.Parse(p[0]) + 2 * AtlasPage.Margin, int.Parse(p[1]) + 2 * AtlasPage.Margin)).ToList();

    /// <summary>Places the pictures on pages of the atlas's sizes as the texture cache does (the last two pages tried, then a new one).</summary>
    private static List<(SkylinePacker Page, List<(int X, int Y, int W, int H)> Placed)> Pack(IEnumerable<(int W, int H)> sizes)
    {
        var pages = new List<(SkylinePacker Page, List<(int X, int Y, int W, int H)> Placed)>();
        foreach (var (w, h) in sizes)
        {
            bool placed = false;
            for (int i = pages.Count - 1; i >= 0 && i >= pages.Count - 2 && !placed; i--)
                if (pages[i].Page.TryPlace(w, h, out int x, out int y)) { pages[i].Placed.Add((x, y, w, h)); placed = true; }
            if (placed) continue;
            var page = new SkylinePacker(AtlasPage.Size, pages.Count == 0 ? AtlasPage.Size : AtlasPage.Size / 2);
            Assert.True(page.TryPlace(w, h, out int px, out int py), $"{w}x{h} does not fit an empty page");
            pages.Add((page, [(px, py, w, h)]));
        }
        return pages;
    }

    private static void AssertApart(SkylinePacker page, List<(int X, int Y, int W, int H)> placed)
    {
        for (int i = 0; i < placed.Count; i++)
        {
            var a = placed[i];
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= page.Width && a.Y + a.H <= page.Height, $"{a} leaves the page");
            for (int j = 0; j < i; j++)
            {
                var b = placed[j];
                bool apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
        }
    }

    [Fact]
    public void Level_one_fits_a_page_and_a_half_page_without_overlaps()
    {
        var pages = Pack(Sizes(Level1));
        foreach (var (page, placed) in pages) AssertApart(page, placed);
        Assert.Equal(2, pages.Count);
        // The first page is mostly filled before a second is made; the second, half as tall, has room left.
        Assert.True(pages[0].Page.Area > 0.75 * AtlasPage.Size * AtlasPage.Size, $"first page {pages[0].Page.Area} texels");
        Assert.True(pages[1].Page.Bottom < AtlasPage.Size / 4, $"second page down to row {pages[1].Page.Bottom}");
    }

    public static TheoryData<string, string, int> Layouts => new()
    {
        // Small pictures fill the gap beside a tall one instead of starting a row under it.
        { "tall then small", "100x200 50x50 50x50 50x50 50x50", 204 },
        // A row exactly as wide as the page, then the next under it.
        { "full rows", "252x10 252x10 252x10 252x10 252x20", 38 },
        // One that does not fit leaves the page as it was for the next.
        { "too tall", "10x10 10x300 10x10", 14 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Pictures_go_as_high_as_they_can_and_never_overlap(string layout, string sizes, int bottom)
    {
        var page = new SkylinePacker(AtlasPage.Size, 256);
        var placed = new List<(int X, int Y, int W, int H)>();
        foreach (var (w, h) in Sizes(sizes))
            if (page.TryPlace(w, h, out int x, out int y)) placed.Add((x, y, w, h));
            else Assert.True(h > 256, $"{layout}: {w}x{h} should fit");
        AssertApart(page, placed);
        Assert.Equal(bottom, page.Bottom);
    }
}
