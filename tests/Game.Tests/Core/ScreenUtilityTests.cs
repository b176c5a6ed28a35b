/*
 * Checks small screen and animation components one at a time in a bare World, with no game
 * running. A test sets the screen size, adds the component, advances time with World.Step in
 * sixtieths of a second and compares the state with numbers worked out by hand. The Area and
 * Background helpers fix the order this needs: screen size first, then the component, then the
 * steps. GameParams.TABLET_LAYOUT and Device.platform are static, so they are not part of the
 * World a test creates.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Core;

public class ScreenUtilityTests
{
    /// <summary>
    /// Does not step the world, so the caller decides whether the manager has measured yet. A given
    /// safe area replaces the source before the first frame; without one the manager keeps its own.
    /// </summary>
    private static ScreenAreaManager Area(World w, int width, int height, Rect? safe = null)
    {
        w.Screen.width = width;
        w.Screen.height = height;
        var m = new GameObject("Area").AddComponent<ScreenAreaManager>();
        if (safe is { } s) m.safeAreaSource = () => s;
        return m;
    }

    [Fact]
    public void Before_its_first_frame_the_safe_area_is_empty_so_a_notch_is_assumed_with_no_margins()
    {
        using var w = new World { RethrowErrors = true };
        var m = Area(w, 1080, 1920);
        // No step has run, so this reads the state before measuring: a notch is reported, yet both
        // margins are still 0.
        Assert.True(m.HasNotch());
        Assert.Equal(0f, m.GetTopMargin());
        Assert.Equal(0f, m.GetBottomMargin());
    }

    [Fact]
    public void A_desktop_window_has_no_notch_once_measured()
    {
        using var w = new World { RethrowErrors = true };
        var m = Area(w, 1080, 1920);
        w.Step(1 / 60f);
        w.Step(1 / 60f);
        Assert.False(m.HasNotch());
        Assert.Equal(0f, m.GetTopMargin());
        Assert.Equal(0f, m.GetBottomMargin());
    }

    /// <summary>
    /// The inset is scaled by 1080 / width: 80 pixels on a 1440 screen give 80 × 1080 / 1440 = 60.
    /// The iPhone row keeps half of its bottom inset, 60 becoming 30.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 60, DevicePlatform.Android, 60f)]
    [InlineData(1080, 2340, 60, DevicePlatform.IPhone, 30f)]
    [InlineData(1440, 3120, 80, DevicePlatform.Android, 60f)]
    public void The_bottom_inset_becomes_a_margin_on_the_1080_wide_canvas(int width, int height, int inset, DevicePlatform platform, float margin)
    {
        using var w = new World { RethrowErrors = true };
        Device.platform = platform;
        // The rectangle starts at the bottom inset and is 100 pixels short at the top. For 2340
        // and 60 its height is 2180.
        var m = Area(w, width, height, new Rect(0, inset, width, height - inset - 100));
        w.Step(1 / 60f);
        w.Step(1 / 60f);
        Assert.True(m.HasNotch());
        Assert.Equal(margin, m.GetBottomMargin(), 3);
        // The top margin has its own iPhone factor: 100 pixels become 70 there, against 100 on the
        // Android row of equal width and 75 on the 1440 one.
        float top = 100 * 1080f / width * (platform == DevicePlatform.IPhone ? 0.7f : 1f);
        Assert.Equal(top, m.GetTopMargin(), 3);
    }

    private static GameObject Background(World w, int width, int height)
    {
        w.Screen.width = width;
        w.Screen.height = height;
        var bg = new GameObject("Background");
        for (int i = 0; i < 4; i++)
        {
            var c = new GameObject("art " + i, bg.transform);
            // Starts with the normal pair on and the tall pair off, so a tall screen passes only
            // if the scaler switches all four children.
            c.SetActive(i < 2);
        }
        bg.AddComponent<BackgroundScaler>();
        w.Step(1 / 60f);
        return bg;
    }

    /// <summary>
    /// The width-to-height ratios are 0.75, 0.5625, 0.5 and 1.78, so a landscape window counts as a
    /// tablet. The rows expecting no tablet layout need the static flag to be false beforehand, as
    /// a scaler does not clear it.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, true, 0.75f, false)]
    [InlineData(1080, 1920, false, 1f, false)]
    [InlineData(1080, 2160, false, 1f, true)]
    [InlineData(1920, 1080, true, 0.75f, false)]
    public void The_background_picks_the_tablet_layout_or_the_tall_artwork_from_the_screen_ratio(int width, int height, bool tablet, float scale, bool tall)
    {
        using var w = new World { RethrowErrors = true };
        var bg = Background(w, width, height);
        Assert.Equal(tablet, GameParams.TABLET_LAYOUT);
        Assert.Equal(new Vector3(scale, scale, 1f), bg.transform.localScale);
        Assert.Equal(new[] { !tall, !tall, tall, tall }, bg.transform.Select(t => t.gameObject.activeSelf));
    }

    [Fact]
    public void The_tablet_layout_never_goes_back_once_set()
    {
        using var w = new World { RethrowErrors = true };
        Background(w, 1536, 2048);
        // The second background has a phone's shape, which on its own would leave the flag false.
        Background(w, 1080, 1920);
        Assert.True(GameParams.TABLET_LAYOUT);
    }

    [Fact]
    public void Rotate_turns_about_the_vertical_axis_from_its_starting_rotation()
    {
        using var w = new World { RethrowErrors = true };
        var go = new GameObject("r");
        go.transform.localEulerAngles = new Vector3(10, 0, 0);
        go.AddComponent<Rotate>();
        for (int i = 0; i < 30; i++) w.Step(1 / 60f);
        Assert.Equal(10f, go.transform.localEulerAngles.X, 3);
        // Thirty steps are half a second, so 50 degrees means a speed of 100 degrees a second. The
        // 10 degrees about X must survive the turning.
        Assert.Equal(50f, go.transform.localEulerAngles.Y, 2);
    }

    [Fact]
    public void UIAnimator_moves_linearly_and_the_earliest_move_writes_last()
    {
        using var w = new World { RethrowErrors = true };
        var go = GameObject.CreateUI("a");
        var anim = go.AddComponent<UIAnimator>();
        w.Step(1 / 60f);
        // Moves from (0, 0) to (100, 200) in one second; after 30 of 60 steps it is halfway, at
        // (50, 100).
        anim.beginTween(UIAnimator.TYPE_ANCHORED_POSITION, 0, 0, 0, 100, 200, 0, 1f);
        for (int i = 0; i < 30; i++) w.Step(1 / 60f);
        var rt = (RectTransform)go.transform;
        Assert.Equal(50f, rt.anchoredPosition.X, 2);
        Assert.Equal(100f, rt.anchoredPosition.Y, 2);

        // A second move on the same property, holding -500 for two seconds. While both run the
        // first one's value wins: at its 31st step X is 100 × 31 / 60, about 51.7.
        anim.beginTween(UIAnimator.TYPE_ANCHORED_POSITION, -500, -500, 0, -500, -500, 0, 2f);
        w.Step(1 / 60f);
        Assert.Equal(100f * 31 / 60, rt.anchoredPosition.X, 2);

        // The first move has now had 71 steps and ended after 60. The second has had 41 of its
        // 120, so one move is left and its -500 shows.
        for (int i = 0; i < 40; i++) w.Step(1 / 60f);
        Assert.Equal(1, anim.movingCount);
        Assert.Equal(-500f, rt.anchoredPosition.X, 2);
    }
}

public class TextureSequenceTests
{
    [Fact]
    public void A_two_by_two_sheet_shows_its_frames_from_the_top_left_a_quarter_second_each()
    {
        using var w = new World { RethrowErrors = true };
        var go = new GameObject("fx");
        var seq = go.AddComponent<TextureSequence>();
        seq.material = new Sprite("effects/sheet", new Vector2(200, 200));
        var offsets = new List<Vector2>();
        for (int i = 0; i < 70; i++)
        {
            w.Step(1 / 60f);
            // Keeps a value only when it changes, so the list holds the order of the frames and
            // not their length.
            if (offsets.Count == 0 || offsets[^1] != seq.textureOffset) offsets.Add(seq.textureOffset);
            // The first step shows frame 0 at time zero, so 15 more steps, a quarter second, bring
            // frame 1 at i = 15.
            if (i == 14) Assert.Equal(0, seq.frameIndex);
            if (i == 15) Assert.Equal(1, seq.frameIndex);
        }
        Assert.Equal(new[] { new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(0.5f, 0) }, offsets);
        Assert.Equal(new Vector2(0.5f, 0.5f), seq.textureScale);
        var r = go.GetComponent<Caprivolt.Engine.World2D.SpriteRenderer>()!;
        Assert.Equal(9, r.sortingOrder);
        // Texture offsets count upward from the bottom, sprite regions downward from the top: the
        // last offset (0.5, 0) is the lower right quarter, at (100, 100) in the 200 × 200 sheet.
        Assert.Equal(new Rect(100, 100, 100, 100), r.sprite!.region);
        Assert.Equal(3, seq.frameIndex); // no loop: the last frame stays
    }

    [Fact]
    public void A_looping_sequence_holds_the_first_frame_of_each_run_for_the_delay()
    {
        using var w = new World { RethrowErrors = true };
        var seq = new GameObject("fx").AddComponent<TextureSequence>();
        seq.loop = true;
        seq.delay = 0.5f;
        var firstFrameStarts = new List<int>();
        int last = -1;
        for (int frame = 1; frame <= 200; frame++)
        {
            w.Step(1 / 60f);
            if (seq.frameIndex == 0 && last != 0) firstFrameStarts.Add(frame);
            last = seq.frameIndex;
        }
        // A run: the first frame held 0.5 s in place of its 0.25 s, then three frames of 0.25 s.
        Assert.Equal(new[] { 1, 76, 151 }, firstFrameStarts);
    }
}
