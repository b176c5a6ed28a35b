/*
 * Checks the two questions PictureMask answers about a rectangle in texture coordinates: whether
 * anything in it shows, and whether it is wholly opaque. Picture builds one small image whose
 * opaque square and single faint texel give known answers, and T turns its texel positions into
 * coordinates. The other tests check the bounds of the visible part when the picture sits inside a
 * larger texture, and a picture with nothing visible.
 */
using Caprivolt.Engine.RaylibBackend.Art;
using Caprivolt.Engine.RaylibBackend.Drawing;

namespace Caprivolt.Desktop.Tests.Backend;

/// <summary>Where a picture shows and where it is solid, as the frame's culling asks it.</summary>
public class PictureMaskTests
{
    // 64×64: transparent but for a solid square at texels 16..47 with a faint texel at (50, 20).
    private static RasterImage Picture()
    {
        var px = new byte[64 * 64 * 4];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // The faint texel has alpha 3 of 255: enough to show, far from solid. It lies
                // right of the square but within its rows, so it widens the shown bounds only in
                // x.
                byte a = x >= 16 && x < 48 && y >= 16 && y < 48 ? (byte)255 : x == 50 && y == 20 ? (byte)3 : (byte)0;
                // Only alpha is written; the colour bytes stay 0.
                px[(y * 64 + x) * 4 + 3] = a;
            }
        return new RasterImage(64, 64, px);
    }

    /// <summary>
    /// Texels past 63 give coordinates beyond 1, as the case outside the picture needs: 70 becomes
    /// about 1.09.
    /// </summary>
    private static float T(int texel) => texel / 64f;

    public static TheoryData<string, int, int, int, int, bool, bool> Cases => new()
    {
        // what, texel rectangle x0 y0 x1 y1, shows, solid
        { "the empty corner", 0, 0, 8, 8, false, false },
        { "the solid middle", 24, 24, 40, 40, true, true },
        { "just inside the square's edge, within the filter's reach of the margin", 16, 24, 20, 40, true, false },
        { "next to the square, within the filter's reach", 10, 24, 15, 40, true, false },
        { "the faint texel", 49, 18, 52, 22, true, false },
        { "the square and its margin", 0, 0, 64, 64, true, false },
        { "outside the picture (an atlas' margin)", 70, 0, 80, 10, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_rectangle_shows_or_is_solid_only_where_every_texel_the_filter_reads_is(string what, int x0, int y0, int x1, int y1, bool shows, bool solid)
    {
        var mask = new PictureMask(Picture(), new TextureRegion(1, 0, 0, 1, 1), clampsAtEdges: false);
        // Comparing with the expected flag inside Assert.True lets a failure name the case.
        Assert.True(shows == mask.Shows(T(x0), T(y0), T(x1), T(y1)), what + (shows ? " shows" : " does not show"));
        Assert.True(solid == mask.IsSolid(T(x0), T(y0), T(x1), T(y1)), what + (solid ? " is solid" : " is not solid"));
    }

    [Fact]
    public void The_shown_bounds_hold_what_shows_and_little_more_in_the_pictures_place_in_its_texture()
    {
        // The picture at texels 100..164 of a 1024 atlas page.
        var region = new TextureRegion(1, 100 / 1024f, 200 / 1024f, 164 / 1024f, 264 / 1024f);
        var mask = new PictureMask(Picture(), region, clampsAtEdges: false);
        // The region is 64 texels wide on the page, so one picture texel is one page texel and the
        // limits below are the picture's own positions plus 100 or 200.
        float Texel(float u) => u * 1024;
        Assert.InRange(Texel(mask.ShownU0), 100 + 16 - PictureMask.Block - 2, 100 + 16);
        // The faint texel at 50 sets this edge, not the square that ends at 48, so the bounds must
        // reach at least 151.
        Assert.InRange(Texel(mask.ShownU1), 100 + 51, 100 + 56 + 2);
        Assert.InRange(Texel(mask.ShownV0), 200 + 16 - PictureMask.Block - 2, 200 + 16);
        Assert.InRange(Texel(mask.ShownV1), 200 + 48, 200 + 48 + PictureMask.Block + 2);
        Assert.True(PictureMask.Solid.IsSolid(0, 0, 1, 1) && PictureMask.Solid.Shows(0, 0, 1, 1));
    }

    [Fact]
    public void A_picture_with_nothing_visible_shows_nowhere()
    {
        // A new array is all zeros, so every texel has alpha 0.
        var mask = new PictureMask(new RasterImage(20, 20, new byte[20 * 20 * 4]), new TextureRegion(1, 0, 0, 1, 1), clampsAtEdges: true);
        Assert.False(mask.Shows(0, 0, 1, 1));
        Assert.False(mask.IsSolid(0, 0, 1, 1));
        // Equal left and right bounds mean an empty shown part.
        Assert.Equal(mask.ShownU0, mask.ShownU1);
    }
}
