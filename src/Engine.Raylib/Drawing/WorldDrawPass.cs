using System.Numerics;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// Draws the world's renderers in their sorted order through the main camera. Sprite masks clip
/// the renderers inside them to the masks' screen rectangles (the shapes' bounds, not their alpha).
/// </summary>
internal sealed class WorldDrawPass
{
    private readonly List<SpriteMask> masks = new();

    public void Draw(World world, SpriteDrawer drawer, ClipStack clip, in DrawSurface surface)
    {
        var list = WorldRenderList.Of(world);
        list.Build();
        var cam = Camera.MainOf(world);
        if (cam is null) return;
        var c = cam.transform.position;
        float k = cam.pixelsPerUnit;
        var half = new Vector2(world.Screen.width, world.Screen.height) / 2f;
        var target = surface;
        Vector2 ToScreen(Vector2 p) => target.MapUp(new Vector2((p.X - c.X) * k + half.X, (p.Y - c.Y) * k + half.Y));

        var renderers = list.renderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            int n = renderer.quadCount;
            if (n == 0) continue;
            bool clipped = false;
            if (renderer.maskInteraction == SpriteMaskInteraction.VisibleInsideMask)
            {
                if (list.GetMasksFor(renderer, masks) == 0) continue;
                // Inside any of the masks: clip to the bounds of them all.
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                foreach (var m in masks)
                {
                    if (!m.hasShape) continue;
                    var q = m.quadNow;
                    for (int corner = 0; corner < 4; corner++)
                    {
                        var s = ToScreen(corner switch { 0 => q.bottomLeft, 1 => q.bottomRight, 2 => q.topRight, _ => q.topLeft });
                        x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y);
                        x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
                    }
                }
                if (x0 > x1) continue;
                clip.Push(x0, y0, x1, y1);
                clipped = true;
            }
            for (int i = 0; i < n; i++)
            {
                renderer.GetQuad(i, out var q);
                var frame = new QuadFrame(ToScreen(q.bottomLeft), ToScreen(q.bottomRight), ToScreen(q.topLeft));
                var color = DrawColors.ToRaylib(q.color, 1);
                drawer.Draw(q.sprite, frame, color, q.drawMode == SpriteDrawMode.Sliced, q.pixelsToWorld.X * k * surface.Scale, FillSpec.Full);
            }
            if (clipped) clip.Pop();
        }
    }
}
