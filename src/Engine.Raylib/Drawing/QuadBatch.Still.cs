namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// Where the frame's still layer is drawn and kept: a picture of the window's size holding the
/// frame's backdrop and its bottom quads, copied over the window in one opaque draw.
/// </summary>
internal interface IStillTarget
{
    /// <summary>Whether the kept picture was made over this frame's backdrop (the window's size, background and bars).</summary>
    bool Current { get; }

    /// <summary>Starts drawing into the kept picture, its backdrop already painted; false when it cannot be made.</summary>
    bool Begin();

    /// <summary>Goes back to drawing into the window.</summary>
    void End();

    /// <summary>Copies the kept picture over the whole window.</summary>
    void Blit();
}

internal static partial class QuadBatch
{
    /// <summary>A still layer is made only of quads that stayed the same this many frames running.</summary>
    internal const int StillFrames = 3;

    /// <summary>A still layer is made only when its quads cover at least this share of the window (before culling).</summary>
    internal const float StillShare = 0.5f;

    // The previous frame's quads, to find how many at the bottom stayed the same.
    private static Quad[] previous = new Quad[1024];
    private static (int X, int Y, int W, int H)?[] previousScissors = new (int X, int Y, int W, int H)?[1024];
    private static int previousCount;
    // For each of the last frames, how many bottom quads it shared with the frame before it: the
    // smallest is how many stayed the same over all of them.
    private static readonly int[] sameRun = new int[StillFrames - 1];
    private static int framesSeen;
    // The quads the kept still layer holds.
    private static Quad[] still = new Quad[256];
    private static (int X, int Y, int W, int H)?[] stillScissors = new (int X, int Y, int W, int H)?[256];
    private static int stillCount;

    /// <summary>Quads drawn from the still layer this frame (0: none).</summary>
    internal static int StillQuads { get; private set; }

    /// <summary>Still layers made so far (each costs a frame one more layer of fill).</summary>
    internal static int StillBuilds { get; private set; }

    /// <summary>
    /// Drops the still layer and what is known of earlier frames: a texture it may show was let go,
    /// so a quad that looks the same may no longer draw the same pixels.
    /// </summary>
    internal static void ForgetStill()
    {
        stillCount = 0;
        previousCount = 0;
        framesSeen = 0;
        Array.Clear(sameRun);
    }

    /// <summary>
    /// Under software rendering the bottom of a frame (sky, scenery, the board, panels) is most of its
    /// fill and seldom changes. When the bottom quads have stayed the same for a few frames and cover
    /// much of the window, they are drawn once into a kept picture, and each frame that starts with
    /// the same quads copies it in one opaque, unfiltered draw instead; only the quads above it are
    /// culled and drawn. Returns how many quads the still layer drew.
    /// </summary>
    private static int Still(float width, float height, int tile, IQuadSink sink, IStillTarget target)
    {
        int same = SameAsPrevious();
        Remember();
        for (int i = sameRun.Length - 1; i > 0; i--) sameRun[i] = sameRun[i - 1];
        sameRun[0] = same;
        framesSeen++;
        StillQuads = 0;
        if (stillCount > 0 && (!target.Current || !StartsWithStill())) stillCount = 0;
        if (stillCount == 0)
        {
            if (framesSeen < sameRun.Length) return 0;
            int steady = sameRun.Min();
            if (steady == 0 || Cover(steady, width, height) < StillShare * width * height) return 0;
            if (!target.Begin()) return 0;
            Cull(0, steady, width, height, tile);
            Emit(0, steady, sink);
            target.End();
            Keep(steady);
            StillBuilds++;
        }
        target.Blit();
        StillQuads = stillCount;
        return stillCount;
    }

    private static bool SameQuad(in Quad a, (int X, int Y, int W, int H)? sa, in Quad b, (int X, int Y, int W, int H)? sb) =>
        a.Texture == b.Texture && a.A == b.A && a.B == b.B && a.C == b.C && a.D == b.D
        && a.Ta == b.Ta && a.Tb == b.Tb && a.Tc == b.Tc && a.Td == b.Td
        && a.Color.R == b.Color.R && a.Color.G == b.Color.G && a.Color.B == b.Color.B && a.Color.A == b.Color.A
        && sa == sb;

    /// <summary>How many bottom quads this frame shares with the previous one.</summary>
    private static int SameAsPrevious()
    {
        int n = Math.Min(count, previousCount), k = 0;
        while (k < n && SameQuad(quads[k], scissors[quads[k].Scissor], previous[k], previousScissors[k])) k++;
        return k;
    }

    private static void Remember()
    {
        if (previous.Length < count)
        {
            previous = new Quad[quads.Length];
            previousScissors = new (int X, int Y, int W, int H)?[quads.Length];
        }
        Array.Copy(quads, previous, count);
        for (int i = 0; i < count; i++) previousScissors[i] = scissors[quads[i].Scissor];
        previousCount = count;
    }

    private static bool StartsWithStill()
    {
        if (count < stillCount) return false;
        for (int i = 0; i < stillCount; i++)
            if (!SameQuad(quads[i], scissors[quads[i].Scissor], still[i], stillScissors[i])) return false;
        return true;
    }

    private static void Keep(int n)
    {
        if (still.Length < n)
        {
            still = new Quad[Math.Max(n, still.Length * 2)];
            stillScissors = new (int X, int Y, int W, int H)?[still.Length];
        }
        Array.Copy(quads, still, n);
        for (int i = 0; i < n; i++) stillScissors[i] = scissors[quads[i].Scissor];
        stillCount = n;
    }

    /// <summary>The pixels the first <paramref name="n"/> quads' bounds cover on the window, overlaps counted again.</summary>
    private static float Cover(int n, float width, float height)
    {
        float sum = 0;
        for (int i = 0; i < n; i++)
        {
            ref var q = ref quads[i];
            float x0 = MathF.Max(0, MathF.Min(MathF.Min(q.A.X, q.B.X), MathF.Min(q.C.X, q.D.X)));
            float x1 = MathF.Min(width, MathF.Max(MathF.Max(q.A.X, q.B.X), MathF.Max(q.C.X, q.D.X)));
            float y0 = MathF.Max(0, MathF.Min(MathF.Min(q.A.Y, q.B.Y), MathF.Min(q.C.Y, q.D.Y)));
            float y1 = MathF.Min(height, MathF.Max(MathF.Max(q.A.Y, q.B.Y), MathF.Max(q.C.Y, q.D.Y)));
            if (x1 > x0 && y1 > y0) sum += (x1 - x0) * (y1 - y0);
        }
        return sum;
    }
}
