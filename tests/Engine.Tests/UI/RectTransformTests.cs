/*
 * Checks the geometry of UI rectangles: how anchors, pivot, offsets and size give a rect and a
 * position, and how rotation and scale appear on screen. The first tests use a bare World and a
 * parent of fixed size, so expected values follow from that parent's edges. The later ones use a
 * UiScene, because they need screen positions, taps or a draw list. Several of them set the z
 * scale to 0, which makes the full 3D transform impossible to invert, while the flat layout must
 * still work.
 */
using System.Numerics;
using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.Tests.UI;

public class RectTransformTests
{
    private static RectTransform Parent()
    {
        var p = (RectTransform)GameObject.CreateUI("parent").transform;
        p.sizeDelta = new Vector2(1000, 500); // rect (-500, -250) .. (500, 250)
        return p;
    }

    /// <summary>
    /// Size is the anchor span times the parent's size, plus sizeDelta. The rect starts at minus
    /// pivot times size, and the local position is the pivot's point within the anchor span plus
    /// anchoredPosition. In the sixth row the width is 1000 - 100 = 900 and the height 80, so the
    /// rect starts at (-450, -80); the anchors lie on the parent's top edge, so y is 250 - 30 =
    /// 220.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta => rect (x, y, w, h), localPosition
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 50, -50, -25, 100, 50, 0, 0)]
    [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0, -500, -250, 1000, 500, 0, 0)]
    [InlineData(0, 0, 1, 1, .5f, .5f, 5, 0, -20, -40, -490, -230, 980, 460, 5, 0)]
    [InlineData(0, 1, 0, 1, 0, 1, 10, -20, 100, 50, 0, -50, 100, 50, -490, 230)]
    [InlineData(1, 0, 1, 0, 1, 0, -10, 10, 200, 100, -200, 0, 200, 100, 490, -240)]
    [InlineData(0, 1, 1, 1, .5f, 1, 0, -30, -100, 80, -450, -80, 900, 80, 0, 220)]
    [InlineData(.5f, .5f, .5f, .5f, 0, 0, 0, 0, 100, 100, 0, 0, 100, 100, 0, 0)]
    public void Rect_and_local_position_follow_anchors_pivot_and_size(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY, float posX, float posY, float sdX, float sdY,
        float rx, float ry, float rw, float rh, float lx, float ly)
    {
        using var w = new World();
        var child = (RectTransform)GameObject.CreateUI("child", Parent()).transform;
        child.anchorMin = new(aminX, aminY);
        child.anchorMax = new(amaxX, amaxY);
        child.pivot = new(pivX, pivY);
        child.anchoredPosition = new(posX, posY);
        child.sizeDelta = new(sdX, sdY);

        Assert.Equal(new Rect(rx, ry, rw, rh), child.rect);
        Assert.Equal(new Vector3(lx, ly, 0), child.localPosition);
    }

    [Fact]
    public void Offsets_set_the_edges_inside_stretched_anchors()
    {
        using var w = new World();
        var child = (RectTransform)GameObject.CreateUI("child", Parent()).transform;
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        child.offsetMin = new(10, 20);
        // Offsets are measured from the anchors, so a positive minimum and a negative maximum both
        // move the edges inwards.
        child.offsetMax = new(-30, -40);

        Assert.Equal(new Vector2(10, 20), child.offsetMin);
        Assert.Equal(new Vector2(-30, -40), child.offsetMax);
        // 1000 - 10 - 30 = 960 and 500 - 20 - 40 = 440. The insets are unequal, so the centre
        // moves by (10 - 30) / 2 = -10 across and (20 - 40) / 2 = -10 vertically.
        Assert.Equal(new Vector2(960, 440), child.rect.size);
        Assert.Equal(new Vector3(-10, -10, 0), child.localPosition);
    }

    [Fact]
    public void Setting_local_position_moves_the_anchored_position()
    {
        using var w = new World();
        var child = (RectTransform)GameObject.CreateUI("child", Parent()).transform;
        child.anchorMin = child.anchorMax = new(0, 1);
        child.localPosition = new Vector3(-400, 200, 3);
        // The anchor is the parent's top-left corner at (-500, 250), so the offset is -400 + 500 =
        // 100 and 200 - 250 = -50. The anchored position has no z, so the 3 must be kept apart
        // from it.
        Assert.Equal(new Vector2(100, -50), child.anchoredPosition);
        Assert.Equal(new Vector3(-400, 200, 3), child.localPosition);
    }

    [Fact]
    public void Inset_from_parent_edge_anchors_and_sizes_on_that_axis()
    {
        using var w = new World();
        var child = (RectTransform)GameObject.CreateUI("child", Parent()).transform;
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 20, 100);
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 30, 200);
        // Each call works on one axis and must leave the other alone. With a centred pivot, half
        // the size is added to the inset: -500 + 30 + 100 = -370 and 250 - 20 - 50 = 180.
        Assert.Equal(new Vector3(-500 + 30 + 100, 250 - 20 - 50, 0), child.localPosition);
        Assert.Equal(new Vector2(200, 100), child.rect.size);
    }

    [Theory]
    [InlineData(0, 0, 0, 1, 1, 1, 200, 100)]     // plain
    [InlineData(60, 0, 0, 1, 1, 1, 200, 50)]     // about x: a vertical squash by cos 60°
    [InlineData(90, 0, 0, 1, 1, 1, 200, 0)]      // edge-on
    [InlineData(0, 60, 0, 1, 1, 1, 100, 100)]    // about y: a horizontal squash
    [InlineData(0, 0, 90, 1, 1, 1, 100, 200)]    // about z
    [InlineData(0, 0, 0, 2, 2, 0, 400, 200)]     // z scale 0 flattens nothing on screen
    public void World_corners_on_screen_project_rotations_and_scales(float ex, float ey, float ez, float sx, float sy, float sz, float w, float h)
    {
        using var scene = new UiScene();
        var rt = scene.Rect("card", scene.Root, Vector2.Zero, new Vector2(200, 100));
        rt.localEulerAngles = new Vector3(ex, ey, ez);
        rt.localScale = new Vector3(sx, sy, sz);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Compares the extent of the corners, not each corner, because rotation changes which
        // corner is the leftmost or lowest.
        float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X), minY = corners.Min(c => c.Y), maxY = corners.Max(c => c.Y);
        Assert.Equal(w, maxX - minX, 2);
        Assert.Equal(h, maxY - minY, 2);
        // The card turns and scales about its centre, so the middle must stay at the root's
        // centre, (540, 960), in every case.
        Assert.Equal(540, (minX + maxX) / 2, 2);
        Assert.Equal(960, (minY + maxY) / 2, 2);
    }

    [Fact]
    public void Element_with_z_scale_zero_is_drawn_and_takes_clicks()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        var b = scene.Button("card", scene.Root, Vector2.Zero, new Vector2(200, 100), log);
        b.transform.localScale = new Vector3(2, 2, 0);
        // Scaled by 2, the button reaches 200 from its centre. A tap at 180 therefore hits only if
        // the scale is applied, since the unscaled half width is 100.
        scene.Tap(scene.Centre(180, 0));
        Assert.Equal(new[] { "card" }, log);
        var item = Assert.Single(scene.Ui.BuildDrawList().batches.SelectMany(x => x.items));
        Assert.True(item.visible);
        Assert.Equal(400, item.ScreenBounds.width, 2);
    }

    [Fact]
    public void World_position_under_a_z_scale_zero_parent_stays_finite()
    {
        using var scene = new UiScene();
        var card = scene.Rect("card", scene.Root, Vector2.Zero, new Vector2(200, 100));
        card.localScale = new Vector3(2, 2, 0);
        var icon = scene.Rect("icon", card, Vector2.Zero, new Vector2(10, 10));
        icon.position = new Vector3(600, 1000, 0);
        // The target is (60, 40) away from the card's centre at (540, 960), and the card's scale
        // of 2 halves that.
        Assert.Equal(new Vector2(30, 20), icon.anchoredPosition);
        Assert.Equal(600, icon.position.X, 3);
        Assert.Equal(1000, icon.position.Y, 3);

        var other = scene.Rect("other", scene.Root, new Vector2(-100, 0), new Vector2(10, 10));
        other.SetParent(card, worldPositionStays: true);
        // Keeping the world position under a parent scaled by 2 turns the old offset of -100 into
        // -50.
        Assert.Equal(new Vector2(-50, 0), other.anchoredPosition);
    }
}
