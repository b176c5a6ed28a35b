namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// Counts the draw calls of a frame the way the drawing library's batch makes them: a run of quads
/// on one texture is one call, and a scissor or blend change ends the run.
/// </summary>
internal static class DrawCallCounter
{
    private static uint runTexture;
    private static bool runOpen;

    public static int Count { get; private set; }

    public static void BeginFrame()
    {
        Count = 0;
        runOpen = false;
    }

    /// <summary>A quad is about to be drawn with <paramref name="texture"/>.</summary>
    public static void Quad(uint texture)
    {
        if (runOpen && texture == runTexture) return;
        Count++;
        runTexture = texture;
        runOpen = true;
    }

    /// <summary>The batch was sent (scissor, blend mode or end of frame).</summary>
    public static void Flush() => runOpen = false;
}
