namespace Caprivolt.Engine.Hosting;

/// <summary>No window and no devices: every frame is <see cref="HostOptions.FixedStep"/> long.</summary>
public sealed class HeadlessBackend : IHostBackend
{
    public bool Init(HostOptions options) => true;

    public void BeginFrame(InputState input) { }

    public float FrameDelta => HostOptions.FixedStep;

    public void EndFrame(World world) { }

    public bool ShouldClose => false;

    public void Shutdown() { }

    public void SaveScreenshot(string path) { }
}
