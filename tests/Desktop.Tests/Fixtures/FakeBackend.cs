using Caprivolt.Engine;
using Caprivolt.Engine.Hosting;

namespace Caprivolt.Desktop.Tests.Fixtures;

/// <summary>A backend whose devices, window and screenshots a test controls.</summary>
public sealed class FakeBackend : IHostBackend
{
    public bool InitResult { get; set; } = true;

    /// <summary>Called each frame with the frame's number (0 first) to set device input.</summary>
    public Action<int, InputState>? Devices { get; set; }

    /// <summary>Report the window closed after this many frames.</summary>
    public int? CloseAfter { get; set; }

    /// <summary>Whether the window has the focus in frame N (0 first); always by default.</summary>
    public Func<int, bool>? Focused { get; set; }

    /// <summary>Whether the window is minimised in frame N (0 first); never by default.</summary>
    public Func<int, bool>? Minimized { get; set; }

    public List<string> Screenshots { get; } = new();

    public int FramesEnded { get; private set; }

    public bool ShutDown { get; private set; }

    public bool Init(HostOptions options) => InitResult;

    public void BeginFrame(InputState input) => Devices?.Invoke(FramesEnded, input);

    public float FrameDelta => HostOptions.FixedStep;

    public void EndFrame(World world) => FramesEnded++;

    public bool ShouldClose => CloseAfter is int n && FramesEnded >= n;

    public bool HasFocus => Focused?.Invoke(FramesEnded) ?? true;

    public bool IsMinimized => Minimized?.Invoke(FramesEnded) ?? false;

    public void Shutdown() => ShutDown = true;

    public void SaveScreenshot(string path) => Screenshots.Add(path);
}
