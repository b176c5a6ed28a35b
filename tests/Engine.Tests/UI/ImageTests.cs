/*
 * Checks how an image turns its fill settings into triangles, how it takes its size from a sprite,
 * and how sprite alpha filters taps. The fill tests call BuildFillMesh directly and read the
 * positions as consecutive triples of corners. The alpha test goes through the whole tap path
 * instead and judges it by the names the button writes to a log. Each test builds its own UiScene
 * and disposes it on leaving, so no state passes between them.
 */
using System.Numerics;
using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// Sums half the absolute cross product of two edges of each triangle, so winding does not
    /// matter, but overlapping triangles would count twice. An empty list gives 0, which the
    /// zero-fill case relies on.
    /// </summary>
    private static float Area(List<Vector2> tris)
    {
        float a = 0;
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            var (p, q, r) = (tris[i], tris[i + 1], tris[i + 2]);
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2;
        }
        return a;
    }

    // Radial fills sweep an angle; at quarter turns that is also the same share of the area.
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.7f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.45f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 2, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 3, 0.75f)]
    [InlineData(Image.FillMethod.Radial180, 0, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 0, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 2, 1f)]
    [InlineData(Image.FillMethod.Horizontal, 0, 0f)]
    public void Filled_part_covers_the_fill_amount_of_a_square(Image.FillMethod method, int origin, float amount)
    {
        using var s = new UiScene();
        var img = s.Rect("bar", s.Root, Vector2.Zero, new Vector2(100, 100)).GetComponent<Image>()!;
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        // The origin is a plain int whose meaning depends on the fill method, which is why the
        // clockwise test has to cast its enum value.
        img.fillOrigin = origin;
        img.fillAmount = amount;
        var pos = new List<Vector2>();
        var uv = new List<Vector2>();
        img.BuildFillMesh(pos, uv);
        Assert.Equal(pos.Count, uv.Count);
        // The square has an area of 10000, so a fill of 0.3 must cover 3000. For Radial90 at 0.5
        // the sweep stops at 45 degrees, on the diagonal, which again halves the square.
        Assert.Equal(amount * 100 * 100, Area(pos), 1);
        Assert.All(uv, u => Assert.InRange(u.X, 0, 1));
    }

    [Fact]
    public void Radial_fill_starts_at_its_origin_and_runs_clockwise()
    {
        using var s = new UiScene();
        var img = s.Rect("timer", s.Root, Vector2.Zero, new Vector2(100, 100)).GetComponent<Image>()!;
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = (int)Image.Origin360.Top;
        img.fillAmount = 0.25f; // twelve to three o'clock: the top-right quarter
        var pos = new List<Vector2>();
        img.BuildFillMesh(pos, new List<Vector2>());
        // Positions are relative to the centre of the square, so the top-right quarter has no
        // negative coordinates. An anticlockwise sweep would give negative X; the 0.01 only
        // absorbs rounding.
        Assert.All(pos, p => Assert.True(p.X >= -0.01f && p.Y >= -0.01f, p.ToString()));
    }

    [Fact]
    public void Native_size_and_preserved_aspect_follow_the_sprite()
    {
        using var s = new UiScene();
        var img = s.Rect("icon", s.Root, Vector2.Zero, new Vector2(300, 300)).GetComponent<Image>()!;
        img.sprite = new Sprite("pieces/star", new Vector2(256, 128));
        img.preserveAspect = true;
        // The sprite is 2:1, so the width of 300 is the limit and the height becomes 300 * 128 /
        // 256 = 150, centred from -75 to 75.
        Assert.Equal(new Rect(-150, -75, 300, 150), img.GetDrawingRect());
        img.SetNativeSize();
        Assert.Equal(new Vector2(256, 128), img.rectTransform.rect.size);
        Assert.Equal(256, LayoutUtility.GetPreferredWidth(img.rectTransform));
    }

    [Fact]
    public void Alpha_threshold_asks_the_sampler_for_the_sprite_alpha_under_the_point()
    {
        using var s = new UiScene();
        var log = new List<string>();
        var b = s.Button("round", s.Root, Vector2.Zero, new Vector2(200, 200), log);
        b.image!.sprite = new Sprite("ui/round", new Vector2(200, 200));
        b.image.alphaHitTestMinimumThreshold = 0.5f;
        Vector2? asked = null;
        // Only the left half counts as opaque, and each query overwrites the last, so the value
        // checked below comes from the second tap.
        s.Ui.AlphaSampler = (_, uv) => { asked = uv; return uv.X < 0.5f ? 1f : 0f; };
        s.Tap(s.Centre(-50, 0));
        s.Tap(s.Centre(50, 0));
        Assert.Equal(new[] { "round" }, log);
        // A tap 50 right of the centre of a 200 wide button gives (50 + 100) / 200 = 0.75.
        Assert.Equal(new Vector2(0.75f, 0.5f), asked);

        s.Ui.AlphaSampler = null; // the backend's sprite alpha source answers instead
        // The opposite half is opaque here, so the same two taps must add exactly one more click.
        s.World.SetService<Caprivolt.Engine.World2D.ISpriteAlphaSource>(new RightHalfOpaque());
        s.Tap(s.Centre(-50, 0));
        s.Tap(s.Centre(50, 0));
        Assert.Equal(new[] { "round", "round" }, log);
    }

    private sealed class RightHalfOpaque : Caprivolt.Engine.World2D.ISpriteAlphaSource
    {
        public float AlphaAt(Sprite sprite, Vector2 uv) => uv.X > 0.5f ? 1f : 0f;
    }
}
