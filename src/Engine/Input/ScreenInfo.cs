using System.Numerics;

namespace Caprivolt.Engine;

/// <summary>The logical screen. The window letterboxes it; headless it is just numbers.</summary>
public sealed class ScreenInfo
{
    public int width { get; set; } = 1080;
    public int height { get; set; } = 1920;

    /// <summary>The area free of notches, in screen pixels (the whole screen on the desktop).</summary>
    public Rect safeArea => new(0, 0, width, height);

    public int targetFrameRate { get; set; } = 60;
    public bool multiTouchEnabled { get; set; }
}
