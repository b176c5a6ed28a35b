/*
 * Turns one canvas batch into textured or solid quads, walking its items in list order so that
 * later ones land on top. For each visible item the clip is set first, then the graphic's type
 * picks the image, text or plain rectangle path. These paths work out corners in the element's own
 * space with y growing upward, and Map carries them to the surface. Images get their texture from
 * the sprite drawer at a scale worked out from their size on screen, while letters combine the
 * text's layout with glyph boxes from the font set.
 */
using System.Numerics;
using Caprivolt.Engine.RaylibBackend.Text;
using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// Draws the UI's draw items: images (plain, nine-sliced, filled) and text runs glyph by glyph, each
/// through its element's screen map, so scale, rotation and the squash of a rotation about x apply
/// to pictures and letters alike. Masked items are cut to their clip rectangle.
/// </summary>
internal sealed class UIDrawPass
{
    /// <summary>
    /// Scratch for the fill mesh, reused from image to image to spare allocations, so one instance
    /// must not draw on two threads at once. The six-vertex test in DrawImage counts on
    /// BuildFillMesh leaving only the current image's vertices here.
    /// </summary>
    private readonly List<Vector2> positions = new();
    private readonly List<Vector2> uvs = new();

    public void DrawBatch(UICanvasBatch batch, SpriteDrawer drawer, FontSet fonts, ITextMeasurer measurer, ClipStack clip, in DrawSurface surface)
    {
        var items = batch.items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (!it.visible) continue;
            if (it.clipped)
            {
                var r = it.clipRect;
                // The clip rectangle skips the item's toScreen, unlike the item's corners. Its
                // yMax is the upper edge, so a is the top left corner and b the bottom right.
                var a = surface.MapUp(new Vector2(r.xMin, r.yMax));
                var b = surface.MapUp(new Vector2(r.xMax, r.yMin));
                clip.SetItemClip(a.X, a.Y, b.X, b.Y, true);
                // Leaving early keeps this item's clip set, which is harmless: the next visible
                // item replaces it, or the reset after the loop does.
                if (clip.Empty) continue;
            }
            else clip.SetItemClip(0, 0, 0, 0, false);

            switch (it.graphic)
            {
                case Image img:
                    DrawImage(img, it, drawer, surface);
                    break;
                case UI.Text txt:
                    DrawText(txt, it, fonts, measurer, surface);
                    break;
                default:
                    DrawRect(it.rect, it, surface);
                    break;
            }
        }
        clip.SetItemClip(0, 0, 0, 0, false);
    }

    private static Vector2 Map(in UIDrawItem it, in DrawSurface surface, Vector2 local) => surface.MapUp(it.toScreen.Transform(local));

    private static void DrawRect(Rect r, in UIDrawItem it, in DrawSurface surface)
    {
        var c = DrawColors.ToRaylib(it.color, 1);
        QuadDrawer.Solid(Map(it, surface, new Vector2(r.xMin, r.yMax)), Map(it, surface, r.min),
            Map(it, surface, new Vector2(r.xMax, r.yMin)), Map(it, surface, r.max), c);
    }

    private void DrawImage(Image img, in UIDrawItem it, SpriteDrawer drawer, in DrawSurface surface)
    {
        var sprite = img.activeSprite;
        if (sprite is null)
        {
            DrawRect(it.rect, it, surface);
            return;
        }
        var color = DrawColors.ToRaylib(it.color, 1);
        var textures = drawer.Textures;
        // The pattern covers both types before the && applies, so Sliced needs a border as well;
        // without one the image takes the fill mesh path below.
        bool sliced = img.type is Image.Type.Sliced or Image.Type.Tiled && img.hasBorder;
        var units = textures.UnitsOf(sprite);
        // Both sizes are divisors further down.
        if (units.X <= 0 || units.Y <= 0) return;
        float sx = it.toScreen.ScaleX * surface.Scale, sy = it.toScreen.ScaleY * surface.Scale;
        if (sprite.name == World2D.SpriteLibrary.MissingSpriteName)
        {
            var f = Frame(it, surface, it.rect);
            drawer.Draw(sprite, f, color, false, 1, FillShape.Full);
            return;
        }

        if (sliced)
        {
            // Screen pixels per sprite pixel: the scale the borders keep.
            float perPixel = MathF.Max(sx, sy) / img.pixelsPerUnit;
            // Converts to screen pixels per sprite unit: at 2 screen pixels per sprite pixel, a
            // sprite 64 pixels and 32 units wide asks for 2 * 64 / 32 = 4.
            var tex = textures.Get(sprite, perPixel * sprite.size.X / units.X);
            if (tex is null) return;
            var r = it.rect;
            var b = img.GetSlicedBorder();
            var border = sprite.border;
            // Four cuts an axis make the nine cells. A rectangle from 0 to 100 with borders of 10
            // is cut at 0, 10, 90, 100; a sprite 40 pixels wide with the same borders at 0, 0.25,
            // 0.75, 1. Corners thus keep their size while the cells between stretch.
            Span<float> xs = stackalloc float[] { r.xMin, r.xMin + b.X, r.xMax - b.Z, r.xMax };
            Span<float> ys = stackalloc float[] { r.yMin, r.yMin + b.Y, r.yMax - b.W, r.yMax };
            Span<float> us = stackalloc float[] { 0, border.X / sprite.size.X, 1 - border.Z / sprite.size.X, 1 };
            Span<float> vs = stackalloc float[] { 0, border.Y / sprite.size.Y, 1 - border.W / sprite.size.Y, 1 };
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                {
                    if (i == 1 && j == 1 && !img.fillCenter) continue;
                    // A zero border gives a cell with no width or height, and borders wider than
                    // the rectangle make the middle cuts cross; neither cell is drawn.
                    if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                    var region = tex.Value;
                    // vs counts from the sprite's bottom but V from its top, hence the 1 - v: a
                    // bottom row of 0 to 0.25 reads from V(0.75) down to V(1).
                    QuadDrawer.Textured(region.Texture,
                        Map(it, surface, new Vector2(xs[i], ys[j + 1])), Map(it, surface, new Vector2(xs[i], ys[j])),
                        Map(it, surface, new Vector2(xs[i + 1], ys[j])), Map(it, surface, new Vector2(xs[i + 1], ys[j + 1])),
                        region.U(us[i]), region.V(1 - vs[j + 1]), region.U(us[i + 1]), region.V(1 - vs[j]), color, region.Mask);
                }
            return;
        }

        var drawRect = img.GetDrawingRect();
        // The more enlarged axis decides: 200x50 screen pixels from 100x50 units gives max(2, 1) =
        // 2, so neither axis gets too coarse a texture.
        float scale = MathF.Max(drawRect.width * sx / units.X, drawRect.height * sy / units.Y);
        var t = textures.Get(sprite, scale);
        if (t is null) return;
        img.BuildFillMesh(positions, uvs);
        var tr = t.Value;
        if (positions.Count == 6 && positions[3] == positions[0] && positions[4] == positions[2] && uvs[3] == uvs[0] && uvs[4] == uvs[2])
        {
            // A whole rectangle (two triangles a-b-c, a-c-d): one quad, which the frame's culling can cut.
            var ua = SpriteDrawer.Uv(tr, uvs[1]);
            var ub = SpriteDrawer.Uv(tr, uvs[5]);
            // With a at the bottom left, b, a, d, c is the top left, bottom left, bottom right,
            // top right order QuadDrawer takes; the UVs of b and d are opposite corners and so
            // give the whole texture rectangle.
            QuadDrawer.Textured(tr.Texture, Map(it, surface, positions[1]), Map(it, surface, positions[0]),
                Map(it, surface, positions[5]), Map(it, surface, positions[2]), ua.X, ua.Y, ub.X, ub.Y, color, tr.Mask);
            return;
        }
        for (int k = 0; k + 2 < positions.Count; k += 3)
        {
            QuadDrawer.Triangle(tr.Texture,
                Map(it, surface, positions[k]), SpriteDrawer.Uv(tr, uvs[k]),
                Map(it, surface, positions[k + 1]), SpriteDrawer.Uv(tr, uvs[k + 1]),
                Map(it, surface, positions[k + 2]), SpriteDrawer.Uv(tr, uvs[k + 2]), color);
        }
    }

    /// <summary>
    /// Three corners are enough, bottom left, bottom right and top left, since the map keeps a
    /// rectangle a parallelogram.
    /// </summary>
    private static QuadFrame Frame(in UIDrawItem it, in DrawSurface surface, Rect r) =>
        new(Map(it, surface, r.min), Map(it, surface, new Vector2(r.xMax, r.yMin)), Map(it, surface, new Vector2(r.xMin, r.yMax)));

    private static void DrawText(UI.Text txt, in UIDrawItem it, FontSet fonts, ITextMeasurer measurer, in DrawSurface surface)
    {
        var runs = txt.GetRuns();
        if (runs.Count == 0) return;
        var layout = txt.GetLayout();
        var charX = layout.charX;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var col = DrawColors.ToRaylib(run.color * it.tint, 1);
            if (col.A == 0) continue;
            float size = run.fontSize;
            // Glyph offsets run down from the ascender line, not from the baseline. With baseline
            // 100, ascent 18 and size 20, top is 118; a glyph with Y 0.25 and Height 0.5 then
            // spans 113 down to 103.
            float top = run.baseline + measurer.Ascent(size, run.bold);
            var s = run.text;
            for (int k = 0; k < s.Length; k++)
            {
                int cp = s[k];
                // Taken before the surrogate step moves k on, so a pair is placed by the x of its
                // first half.
                int index = run.firstCharacter + k;
                if (char.IsHighSurrogate(s[k]) && k + 1 < s.Length && char.IsLowSurrogate(s[k + 1])) cp = char.ConvertToUtf32(s[k], s[++k]);
                if (!fonts.TryGlyph(cp, run.bold, out var g)) continue;
                // A character beyond the layout's positions, or whose position is NaN, has no
                // place and is skipped.
                float x = index < charX.Count ? charX[index] : float.NaN;
                if (float.IsNaN(x)) continue;
                float left = x + g.X * size, right = left + g.Width * size;
                float gTop = top - g.Y * size, gBottom = gTop - g.Height * size;
                QuadDrawer.Textured(g.Texture,
                    Map(it, surface, new Vector2(left, gTop)), Map(it, surface, new Vector2(left, gBottom)),
                    Map(it, surface, new Vector2(right, gBottom)), Map(it, surface, new Vector2(right, gTop)),
                    g.U0, g.V0, g.U1, g.V1, col);
            }
        }
    }
}
