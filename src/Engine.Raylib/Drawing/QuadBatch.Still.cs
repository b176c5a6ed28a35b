namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// Where the frame's still layer is drawn and kept: a picture of the window's size holding the
/// frame's backdrop and its unchanging quads, copied over the window in one opaque draw.
/// </summary>
internal interface IStillTarget
{
    /// <summary>Whether the kept picture was made over this frame's backdrop (the window's size, background and bars).</summary>
    bool Current { get; }

    /// <summary>Starts drawing into the kept picture, its backdrop already painted; false when it cannot be made.</summary>
    bool Begin();

    /// <summary>Goes back to drawing into the window.</summary>
    void End();

    /// <summary>Copies the kept picture over the whole window (it holds the backdrop too).</summary>
    void Blit();

    /// <summary>Paints the frame's backdrop into the window, for a frame drawn without the kept picture.</summary>
    void Backdrop();
}

/// <summary>
/// The still layer. Under software rendering most of a frame's fill is layers that seldom change
/// (sky, scenery, the board, panels, the pieces at rest). Quads that stayed the same for a few
/// frames are drawn once into a kept picture, and each frame that draws them again copies it in one
/// opaque, unfiltered draw instead; only the other quads are culled and drawn over it. Drawing the
/// kept quads first changes nothing: a quad joins them only when no quad left out before it draws on
/// the same tiles, so the two orders put the same colour on every pixel.
/// </summary>
internal static partial class QuadBatch
{
    /// <summary>A quad joins the still layer once it stayed the same this many frames running.</summary>
    internal const int StillFrames = 3;

    /// <summary>A still layer is made only when its quads cover at least this share of the window.</summary>
    internal const float StillShare = 0.5f;

    /// <summary>A kept layer is made again when quads that stayed the same would add this share of the window to it.</summary>
    internal const float StillGrowth = 0.1f;

    /// <summary>Frames a layer is kept at least before it is made again to hold more.</summary>
    internal const int StillGrowthFrames = 10;

    private const int MaxAge = 1 << 20;

    // The previous frame's quads, the frames each had stayed the same, and their hashes in chains by bucket.
    private static Quad[] previous = new Quad[1024];
    private static (int X, int Y, int W, int H)?[] previousScissors = new (int X, int Y, int W, int H)?[1024];
    private static ulong[] previousHash = new ulong[1024];
    private static int[] previousAge = new int[1024];
    private static int previousCount;
    private static int[] bucketHead = new int[2048];
    private static int[] nextInBucket = new int[1024];
    // This frame's.
    private static ulong[] hash = new ulong[1024];
    private static int[] age = new int[1024];
    // Tiles drawn on this frame by quads outside the still layer, so far in the frame's order.
    private static bool[] others = Array.Empty<bool>();
    // The quads the kept layer holds, in order.
    private static Quad[] still = new Quad[256];
    private static (int X, int Y, int W, int H)?[] stillScissors = new (int X, int Y, int W, int H)?[256];
    private static int stillCount;
    private static float stillCover;
    private static int framesKept;

    /// <summary>Quads drawn from the still layer this frame (0: none).</summary>
    internal static int StillQuads { get; private set; }

    /// <summary>Still layers made so far (each costs its frame one more layer of fill).</summary>
    internal static int StillBuilds { get; private set; }

    /// <summary>
    /// Drops the still layer and what is known of earlier frames: a texture it may show was let go,
    /// so a quad that looks the same may no longer draw the same pixels.
    /// </summary>
    internal static void ForgetStill()
    {
        stillCount = 0;
        previousCount = 0;
    }

    /// <summary>
    /// As <see cref="ForgetStill()"/>, for one texture let go: its number may be given to a new
    /// texture, so no quad drawn with it so far counts as the same again, and a layer showing it is dropped.
    /// </summary>
    internal static void ForgetStill(uint texture)
    {
        for (int i = 0; i < previousCount; i++)
            if (previous[i].Texture == texture) previous[i].Texture = uint.MaxValue;
        for (int i = 0; i < stillCount; i++)
            if (still[i].Texture == texture)
            {
                stillCount = 0;
                break;
            }
    }

    /// <summary>Draws the still layer under the frame when it can; true when the frame's quads marked <see cref="Quad.InStill"/> came from it.</summary>
    private static bool Still(float width, float height, int tile, IQuadSink sink, IStillTarget target)
    {
        Age();
        Remember();
        StillQuads = 0;
        int gw = (int)MathF.Ceiling(width / tile), gh = (int)MathF.Ceiling(height / tile);
        if (gw <= 0 || gh <= 0) return false;
        if (others.Length < gw * gh) others = new bool[gw * gh];
        framesKept++;
        bool kept = stillCount > 0 && target.Current && MatchStill(width, height, tile, gw);
        if (kept && framesKept >= StillGrowthFrames && Candidate(width, height, tile, gw, mark: false) >= stillCover + StillGrowth * width * height)
            kept = false;
        if (!kept)
        {
            Unmark();
            stillCount = 0;
            float cover = Candidate(width, height, tile, gw, mark: true);
            if (cover < StillShare * width * height || !target.Begin())
            {
                Unmark();
                return false;
            }
            Cull(width, height, tile, true);
            Emit(sink, true);
            target.End();
            Keep();
            stillCover = cover;
            framesKept = 0;
            StillBuilds++;
        }
        target.Blit();
        StillQuads = stillCount;
        return true;
    }

    private static bool SameQuad(in Quad a, (int X, int Y, int W, int H)? sa, in Quad b, (int X, int Y, int W, int H)? sb) =>
        a.Texture == b.Texture && a.A == b.A && a.B == b.B && a.C == b.C && a.D == b.D
        && a.Ta == b.Ta && a.Tb == b.Tb && a.Tc == b.Tc && a.Td == b.Td
        && a.Color.R == b.Color.R && a.Color.G == b.Color.G && a.Color.B == b.Color.B && a.Color.A == b.Color.A
        && sa == sb;

    private static ulong Mix(ulong h, uint v) => (h ^ v) * 1099511628211UL;

    private static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToUInt32Bits(v));

    private static ulong HashOf(in Quad q, (int X, int Y, int W, int H)? s)
    {
        ulong h = Mix(14695981039346656037UL, q.Texture);
        h = Mix(Mix(Mix(Mix(h, q.A.X), q.A.Y), q.C.X), q.C.Y);
        h = Mix(Mix(Mix(Mix(h, q.B.X), q.B.Y), q.D.X), q.D.Y);
        h = Mix(Mix(Mix(Mix(h, q.Ta.X), q.Ta.Y), q.Tc.X), q.Tc.Y);
        h = Mix(h, (uint)(q.Color.R | q.Color.G << 8 | q.Color.B << 16 | q.Color.A << 24));
        if (s is { } r) h = Mix(Mix(Mix(Mix(h, (uint)r.X), (uint)r.Y), (uint)r.W), (uint)r.H);
        return h;
    }

    /// <summary>
    /// How many frames each quad has stayed the same: it is matched to an equal quad of the previous
    /// frame, in the same order as the others matched (quads come and go between frames).
    /// </summary>
    private static void Age()
    {
        if (hash.Length < count)
        {
            hash = new ulong[quads.Length];
            age = new int[quads.Length];
        }
        int buckets = 16;
        while (buckets < 2 * previousCount) buckets *= 2;
        if (bucketHead.Length < buckets) bucketHead = new int[buckets];
        Array.Fill(bucketHead, -1, 0, buckets);
        // Each bucket's chain runs in the previous frame's order.
        for (int j = previousCount - 1; j >= 0; j--)
        {
            int b = (int)(previousHash[j] & (ulong)(buckets - 1));
            nextInBucket[j] = bucketHead[b];
            bucketHead[b] = j;
        }
        int after = 0;
        for (int i = 0; i < count; i++)
        {
            ref var q = ref quads[i];
            var s = scissors[q.Scissor];
            ulong h = hash[i] = HashOf(q, s);
            age[i] = 0;
            if (previousCount == 0) continue;
            for (int j = bucketHead[(int)(h & (ulong)(buckets - 1))]; j >= 0; j = nextInBucket[j])
            {
                if (j < after || previousHash[j] != h || !SameQuad(q, s, previous[j], previousScissors[j])) continue;
                age[i] = Math.Min(previousAge[j] + 1, MaxAge);
                after = j + 1;
                break;
            }
        }
    }

    private static void Remember()
    {
        if (previous.Length < count)
        {
            previous = new Quad[quads.Length];
            previousScissors = new (int X, int Y, int W, int H)?[quads.Length];
            previousHash = new ulong[quads.Length];
            previousAge = new int[quads.Length];
            nextInBucket = new int[quads.Length];
        }
        Array.Copy(quads, previous, count);
        for (int i = 0; i < count; i++) previousScissors[i] = scissors[quads[i].Scissor];
        Array.Copy(hash, previousHash, count);
        Array.Copy(age, previousAge, count);
        previousCount = count;
    }

    /// <summary>The tiles a quad draws on (inclusive); false when it draws nothing.</summary>
    private static bool Tiles(ref Quad q, float width, float height, int tile, out int tx0, out int ty0, out int tx1, out int ty1, out float area)
    {
        tx0 = ty0 = tx1 = ty1 = 0;
        area = 0;
        if (!Extent(ref q, width, height, out _, out _, out _, out _, out _, out float rx0, out float ry0, out float rx1, out float ry1)) return false;
        tx0 = (int)(rx0 / tile); ty0 = (int)(ry0 / tile);
        tx1 = (int)MathF.Ceiling(rx1 / tile) - 1; ty1 = (int)MathF.Ceiling(ry1 / tile) - 1;
        area = (rx1 - rx0) * (ry1 - ry0);
        return true;
    }

    private static bool AnyOther(int tx0, int ty0, int tx1, int ty1, int gw)
    {
        for (int ty = ty0; ty <= ty1; ty++)
            for (int tx = tx0; tx <= tx1; tx++)
                if (others[ty * gw + tx]) return true;
        return false;
    }

    private static void MarkOther(int tx0, int ty0, int tx1, int ty1, int gw)
    {
        for (int ty = ty0; ty <= ty1; ty++) Array.Fill(others, true, ty * gw + tx0, tx1 - tx0 + 1);
    }

    /// <summary>
    /// Marks the quads the kept layer holds, in its order; false when one is missing or now lies
    /// under a quad drawn before it that the layer does not hold.
    /// </summary>
    private static bool MatchStill(float width, float height, int tile, int gw)
    {
        Array.Clear(others);
        int p = 0;
        for (int i = 0; i < count; i++)
        {
            ref var q = ref quads[i];
            bool draws = Tiles(ref q, width, height, tile, out int tx0, out int ty0, out int tx1, out int ty1, out _);
            if (p < stillCount && SameQuad(q, scissors[q.Scissor], still[p], stillScissors[p]))
            {
                if (draws && AnyOther(tx0, ty0, tx1, ty1, gw)) return false;
                q.InStill = true;
                p++;
            }
            else if (draws) MarkOther(tx0, ty0, tx1, ty1, gw);
        }
        return p == stillCount;
    }

    /// <summary>
    /// The quads a layer made now would hold: those that stayed the same <see cref="StillFrames"/>
    /// frames, draw on the window and lie under no quad before them that it would not hold. Returns
    /// the pixels they cover (overlaps counted again) and, when <paramref name="mark"/>, marks them.
    /// </summary>
    private static float Candidate(float width, float height, int tile, int gw, bool mark)
    {
        Array.Clear(others);
        float cover = 0;
        for (int i = 0; i < count; i++)
        {
            ref var q = ref quads[i];
            if (!Tiles(ref q, width, height, tile, out int tx0, out int ty0, out int tx1, out int ty1, out float area)) continue;
            if (age[i] >= StillFrames - 1 && !AnyOther(tx0, ty0, tx1, ty1, gw))
            {
                if (mark) q.InStill = true;
                cover += area;
            }
            else MarkOther(tx0, ty0, tx1, ty1, gw);
        }
        return cover;
    }

    private static void Unmark()
    {
        for (int i = 0; i < count; i++) quads[i].InStill = false;
    }

    private static void Keep()
    {
        int n = 0;
        for (int i = 0; i < count; i++) if (quads[i].InStill) n++;
        if (still.Length < n)
        {
            still = new Quad[Math.Max(n, still.Length * 2)];
            stillScissors = new (int X, int Y, int W, int H)?[still.Length];
        }
        int k = 0;
        for (int i = 0; i < count; i++)
        {
            if (!quads[i].InStill) continue;
            still[k] = quads[i];
            stillScissors[k++] = scissors[quads[i].Scissor];
        }
        stillCount = n;
    }
}
