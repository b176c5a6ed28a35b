using Caprivolt.Engine;

namespace Caprivolt.Gallery;

/// <summary>
/// The game's host with the art gallery added (not shipped): every host option works, and
/// <c>--scene GalleryScene</c> opens the gallery.
/// </summary>
public static class GalleryProgram
{
    public static int Main(string[] args) => Desktop.Program.Run(args, Console.Out, Console.Error, Register);

    public static void Register(World world) => world.Scenes.Register(GalleryScene.Name, GalleryScene.Build);
}
