using System.Diagnostics;
using Caprivolt.Engine.Audio;
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.Hosting;
using Caprivolt.Engine.RaylibBackend.Art;
using Caprivolt.Engine.RaylibBackend.Audio;
using Caprivolt.Engine.RaylibBackend.Drawing;
using Caprivolt.Engine.RaylibBackend.Text;
using Caprivolt.Engine.RaylibBackend.Window;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend;

/// <summary>
/// The host backend of the desktop: a window with the logical screen letterboxed, real frame time,
/// mouse and keyboard, and the draw pass (world through the camera, then the canvases). It owns the
/// window, the sound output, the fonts and the textures; <see cref="Shutdown"/> or <see cref="Dispose"/>
/// releases them all (either may come first, and twice is harmless).
/// </summary>
public sealed class WindowBackend : IHostBackend, IFrameCostSource, IDisposable
{
    /// <summary>Longest frame the world is stepped by (a stall does not make time jump).</summary>
    public const float MaxFrameDelta = 0.1f;

    /// <summary>The side of a culling tile in logical pixels: small enough to cut layers close, few enough to cost little.</summary>
    private const float TileLogical = 16;

    private static readonly Engine.Color NoCameraBackground = new(0.08f, 0.06f, 0.18f, 1f);

    private readonly TextWriter error;
    private Log log = new();
    private SvgRasterizer? rasterizer;
    private RaylibAudio? audio;
    private DejaVuTextMeasurer? measurer;
    private readonly WorldDrawPass worldPass = new();
    private readonly UIDrawPass uiPass = new();
    private readonly ClipStack clip = new();
    private RaylibWindow? window;
    private TextureCache? textures;
    private SpriteDrawer? drawer;
    private FontSet? fonts;
    // Glyphs at the logical size, made on the first screenshot only (the window's are at its scale).
    private FontSet? shotFonts;
    private (Task<FontSet.PreparedFace?> Regular, Task<FontSet.PreparedFace?> Bold)? preparedFonts;
    private readonly int preparedFontSize;
    private World? lastWorld;
    private World? attached;
    private string? openProblem;
    private bool fixedStep;
    private bool stillLayer = true;
    private bool oneChannelGlyphs = true;
    private string? windowShot;

    /// <param name="error">Where a failure to open the window is explained (standard error by default).</param>
    /// <param name="windowWidth">The width the window will be opened at, so the glyphs are made at its scale while the game starts.</param>
    /// <param name="windowHeight">The height it will be opened at.</param>
    public WindowBackend(TextWriter? error = null, int windowWidth = 0, int windowHeight = 0)
    {
        this.error = error ?? Console.Error;
        var (logicalWidth, logicalHeight) = ScreenInfo.ShapeFor(windowWidth, windowHeight);
        preparedFontSize = windowWidth > 0 && windowHeight > 0
            ? FontSet.PixelSizeFor(Letterbox.Fit(new System.Numerics.Vector2(windowWidth, windowHeight), new System.Numerics.Vector2(logicalWidth, logicalHeight)).Scale)
            : FontSet.BaseSize;
    }

    /// <summary>
    /// Binds the backend to the world it will show, before <see cref="Init"/>: registers the art's
    /// alpha source and the sound output (silent when there is no sound device). The sounds are made
    /// by <paramref name="sounds"/> on a worker thread while the game starts, and only if there is a device;
    /// <paramref name="soundIndex"/> (their names and lengths) lets the game play on meanwhile.
    /// </summary>
    public void Attach(World world, Func<SoundBank> sounds, Func<SoundBank>? soundIndex = null)
    {
        log = world.Log;
        attached = world;
        rasterizer = BackendServices.Install(world, diskCache: new RasterDiskCache(RasterDiskCache.DefaultFolder(), log));
        measurer = world.GetService<ITextMeasurer>() as DejaVuTextMeasurer;
        // The glyphs are rasterised while the game starts and the window opens.
        preparedFonts = FontSet.Prepare(FontSet.FontFolder, preparedFontSize);
        audio = new RaylibAudio(sounds, log, soundIndex);
        AudioSystem.Install(world, audio);
    }

    /// <summary>
    /// Opens the window ahead of <see cref="Init"/>, on the thread that will draw, so it can open while
    /// the game is attached and started on another; <see cref="Init"/> reports a failure.
    /// </summary>
    public void OpenWindow(HostOptions options)
    {
        if (window is not null || openProblem is not null) return;
        var settings = new WindowSettings
        {
            Width = Math.Max(options.WindowWidth, WindowSettings.MinWidth),
            Height = Math.Max(options.WindowHeight, WindowSettings.MinHeight),
            // A fixed-step run draws the next frame at once: no cap to wait for.
            TargetFps = options.FixedStepWindow ? 0 : new WindowSettings().TargetFps,
        };
        fixedStep = options.FixedStepWindow;
        stillLayer = options.StillLayer;
        oneChannelGlyphs = options.OneChannelGlyphs;
        window = RaylibWindow.TryOpen(settings, log, out var problem);
        if (window is null) openProblem = problem;
    }

    public bool Init(HostOptions options)
    {
        if (rasterizer is null) throw new InvalidOperationException("attach the backend to its world before opening the window");
        OpenWindow(options);
        if (window is null)
        {
            error.WriteLine($"caprivolt: {openProblem}");
            // The host does not shut a backend down that did not start.
            Release();
            return false;
        }
        textures = new TextureCache(rasterizer);
        drawer = new SpriteDrawer(textures);
        fonts = new FontSet(log, measurer, prepared: preparedFonts, pixelSize: preparedFontSize, oneChannel: oneChannelGlyphs);
        preparedFonts = null;
        return true;
    }

    public void BeginFrame(InputState input)
    {
        if (window is null) return;
        if ((lastWorld ?? attached) is { } w) window.LogicalSize = new System.Numerics.Vector2(w.Screen.width, w.Screen.height);
        window.ReadInput(input);
    }

    public (int Width, int Height)? ScreenPixels => window is null ? null : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public float FrameDelta => window is null || fixedStep ? HostOptions.FixedStep : Math.Clamp(window.FrameTime, 0f, MaxFrameDelta);

    public void EndFrame(World world)
    {
        if (window is null || drawer is null) return;
        long t0 = Stopwatch.GetTimestamp();
        lastWorld = world;
        window.LogicalSize = new System.Numerics.Vector2(world.Screen.width, world.Screen.height);
        DrawCallCounter.BeginFrame();
        int buildsBefore = QuadBatch.StillBuilds;
        var surface = window.BeginFrame(Background(world), paint: !stillLayer);
        FitToScale(surface.Scale);
        DrawScene(world, surface, fonts!, stillLayer ? window.Still : null);
        if (windowShot is { } shotPath)
        {
            windowShot = null;
            window.SaveWindowPixels(shotPath);
        }
        textures!.EndFrame();
        int calls = DrawCallCounter.Count;
        var size = window.WindowSize;
        double fill = size.X * size.Y > 0 ? DrawCallCounter.Pixels / (size.X * size.Y) : 0;
        long t1 = Stopwatch.GetTimestamp();
        window.Present();
        long t2 = Stopwatch.GetTimestamp();
        window.WaitForSlot();
        LastFrameCost = new FrameCost(Stopwatch.GetElapsedTime(t0, t1).TotalSeconds, Stopwatch.GetElapsedTime(t1, t2).TotalSeconds, calls, fill,
            QuadBatch.StillQuads > 0, QuadBatch.StillBuilds != buildsBefore, t2);
    }

    /// <summary>The last frame's drawing and buffer swap (the wait for the frame's slot is not counted), its draw calls and its fill.</summary>
    public FrameCost LastFrameCost { get; private set; }

    /// <summary>
    /// Keeps the glyphs and the art's largest rasters in step with the window's scale: a window made
    /// larger gets glyphs for its new size (a smaller one keeps the ones it has).
    /// </summary>
    private void FitToScale(float scale)
    {
        var logical = window!.LogicalSize;
        textures!.MaxPixels = MaxRasterPixels(logical * scale);
        if (FontSet.PixelSizeFor(scale) <= fonts!.PixelSize) return;
        fonts.Dispose();
        fonts = new FontSet(log, measurer, pixelSize: FontSet.PixelSizeFor(scale), oneChannel: oneChannelGlyphs);
    }

    /// <summary>
    /// The most pixels one picture is rasterised with: twice the screen's. A picture drawn larger
    /// than that is mostly off the screen (a first frame before a camera is placed, a zoom) and is
    /// drawn scaled up from this size rather than held at many megabytes.
    /// </summary>
    private static long MaxRasterPixels(System.Numerics.Vector2 screen) => 2L * (long)MathF.Ceiling(screen.X) * (long)MathF.Ceiling(screen.Y);

    private static Engine.Color Background(World world) => Camera.MainOf(world)?.backgroundColor ?? NoCameraBackground;

    /// <summary>
    /// Everything the world shows, onto the given surface: the world's renderers through the camera
    /// with the screen-space-camera canvases placed among them by sorting order (a canvas goes after
    /// the renderers below its order, and after those of its order that lie farther than its plane),
    /// then the overlay canvases.
    /// </summary>
    private void DrawScene(World world, DrawSurface surface, FontSet faces, IStillTarget? still = null)
    {
        Rlgl.DisableBackfaceCulling();
        var tl = surface.Map(System.Numerics.Vector2.Zero);
        var br = surface.Map(surface.Logical);
        clip.Begin(tl.X, tl.Y, br.X, br.Y);
        var d = drawer!;
        bool hasCamera = worldPass.Prepare(world, surface);
        var renderers = worldPass.Renderers;
        var ui = UISystem.Get(world);
        var batches = ui?.BuildDrawList().batches;
        var textMeasurer = ui?.textMeasurer ?? ApproximateTextMeasurer.Instance;
        int next = 0;
        if (batches is not null)
        {
            foreach (var batch in batches)
            {
                if (batch.renderMode == RenderMode.ScreenSpaceCamera && hasCamera)
                    while (next < renderers.Count && DrawsBefore(renderers[next], batch)) worldPass.Draw(renderers[next++], d, clip);
                else
                    while (next < renderers.Count) worldPass.Draw(renderers[next++], d, clip);
                uiPass.DrawBatch(batch, d, faces, textMeasurer, clip, surface);
            }
        }
        while (next < renderers.Count) worldPass.Draw(renderers[next++], d, clip);
        clip.End();
        QuadBatch.Submit(MathF.Ceiling(br.X), MathF.Ceiling(br.Y), (int)MathF.Round(TileLogical * surface.Scale), still: still);
        Rlgl.DrawRenderBatchActive();
    }

    private bool DrawsBefore(Renderer r, UICanvasBatch batch)
    {
        int layer = r.sortingGroup?.sortingLayer ?? r.sortingLayer;
        int order = r.sortingGroup?.sortingOrder ?? r.sortingOrder;
        if (layer != 0) return layer < 0;
        if (order != batch.sortingOrder) return order < batch.sortingOrder;
        return r.transform.position.Z - worldPass.CameraZ > batch.planeDistance;
    }

    public bool ShouldClose => window?.CloseRequested ?? false;

    // The window library updates both with the events it polls at the end of each frame.
    public bool HasFocus => window is null || Raylib.IsWindowFocused();

    public bool IsMinimized => window is not null && Raylib.IsWindowMinimized();

    /// <summary>Draws the state last shown once more at the logical size and saves it as a PNG.</summary>
    public void SaveWindowShot(string path) => windowShot = path;

    public void SaveScreenshot(string path)
    {
        if (window is null || drawer is null) return;
        var world = lastWorld ?? World.CurrentOrNull;
        var faces = fonts!.PixelSize >= FontSet.BaseSize ? fonts : shotFonts ??= new FontSet(log, measurer, oneChannel: oneChannelGlyphs);
        long windowLimit = textures!.MaxPixels;
        textures.MaxPixels = MaxRasterPixels(window.LogicalSize);
        bool ok;
        try
        {
            ok = world is null
                ? window.SaveScreenshot(path, NoCameraBackground, _ => { })
                : window.SaveScreenshot(path, Background(world), s => DrawScene(world, s, faces));
        }
        finally { textures.MaxPixels = windowLimit; }
        if (!ok) throw new IOException($"cannot write {path}");
    }

    public void Shutdown() => Release();

    public void Dispose() => Release();

    private void Release()
    {
        if (preparedFonts is { } p)
        {
            p.Regular.GetAwaiter().GetResult()?.Dispose();
            p.Bold.GetAwaiter().GetResult()?.Dispose();
            preparedFonts = null;
        }
        fonts?.Dispose();
        shotFonts?.Dispose();
        drawer?.Dispose();
        textures?.Dispose();
        window?.Dispose();
        audio?.Dispose();
        rasterizer?.Dispose();
        fonts = null;
        shotFonts = null;
        drawer = null;
        textures = null;
        window = null;
        audio = null;
        rasterizer = null;
    }
}
