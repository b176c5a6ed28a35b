/*
 * Checks how a canvas maps its own units to screen pixels, and what the draw list holds for the
 * renderer. Each test builds a UiScene and adds elements to it; where sizes or widget states
 * matter it calls Step before reading rects, positions or the batches from BuildDrawList. The last
 * test measures rather than inspects: it repeats the step-and-build loop and requires that it
 * allocates nothing.
 */
using System.Numerics;
using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The rows fit a 1080 x 1920 reference. A 540 px wide screen matched by width gives 540 / 1080
    /// = 0.5; a 1440 px high one matched by height gives 1440 / 1920 = 0.75, so the canvas becomes
    /// 1080 / 0.75 = 1440 units wide.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f, 1080, 1920)]
    [InlineData(540, 960, 0f, 0.5f, 1080, 1920)]
    [InlineData(1080, 1440, 0f, 1f, 1080, 1440)]   // 4:3 matched by width: a shorter canvas
    [InlineData(1080, 1440, 1f, 0.75f, 1440, 1920)] // matched by height: a wider canvas
    public void Scaler_sizes_the_root_rect_to_screen_over_scale(int sw, int sh, float match, float scale, float cw, float ch)
    {
        using var s = new UiScene(sw, sh);
        s.Canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        s.Step();
        Assert.Equal(scale, s.Canvas.scaleFactor, 4);
        Assert.Equal(cw, s.Root.rect.width, 2);
        Assert.Equal(ch, s.Root.rect.height, 2);
        // A quarter point, unlike the centre, would expose a shifted origin or a flipped axis.
        Assert.Equal(new Vector2(sw, sh) * 0.25f, s.Canvas.CanvasToScreen(new Vector2(cw, ch) * 0.25f));
        Assert.Equal(new Vector2(cw, ch), s.Canvas.ScreenToCanvas(new Vector2(sw, sh)));
    }

    [Fact]
    public void Element_world_position_is_its_logical_screen_position_and_clicks_land_on_it()
    {
        using var s = new UiScene(540, 960);
        var log = new List<string>();
        var b = s.Button("corner", s.Root, Vector2.Zero, new Vector2(200, 200), log);
        var rt = (RectTransform)b.transform;
        rt.anchorMin = rt.anchorMax = Vector2.One; // top-right corner, 100 canvas units in
        rt.anchoredPosition = new Vector2(-100, -100);
        s.Step();
        // The scale is 0.5 here, so the canvas is 1080 x 1920 units and the centre at (980, 1820)
        // units lands on pixel (490, 910).
        Assert.Equal(new Vector3(490, 910, 0), rt.position);
        Assert.Equal(new Vector2(490, 910), s.World.Service<IScreenLocator>().ScreenPointOf(b.gameObject));
        // The 200 unit button covers 100 px, so a tap 40 px from its centre on both axes is still
        // inside.
        s.Tap(new Vector2(530, 950));
        Assert.Equal(new[] { "corner" }, log);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(540, 960), null, out var local));
        // The screen corner is 50 px from the centre, which is 100 units in the button's own
        // space.
        Assert.Equal(new Vector2(100, 100), local);
    }

    [Fact]
    public void Draw_list_orders_camera_canvases_before_overlays_and_lifts_override_canvases()
    {
        using var s = new UiScene();
        var cam = s.AddCanvas("Camera canvas", 50);
        cam.renderMode = RenderMode.ScreenSpaceCamera;
        cam.planeDistance = 5;
        s.Rect("board frame", cam.transform, Vector2.Zero, new Vector2(10, 10));
        s.Rect("hud", s.Root, Vector2.Zero, new Vector2(10, 10));
        var lifted = s.Rect("lifted", s.Root, Vector2.Zero, new Vector2(10, 10));
        var lc = lifted.gameObject.AddComponent<Canvas>();
        lc.overrideSorting = true;
        lc.sortingOrder = -5;
        s.Rect("hud 2", s.Root, Vector2.Zero, new Vector2(10, 10));

        var list = s.Ui.BuildDrawList();
        // The camera canvas comes first despite its order of 50, because the render mode is
        // compared before the sorting order. The lifted canvas then sorts as a root would: -5 goes
        // before the main canvas.
        Assert.Equal(new[] { "Camera canvas", "lifted", "Canvas" }, list.batches.Select(b => b.canvas.name));
        Assert.Equal(RenderMode.ScreenSpaceCamera, list.batches[0].renderMode);
        Assert.Equal(5, list.batches[0].planeDistance);
        Assert.Equal(new[] { "hud", "hud 2" }, list.batches[2].items.Select(i => i.graphic.name));
        // Depth runs on across batches, one number for each of the four graphics, and does not
        // restart at a new canvas.
        Assert.Equal(Enumerable.Range(0, 4), list.batches.SelectMany(b => b.items).Select(i => i.depth));
    }

    [Fact]
    public void Draw_items_carry_group_alpha_state_tint_and_the_squash_of_an_x_rotation()
    {
        using var s = new UiScene();
        var panel = s.Rect("panel", s.Root, Vector2.Zero, new Vector2(400, 400), image: false);
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var b = s.Button("button", panel, Vector2.Zero, new Vector2(200, 100));
        b.image!.color = new Color(1, 0, 0, 0.8f);
        b.transform.localEulerAngles = new Vector3(60, 0, 0);
        var label = s.Fill("label", b.transform, image: false).gameObject.AddComponent<Text>();
        label.text = "Play";
        b.interactable = false;
        s.Step();

        var items = s.Ui.BuildDrawList().batches.Single().items;
        var img = items.Single(i => i.graphic == b.image);
        var dis = ColorBlock.defaultColorBlock.disabledColor;
        // Three alphas multiply: the image's own, the disabled state's tint and the group's 0.5.
        // The red channel is 1, so it shows the tint alone.
        Assert.Equal(0.8f * dis.a * 0.5f, img.color.a, 4);
        Assert.Equal(dis.r, img.color.r, 4);
        // Turning 60 degrees about x shrinks the height by cos 60 = 0.5, from 100 to 50, and
        // leaves the width alone.
        Assert.Equal(50, img.ScreenBounds.height, 2);
        Assert.Equal(200, img.ScreenBounds.width, 2);
        var txt = items.Single(i => i.graphic == label);
        // The label gets the group's alpha but not the disabled tint, which goes to the button's
        // own image.
        Assert.Equal(0.5f, txt.tint.a, 4);
        Assert.Same(label, txt.text);

        panel.gameObject.GetComponent<CanvasGroup>()!.alpha = 0;
        Assert.All(s.Ui.BuildDrawList().batches.Single().items, i => Assert.False(i.visible));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_warm_frame_with_the_pointer_over_the_ui_allocates_nothing(int rootCanvases)
    {
        using var s = new UiScene();
        for (int i = 1; i < rootCanvases; i++) s.Fill("panel " + i, s.AddCanvas("Canvas " + i, i).transform);
        s.Button("button", s.Root, Vector2.Zero, new Vector2(200, 100));
        s.World.Input.SetPointer(s.Centre());
        // Returns the bytes this thread allocated over n frames. The counter only grows, so a
        // collection in between cannot hide an allocation.
        long Frames(int n)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < n; i++)
            {
                s.Step();
                s.Ui.BuildDrawList();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Warm-up: one-time costs such as first calls and growing buffers must be paid before the
        // measured run.
        Frames(100);
        Assert.Equal(0, Frames(300));
    }
}
