namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// Nested clip rectangles in screen pixels, applied as one scissor (their intersection) to the quads
/// drawn after. Changing the scissor flushes the batch, so an unchanged rectangle is not set again.
/// </summary>
internal sealed class ClipStack
{
    private readonly List<(int X, int Y, int W, int H)> stack = new();
    private (int X, int Y, int W, int H)? applied;

    public int Depth => stack.Count;

    public void Push(float x0, float y0, float x1, float y1)
    {
        int ax = (int)MathF.Floor(MathF.Min(x0, x1)), ay = (int)MathF.Floor(MathF.Min(y0, y1));
        int bx = (int)MathF.Ceiling(MathF.Max(x0, x1)), by = (int)MathF.Ceiling(MathF.Max(y0, y1));
        if (stack.Count > 0)
        {
            var top = stack[^1];
            ax = Math.Max(ax, top.X);
            ay = Math.Max(ay, top.Y);
            bx = Math.Min(bx, top.X + top.W);
            by = Math.Min(by, top.Y + top.H);
        }
        stack.Add((ax, ay, Math.Max(0, bx - ax), Math.Max(0, by - ay)));
        Apply();
    }

    public void Pop()
    {
        if (stack.Count == 0) return;
        stack.RemoveAt(stack.Count - 1);
        Apply();
    }

    /// <summary>
    /// Sets (or with null removes) the clip of the item being drawn, above the pushed ones. Items in a
    /// row with the same clip keep the scissor (and the batch) as it is.
    /// </summary>
    public void SetItemClip(float x0, float y0, float x1, float y1, bool clipped)
    {
        if (hasItemClip) { stack.RemoveAt(stack.Count - 1); hasItemClip = false; }
        if (clipped)
        {
            Push(x0, y0, x1, y1);
            hasItemClip = true;
        }
        else Apply();
    }

    private bool hasItemClip;

    /// <summary>True when the current clip leaves nothing visible.</summary>
    public bool Empty => stack.Count > 0 && (stack[^1].W == 0 || stack[^1].H == 0);

    /// <summary>Starts a frame clipped to the given area (the logical screen on the target).</summary>
    public void Begin(float x0, float y0, float x1, float y1)
    {
        stack.Clear();
        hasItemClip = false;
        Push(x0, y0, x1, y1);
    }

    /// <summary>Ends the frame's clipping.</summary>
    public void End()
    {
        stack.Clear();
        hasItemClip = false;
        Apply();
    }

    private void Apply()
    {
        (int X, int Y, int W, int H)? want = stack.Count > 0 ? stack[^1] : null;
        if (want == applied) return;
        QuadBatch.SetScissor(want);
        applied = want;
    }
}
