/*
 * Runs the gallery scene from a script through Program.Run and then inspects the world it leaves
 * behind. The Run helper catches that world while the scene is being registered and returns it
 * with the exit code and output, so a test can look at sounds, draw list and scroll position after
 * the host has returned. Script and data folder share a temporary folder that is deleted
 * afterwards.
 */
using Caprivolt.Gallery;
using Caprivolt.Engine;
using Caprivolt.Engine.Audio;
using Caprivolt.Engine.UI;

namespace Caprivolt.Desktop.Tests.Gallery;

/// <summary>The gallery run headless through the host: the same scene, script and sounds, no window.</summary>
public class GalleryHeadlessTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("caprivolt-gallery-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private (int Code, string Output, string Error, World World) Run(string script)
    {
        var path = Path.Combine(folder, "steps.txt");
        File.WriteAllText(path, script);
        World? world = null;
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--seed", "5", "--data-dir", Path.Combine(folder, "data"), "--scene", GalleryScene.Name, "--script", path },
            output, error, w =>
            {
                GalleryProgram.Register(w);
                world = w;
            });
        // The world is null if the host gave up before registration, so tests check the exit code
        // before they use it.
        return (code, output.ToString(), error.ToString(), world!);
    }

    [Fact]
    public void Clicking_the_gallery_button_by_path_presses_it_and_plays_the_cues()
    {
        var (code, output, error, world) = Run(
            $"wait 1\nclick \"{GalleryScene.UiRoot}/Press Button\"\nwait-until \"{GalleryScene.UiRoot}/Pressed Marker\" 2\n" +
            $"expect-text \"{GalleryScene.UiRoot}/Press Label\" pressed 1\nquit\n");
        Assert.True(code == 0, $"{output}\n{error}");
        Assert.Contains("gallery button pressed (1)", File.ReadAllText(Path.Combine(folder, "data", Caprivolt.Engine.Diagnostics.RotatingLogFile.DefaultFileName)));
        var audio = Assert.IsType<HeadlessAudio>(world.GetService<IAudioBackend>());
        Assert.Equal(GalleryScene.MusicName, audio.CurrentMusic);
        // The comparison is ordered: the popup sound must come before the press sound, with
        // nothing else played.
        Assert.Equal(new[] { GalleryScene.PopupSound, GalleryScene.PressSound }, audio.PlayedSounds);
    }

    [Fact]
    public void The_list_holds_every_item_clipped_to_its_viewport_and_keeps_scrolling()
    {
        var (code, _, error, world) = Run("wait 3\nquit\n");
        Assert.True(code == 0, error);
        var ui = UISystem.Get(world)!;
        // The draw list also holds items scrolled out of view, so the images among them can be
        // counted against the full list size, while the visible flag picks out those on show.
        var items = ui.BuildDrawList().batches.SelectMany(b => b.items).Where(i => i.graphic.name.StartsWith("Item ", StringComparison.Ordinal)).ToList();
        Assert.Equal(GalleryScene.ListItems, items.Count(i => i.graphic is Image));
        var shown = items.Where(i => i.visible).ToList();
        Assert.InRange(shown.Count, 4, 30);
        Assert.All(items, i => Assert.True(i.clipped));
        var scroll = world.FindGameObject($"{GalleryScene.UiRoot}/List")!.GetComponent<ScrollRect>()!;
        // Both ends of the range are left out, so the list must be part of the way through its
        // scroll after three seconds.
        Assert.InRange(scroll.verticalNormalizedPosition, 0.01f, 0.999f);
    }
}
