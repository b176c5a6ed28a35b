using Caprivolt.Engine.RaylibBackend.Text;
using Raylib_cs;

namespace Caprivolt.Desktop.Tests.Backend;

/// <summary>
/// The glyph atlas kept as coverage alone: at every mipmap level the glyphs are drawn from, it holds
/// what the window library's two-channel atlas holds in its coverage channel, and the rows it drops
/// are empty. (The window test compares the drawn text.)
/// </summary>
public unsafe class GlyphAtlasTests
{
    public static TheoryData<string, int> Faces => new()
    {
        { FontSet.RegularFile, 32 },
        { FontSet.RegularFile, 56 },
        { FontSet.BoldFile, 56 },
        { FontSet.BoldFile, 112 },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void The_one_channel_atlas_holds_the_library_atlas_coverage_at_every_level_text_uses(string file, int size)
    {
        var path = Path.Combine(FontSet.FontFolder, file);
        Assert.True(File.Exists(path), $"{path} is missing (apt-get install fonts-dejavu-core)");
        var cps = FontSet.Codepoints();
        using var made = FontSet.PreparedFace.Rasterize(path, cps, size);
        Assert.NotNull(made);

        var data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
        Rectangle* recs;
        var library = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, 4, 0);
        Raylib.ImageMipmaps(&library);
        try
        {
            var atlas = made.Atlas;
            Assert.Equal(PixelFormat.UncompressedGrayscale, atlas.Format);
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, library.Format);
            Assert.Equal(library.Width, atlas.Width);
            Assert.True(atlas.Height <= library.Height && atlas.Height % FontSet.RowStep == 0, $"{atlas.Height} rows");
            for (int i = 0; i < cps.Length; i++)
            {
                Assert.Equal(recs[i], made.Recs[i]);
                Assert.True(recs[i].Y + recs[i].Height <= atlas.Height, $"glyph {cps[i]} is cut off");
            }
            // The first levels halve the kept rows exactly; text is never drawn smaller than an eighth of its glyphs.
            var fromLib = (byte*)library.Data;
            var fromMade = (byte*)atlas.Data;
            long libOffset = 0, madeOffset = 0;
            for (int level = 0; level <= 3; level++)
            {
                int w = library.Width >> level, libH = library.Height >> level, h = atlas.Height >> level;
                int worst = 0;
                for (long row = 0; row < libH; row++)
                    for (long col = 0; col < w; col++)
                    {
                        long at = row * w + col;
                        Assert.Equal(255, fromLib[libOffset + 2 * at]);
                        int coverage = fromLib[libOffset + 2 * at + 1];
                        if (row >= h && Corner(level, row, col, libH, w)) continue;
                        int mine = row < h ? fromMade[madeOffset + at] : 0;
                        worst = Math.Max(worst, Math.Abs(coverage - mine));
                    }
                Assert.True(worst == 0, $"level {level}: coverage differs by {worst}/255");
                libOffset += 2L * w * libH;
                madeOffset += (long)w * h;
            }
        }
        finally
        {
            Raylib.UnloadImage(library);
            Raylib.UnloadFontData(glyphs, cps.Length);
            Raylib.MemFree(recs);
        }
    }

    // The library's atlas ends in a white 3x3 corner for drawing shapes, which nothing here uses; the mipmaps spread it a little.
    private static bool Corner(int level, long row, long col, int height, int width) => row >= height - 4 && col >= width - 4;

    [Fact]
    public void The_two_channel_form_puts_white_beside_the_coverage_at_every_level()
    {
        var from = (byte*)Raylib.MemAlloc(4 * 2 + 2 + 1);
        // A 4x2 image with its 2x1 and 1x1 levels.
        for (int i = 0; i < 11; i++) from[i] = (byte)(i * 20);
        var image = new Image { Data = from, Width = 4, Height = 2, Mipmaps = 3, Format = PixelFormat.UncompressedGrayscale };
        var two = FontSet.PreparedFace.WhiteWithCoverage(image);
        try
        {
            Assert.Equal((PixelFormat.UncompressedGrayAlpha, 4, 2, 3), (two.Format, two.Width, two.Height, two.Mipmaps));
            var to = (byte*)two.Data;
            for (int i = 0; i < 11; i++) Assert.Equal((255, i * 20), (to[2 * i], to[2 * i + 1]));
        }
        finally { Raylib.UnloadImage(two); }
    }
}
