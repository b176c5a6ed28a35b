/*
 * Pins how a display's pixel size becomes the logical screen size, first through ScreenInfo alone,
 * then through scene loads and the host's frame. Fit takes a display size, while HoldWidth and
 * HoldPhoneWidth limit what later Fit calls may do to the width. The order of those calls is what
 * the tests are about, since a hold acts on the width reached so far and NewScene releases just
 * the phone hold.
 */
using System.Numerics;
using Caprivolt.Engine.Hosting;
using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.Tests.Hosting;

public class ScreenShapeTests
{
    /// <summary>
    /// Between 3:4 and 16:9 the height is 1920 and the width follows: 900x1440 has ratio 1.6, so
    /// 1920 / 1.6 = 1200. Past 16:9 the width is 1080 and the height follows: 1.9 * 1080 = 2052.
    /// Ratios outside the range take its nearest end, and a 0x0 display gets 1080x1920.
    /// </summary>
    [Theory]
    [InlineData(768, 1024, 1440, 1920)] // 3:4 tablet
    [InlineData(900, 1440, 1200, 1920)] // r 1.6, between tablet and phone
    [InlineData(540, 960, 1080, 1920)] // 16:9 phone
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(540, 1026, 1080, 2052)] // r 1.9: the height follows
    [InlineData(1080, 2160, 1080, 2160)] // 2:1
    [InlineData(540, 1170, 1080, 2340)] // 19.5:9, the tallest
    [InlineData(400, 1200, 1080, 2340)] // taller: letterboxed
    [InlineData(1200, 800, 1440, 1920)] // landscape: the widest, letterboxed
    [InlineData(1024, 1024, 1440, 1920)]
    [InlineData(0, 0, 1080, 1920)]
    public void A_display_gets_the_logical_screen_of_its_shape_within_the_range_the_layouts_take(int pw, int ph, int width, int height)
        => Assert.Equal((width, height), ScreenInfo.ShapeFor(pw, ph));

    [Fact]
    public void A_held_width_stays_when_the_display_turns_narrow_again_and_a_wider_one_still_widens()
    {
        var s = new ScreenInfo();
        s.Fit(900, 1440);
        s.HoldWidth();
        s.Fit(540, 960);
        Assert.Equal((1200, 1920), (s.width, s.height));
        // Unheld, this display would give 1080x2340; with the width held at 1200 the height stays
        // 1920 too.
        s.Fit(540, 1170);
        Assert.Equal((1200, 1920), (s.width, s.height));
        s.Fit(768, 1024);
        Assert.Equal((1440, 1920), (s.width, s.height));
    }

    [Fact]
    public void A_screen_held_to_a_phone_s_width_letterboxes_a_wider_display_and_still_grows_tall_until_the_next_scene()
    {
        var s = new ScreenInfo();
        s.Fit(540, 960);
        s.HoldPhoneWidth();
        s.Fit(768, 1024);
        Assert.Equal((1080, 1920), (s.width, s.height));
        s.Fit(540, 1170);
        Assert.Equal((1080, 2340), (s.width, s.height));
        s.Fit(768, 1024);
        // No Fit follows the release, so NewScene itself must reapply the last display size,
        // 768x1024.
        s.NewScene();
        Assert.Equal((1440, 1920), (s.width, s.height));
    }

    [Fact]
    public void A_new_scene_keeps_a_held_width_and_a_screen_set_by_hand()
    {
        var held = new ScreenInfo();
        held.Fit(768, 1024);
        held.HoldWidth();
        // Both holds are set, and the width hold outlasts NewScene: the last display is a phone's,
        // yet the width stays 1440.
        held.HoldPhoneWidth();
        held.Fit(540, 960);
        held.NewScene();
        Assert.Equal((1440, 1920), (held.width, held.height));
        // Fit is not called on this screen, so NewScene has no display shape to apply and must
        // leave the size alone.
        var byHand = new ScreenInfo { width = 1536, height = 2048 };
        byHand.HoldPhoneWidth();
        byHand.NewScene();
        Assert.Equal((1536, 2048), (byHand.width, byHand.height));
    }

    [Fact]
    public void A_scene_loaded_in_place_of_the_others_lets_the_phone_width_go_and_one_loaded_beside_them_does_not()
    {
        using var w = new World { RethrowErrors = true };
        // The scene builds nothing, as the test needs just the load itself.
        w.Scenes.Register("A", _ => { });
        w.Screen.Fit(540, 960);
        w.Screen.HoldPhoneWidth();
        w.Screen.Fit(768, 1024);
        w.Scenes.LoadScene("A", Caprivolt.Engine.Scenes.LoadSceneMode.Additive);
        Assert.Equal(1080, w.Screen.width);
        w.Scenes.LoadScene("A");
        Assert.Equal(1440, w.Screen.width);
    }

    private sealed class ResizingBackend : IHostBackend
    {
        /// <summary>
        /// Null until a test sets it, which leaves the screen at its 1080x1920 default.
        /// </summary>
        public (int Width, int Height)? Pixels;
        public bool Init(HostOptions options) => true;

        public void BeginFrame(InputState input) { }

        public float FrameDelta => HostOptions.FixedStep;

        public void EndFrame(World world) { }

        public bool ShouldClose => false;

        public (int Width, int Height)? ScreenPixels => Pixels;

        public void Shutdown() { }

        public void SaveScreenshot(string path) { }
    }

    [Fact]
    public void The_host_reshapes_the_screen_from_the_window_before_the_frame_and_root_canvases_follow()
    {
        using var w = new World { RethrowErrors = true };
        // CreateUI is given no world, so the test's world has to be current before the canvas is
        // made.
        w.MakeCurrent();
        UISystem.Install(w);
        var canvas = GameObject.CreateUI("Root");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var backend = new ResizingBackend();
        var host = new GameHost(w, backend, new HostOptions());
        host.StepFrame();
        Assert.Equal((1080, 1920), (w.Screen.width, w.Screen.height));

        backend.Pixels = (768, 1024);
        host.StepFrame();
        Assert.Equal((1440, 1920), (w.Screen.width, w.Screen.height));
        // The canvas scales a 1080-wide reference by width: a tablet's screen is 1080 × 1440 canvas units.
        var rect = SceneTree.ScreenRect(w, canvas)!.Value;
        Assert.Equal((1440f, 1920f), (rect.width, rect.height));
        Assert.Equal(new Vector2(1080, 1440), ((RectTransform)canvas.transform).rect.Size);

        backend.Pixels = (540, 1170);
        host.StepFrame();
        Assert.Equal((1080, 2340), (w.Screen.width, w.Screen.height));
        // The canvas must follow a second change as well, this time in height: 1170 / 540 * 1080 =
        // 2340.
        Assert.Equal(2340f, SceneTree.ScreenRect(w, canvas)!.Value.height);
    }
}
