using Caprivolt.Engine;
using Caprivolt.Engine.Audio;
using Caprivolt.Engine.Hosting;
using Caprivolt.Engine.RaylibBackend;
using Caprivolt.Engine.World2D;
using Caprivolt.Desktop.Gallery;

namespace Caprivolt.Desktop;

/// <summary>Connects the chosen backend to a world: sound output, art services and the host's own scenes.</summary>
internal static class DesktopServices
{
    public static IHostBackend CreateWindowBackend(HostOptions options) => new WindowBackend();

    public static void Install(World world, IHostBackend backend)
    {
        var artDir = SpriteLibrary.Of(world).artDirectory;
        var soundDir = Path.Combine(Path.GetDirectoryName(artDir)!, "sounds");
        if (backend is WindowBackend window) window.Attach(world, () => SoundBank.Load(soundDir, world.Log));
        else
        {
            BackendServices.Install(world);
            AudioSystem.Install(world, new HeadlessAudio(SoundBank.Load(soundDir, world.Log, synthesize: false), log: world.Log));
        }
        world.Scenes.Register(GalleryScene.Name, GalleryScene.Build);
    }
}
