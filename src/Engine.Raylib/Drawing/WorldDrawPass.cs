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
    private WorldRenderList? list;
    private Vector3 cameraPosition;
    private float pixelsPerUnit;
    private Vector2 half;
    private DrawSurface surface;

    /// <summary>Renderers in draw order as of <see cref="Prepare"/>; empty without a camera.</summary>
    public IReadOnlyList<Renderer> Renderers => list?.renderers ?? (IReadOnlyList<Renderer>)Array.Empty<Renderer>();

    public float CameraZ => cameraPosition.Z;

    /// <summary>Builds the draw order and takes the camera's view; false when there is no camera.</summary>
    public bool Prepare(World world, in DrawSurface target)
    {
        var l = WorldRenderList.Of(world);
        l.Build();
        var cam = Camera.MainOf(world);
        if (cam is null) { list = null; return false; }
        list = l;
        cameraPosition = cam.transform.position;
        pixelsPerUnit = cam.pixelsPerUnit;
        half = new Vector2(world.Screen.width, world.Screen.height) / 2f;
        surface = target;
        return true;
    }

    private Vector2 ToScreen(Vector2 p) =>
        surface.MapUp(new Vector2((p.X - cameraPosition.X) * pixelsPerUnit + half.X, (p.Y - cameraPosition.Y) * pixelsPerUnit + half.Y));

    public void Draw(Renderer renderer, SpriteDrawer drawer, ClipStack clip)
    {
        int n = renderer.quadCount;
        if (n == 0 || list is null) return;
        bool clipped = false;
        if (renderer.maskInteraction == SpriteMaskInteraction.VisibleInsideMask)
        {
            if (list.GetMasksFor(renderer, masks) == 0) return;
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
            if (x0 > x1) return;
            clip.Push(x0, y0, x1, y1);
            clipped = true;
        }
        float borderScale = pixelsPerUnit * surface.Scale;
        for (int i = 0; i < n; i++)
        {
            renderer.GetQuad(i, out var q);
            var frame = new QuadFrame(ToScreen(q.bottomLeft), ToScreen(q.bottomRight), ToScreen(q.topLeft));
            drawer.Draw(q.sprite, frame, DrawColors.ToRaylib(q.color, 1), q.drawMode == SpriteDrawMode.Sliced, q.pixelsToWorld.X * borderScale, FillShape.Full);
        }
        if (clipped) clip.Pop();
    }
}
