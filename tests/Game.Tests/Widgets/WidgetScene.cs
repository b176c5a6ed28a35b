/*
 * Sets up the world that the widget tests run in and turns pointer actions and durations into
 * frames. Nothing moves between calls: Press, MoveTo and Release each change the input and then
 * run one frame through Step, and Drag is built from those three. Whoever creates a scene must
 * dispose it, which disposes the world.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Audio;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Tests.Widgets;

/// <summary>A world with the UI, one overlay canvas, the headless sound output and pointer helpers.</summary>
internal sealed class WidgetScene : IDisposable
{
    public readonly float dt;
    public readonly World w;
    public readonly Canvas canvas;
    public readonly HeadlessAudio audio = new();

    public WidgetScene(float dt = 1 / 60f)
    {
        this.dt = dt;
        w = new World { RethrowErrors = true };
        w.Screen.width = 1080;
        w.Screen.height = 1920;
        UISystem.Install(w);
        w.SetService<IAudioBackend>(audio);
        var go = GameObject.CreateUI("Canvas");
        canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
    }

    public RectTransform Root => canvas.rectTransform;

    public RectTransform Rect(string name, Transform parent, Vector2 pos, Vector2 size, bool image = true)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        // The image gives the pointer something to hit. Rects made without one serve only for
        // layout or grouping.
        if (image) go.AddComponent<Image>();
        return rt;
    }

    /// <summary>
    /// Half of the 1080 by 1920 screen set in the constructor; the two must change together.
    /// </summary>
    public Vector2 Centre(float dx = 0, float dy = 0) => new(540 + dx, 960 + dy);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            w.Step(dt);
            // BeginFrame comes after the step, so input set by a helper just before Step is still
            // fresh when the world reads it.
            w.Input.BeginFrame();
        }
    }

    /// <summary>
    /// Rounds to whole frames, so short times can be off by up to half a frame: at 1/60 s, 0.12 s
    /// is 7.2 frames and runs 7.
    /// </summary>
    public void Seconds(float s) => Step((int)Math.Round(s / dt));

    public void Press(Vector2 p)
    {
        w.Input.SetPointer(p);
        w.Input.SetPointerButton(true);
        Step();
    }

    public void MoveTo(Vector2 p)
    {
        w.Input.SetPointer(p);
        Step();
    }

    public void Release()
    {
        w.Input.SetPointerButton(false);
        Step();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Press(from);
        // Counts from 1 to steps, so the last move lands exactly on the end point. The cast keeps
        // the division from cutting every fraction but the last to 0.
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    public void Dispose() => w.Dispose();
}
