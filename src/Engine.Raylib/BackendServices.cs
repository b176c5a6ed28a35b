using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.RaylibBackend.Art;
using Caprivolt.Engine.RaylibBackend.Text;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Engine.RaylibBackend;

/// <summary>
/// The services of the desktop backend that need no window, so headless runs of the desktop host
/// measure text and test sprite alpha exactly as the window does.
/// </summary>
public static class BackendServices
{
    /// <summary>
    /// Registers the art's alpha (sprite masks, image hit thresholds) and the DejaVu text metrics.
    /// Returns the rasteriser over the world's art folder, reading and keeping rasters in
    /// <paramref name="diskCache"/> when one is given.
    /// </summary>
    public static SvgRasterizer Install(World world, string fontFolder = FontSet.FontFolder, RasterDiskCache? diskCache = null)
    {
        var rasterizer = new SvgRasterizer(SpriteLibrary.Of(world).artDirectory, world.Log, diskCache);
        var alpha = new ArtAlphaSource(rasterizer);
        world.SetService<ISpriteAlphaSource>(alpha);
        // The UI is set up by the first canvas; hand it the sampler once it exists.
        world.AddSystem(new AlphaSamplerHookup(alpha.AlphaAt));
        var measurer = DejaVuTextMeasurer.TryLoad(fontFolder, out var problem);
        if (measurer is not null) world.SetService<ITextMeasurer>(measurer);
        else world.Log.Warning($"fonts: cannot read the DejaVu fonts in {fontFolder} ({problem}); text is measured approximately");
        return rasterizer;
    }

    private sealed class AlphaSamplerHookup : IFrameSystem
    {
        private readonly Func<Sprite, System.Numerics.Vector2, float> sampler;

        public AlphaSamplerHookup(Func<Sprite, System.Numerics.Vector2, float> sampler) => this.sampler = sampler;

        public FramePhase Phase => FramePhase.BeforeUpdate;

        /// <summary>Before the UI's pointer events, which may test alpha.</summary>
        public int Order => -1000;

        public void Tick(World world)
        {
            if (UISystem.Get(world) is { AlphaSampler: null } ui) ui.AlphaSampler = sampler;
        }
    }
}
