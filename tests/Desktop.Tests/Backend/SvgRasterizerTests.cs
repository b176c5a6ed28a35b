/*
 * Tests the SVG rasterizer on small pictures written to a temporary folder: scale rounding, reuse
 * of images, pixel layout, alpha sampling, failure handling and the folding of opacity into fills.
 * Make writes the named files and returns a rasterizer over the folder that reports to the shared
 * log field, which the failure test then reads. Get works at a rounded scale and reuses its
 * images, while Rasterize is called where a test needs the pixels at a given scale.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.RaylibBackend.Art;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Desktop.Tests.Backend;

public class SvgRasterizerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("caprivolt-art-").FullName;
    private readonly Log log = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private SvgRasterizer Make(params (string Name, string Svg)[] files)
    {
        foreach (var (name, svg) in files)
        {
            var path = Path.Combine(folder, name + ".svg");
            // A name may hold a slash, so the parent folder is made first; making one that exists
            // does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, svg);
        }
        return new SvgRasterizer(folder, log);
    }

    private const string Square = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 50" width="100" height="50"><rect x="0" y="0" width="50" height="50" fill="#ff0000"/></svg>""";

    /// <summary>
    /// The level is the smallest power of 1.25 that reaches the scale. 1.3 lies between 1.25 and
    /// 1.5625, so it gives 2; 0.5 lies between 0.4096 and 0.512, so it gives -3.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.9f, 0)]
    [InlineData(1.01f, 1)]
    [InlineData(1.25f, 1)]
    [InlineData(1.3f, 2)]
    [InlineData(0.5f, -3)]
    public void Scales_round_up_to_powers_of_one_and_a_quarter(float scale, int level)
    {
        Assert.Equal(level, SvgRasterizer.LevelOf(scale));
        // The small allowance covers float rounding where the scale is itself a power, such as
        // 1.25.
        Assert.True(SvgRasterizer.ScaleOfLevel(level) >= scale - 1e-4f);
    }

    [Fact]
    public void Pictures_rasterise_at_the_quantised_scale_once_and_are_then_reused()
    {
        using var r = Make(("shape", Square));
        var a = r.Get("shape", null, 0.9f);
        var b = r.Get("shape", null, 1f);
        Assert.NotNull(a);
        // 0.9 and 1 both round to level 0, so the second call must return the same object and not
        // an equal copy.
        Assert.Same(a, b);
        Assert.Equal((100, 50), (a!.Width, a.Height));
        var bigger = r.Get("shape", null, 1.2f);
        // 1.2 rounds up to 1.25, which makes 125 x 62.5; the half pixel is dropped from the
        // height.
        Assert.Equal((125, 62), (bigger!.Width, bigger.Height));
    }

    [Fact]
    public void Pixels_are_straight_rgba_rows_from_the_top_and_regions_cut_the_view_box()
    {
        using var r = Make(("shape", Square));
        var img = r.Rasterize("shape", null, 1f)!;
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, img.Pixels[..4]);
        // Row 10, column 90 in rows of 100 pixels of four bytes; the + 3 picks alpha.
        Assert.Equal(0, img.Pixels[(10 * 100 + 90) * 4 + 3]); // right half is empty
        // The region is given in viewBox units and covers the empty right half, so its 2500 pixels
        // must have zero alpha.
        var right = r.Rasterize("shape", new Rect(50, 0, 50, 50), 1f)!;
        Assert.Equal((50, 50), (right.Width, right.Height));
        Assert.All(Enumerable.Range(0, 50 * 50), i => Assert.Equal(0, right.Pixels[i * 4 + 3]));
    }

    [Fact]
    public void Alpha_is_sampled_from_the_bottom_left_in_fractions()
    {
        using var r = Make(("shape", Square));
        Assert.Equal(1f, r.SampleAlpha("shape", null, new Vector2(0.1f, 0.5f)));
        Assert.Equal(0f, r.SampleAlpha("shape", null, new Vector2(0.9f, 0.5f)));
        // A point beyond the picture's edge counts as transparent.
        Assert.Equal(0f, r.SampleAlpha("shape", null, new Vector2(1.5f, 0.5f)));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("../outside")]
    [InlineData("broken")]
    public void Missing_unsafe_or_broken_art_gives_nothing_and_a_log_line(string name)
    {
        using var r = Make(("broken", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10"));
        // A valid picture really exists at the outside path, so the null result cannot come from a
        // missing file. It lies beyond the folder Dispose deletes, hence its own deletion in the
        // finally block.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(folder)!, "outside.svg"), Square);
        try
        {
            Assert.Null(r.Get(name, null, 1f));
            Assert.Equal(0f, r.SampleAlpha(name, null, new Vector2(0.5f, 0.5f)));
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"art '{name}'"));
        }
        finally { File.Delete(Path.Combine(Path.GetDirectoryName(folder)!, "outside.svg")); }
    }

    [Fact]
    public void Opacity_of_a_plain_filled_shape_looks_the_same_as_its_fill_opacity_and_strokes_keep_theirs()
    {
        // Left without its closing tag; each picture below adds its shapes and the end.
        const string Head = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 40 40" width="40" height="40">""";
        using var r = Make(
            ("opacity", Head + """<rect width="40" height="40" fill="#0000ff"/><circle cx="20" cy="20" r="15" fill="#ff0000" opacity="0.5"/></svg>"""),
            ("fill", Head + """<rect width="40" height="40" fill="#0000ff"/><circle cx="20" cy="20" r="15" fill="#ff0000" fill-opacity="0.5"/></svg>"""),
            ("stroked", Head + """<circle cx="20" cy="20" r="15" fill="#ff0000" stroke="#00ff00" stroke-width="6" opacity="0.5"/></svg>"""));
        var a = r.Rasterize("opacity", null, 1)!;
        var b = r.Rasterize("fill", null, 1)!;
        // Blending may round differently on the two routes, so each channel may differ by up to 2.
        for (int i = 0; i < a.Pixels.Length; i++) Assert.InRange(a.Pixels[i] - b.Pixels[i], -2, 2);
        // Where fill and stroke overlap, a layer blends the pair once; folding would show the fill through.
        var doc = Svg.SvgDocument.FromSvg<Svg.SvgDocument>(Head + """<circle cx="20" cy="20" r="15" fill="#ff0000" stroke="#00ff00" stroke-width="6" opacity="0.5"/></svg>""");
        // Folding changes the document in place. This circle has a stroke, so its 0.5 must stay on
        // the element and its fill opacity must remain 1.
        SvgRasterizer.Documents.FoldOpacity(doc);
        var circle = doc.Descendants().OfType<Svg.SvgCircle>().Single();
        Assert.Equal(0.5f, circle.Opacity);
        Assert.Equal(1f, circle.FillOpacity);
        Assert.NotNull(r.Rasterize("stroked", null, 1));
    }
}
