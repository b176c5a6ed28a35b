/*
 * Checks the orthographic camera's size, its mapping between world and screen points, and which
 * camera counts as the main one. Tests create a World, set its screen size through MakeCamera and
 * compare results with values worked out by hand. Screen points start at the bottom-left corner,
 * and orthographicSize is half the view's height in units.
 */
using System.Numerics;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Engine.Tests.World2D;

public class CameraTests
{
    private static Camera MakeCamera(World w, int width, int height)
    {
        w.Screen.width = width;
        w.Screen.height = height;
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Board_camera_fits_9_5_units_across_a_phone_and_more_on_a_wide_screen()
    {
        using var w = new World();
        var cam = MakeCamera(w, 1080, 1920);
        cam.SetOrthographicSizeForWidth(9.5f);
        // Half the width times the screen's aspect: 9.5 / 2 × 1920 / 1080 = 8.444.
        Assert.Equal(8.444f, cam.orthographicSize, 3);
        Assert.Equal(9.5f, cam.viewSize.X, 4);
        // The view's edges land on the screen's edges.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(-4.75f, 0, 0)).X, 2);
        Assert.Equal(1080f, cam.WorldToScreenPoint(new Vector3(4.75f, 0, 0)).X, 2);

        // A wider screen keeping the same view height shows more width.
        w.Screen.width = 1440;
        // The half height stays 8.444, so the width is now 16.889 × 1440 / 1920, about 12.67
        // units.
        Assert.True(cam.viewSize.X > 9.5f);
    }

    [Theory]
    [InlineData(0f, 0f, 540f, 960f)]
    [InlineData(-4.75f, -8.4444447f, 0f, 0f)]
    [InlineData(1f, 2f, 653.684f, 1187.368f)]
    public void World_and_screen_points_map_both_ways(float wx, float wy, float sx, float sy)
    {
        using var w = new World();
        var cam = MakeCamera(w, 1080, 1920);
        cam.SetOrthographicSizeForWidth(9.5f);
        // One unit is 1080 / 9.5 = 113.684 px, so (1, 2) lands at 540 + 113.684 and 960 + 227.368.
        var s = cam.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
        var back = cam.ScreenToWorldPoint(s);
        Assert.Equal(wx, back.X, 4);
        Assert.Equal(wy, back.Y, 4);
    }

    [Fact]
    public void A_moved_camera_offsets_the_mapping_and_depth_is_in_front_of_it()
    {
        using var w = new World();
        var cam = MakeCamera(w, 1000, 2000);
        cam.orthographicSize = 10; // 100 px per unit
        cam.transform.position = new Vector3(3, -1, -10);
        // The point is one unit right of and above the camera, so it lies 100 px from the centre
        // (500, 1000) both ways; its depth is 2 - (-10) = 12. The view is 10×20 units around (3,
        // -1), hence a rect starting at (-2, -11).
        var s = cam.WorldToScreenPoint(new Vector3(4, 0, 2));
        Assert.Equal(new Vector3(600, 1100, 12), s);
        Assert.Equal(new Vector3(4, 0, 2), cam.ScreenToWorldPoint(s));
        Assert.Equal(new Rect(-2, -11, 10, 20), cam.worldRect);
    }

    [Fact]
    public void Main_is_the_tagged_enabled_camera()
    {
        using var w = new World();
        Assert.Null(Camera.main);
        // An untagged camera serves as main while no enabled camera has the tag. The tagged one
        // takes over when it appears and gives the place back when disabled.
        var other = new GameObject("other").AddComponent<Camera>();
        Assert.Same(other, Camera.main);
        var main = MakeCamera(w, 1080, 1920);
        Assert.Same(main, Camera.main);
        main.enabled = false;
        Assert.Same(other, Camera.main);
    }
}
