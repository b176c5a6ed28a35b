using System.Numerics;
using SkiaSharp;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>A saved PNG of the logical screen, read back for colour checks (points are logical, y up).</summary>
public sealed class Screenshot : IDisposable
{
    private readonly SKBitmap bitmap;

    public Screenshot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        bitmap = SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not an image");
    }

    public int Width => bitmap.Width;
    public int Height => bitmap.Height;

    public SKColor At(Vector2 p) => bitmap.GetPixel((int)p.X, Height - 1 - (int)p.Y);

    /// <summary>Share of the pixels within <paramref name="radius"/> of a point that satisfy <paramref name="test"/>.</summary>
    public float Share(Vector2 centre, float radius, Func<SKColor, bool> test)
    {
        int hits = 0, all = 0;
        for (int dy = -(int)radius; dy <= radius; dy++)
            for (int dx = -(int)radius; dx <= radius; dx++)
            {
                if (dx * dx + dy * dy > radius * radius) continue;
                int x = (int)centre.X + dx, y = Height - 1 - ((int)centre.Y + dy);
                if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                all++;
                if (test(bitmap.GetPixel(x, y))) hits++;
            }
        return all == 0 ? 0 : hits / (float)all;
    }

    /// <summary>Number of different colours, counted at 5 bits a channel.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < Height; y += 2)
            for (int x = 0; x < Width; x += 2)
            {
                var c = bitmap.GetPixel(x, y);
                seen.Add((c.Red >> 3) << 10 | (c.Green >> 3) << 5 | (c.Blue >> 3));
            }
        return seen.Count;
    }

    /// <summary>
    /// The largest difference on a colour channel between this shot and another of the same size, and
    /// how many pixels differ at all.
    /// </summary>
    public (int Worst, int Differing) DifferenceFrom(Screenshot other)
    {
        Assert.Equal((other.Width, other.Height), (Width, Height));
        int worst = 0, differing = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                SKColor p = bitmap.GetPixel(x, y), q = other.bitmap.GetPixel(x, y);
                int d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                worst = Math.Max(worst, d);
                if (d > 0) differing++;
            }
        return (worst, differing);
    }

    /// <summary>A saturated colour whose hue (degrees) lies in [from, to] (wrapping past 360).</summary>
    public static Func<SKColor, bool> Hue(float from, float to) => c =>
    {
        c.ToHsv(out float h, out float s, out float v);
        if (s < 40 || v < 25) return false;
        return from <= to ? h >= from && h <= to : h >= from || h <= to;
    };

    public void Dispose() => bitmap.Dispose();
}
