using Caprivolt.Engine.RaylibBackend.Art;

namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// Which parts of a picture show and which are solid, in blocks of <see cref="Block"/> texels,
/// answered for any rectangle of its texture coordinates: the frame's culling (<see cref="QuadBatch"/>)
/// skips screen tiles where a picture is wholly transparent and those hidden under a solid picture
/// drawn later. Answers are conservative: a rectangle is only called empty or solid when every
/// texel the bilinear filter can reach from it is.
/// </summary>
internal sealed class PictureMask
{
    public const int Block = 8;

    // The filter reads one texel beyond a sample point; one more covers rounding.
    private const float Reach = 2;

    private readonly float u0, v0, u1, v1;
    private readonly int width, height, blocksX, blocksY;
    // Summed-area tables over the blocks: blocks with any visible texel, and blocks not wholly solid.
    private readonly int[]? shown, notSolid;
    private readonly bool solidEverywhere;

    private PictureMask(bool solid)
    {
        solidEverywhere = solid;
        u1 = v1 = 1;
        SolidU1 = SolidV1 = 1;
    }

    /// <summary>An untextured colour: every texel shows and is solid.</summary>
    public static readonly PictureMask Solid = new(true);

    /// <param name="img">The picture's straight-alpha RGBA pixels.</param>
    /// <param name="region">Where the picture lies in its texture.</param>
    /// <param name="clampsAtEdges">True for a texture of its own (edge texels repeat beyond it); false in an atlas (transparent margin).</param>
    public PictureMask(RasterImage img, in TextureRegion region, bool clampsAtEdges)
    {
        width = img.Width;
        height = img.Height;
        u0 = region.U0; v0 = region.V0; u1 = region.U1; v1 = region.V1;
        this.clampsAtEdges = clampsAtEdges;
        blocksX = (width + Block - 1) / Block;
        blocksY = (height + Block - 1) / Block;
        int stride = blocksX + 1;
        shown = new int[stride * (blocksY + 1)];
        notSolid = new int[stride * (blocksY + 1)];
        var px = img.Pixels;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int by = 0; by < blocksY; by++)
        {
            int rowShown = 0, rowNotSolid = 0;
            for (int bx = 0; bx < blocksX; bx++)
            {
                bool any = false, all = true;
                int yEnd = Math.Min(height, (by + 1) * Block), xEnd = Math.Min(width, (bx + 1) * Block);
                for (int y = by * Block; y < yEnd; y++)
                {
                    int i = (y * width + bx * Block) * 4 + 3, end = (y * width + xEnd) * 4 + 3;
                    for (; i < end; i += 4)
                    {
                        byte a = px[i];
                        any |= a != 0;
                        all &= a == 255;
                    }
                }
                rowShown += any ? 1 : 0;
                if (any)
                {
                    minX = Math.Min(minX, bx); maxX = Math.Max(maxX, bx);
                    minY = Math.Min(minY, by); maxY = Math.Max(maxY, by);
                }
                rowNotSolid += all ? 0 : 1;
                shown[(by + 1) * stride + bx + 1] = shown[by * stride + bx + 1] + rowShown;
                notSolid[(by + 1) * stride + bx + 1] = notSolid[by * stride + bx + 1] + rowNotSolid;
            }
        }
        FindSolidRect(img);
        if (maxX < 0)
        {
            // Nothing shows: bounds of no size at the picture's corner.
            ShownU0 = ShownU1 = u0;
            ShownV0 = ShownV1 = v0;
            return;
        }
        float ta = Math.Max(0, minX * Block - Reach), tb = Math.Min(width, (maxX + 1) * Block + Reach);
        float tc = Math.Max(0, minY * Block - Reach), td = Math.Min(height, (maxY + 1) * Block + Reach);
        ShownU0 = u0 + ta / width * (u1 - u0);
        ShownU1 = u0 + tb / width * (u1 - u0);
        ShownV0 = v0 + tc / height * (v1 - v0);
        ShownV1 = v0 + td / height * (v1 - v0);
    }

    /// <summary>Pictures up to this many texels get their solid rectangle to the texel; larger ones to the block.</summary>
    private const int TexelSearchLimit = 512 * 512;

    /// <summary>
    /// The largest upright rectangle where every texel the filter reads is solid, in texture
    /// coordinates (none when <see cref="SolidU0"/> is not below <see cref="SolidU1"/>): what several
    /// solid pictures side by side hide together.
    /// </summary>
    public float SolidU0 { get; private set; }

    public float SolidV0 { get; private set; }

    public float SolidU1 { get; private set; }

    public float SolidV1 { get; private set; }

    private void FindSolidRect(RasterImage img)
    {
        // Largest rectangle of solid cells: per row, the run of solid cells above each column, and the
        // largest rectangle under that skyline (a stack of rising heights).
        bool texels = (long)width * height <= TexelSearchLimit;
        int cols = texels ? width : blocksX, rows = texels ? height : blocksY;
        var px = img.Pixels;
        var heights = new int[cols + 1];
        var stack = new int[cols + 1];
        long best = 0;
        int bx0 = 0, by0 = 0, bx1 = 0, by1 = 0;
        int stride = blocksX + 1;
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < cols; x++)
            {
                bool solid = texels
                    ? px[(y * width + x) * 4 + 3] == 255
                    : notSolid![(y + 1) * stride + x + 1] - notSolid[y * stride + x + 1] - notSolid[(y + 1) * stride + x] + notSolid[y * stride + x] == 0;
                heights[x] = solid ? heights[x] + 1 : 0;
            }
            int top = 0;
            for (int x = 0; x <= cols; x++)
            {
                int h = x < cols ? heights[x] : 0;
                while (top > 0 && heights[stack[top - 1]] >= h)
                {
                    int hh = heights[stack[--top]];
                    int left = top > 0 ? stack[top - 1] + 1 : 0;
                    long area = (long)hh * (x - left);
                    if (area > best) { best = area; bx0 = left; bx1 = x; by0 = y + 1 - hh; by1 = y + 1; }
                }
                stack[top++] = x;
            }
        }
        if (best == 0) return;
        int cell = texels ? 1 : Block;
        // The filter reads a texel beyond a sample point: the rectangle is drawn in by its reach.
        float ta = bx0 * cell + Reach, tb = Math.Min(width, bx1 * cell) - Reach;
        float tc = by0 * cell + Reach, td = Math.Min(height, by1 * cell) - Reach;
        if (!(ta < tb && tc < td)) return;
        SolidU0 = u0 + ta / width * (u1 - u0);
        SolidU1 = u0 + tb / width * (u1 - u0);
        SolidV0 = v0 + tc / height * (v1 - v0);
        SolidV1 = v0 + td / height * (v1 - v0);
    }

    /// <summary>
    /// The texture rectangle outside of which nothing the filter reads shows (the picture's own
    /// rectangle for an untextured colour).
    /// </summary>
    public float ShownU0 { get; }

    public float ShownV0 { get; }

    public float ShownU1 { get; } = 1;

    public float ShownV1 { get; } = 1;

    private readonly bool clampsAtEdges;

    /// <summary>True unless no texel the filter reads for texture coordinates in the rectangle is visible.</summary>
    public bool Shows(float ua, float va, float ub, float vb)
    {
        if (shown is null) return true;
        if (!Blocks(ua, va, ub, vb, out int x0, out int y0, out int x1, out int y1, out _)) return clampsAtEdges;
        return Sum(shown, x0, y0, x1, y1) > 0;
    }

    /// <summary>True when every texel the filter reads for texture coordinates in the rectangle is wholly solid.</summary>
    public bool IsSolid(float ua, float va, float ub, float vb)
    {
        if (solidEverywhere) return true;
        if (notSolid is null) return false;
        if (!Blocks(ua, va, ub, vb, out int x0, out int y0, out int x1, out int y1, out bool inside)) return false;
        // Past the picture's edge an atlas holds transparent margin.
        if (!inside && !clampsAtEdges) return false;
        return Sum(notSolid, x0, y0, x1, y1) == 0;
    }

    /// <summary>
    /// The blocks the filter reaches from a rectangle of texture coordinates, clamped to the picture;
    /// <paramref name="inside"/> tells whether the reach stayed within it. False when it misses the picture.
    /// </summary>
    private bool Blocks(float ua, float va, float ub, float vb, out int x0, out int y0, out int x1, out int y1, out bool inside)
    {
        float sx = width / (u1 - u0), sy = height / (v1 - v0);
        float ta = (MathF.Min(ua, ub) - u0) * sx - Reach, tb = (MathF.Max(ua, ub) - u0) * sx + Reach;
        float tc = (MathF.Min(va, vb) - v0) * sy - Reach, td = (MathF.Max(va, vb) - v0) * sy + Reach;
        inside = ta >= 0 && tc >= 0 && tb <= width && td <= height;
        x0 = Math.Max(0, (int)MathF.Floor(ta / Block));
        y0 = Math.Max(0, (int)MathF.Floor(tc / Block));
        x1 = Math.Min(blocksX - 1, (int)MathF.Floor(tb / Block));
        y1 = Math.Min(blocksY - 1, (int)MathF.Floor(td / Block));
        if (float.IsNaN(ta) || float.IsNaN(tc)) { x0 = 0; y0 = 0; x1 = blocksX - 1; y1 = blocksY - 1; inside = false; return true; }
        return x0 <= x1 && y0 <= y1;
    }

    private int Sum(int[] t, int x0, int y0, int x1, int y1)
    {
        int stride = blocksX + 1;
        return t[(y1 + 1) * stride + x1 + 1] - t[y0 * stride + x1 + 1] - t[(y1 + 1) * stride + x0] + t[y0 * stride + x0];
    }
}
