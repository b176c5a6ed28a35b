namespace Caprivolt.Engine.Audio;

/// <summary>Runs the audio output's per-frame work at the end of each frame.</summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly IAudioBackend backend;

    public AudioSystem(IAudioBackend backend) => this.backend = backend;

    public FramePhase Phase => FramePhase.AfterFrame;

    public void Tick(World world) => backend.Update();

    /// <summary>Registers <paramref name="backend"/> as the world's audio service and runs it every frame.</summary>
    public static void Install(World world, IAudioBackend backend)
    {
        world.SetService(backend);
        world.AddSystem(new AudioSystem(backend));
    }
}
