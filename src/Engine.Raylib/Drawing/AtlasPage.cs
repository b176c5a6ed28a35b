using System.Runtime.InteropServices;
using Caprivolt.Engine.RaylibBackend.Art;
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// One shared texture that many small pictures are packed into (<see cref="SkylinePacker"/>), so
/// drawing them takes one texture and the batch is not split per picture. Each picture keeps a transparent margin so
/// filtering never reaches into its neighbour. The page is made without pixels and each picture is
/// written with its margin, as nothing reads the rest: no blank page is made and copied in (4 MB
/// at each new page, and the time to fill them).
/// </summary>
internal sealed class AtlasPage : IDisposable
{
    public const int Size = 1024;
    public const int Margin = 2;

    private readonly Texture2D texture;
    private readonly SkylinePacker packer;

    /// <param name="height">Rows of the page (<see cref="Size"/> wide).</param>
    public unsafe AtlasPage(int height = Size)
    {
        packer = new SkylinePacker(Size, height);
        texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, Size, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = Size,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    /// <summary>Copies the picture in if it fits; its region, or null when the page is full.</summary>
    public unsafe TextureRegion? TryAdd(RasterImage img)
    {
        int w = img.Width + 2 * Margin, h = img.Height + 2 * Margin;
        if (!packer.TryPlace(w, h, out int left, out int top)) return null;
        int x = left + Margin, y = top + Margin;
        // The picture inside its transparent margin, written together.
        var framed = Framed(img);
        try { Raylib.UpdateTextureRec(texture, new Rectangle(left, top, w, h), framed); }
        finally { NativeMemory.Free(framed); }
        float pw = texture.Width, ph = texture.Height;
        return new TextureRegion(texture.Id, x / pw, y / ph, (x + img.Width) / pw, (y + img.Height) / ph);
    }

    /// <summary>The picture's pixels inside a transparent <see cref="Margin"/>, in native memory the caller frees.</summary>
    internal static unsafe byte* Framed(RasterImage img)
    {
        int w = img.Width + 2 * Margin, h = img.Height + 2 * Margin;
        var framed = (byte*)NativeMemory.AllocZeroed((nuint)w * (nuint)h * 4);
        var from = (byte*)img.Address;
        for (int row = 0; row < img.Height; row++)
            Buffer.MemoryCopy(from + (long)row * img.Width * 4, framed + ((long)(row + Margin) * w + Margin) * 4, img.Width * 4, img.Width * 4);
        return framed;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(texture);
        QuadBatch.ForgetStill();
    }
}
