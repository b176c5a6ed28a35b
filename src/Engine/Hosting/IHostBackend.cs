namespace Caprivolt.Engine.Hosting;

/// <summary>
/// What drives the host's frame loop: a window (real time, input devices, drawing) or nothing at all
/// (fixed step, no input). The loop calls, per frame: <see cref="BeginFrame"/>, steps the world by
/// <see cref="FrameDelta"/>, then <see cref="EndFrame"/>.
/// </summary>
public interface IHostBackend
{
    /// <summary>Opens whatever the backend needs. False (after printing why) makes the host exit non-zero.</summary>
    bool Init(HostOptions options);

    /// <summary>
    /// Reports this frame's devices into <paramref name="input"/>: pointer position and button, keys,
    /// typed text, scroll. The host has already cleared the one-frame edges.
    /// </summary>
    void BeginFrame(InputState input);

    /// <summary>Seconds the next world step covers (read after <see cref="BeginFrame"/>).</summary>
    float FrameDelta { get; }

    /// <summary>Draws the world's state after its step and presents it.</summary>
    void EndFrame(World world);

    /// <summary>The user asked to close (the window's close button).</summary>
    bool ShouldClose { get; }

    /// <summary>The window has the input focus (read after <see cref="BeginFrame"/>; always true without a window).</summary>
    bool HasFocus => true;

    /// <summary>
    /// The size of the display the logical screen is shown on, in pixels, read before each frame
    /// (<see cref="ScreenInfo.Fit"/>); null keeps the screen the world has (headless).
    /// </summary>
    (int Width, int Height)? ScreenPixels => null;

    /// <summary>The window is minimised (read after <see cref="BeginFrame"/>; never without a window).</summary>
    bool IsMinimized => false;

    void Shutdown();

    /// <summary>Saves a PNG of the logical screen as last drawn. Backends without a screen ignore it.</summary>
    void SaveScreenshot(string path);

    /// <summary>
    /// Saves a PNG of the window's own pixels as the next frame draws them (the window's size, bars
    /// included). Backends without a window ignore it.
    /// </summary>
    void SaveWindowShot(string path) { }
}
