using System.Numerics;
using BenchmarkDotNet.Attributes;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Bench.UI;

/// <summary>
/// One frame of UI work for a menu-sized scene: a masked vertical list of 200 items (an image, a
/// button with a label, a rich-text caption each) in a layout group with a fitter, plus a top bar.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private World world = null!;
    private UISystem ui = null!;
    private ScrollRect scroll = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        ui = UISystem.Install(world);
        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<GraphicRaycaster>();
        var root = canvasGo.transform;

        var bar = Rect("Top Bar", root, new Vector2(0, 860), new Vector2(1080, 200));
        for (int i = 0; i < 4; i++) Rect("icon" + i, bar, new Vector2(-400 + 260 * i, 0), new Vector2(120, 120)).gameObject.AddComponent<Image>();

        var view = Rect("List", root, new Vector2(0, -100), new Vector2(1000, 1500));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var content = Rect("Content", view, Vector2.Zero, new Vector2(1000, 100));
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 100);
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 10;
        group.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;

        for (int i = 0; i < 200; i++)
        {
            var item = Rect("item" + i, content, Vector2.Zero, new Vector2(1000, 160));
            item.gameObject.AddComponent<Image>();
            item.gameObject.AddComponent<LayoutElement>().preferredHeight = 160;
            var b = Rect("button", item, new Vector2(350, 0), new Vector2(220, 100));
            b.gameObject.AddComponent<Image>();
            b.gameObject.AddComponent<Button>();
            var label = Rect("label", b, Vector2.Zero, new Vector2(220, 100)).gameObject.AddComponent<Text>();
            label.text = "Play";
            var caption = Rect("caption", item, new Vector2(-150, 0), new Vector2(600, 120)).gameObject.AddComponent<Text>();
            caption.text = $"<b>Level {i + 1}</b> <color=#ffcc00>★★★</color>";
        }
        world.Input.SetPointer(new Vector2(540, 900));
        for (int i = 0; i < 3; i++) world.Step(1 / 60f);
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).transform;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>A whole frame: hit test and events, widget updates, layout; the content scrolls a little.</summary>
    [Benchmark]
    public void Frame()
    {
        var c = scroll.content!;
        c.anchoredPosition = new Vector2(0, (c.anchoredPosition.Y + 7) % 20000);
        world.Step(1 / 60f);
    }

    /// <summary>Layout alone: the list's group and fitter over 200 items.</summary>
    [Benchmark]
    public void Layout() => ui.ForceLayout();

    /// <summary>What the backend asks for once per drawn frame.</summary>
    [Benchmark]
    public int BuildDrawList() => ui.BuildDrawList().itemCount;

    /// <summary>Drawing's text work: the runs of every caption (cached while nothing changes).</summary>
    [Benchmark]
    public int TextRuns()
    {
        int n = 0;
        foreach (var b in ui.BuildDrawList().batches)
            foreach (var it in b.items)
                if (it.visible && it.graphic is Text t) n += t.GetRuns().Count;
        return n;
    }
}
