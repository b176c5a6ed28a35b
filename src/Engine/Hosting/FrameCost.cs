namespace Caprivolt.Engine.Hosting;

/// <summary>
/// What the backend's part of one frame cost: drawing, presenting (the buffer swap), the draw calls
/// made and the fill: pixels drawn over the window's pixels (1 is the window covered once); whether
/// the frame's bottom layers came from the kept still layer, and whether that layer was made in it;
/// and when the present ended (a <see cref="System.Diagnostics.Stopwatch"/> timestamp, 0: not told),
/// before any wait for the next frame's slot.
/// </summary>
public readonly record struct FrameCost(double DrawSeconds, double PresentSeconds, int DrawCalls, double Fill = 0, bool FromStill = false, bool StillMade = false, long PresentedAt = 0);
