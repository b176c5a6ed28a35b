/*
 * Runs the rasterizer and the sprite library over the real art folder, looked up from the test's
 * own output directory, so a bad picture fails here by name. One test draws the pictures small and
 * looks for a visible pixel, one compares the outlines of the six pieces pair by pair, and one
 * checks that nine-slice borders leave a middle to stretch.
 */
using System.Numerics;
using Caprivolt.Engine.RaylibBackend.Art;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Desktop.Tests.Backend;

public class ShippedArtTests
{
    private static readonly string ArtDirectory = SpriteLibrary.FindArtDirectory(AppContext.BaseDirectory);

    private static readonly string[] PieceColours = { "green", "yellow", "blue", "orange", "red", "purple" };

    [Fact]
    public void Every_shipped_picture_rasterises_with_something_visible()
    {
        var log = new Engine.Diagnostics.Log();
        using var r = new SvgRasterizer(ArtDirectory, log);
        var names = r.AllNames();
        Assert.Contains("logo/caprivolt", names);
        foreach (var name in names)
        {
            var size = r.ViewSize(name);
            Assert.True(size is not null, $"{name} cannot be read: {string.Join("; ", log.Entries.Select(e => e.Message))}");
            // Asks for a longer side of 64 pixels to keep the work small. Get rounds scales up to
            // a power of 1.25, so a 200x100 picture asks for 0.32 and is drawn at about 0.328,
            // near 66 pixels wide.
            var img = r.Get(name, null, 64f / MathF.Max(size!.Value.X, size.Value.Y));
            Assert.True(img is not null, $"{name} does not rasterise");
            bool visible = false;
            // Starts at 3 and steps by 4 to read the alpha bytes, and stops at the first that is
            // not zero.
            for (int i = 3; i < img!.Pixels.Length && !visible; i += 4) visible = img.Pixels[i] > 0;
            Assert.True(visible, $"{name} is empty");
        }
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The outlines are compared, not the filled areas (any two round-ish badges of one size cover
    /// much the same pixels): a band along each silhouette's edge, and how much two bands share.
    /// </summary>
    [Fact]
    public void The_six_pieces_differ_in_shape_not_only_in_colour()
    {
        const int Band = 2;
        using var r = new SvgRasterizer(ArtDirectory);
        var edges = PieceColours.ToDictionary(c => c, c =>
        {
            var img = r.Rasterize("pieces/" + c, null, 0.5f)!;
            int w = img.Width, h = img.Height;
            // Places outside the picture count as empty, so a shape that touches the border still
            // gets an edge there.
            bool Solid(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && img.Pixels[(y * w + x) * 4 + 3] > 128;
            var edge = new bool[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    if (!Solid(x, y)) continue;
                    // The break leaves just the inner loop; the test of edge in this condition
                    // ends the outer one.
                    for (int dy = -Band; dy <= Band && !edge[y * w + x]; dy++)
                        for (int dx = -Band; dx <= Band; dx++)
                            if (!Solid(x + dx, y + dy)) { edge[y * w + x] = true; break; }
                }
            return edge;
        });
        foreach (var a in PieceColours)
            foreach (var b in PieceColours)
            {
                // Takes each pair once and skips a colour against itself: six colours give 15
                // pairs.
                if (string.CompareOrdinal(a, b) >= 0) continue;
                int both = 0, either = 0;
                // One index must mean the same place in both pictures, so the pieces need equal
                // pixel sizes.
                for (int i = 0; i < edges[a].Length; i++)
                {
                    if (edges[a][i] && edges[b][i]) both++;
                    if (edges[a][i] || edges[b][i]) either++;
                }
                // Shared pixels over pixels in either band: 300 of 1000 gives 0.3 and passes, 500
                // of 1000 gives 0.5 and fails.
                float shared = both / (float)either;
                Assert.True(shared < 0.5f, $"{a} and {b} have nearly the same outline ({shared:P0} of it shared)");
            }
    }

    [Fact]
    public void Nine_slice_borders_of_the_panel_and_buttons_fit_inside_their_pictures()
    {
        var lib = new SpriteLibrary(ArtDirectory);
        foreach (var name in new[] { "ui/panel", "ui/button_green", "ui/button_blue", "ui/button_red", "ui/button_yellow" })
        {
            var s = lib.Get(name);
            Assert.NotEqual(Vector4.Zero, s.border);
            // X and Z come off the width, Y and W off the height. The comparison is strict, so
            // borders of 20 and 20 on a 40 wide picture fail.
            Assert.True(s.border.X + s.border.Z < s.size.X && s.border.Y + s.border.W < s.size.Y, $"{name}: border {s.border} vs size {s.size}");
        }
    }
}
