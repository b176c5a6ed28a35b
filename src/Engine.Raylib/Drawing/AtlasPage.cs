using Caprivolt.Engine.RaylibBackend.Art;
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// One shared texture that many small pictures are packed into, in shelves, so drawing them takes
/// one texture and the batch is not split per picture. Each picture keeps a transparent margin so
/// filtering never reaches into its neighbour.
/// </summary>
internal sealed class AtlasPage : IDisposable
{
    public const int Size = 1024;
    public const int Margin = 2;

    private readonly Texture2D texture;
    private int shelfY, shelfHeight, cursorX;

    public AtlasPage()
    {
        var blank = Raylib.GenImageColor(Size, Size, new Raylib_cs.Color(0, 0, 0, 0));
        texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    /// <summary>Copies the picture in if it fits; its region, or null when the page is full.</summary>
    public unsafe TextureRegion? TryAdd(RasterImage img)
    {
        int w = img.Width + 2 * Margin, h = img.Height + 2 * Margin;
        if (w > Size || h > Size) return null;
        if (cursorX + w > Size)
        {
            shelfY += shelfHeight;
            shelfHeight = 0;
            cursorX = 0;
        }
        if (shelfY + h > Size) return null;
        int x = cursorX + Margin, y = shelfY + Margin;
        Raylib.UpdateTextureRec(texture, new Rectangle(x, y, img.Width, img.Height), img.Address);
        cursorX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return new TextureRegion(texture.Id, x / (float)Size, y / (float)Size, (x + img.Width) / (float)Size, (y + img.Height) / (float)Size);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(texture);
        QuadBatch.ForgetStill();
    }
}
