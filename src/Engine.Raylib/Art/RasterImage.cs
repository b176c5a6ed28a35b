using System.Runtime.InteropServices;

namespace Caprivolt.Engine.RaylibBackend.Art;

/// <summary>
/// A rasterised picture: RGBA bytes with straight alpha, rows from the top. The pixels live in
/// native memory, not on the managed heap: a picture is megabytes that live a moment (until its
/// upload), and as managed arrays every one would land on the large-object heap and make the next
/// collection a full one. <see cref="Dispose"/> frees them; a picture not disposed is freed when
/// collected.
/// </summary>
public sealed unsafe class RasterImage : IDisposable
{
    private byte* data;

    private RasterImage(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "a picture has at least one pixel");
        Width = width;
        Height = height;
        // No memory pressure is added: that would bring the full collections back; pictures are disposed.
        data = (byte*)NativeMemory.Alloc((nuint)width * (nuint)height * 4);
    }

    /// <summary>A picture with a copy of <paramref name="pixels"/>.</summary>
    public RasterImage(int width, int height, byte[] pixels) : this(width, height)
    {
        if (pixels.Length != Length) { Dispose(); throw new ArgumentException("pixel buffer does not match the size", nameof(pixels)); }
        pixels.CopyTo(Pixels);
    }

    /// <summary>A picture whose pixels the caller fills.</summary>
    public static RasterImage Allocate(int width, int height) => new(width, height);

    public int Width { get; }
    public int Height { get; }

    private int Length => Width * Height * 4;

    public Span<byte> Pixels => data is null ? throw new ObjectDisposedException(nameof(RasterImage)) : new Span<byte>(data, Length);

    /// <summary>The first pixel, for handing the pixels to the drawing library.</summary>
    internal void* Address => data is null ? throw new ObjectDisposedException(nameof(RasterImage)) : data;

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~RasterImage() => Free();

    private void Free()
    {
        if (data is null) return;
        NativeMemory.Free(data);
        data = null;
    }
}
