using BenchmarkDotNet.Attributes;
using Caprivolt.Engine.RaylibBackend.Art;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Bench;

/// <summary>
/// Rasterising the whole art set (parse every SVG, draw each at a scale of its native size: 0.5 is
/// what the default 540×960 window draws, 1 the full logical screen), and the same request again
/// once the bitmaps are cached.
/// </summary>
[MemoryDiagnoser]
public class ArtRasterBenchmark
{
    private string artDirectory = "";

    [Params(0.5f, 1f)]
    public float Scale { get; set; }
    private SvgRasterizer warm = null!;

    [GlobalSetup]
    public void Setup()
    {
        artDirectory = SpriteLibrary.FindArtDirectory(AppContext.BaseDirectory);
        warm = new SvgRasterizer(artDirectory);
        if (warm.PreloadAll(Scale) == 0) throw new InvalidOperationException($"no art under {artDirectory}");
    }

    [GlobalCleanup]
    public void Cleanup() => warm.Dispose();

    [Benchmark]
    public int WholeSetFromFiles()
    {
        using var r = new SvgRasterizer(artDirectory);
        return r.PreloadAll(Scale);
    }

    [Benchmark]
    public int WholeSetCached() => warm.PreloadAll(Scale);
}
