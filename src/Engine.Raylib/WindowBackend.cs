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
/// mouse and keyboard, and the draw pass (world through the camera, then the canvases).
/// </summary>
public sealed class WindowBackend : IHostBackend
{
    /// <summary>Longest frame the world is stepped by (a stall does not make time jump).</summary>
    public const float MaxFrameDelta = 0.1f;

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
    private bool reportFrames;
    private World? lastWorld;

    /// <summary>Frames left out of the statistics: the first ones rasterise the art and warm up.</summary>
    private const int WarmUpFrames = 30;

    // Frame statistics for --frames runs.
    private int framesSeen;
    private int frames;
    private double drawSeconds, presentSeconds;
    private readonly Stopwatch wall = new();
    private TimeSpan cpuAtStart;

    /// <param name="error">Where a failure to open the window is explained (standard error by default).</param>
    public WindowBackend(TextWriter? error = null) => this.error = error ?? Console.Error;

    /// <summary>
    /// Binds the backend to the world it will show, before <see cref="Init"/>: registers the art's
    /// alpha source and the sound output (silent when there is no sound device).
    /// </summary>
    public void Attach(World world, SoundBank sounds)
    {
        log = world.Log;
        rasterizer = BackendServices.Install(world);
        measurer = world.GetService<ITextMeasurer>() as DejaVuTextMeasurer;
        audio = new RaylibAudio(sounds, log);
        AudioSystem.Install(world, audio);
    }

    public bool Init(HostOptions options)
    {
        var settings = new WindowSettings
        {
            Width = Math.Max(options.WindowWidth, WindowSettings.MinWidth),
            Height = Math.Max(options.WindowHeight, WindowSettings.MinHeight),
        };
        if (rasterizer is null) throw new InvalidOperationException("attach the backend to its world before opening the window");
        window = RaylibWindow.TryOpen(settings, log, out var problem);
        if (window is null)
        {
            error.WriteLine($"caprivolt: {problem}");
            // The host does not shut a backend down that did not start.
            Release();
            return false;
        }
        textures = new TextureCache(rasterizer);
        drawer = new SpriteDrawer(textures);
        fonts = new FontSet(log, measurer);
        reportFrames = options.Frames is not null;
        return true;
    }

    public void BeginFrame(InputState input) => window?.ReadInput(input);

    public float FrameDelta => window is null ? HostOptions.FixedStep : Math.Clamp(window.FrameTime, 0f, MaxFrameDelta);

    public void EndFrame(World world)
    {
        if (window is null || drawer is null) return;
        if (++framesSeen == WarmUpFrames)
        {
            frames = 0;
            drawSeconds = presentSeconds = 0;
            wall.Restart();
            cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        }
        long t0 = Stopwatch.GetTimestamp();
        lastWorld = world;
        var surface = window.BeginFrame(Background(world));
        DrawScene(world, surface);
        drawSeconds += Stopwatch.GetElapsedTime(t0).TotalSeconds;
        long t1 = Stopwatch.GetTimestamp();
        window.EndFrame();
        presentSeconds += Stopwatch.GetElapsedTime(t1).TotalSeconds;
        frames++;
    }

    private static Engine.Color Background(World world) => Camera.MainOf(world)?.backgroundColor ?? NoCameraBackground;

    /// <summary>
    /// Everything the world shows, onto the given surface: the world's renderers through the camera
    /// with the screen-space-camera canvases placed among them by sorting order (a canvas goes after
    /// the renderers below its order, and after those of its order that lie farther than its plane),
    /// then the overlay canvases.
    /// </summary>
    private void DrawScene(World world, DrawSurface surface)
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
                uiPass.DrawBatch(batch, d, fonts!, textMeasurer, clip, surface);
            }
        }
        while (next < renderers.Count) worldPass.Draw(renderers[next++], d, clip);
        clip.End();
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
    public void SaveScreenshot(string path)
    {
        if (window is null || drawer is null) return;
        var world = lastWorld ?? World.CurrentOrNull;
        bool ok = world is null
            ? window.SaveScreenshot(path, NoCameraBackground, _ => { })
            : window.SaveScreenshot(path, Background(world), s => DrawScene(world, s));
        if (!ok) throw new IOException($"cannot write {path}");
    }

    public void Shutdown()
    {
        if (window is not null && reportFrames && framesSeen > WarmUpFrames && frames > 0)
        {
            double secs = wall.Elapsed.TotalSeconds;
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalSeconds;
            log.Info(FormattableString.Invariant(
                $"frames {frames}: average frame {1000 * secs / frames:0.00} ms ({frames / secs:0.0} fps), draw {1000 * drawSeconds / frames:0.00} ms, present {1000 * presentSeconds / frames:0.00} ms, CPU {100 * cpu / secs:0}% of one core"));
        }
        Release();
    }

    private void Release()
    {
        fonts?.Dispose();
        drawer?.Dispose();
        textures?.Dispose();
        window?.Dispose();
        audio?.Dispose();
        rasterizer?.Dispose();
        fonts = null;
        drawer = null;
        textures = null;
        window = null;
        audio = null;
        rasterizer = null;
    }
}
