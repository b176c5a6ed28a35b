using System.Numerics;
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.RaylibBackend.Drawing;
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend.Window;

/// <summary>
/// The desktop window: a resizable window showing the logical screen letterboxed (scaled to fit,
/// centred, black bars). Escape never closes the window (it is the Back key).
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private static readonly Raylib_cs.Color Bars = new(0, 0, 0, 255);

    // Made for the first screenshot only: a logical-size target is a frame's worth of memory.
    private RenderTexture2D? shotTarget;
    private StillLayer? still;
    // What this frame's backdrop was painted with: its background, the window's size and the letterbox.
    private (Engine.Color Background, Vector2 Window, Vector2 Offset, float Scale) frameBackdrop;
    private readonly FramePacer pacer;
    private readonly HashSet<KeyboardKey> pressedNow = new();
    private readonly Log log;
    private bool inFrame;
    private bool disposed;

    public WindowSettings Settings { get; }

    private RaylibWindow(WindowSettings settings, Log log)
    {
        Settings = settings;
        LogicalSize = new Vector2(settings.LogicalWidth, settings.LogicalHeight);
        this.log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No MSAA (it costs cores under software rendering) and no high-DPI scaling (mouse maths stays in window pixels).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        pacer = new FramePacer(settings.TargetFps);
        // A failed start leaves the library without a window: any further call on it would crash the process.
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The pacer keeps the rate; the library's own wait overshoots on a loaded machine.
        Raylib.SetTargetFPS(0);
    }

    /// <summary>Opens the window, or returns null with the reason when there is no display to open it on.</summary>
    public static RaylibWindow? TryOpen(WindowSettings settings, Log log, out string problem)
    {
        using var display = X11Display.Hold(out problem, out bool opens);
        if (!opens) return null;
        var w = new RaylibWindow(settings, log);
        if (!Raylib.IsWindowReady())
        {
            problem = "the window could not be created";
            w.Dispose();
            return null;
        }
        return w;
    }

    /// <summary>The logical screen shown, which follows the world's screen (set before each frame).</summary>
    public Vector2 LogicalSize { get; set; }

    public Vector2 WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public Letterbox Letterbox => Letterbox.Fit(WindowSize, LogicalSize);

    /// <summary>The user closed the window (its close button; Escape does not count).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Seconds the last frame took on the real clock.</summary>
    public float FrameTime => pacer.LastDelta;

    /// <summary>Copies this frame's mouse, keys and typed characters into <paramref name="input"/>, in logical pixels.</summary>
    public void ReadInput(InputState input)
    {
        pacer.FrameStarted();
        input.BeginFrame();
        var pos = Letterbox.ToLogical(Raylib.GetMousePosition(), out bool inside);
        input.SetPointer(pos, inside && Raylib.IsCursorOnScreen());
        // A press and release between two frames still reaches the game as both edges.
        bool button = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!button && Raylib.IsMouseButtonPressed(MouseButton.Left)) input.SetPointerButton(true);
        input.SetPointerButton(button);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(wheel);
        // Keys pressed since the last frame, including ones already released again.
        pressedNow.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressedNow.Add((KeyboardKey)k);
        foreach (var (key, native) in KeyMap.All)
        {
            bool down = Raylib.IsKeyDown(native);
            if (!down && pressedNow.Contains(native)) input.SetKey(key, true);
            input.SetKey(key, down);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) input.Type(char.ConvertFromUtf32(c));
    }

    /// <summary>
    /// Starts a frame: the window is cleared, the letterbox filled with <paramref name="background"/>
    /// and clipped to. Returns where the logical screen lies in the window's pixels.
    /// </summary>
    /// <remarks>
    /// The game draws straight into the window at the window's scale. Going through a render texture of
    /// the full logical size and scaling it down costs about four times the fill under software
    /// rendering; screenshots still come from such a texture (<see cref="SaveScreenshot"/>).
    /// </remarks>
    /// <param name="background">The colour the logical screen is cleared to.</param>
    /// <param name="paint">False leaves the backdrop to the still layer (<see cref="IStillTarget.Backdrop"/>): copied whole, the layer covers it.</param>
    internal DrawSurface BeginFrame(Engine.Color background, bool paint = true)
    {
        var box = Letterbox;
        Raylib.BeginDrawing();
        frameBackdrop = (background, WindowSize, box.Offset, box.Scale);
        if (paint) PaintBackdrop();
        // The window's own alpha is never shown, so the library's plain alpha blending draws the same
        // colours as the screenshots' blending; a separate alpha factor costs the software renderer more.
        DrawCallCounter.Flush();
        inFrame = true;
        return new DrawSurface(box.Offset, box.Scale, LogicalSize);
    }

    /// <summary>Clears to the frame's background and paints only the bars: a full-screen quad costs a frame's fill.</summary>
    private void PaintBackdrop()
    {
        var (background, win, offset, scale) = frameBackdrop;
        Raylib.ClearBackground(DrawColors.ToRaylib(background, 1));
        var surface = new DrawSurface(offset, scale, LogicalSize);
        var tl = surface.Map(Vector2.Zero);
        var br = surface.Map(LogicalSize);
        if (tl.X > 0 || tl.Y > 0 || br.X < win.X || br.Y < win.Y) DrawCallCounter.Quad(Rlgl.GetTextureIdDefault());
        if (tl.X > 0) Bar(Vector2.Zero, new Vector2(MathF.Ceiling(tl.X), win.Y));
        if (br.X < win.X) Bar(new Vector2(MathF.Floor(br.X), 0), new Vector2(win.X - MathF.Floor(br.X), win.Y));
        if (tl.Y > 0) Bar(Vector2.Zero, new Vector2(win.X, MathF.Ceiling(tl.Y)));
        if (br.Y < win.Y) Bar(new Vector2(0, MathF.Floor(br.Y)), new Vector2(win.X, win.Y - MathF.Floor(br.Y)));
    }

    /// <summary>The frame's still layer (see <see cref="QuadBatch"/>), kept in a picture of the window's size.</summary>
    internal IStillTarget Still => still ??= new StillLayer(this);

    private static void Bar(Vector2 at, Vector2 size)
    {
        DrawCallCounter.Fill(at, at + new Vector2(0, size.Y), at + size, at + new Vector2(size.X, 0));
        Raylib.DrawRectangleV(at, size, Bars);
    }

    /// <summary>Presents the frame and waits for its slot at the frame rate cap.</summary>
    public void EndFrame()
    {
        Present();
        WaitForSlot();
    }

    /// <summary>Sends the frame's batch and swaps the buffers.</summary>
    public void Present()
    {
        if (!inFrame) return;
        DrawCallCounter.Flush();
        Raylib.EndBlendMode();
        Raylib.EndDrawing();
        inFrame = false;
    }

    /// <summary>Waits for the frame's slot at the frame rate cap.</summary>
    public void WaitForSlot() => pacer.WaitForSlot();

    private static void BeginBlending()
    {
        DrawCallCounter.Flush();
        // Alpha accumulates like coverage, so a render texture stays opaque where its background is.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>
    /// Draws a frame at the logical size into the render texture with <paramref name="draw"/> and
    /// writes it as a PNG. False (and a log line) when the file cannot be written.
    /// </summary>
    internal bool SaveScreenshot(string path, Engine.Color background, Action<DrawSurface> draw)
    {
        if (inFrame) throw new InvalidOperationException("a screenshot is taken between frames");
        if (PngPath(path, "screenshot") is not { } full) return false;
        int width = (int)LogicalSize.X, height = (int)LogicalSize.Y;
        if (shotTarget is { } old && (old.Texture.Width != width || old.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(old);
            shotTarget = null;
        }
        var target = shotTarget ??= Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(DrawColors.ToRaylib(background, 1));
        BeginBlending();
        draw(new DrawSurface(Vector2.Zero, 1, LogicalSize));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(target.Texture);
        // Render textures are stored upside down.
        Raylib.ImageFlipVertical(ref img);
        return WritePng(img, full, path, "screenshot");
    }

    /// <summary>Writes the frame drawn so far, as the window will show it, as a PNG; false (and a log line) when it cannot.</summary>
    internal bool SaveWindowPixels(string path)
    {
        if (PngPath(path, "window-shot") is not { } full) return false;
        Rlgl.DrawRenderBatchActive();
        return WritePng(Raylib.LoadImageFromScreen(), full, path, "window-shot");
    }

    /// <summary>The full path of a picture to write, its folder made; null (and a log line) when it cannot be.</summary>
    private string? PngPath(string path, string what)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"{what}: cannot make the folder of {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the image as an RGB PNG and lets it go; false (and a log line) when the file cannot be written.</summary>
    private bool WritePng(Image img, string full, string path, string what)
    {
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (!ok) log.Error($"{what}: cannot write {path}");
        return ok;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (inFrame)
        {
            Raylib.EndBlendMode();
            Raylib.EndDrawing();
        }
        if (shotTarget is { } t) Raylib.UnloadRenderTexture(t);
        still?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>
    /// The still layer's picture. It is drawn as the window is (same size, same blending over the same
    /// backdrop), so copying it texel for texel puts back the pixels its quads would have drawn.
    /// </summary>
    private sealed class StillLayer : IStillTarget, IDisposable
    {
        private const int QuadsMode = 0x0007;
        // Only the picture's colour: the software renderer copies such a draw row by row.
        private const string CopyShader = "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nout vec4 finalColor;\nuniform sampler2D texture0;\nvoid main() { finalColor = texture(texture0, fragTexCoord); }\n";

        private readonly RaylibWindow window;
        private RenderTexture2D? target;
        private Shader? copy;
        private (Engine.Color Background, Vector2 Window, Vector2 Offset, float Scale) madeOver;
        private bool unusable;

        public StillLayer(RaylibWindow window) => this.window = window;

        public bool Current => target is not null && madeOver == window.frameBackdrop;

        public bool Begin()
        {
            var size = window.frameBackdrop.Window;
            int w = (int)size.X, h = (int)size.Y;
            if (w <= 0 || h <= 0) return false;
            if (target is { } old && (old.Texture.Width != w || old.Texture.Height != h))
            {
                Raylib.UnloadRenderTexture(old);
                target = null;
            }
            if (target is null)
            {
                if (unusable || Target(w, h) is not { } made)
                {
                    unusable = true;
                    return false;
                }
                Raylib.SetTextureFilter(made.Texture, TextureFilter.Point);
                Raylib.SetTextureWrap(made.Texture, TextureWrap.Clamp);
                target = made;
            }
            if (copy is null)
            {
                var s = Raylib.LoadShaderFromMemory(null, CopyShader);
                copy = s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault() ? s : null;
                if (copy is null) window.log.Info("still layer: no copy shader, the default one copies it");
            }
            DrawCallCounter.Flush();
            Raylib.BeginTextureMode(target.Value);
            window.PaintBackdrop();
            madeOver = window.frameBackdrop;
            return true;
        }

        /// <summary>A picture to draw into with no depth buffer (the 2D frame never tests depth): a window's worth of memory less.</summary>
        private unsafe RenderTexture2D? Target(int w, int h)
        {
            uint fbo = Rlgl.LoadFramebuffer();
            if (fbo == 0) return null;
            uint tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            var made = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            };
            if (tex != 0 && Rlgl.FramebufferComplete(fbo)) return made;
            window.log.Warning("still layer: its picture cannot be drawn into; every layer is drawn each frame");
            Raylib.UnloadRenderTexture(made);
            return null;
        }

        public void End()
        {
            DrawCallCounter.Flush();
            Raylib.EndTextureMode();
        }

        public void Backdrop() => window.PaintBackdrop();

        public void Blit()
        {
            if (target is not { } t) return;
            float w = t.Texture.Width, h = t.Texture.Height;
            Rlgl.DrawRenderBatchActive();
            DrawCallCounter.Flush();
            // Opaque: the picture already holds the backdrop, and the window's alpha is never shown.
            Rlgl.DisableColorBlend();
            if (copy is { } s) Raylib.BeginShaderMode(s);
            DrawCallCounter.Quad(t.Texture.Id);
            DrawCallCounter.Fill(Vector2.Zero, new Vector2(0, h), new Vector2(w, h), new Vector2(w, 0));
            Rlgl.SetTexture(t.Texture.Id);
            Rlgl.Begin(QuadsMode);
            Rlgl.Color4ub(255, 255, 255, 255);
            // Render textures are stored upside down.
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 0);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, h);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(w, h);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(w, 0);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            if (copy is not null) Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
            DrawCallCounter.Flush();
        }

        public void Dispose()
        {
            if (target is { } t) Raylib.UnloadRenderTexture(t);
            if (copy is { } s) Raylib.UnloadShader(s);
            target = null;
            copy = null;
        }
    }
}
