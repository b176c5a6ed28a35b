/*
 * Holds what an image shows and turns it into geometry, layout sizes and pointer hits.
 * activeSprite picks the sprite, and pixelsPerUnit converts its pixels to canvas units for native
 * size, borders and preferred sizes. GetDrawingRect gives the area the sprite covers; both
 * BuildFillMesh and the alpha hit test use it, so what is drawn and what can be touched stay
 * aligned. BuildFillMesh emits plain quads itself and hands radial fills to RadialFan, which works
 * in a unit square and maps the result through Emit. Results are computed on each call from the
 * current properties, so there is nothing to refresh after a change.
 */
using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>
/// Draws a sprite (or a plain rectangle of <see cref="Graphic.color"/> without one) in its rect: simple,
/// nine-sliced, or filled by <see cref="fillAmount"/> horizontally, vertically or radially.
/// </summary>
public class Image : Graphic, ICanvasRaycastFilter, ILayoutElement
{
    public enum Type { Simple, Sliced, Tiled, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    public enum OriginHorizontal { Left, Right }

    public enum OriginVertical { Bottom, Top }

    /// <summary>
    /// RadialFan reads the origin as a number, so the order here must match its corner table; the
    /// 180 and 360 origins depend on their order in the same way.
    /// </summary>
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }

    public enum Origin180 { Bottom, Left, Top, Right }

    public enum Origin360 { Bottom, Right, Top, Left }

    private float fillAmountV = 1f;

    public Sprite? sprite { get; set; }

    /// <summary>Shown instead of <see cref="sprite"/> while set (a button's state sprites).</summary>
    public Sprite? overrideSprite { get; set; }

    /// <summary>
    /// Sizes, borders and hit tests read this, so setting an override changes them along with the
    /// picture.
    /// </summary>
    public Sprite? activeSprite => overrideSprite ?? sprite;

    public Type type { get; set; } = Type.Simple;

    /// <summary>Draws the sprite at its aspect ratio inside the rect (simple and filled images).</summary>
    public bool preserveAspect { get; set; }

    public bool fillCenter { get; set; } = true;

    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Where filling starts; the meaning follows <see cref="fillMethod"/> (see the Origin enums).</summary>
    public int fillOrigin { get; set; }

    /// <summary>
    /// NaN becomes 0 first because Math.Clamp would pass it through, and the comparisons in
    /// BuildFillMesh rely on a real number in 0..1.
    /// </summary>
    public float fillAmount { get => fillAmountV; set => fillAmountV = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }

    public bool fillClockwise { get; set; } = true;

    /// <summary>Pointer hits need the sprite's alpha at the point to reach this (0 = the whole rect hits).</summary>
    public float alphaHitTestMinimumThreshold { get; set; }

    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            // A missing sprite or canvas counts as 100, and a multiplier that is not positive
            // counts as 1, so such a multiplier cannot bring a zero into the divisions by this
            // value. A 200 ppu sprite on a 100 ppu canvas gives 2, so 64 pixels span 32 units.
            float spritePpu = activeSprite?.pixelsPerUnit ?? 100f;
            float refPpu = canvas?.referencePixelsPerUnit ?? 100f;
            return spritePpu / refPpu * (pixelsPerUnitMultiplier > 0 ? pixelsPerUnitMultiplier : 1f);
        }
    }

    public bool hasBorder => activeSprite is { } s && s.border != Vector4.Zero;

    public override void SetNativeSize()
    {
        var s = activeSprite;
        if (s is null) return;
        var rt = rectTransform;
        // Bringing the anchors together makes sizeDelta the size itself; with stretched anchors it
        // would be added to the anchored span.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = s.size / pixelsPerUnit;
    }

    /// <summary>The part of the rect the sprite covers (smaller than the rect under <see cref="preserveAspect"/>).</summary>
    public Rect GetDrawingRect()
    {
        var r = rectTransform.rect;
        var s = activeSprite;
        // Sliced and tiled images use the whole rect, and a sprite without area has no ratio to
        // keep.
        if (!preserveAspect || s is null || s.size.X <= 0 || s.size.Y <= 0 || type is Type.Sliced or Type.Tiled) return r;
        float spriteRatio = s.size.X / s.size.Y;
        // A flat rect counts as infinitely wide, which avoids dividing by zero and leads to a
        // zero-width result below.
        float rectRatio = r.height > 0 ? r.width / r.height : float.PositiveInfinity;
        var pivot = rectTransform.pivot;
        if (rectRatio > spriteRatio)
        {
            // The rect is too wide, so height decides and the pivot shares out the spare width. A
            // square sprite in a 200 x 100 rect with pivot 0.5 is 100 wide and starts 50 from the
            // left.
            float w = r.height * spriteRatio;
            return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
        }
        float h = r.width / spriteRatio;
        return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
    }

    /// <summary>
    /// Nine-slice insets (left, bottom, right, top) in local units for a sliced image, shrunk evenly
    /// when the rect is smaller than the borders.
    /// </summary>
    public Vector4 GetSlicedBorder()
    {
        var s = activeSprite;
        if (s is null) return Vector4.Zero;
        var b = s.border / pixelsPerUnit;
        var r = rectTransform.rect;
        // Each axis shrinks by its own factor: left and right borders of 30 each in a width of 40
        // get 40 / 60 and become 20 each. The test for a positive sum keeps borderless axes out of
        // the division.
        float fx = b.X + b.Z > r.width && b.X + b.Z > 0 ? r.width / (b.X + b.Z) : 1f;
        float fy = b.Y + b.W > r.height && b.Y + b.W > 0 ? r.height / (b.Y + b.W) : 1f;
        return new Vector4(b.X * fx, b.Y * fy, b.Z * fx, b.W * fy);
    }

    /// <summary>
    /// Triangles (three vertices each) covering the filled part: positions in local units and sprite
    /// coordinates (0..1 from the bottom-left of the sprite). A full simple image gives two triangles.
    /// </summary>
    public void BuildFillMesh(List<Vector2> positions, List<Vector2> uvs)
    {
        // The caller's lists are overwritten, not appended to; they stay empty when nothing is
        // filled.
        positions.Clear();
        uvs.Clear();
        var r = GetDrawingRect();
        // Types other than Filled also end here with one quad; the sliced border plays no part in
        // this mesh.
        if (type != Type.Filled || fillAmountV >= 1f)
        {
            AddQuad(positions, uvs, r, new Rect(0, 0, 1, 1));
            return;
        }
        if (fillAmountV <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = fillOrigin == (int)OriginHorizontal.Right;
                // The same fractions cut both the rect and the sprite, so the picture is revealed
                // rather than squeezed. An amount of 0.25 from the right keeps 0.75 to 1 of each.
                float u0 = fromRight ? 1 - fillAmountV : 0, u1 = fromRight ? 1 : fillAmountV;
                AddQuad(positions, uvs, new Rect(r.x + r.width * u0, r.y, r.width * (u1 - u0), r.height), new Rect(u0, 0, u1 - u0, 1));
                return;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = fillOrigin == (int)OriginVertical.Top;
                float v0 = fromTop ? 1 - fillAmountV : 0, v1 = fromTop ? 1 : fillAmountV;
                AddQuad(positions, uvs, new Rect(r.x, r.y + r.height * v0, r.width, r.height * (v1 - v0)), new Rect(0, v0, 1, v1 - v0));
                return;
            }
        }
        // The radial methods have no case above and arrive here with an amount strictly between 0
        // and 1.
        RadialFan(positions, uvs, r);
    }

    private static void AddQuad(List<Vector2> p, List<Vector2> uv, Rect r, Rect u)
    {
        Vector2 a = r.min, b = new(r.xMin, r.yMax), c = r.max, d = new(r.xMax, r.yMin);
        Vector2 ua = u.min, ub = new(u.xMin, u.yMax), uc = u.max, ud = new(u.xMax, u.yMin);
        p.Add(a); p.Add(b); p.Add(c); uv.Add(ua); uv.Add(ub); uv.Add(uc);
        p.Add(a); p.Add(c); p.Add(d); uv.Add(ua); uv.Add(uc); uv.Add(ud);
    }

    /// <summary>
    /// Builds a triangle fan from the centre to points on the square's outline: where the sweep
    /// starts, the corners it passes, and where it ends. Angles are in degrees, counterclockwise
    /// from the right, so a clockwise fill has a direction of -1.
    /// </summary>
    private void RadialFan(List<Vector2> pos, List<Vector2> uvs, Rect r)
    {
        // Work in the unit square, then map. The fan centre is the centre, an edge midpoint or a corner.
        Vector2 centre;
        float start, sweep;
        float dir = fillClockwise ? -1f : 1f;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
            {
                // The origin is a plain integer shared by the fill methods, so values outside 0..3
                // are pulled to the nearest valid one.
                int o = Math.Clamp(fillOrigin, 0, 3);
                centre = o switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                float inward = o switch { 0 => 45f, 1 => -45f, 2 => -135f, _ => 135f };
                // The inward angle is the middle of the sweep, so the start lies half a sweep
                // before it. Bottom-left clockwise starts at 45 + 45 = 90 degrees, straight up,
                // and ends at 0.
                start = inward - dir * 45f;
                sweep = 90f;
                break;
            }
            case FillMethod.Radial180:
            {
                int o = Math.Clamp(fillOrigin, 0, 3);
                centre = o switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                float inward = o switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                start = inward - dir * 90f;
                sweep = 180f;
                break;
            }
            default:
            {
                int o = Math.Clamp(fillOrigin, 0, 3);
                centre = new(0.5f, 0.5f);
                start = o switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                sweep = 360f;
                break;
            }
        }
        float end = start + dir * sweep * fillAmountV;
        // The t of each point is its share of the sweep, 0 at the start and 1 at the end.
        // Radial360 from the bottom, clockwise at 0.25, runs from -90 to -180 and passes the
        // corner at -135 with t = 0.5, which gives two triangles.
        var boundary = new List<(float t, Vector2 p)>(8) { (0f, RayToSquare(centre, start)), (1f, RayToSquare(centre, end)) };
        float span = MathF.Abs(end - start);
        foreach (var corner in Corners)
        {
            var d = corner - centre;
            // A corner that is itself the fan centre, as in Radial90, has no direction to measure.
            if (d.LengthSquared() < 1e-8f) continue;
            float a = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            float along = Wrap360((a - start) * dir);
            // Corners lying on the start or end ray are left out, since those points are already
            // in the list and would add empty triangles.
            if (along > 1e-4f && along < span - 1e-4f) boundary.Add((along / span, corner));
        }
        // Corners were added in table order; the fan needs them in sweep order or its triangles
        // would overlap.
        boundary.Sort((x, y) => x.t.CompareTo(y.t));
        for (int i = 0; i + 1 < boundary.Count; i++)
        {
            Emit(pos, uvs, r, centre);
            Emit(pos, uvs, r, boundary[i].p);
            Emit(pos, uvs, r, boundary[i + 1].p);
        }
    }

    private static readonly Vector2[] Corners = { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };

    private static float Wrap360(float a)
    {
        // The remainder keeps the sign of its input, so -90 stays -90 and needs a full turn added
        // to become 270.
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }

    private static void Emit(List<Vector2> pos, List<Vector2> uvs, Rect r, Vector2 unit)
    {
        pos.Add(r.min + unit * r.size);
        uvs.Add(unit);
    }

    /// <summary>Where a ray from <paramref name="c"/> at <paramref name="degrees"/> leaves the unit square.</summary>
    private static Vector2 RayToSquare(Vector2 c, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.PositiveInfinity;
        // Takes the nearest side the ray faces. The small tolerance matters for rays along an
        // edge: rounding can leave a tiny sine at 180 degrees, and from a centre on the bottom
        // edge that would give a distance of 0 and collapse the ray.
        if (d.X > 1e-6f) t = MathF.Min(t, (1 - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1 - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -c.Y / d.Y);
        if (!float.IsFinite(t)) t = 0;
        var p = c + d * t;
        return new Vector2(Math.Clamp(p.X, 0, 1), Math.Clamp(p.Y, 0, 1));
    }

    /// <summary>
    /// The tests run from cheap to costly, and alpha is sampled only for a threshold above 0 and up
    /// to 1. A higher threshold can never be met, and an image without a sprite has no alpha to
    /// refuse with.
    /// </summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        float threshold = alphaHitTestMinimumThreshold;
        if (threshold <= 0f) return true;
        if (threshold > 1f) return false;
        var s = activeSprite;
        if (s is null) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, null, out var local)) return false;
        var r = GetDrawingRect();
        if (r.width <= 0 || r.height <= 0) return false;
        var uv = (local - r.min) / r.size;
        // With a preserved aspect the sprite can be smaller than the rect, and points in the
        // margin beside it do not hit.
        if (uv.X < 0 || uv.Y < 0 || uv.X > 1 || uv.Y > 1) return false;
        // The UI system's sampler takes precedence over the world's alpha service; with neither,
        // the hit is accepted.
        var sampler = UISystem.Get(world)?.AlphaSampler;
        if (sampler is not null) return sampler(s, uv) >= threshold;
        var source = world.GetService<World2D.ISpriteAlphaSource>();
        return source is null || source.AlphaAt(s, uv) >= threshold;
    }

    // Layout: an image asks for its sprite's size (sliced: its borders).
    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    public virtual float preferredWidth => PreferredAlong(0);
    public virtual float preferredHeight => PreferredAlong(1);
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    /// <summary>
    /// Sliced and tiled images ask only for room for their borders, as their middle can stretch or
    /// vanish. No sprite asks for 0, which is still an answer, unlike a negative value.
    /// </summary>
    private float PreferredAlong(int axis)
    {
        var s = activeSprite;
        if (s is null) return 0;
        if (type is Type.Sliced or Type.Tiled)
            return (axis == 0 ? s.border.X + s.border.Z : s.border.Y + s.border.W) / pixelsPerUnit;
        return (axis == 0 ? s.size.X : s.size.Y) / pixelsPerUnit;
    }

    /// <summary>
    /// Nothing to prepare: the sizes above are worked out from the sprite when they are read.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
}
