using System.Numerics;

namespace Caprivolt.Engine.World2D;

/// <summary>
/// A sprite shape that hides or reveals the renderers set to interact with masks. A pixel of the
/// shape counts when its alpha is at least <see cref="alphaCutoff"/>. The mask applies to renderers
/// in the same sorting group as itself, and with a custom range only to those whose (layer, order)
/// lies above the back bound and at or below the front bound.
/// </summary>
public sealed class SpriteMask : Behaviour
{
    internal long creationIndex = Renderer.NextCreationIndex();
    internal int registrySlot = -1;
    internal SortingGroup? groupNow;
    private Matrix4x4 worldToLocal;
    private RenderQuad quad;
    private bool visibleNow;

    public Sprite? sprite { get; set; }

    public float alphaCutoff { get; set; } = 0.2f;

    public bool isCustomRangeActive { get; set; }

    public int frontSortingLayer { get; set; }
    public int frontSortingOrder { get; set; }
    public int backSortingLayer { get; set; }
    public int backSortingOrder { get; set; }

    /// <summary>The mask's shape in world units (after the last build of the render list).</summary>
    public RenderQuad quadNow => quad;

    public bool hasShape => visibleNow;

    protected internal override void OnEnable() => WorldRenderList.Of(world).Add(this);

    protected internal override void OnDisable() => WorldRenderList.Of(world).Remove(this);

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        creationIndex = Renderer.NextCreationIndex();
        registrySlot = -1;
        groupNow = null;
    }

    internal void PrepareForDraw()
    {
        visibleNow = sprite is not null;
        if (!visibleNow) return;
        var m = transform.localToWorldMatrix;
        Matrix4x4.Invert(m, out worldToLocal);
        var s = sprite!;
        var b = s.bounds;
        Renderer.LocalRectToWorld(m, -s.pivot.X * b.X, -s.pivot.Y * b.Y, (1 - s.pivot.X) * b.X, (1 - s.pivot.Y) * b.Y, false, false, ref quad);
        quad.sprite = s;
        quad.color = Color.white;
        quad.drawMode = SpriteDrawMode.Simple;
        quad.pixelsToWorld = new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length()) / s.pixelsPerUnit;
    }

    /// <summary>Whether this mask's settings make it act on <paramref name="r"/> (shape aside).</summary>
    public bool AppliesTo(Renderer r)
    {
        if (r.maskInteraction == SpriteMaskInteraction.None) return false;
        if (!ReferenceEquals(r.groupNow, groupNow)) return false;
        if (!isCustomRangeActive) return true;
        return Compare(r.sortingLayer, r.sortingOrder, backSortingLayer, backSortingOrder) > 0
            && Compare(r.sortingLayer, r.sortingOrder, frontSortingLayer, frontSortingOrder) <= 0;
    }

    private static int Compare(int layerA, int orderA, int layerB, int orderB) =>
        layerA != layerB ? layerA.CompareTo(layerB) : orderA.CompareTo(orderB);

    /// <summary>Whether the shape covers a world point: inside the sprite and opaque past the cut-off.</summary>
    public bool Covers(Vector2 worldPoint)
    {
        if (!visibleNow) return false;
        var s = sprite!;
        var local = Renderer.Point(worldToLocal, worldPoint.X, worldPoint.Y);
        var b = s.bounds;
        if (b.X <= 0 || b.Y <= 0) return false;
        var uv = new Vector2(local.X / b.X + s.pivot.X, local.Y / b.Y + s.pivot.Y);
        if (uv.X < 0 || uv.Y < 0 || uv.X > 1 || uv.Y > 1) return false;
        var source = world.GetService<ISpriteAlphaSource>();
        float alpha = source?.AlphaAt(s, uv) ?? 1f;
        return alpha >= alphaCutoff;
    }
}
