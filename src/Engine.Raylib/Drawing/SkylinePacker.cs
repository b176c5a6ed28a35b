namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// Places rectangles in a fixed area one at a time, never moving them: each goes as high as it can
/// on the skyline the rectangles so far make (the lowest row each column is free from), leftmost
/// among equals, so small pictures fill the gaps beside tall ones instead of starting new rows.
/// </summary>
internal sealed class SkylinePacker
{
    // The skyline from left to right: segments starting at X, Width wide, free from row Y down.
    private readonly List<(int X, int Y, int Width)> sky = new();

    public SkylinePacker(int width, int height)
    {
        Width = width;
        Height = height;
        sky.Add((0, 0, width));
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The area of the rectangles placed.</summary>
    public long Area { get; private set; }

    /// <summary>The top-left corner for a <paramref name="w"/> by <paramref name="h"/> rectangle; false when it does not fit.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > Width || h > Height || w <= 0 || h <= 0) return false;
        int best = -1, bestY = int.MaxValue, bestWaste = int.MaxValue;
        for (int i = 0; i < sky.Count; i++)
        {
            if (sky[i].X + w > Width) break;
            // The rectangle rests on the highest segment under it.
            int top = 0, covered = 0, waste = 0;
            for (int j = i; covered < w; j++)
            {
                top = Math.Max(top, sky[j].Y);
                covered += sky[j].Width;
            }
            if (top + h > Height) continue;
            covered = 0;
            for (int j = i; covered < w; j++)
            {
                int span = Math.Min(sky[j].Width, w - covered);
                waste += span * (top - sky[j].Y);
                covered += sky[j].Width;
            }
            if (top < bestY || (top == bestY && waste < bestWaste))
            {
                best = i;
                bestY = top;
                bestWaste = waste;
            }
        }
        if (best < 0) return false;
        x = sky[best].X;
        y = bestY;
        // The new segment replaces what it covers; a segment it covers in part keeps its right end.
        int end = x + w, k = best;
        while (k < sky.Count && sky[k].X + sky[k].Width <= end) sky.RemoveAt(k);
        if (k < sky.Count && sky[k].X < end) sky[k] = (end, sky[k].Y, sky[k].X + sky[k].Width - end);
        sky.Insert(best, (x, y + h, w));
        // Neighbours at the same row become one.
        for (int i = sky.Count - 1; i > 0; i--)
            if (sky[i - 1].Y == sky[i].Y) { sky[i - 1] = (sky[i - 1].X, sky[i].Y, sky[i - 1].Width + sky[i].Width); sky.RemoveAt(i); }
        Area += (long)w * h;
        return true;
    }

    /// <summary>The lowest row any rectangle reaches.</summary>
    public int Bottom => sky.Max(s => s.Y);
}
