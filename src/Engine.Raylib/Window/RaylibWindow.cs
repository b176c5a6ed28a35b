using System.Numerics;
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.RaylibBackend.Drawing;
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend.Window;

/// <summary>
/// The desktop window: a resizable window showing the logical screen letterboxed. The game draws
/// into a render texture of the logical size between <see cref="BeginFrame"/> and <see cref="EndFrame"/>;
/// the window shows it scaled to fit. Escape never closes the window (it is the Back key).
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private static readonly Raylib_cs.Color Bars = new(0, 0, 0, 255);

    private readonly RenderTexture2D target;
    private readonly Log log;
    private bool inFrame;
    private bool disposed;

    public WindowSettings Settings { get; }

    private RaylibWindow(WindowSettings settings, Log log)
    {
        Settings = settings;
        this.log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No MSAA (it costs cores under software rendering) and no high-DPI scaling (mouse maths stays in window pixels).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(settings.TargetFps);
        target = Raylib.LoadRenderTexture(settings.LogicalWidth, settings.LogicalHeight);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Opens the window, or returns null with the reason when there is no display to open it on.</summary>
    public static RaylibWindow? TryOpen(WindowSettings settings, Log log, out string problem)
    {
        if (!X11Display.CanOpen(out problem)) return null;
        var w = new RaylibWindow(settings, log);
        if (!Raylib.IsWindowReady())
        {
            problem = "the window could not be created";
            w.Dispose();
            return null;
        }
        return w;
    }

    public Vector2 LogicalSize => new(Settings.LogicalWidth, Settings.LogicalHeight);

    public Vector2 WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public Letterbox Letterbox => Letterbox.Fit(WindowSize, LogicalSize);

    /// <summary>The user closed the window (its close button; Escape does not count).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Seconds the last frame took on the real clock.</summary>
    public float FrameTime => Raylib.GetFrameTime();

    /// <summary>Copies this frame's mouse, keys and typed characters into <paramref name="input"/>, in logical pixels.</summary>
    public void ReadInput(InputState input)
    {
        input.BeginFrame();
        var pos = Letterbox.ToLogical(Raylib.GetMousePosition(), out bool inside);
        input.SetPointer(pos, inside && Raylib.IsCursorOnScreen());
        input.SetPointerButton(Raylib.IsMouseButtonDown(MouseButton.Left));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(wheel);
        foreach (var (key, native) in KeyMap.All) input.SetKey(key, Raylib.IsKeyDown(native));
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) input.Type(char.ConvertFromUtf32(c));
    }

    /// <summary>Starts drawing the logical screen (origin top-left, y down, in logical pixels).</summary>
    public void BeginFrame(Engine.Color background)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(DrawColors.ToRaylib(background, 1));
        // Alpha accumulates like coverage, so the render texture stays opaque where the background is.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        inFrame = true;
    }

    /// <summary>Finishes the logical screen and shows it in the window; waits for the frame rate cap.</summary>
    public void EndFrame()
    {
        if (!inFrame) return;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        inFrame = false;
        var box = Letterbox;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        // Render textures are stored upside down: a negative source height flips them back.
        var src = new Rectangle(0, 0, Settings.LogicalWidth, -Settings.LogicalHeight);
        var dst = new Rectangle(MathF.Round(box.Offset.X), MathF.Round(box.Offset.Y), MathF.Round(box.Size.X), MathF.Round(box.Size.Y));
        Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.EndDrawing();
    }

    /// <summary>Writes the last finished logical screen as a PNG; false (and a log line) when that fails.</summary>
    public bool SaveScreenshot(string path)
    {
        if (inFrame)
        {
            log.Warning("screenshot asked for while drawing; the last finished frame is saved");
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"screenshot: cannot make the folder of {path}: {e.Message}");
            return false;
        }
        var img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref img);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(img, Path.GetFullPath(path));
        Raylib.UnloadImage(img);
        if (!ok) log.Error($"screenshot: cannot write {path}");
        return ok;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (inFrame)
        {
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
        Raylib.UnloadRenderTexture(target);
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
