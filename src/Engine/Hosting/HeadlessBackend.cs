namespace Caprivolt.Engine.Hosting;

/// <summary>
/// No window and no devices: every frame is <see cref="HostOptions.FixedStep"/> long, or the step a
/// test gives (a coarse one plays a slow machine's frames).
/// </summary>
public sealed class HeadlessBackend : IHostBackend
{
    private readonly float step;

    public HeadlessBackend(float step = HostOptions.FixedStep)
    {
        if (!(step > 0f) || float.IsInfinity(step)) throw new ArgumentOutOfRangeException(nameof(step), step, "a frame step must be a positive time");
        this.step = step;
    }

    public bool Init(HostOptions options) => true;

    public void BeginFrame(InputState input) { }

    public float FrameDelta => step;

    public void EndFrame(World world) { }

    public bool ShouldClose => false;

    public void Shutdown() { }

    public void SaveScreenshot(string path) { }
}
