/*
 * Gives the UI tests a ready world to act on: a screen, the UI system, a root canvas, builders for
 * objects and a simulated pointer. Builders hang objects under Root or another parent, and the
 * pointer helpers set the input state and then call Step, so the UI reacts before they return.
 * Press, Release and MoveTo take one frame, and Tap and Drag are made from them. The scene owns
 * its world and must be disposed after the test.
 */
using System.Numerics;
using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.Tests.UI;

/// <summary>A world with the UI installed, one overlay canvas, and pointer helpers stepping 1/60 s frames.</summary>
internal sealed class UiScene : IDisposable
{
    public const float Dt = 1 / 60f;

    public World World { get; }
    public UISystem Ui { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.rectTransform;

    public UiScene(int width = 1080, int height = 1920)
    {
        // RethrowErrors makes an exception inside a frame fail the test. The screen size is set
        // before the UI and the canvas are created.
        World = new World { RethrowErrors = true };
        World.Screen.width = width;
        World.Screen.height = height;
        Ui = UISystem.Install(World);
        Canvas = AddCanvas("Canvas", 0);
    }

    public void Dispose() => World.Dispose();

    public Canvas AddCanvas(string name, int order, Transform? parent = null, bool raycaster = true, bool overrideSorting = false)
    {
        var go = GameObject.CreateUI(name, parent);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        c.overrideSorting = overrideSorting;
        // Only a root canvas gets a scaler. A nested one is stretched over its parent instead:
        // anchors at opposite corners with a zero sizeDelta mean no difference from the parent's
        // size.
        if (parent is null) go.AddComponent<CanvasScaler>();
        if (raycaster) go.AddComponent<GraphicRaycaster>();
        if (parent is not null)
        {
            var rt = (RectTransform)go.transform;
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
        }
        return c;
    }

    /// <summary>A rect centred at <paramref name="pos"/> (from the parent's centre) with an image when asked.</summary>
    public RectTransform Rect(string name, Transform parent, Vector2 pos, Vector2 size, bool image = true)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        if (image) go.AddComponent<Image>();
        return rt;
    }

    /// <summary>A rect filling its parent.</summary>
    public RectTransform Fill(string name, Transform parent, bool image = true)
    {
        // The size passed is zero because, once the anchors are stretched, sizeDelta is added to
        // the parent's size.
        var rt = Rect(name, parent, Vector2.Zero, Vector2.Zero, image);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        return rt;
    }

    public Button Button(string name, Transform parent, Vector2 pos, Vector2 size, List<string>? log = null)
    {
        var rt = Rect(name, parent, pos, size);
        var b = rt.gameObject.AddComponent<Button>();
        if (log is not null) b.onClick.AddListener(() => log.Add(name));
        return b;
    }

    /// <summary>Screen point of a position given relative to the screen centre.</summary>
    public Vector2 Centre(float dx = 0, float dy = 0) => new(World.Screen.width / 2f + dx, World.Screen.height / 2f + dy);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // The world steps first, so input set between calls is still there for the frame that
            // should read it; BeginFrame then readies the input for the next one.
            World.Step(Dt);
            World.Input.BeginFrame();
        }
    }

    public void MoveTo(Vector2 p)
    {
        World.Input.SetPointer(p);
        Step();
    }

    public void Press(Vector2 p)
    {
        World.Input.SetPointer(p);
        World.Input.SetPointerButton(true);
        Step();
    }

    public void Release()
    {
        World.Input.SetPointerButton(false);
        Step();
    }

    public void Tap(Vector2 p)
    {
        Press(p);
        Release();
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over <paramref name="steps"/> frames, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        // The press takes a frame of its own, so the default drag lasts 12 frames: 1 press, 10
        // moves and 1 release. The last move lands exactly on the end point. With release false
        // the button stays down and the caller can go on from there.
        Press(from);
        for (int i = 1; i <= steps; i++)
        {
            // The cast keeps the fraction; integer division would give 0 until the last step.
            World.Input.SetPointer(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        if (release) Release();
    }

    /// <summary>Clicks an object the way the scripted host does: locate it, then tap there.</summary>
    public void Click(GameObject go)
    {
        // An object without a screen point throws here, so a test cannot go on with a tap that hit
        // nothing.
        var p = World.Service<IScreenLocator>().ScreenPointOf(go) ?? throw new InvalidOperationException($"{go.name} has no screen point");
        Tap(p);
    }
}
