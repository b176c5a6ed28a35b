using BenchmarkDotNet.Attributes;
using Caprivolt.Engine.RaylibBackend.Art;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Bench;

/// <summary>
/// Rasterising the whole art set as the game does at start (parse every SVG, draw each at its
/// native size), and the same request again once the bitmaps are cached.
/// </summary>
[MemoryDiagnoser]
public class ArtRasterBenchmark
{
    private string artDirectory = "";
    private SvgRasterizer warm = null!;

    [GlobalSetup]
    public void Setup()
    {
        artDirectory = SpriteLibrary.FindArtDirectory(AppContext.BaseDirectory);
        warm = new SvgRasterizer(artDirectory);
        if (warm.PreloadAll() == 0) throw new InvalidOperationException($"no art under {artDirectory}");
    }

    [GlobalCleanup]
    public void Cleanup() => warm.Dispose();

    [Benchmark]
    public int WholeSetFromFiles()
    {
        using var r = new SvgRasterizer(artDirectory);
        return r.PreloadAll();
    }

    [Benchmark]
    public int WholeSetCached() => warm.PreloadAll();
}
