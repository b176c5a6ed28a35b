using Caprivolt.Engine;
using Caprivolt.Engine.Audio;
using Caprivolt.Engine.Hosting;
using Caprivolt.Engine.RaylibBackend;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Desktop;

/// <summary>Connects the chosen backend to a world: sound output and the art services.</summary>
public static class DesktopServices
{
    public static IHostBackend CreateWindowBackend(HostOptions options) =>
        new WindowBackend(windowWidth: options.WindowWidth, windowHeight: options.WindowHeight);

    /// <summary>Whether <paramref name="backend"/> can open its window before the game is attached to it.</summary>
    public static bool OpensEarly(IHostBackend backend) => backend is WindowBackend;

    /// <summary>Opens the window of a window backend now, while the game is built on another thread.</summary>
    public static void OpenEarly(IHostBackend backend, HostOptions options)
    {
        if (backend is WindowBackend window) window.OpenWindow(options);
    }

    /// <summary>The backend's services for the world the composition root builds.</summary>
    public static Action<World> Installer(IHostBackend backend) => world =>
    {
        var artDir = SpriteLibrary.Of(world).artDirectory;
        var soundDir = Path.Combine(Path.GetDirectoryName(artDir)!, "sounds");
        if (backend is WindowBackend window) window.Attach(world, () => SoundBank.Load(soundDir, world.Log), () => SoundBank.Load(soundDir, synthesize: false));
        else
        {
            BackendServices.Install(world);
            AudioSystem.Install(world, new HeadlessAudio(SoundBank.Load(soundDir, world.Log, synthesize: false), log: world.Log));
        }
    };
}
