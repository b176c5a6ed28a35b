using System.Numerics;

namespace Caprivolt.Engine.World2D;

/// <summary>
/// Something drawn in the world through the camera. The draw order is decided by
/// <see cref="WorldRenderList"/>: sorting layer, then sorting order, then depth (larger z first, so
/// a smaller z is in front), then creation order. The backend draws each renderer's quads in order.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static long creationCounter;

    internal long creationIndex = NextCreationIndex();
    internal int registrySlot = -1;

    /// <summary>The nearest enabled sorting group above (or on) this object, found when the list is built.</summary>
    internal SortingGroup? groupNow;

    public int sortingOrder { get; set; }

    /// <summary>Layers sort before orders; 0 is the default layer, higher layers are drawn later.</summary>
    public int sortingLayer { get; set; }

    public SpriteMaskInteraction maskInteraction { get; set; }

    internal static long NextCreationIndex() => Interlocked.Increment(ref creationCounter);

    /// <summary>The sorting group this renderer was sorted in by the last build; null at the top level.</summary>
    public SortingGroup? sortingGroup => groupNow;

    /// <summary>World z used for depth sorting, set by <see cref="PrepareForDraw"/>.</summary>
    internal float depthNow;

    /// <summary>Called once per build before the quads are read: cache what the quads need and the depth.</summary>
    internal abstract void PrepareForDraw();

    /// <summary>Number of quads to draw this frame (after <see cref="PrepareForDraw"/>).</summary>
    public abstract int quadCount { get; }

    public abstract void GetQuad(int index, out RenderQuad quad);

    protected internal override void OnEnable() => WorldRenderList.Of(world).Add(this);

    protected internal override void OnDisable() => WorldRenderList.Of(world).Remove(this);

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        creationIndex = NextCreationIndex();
        registrySlot = -1;
        groupNow = null;
    }

    /// <summary>Corners of a rectangle in local units (texture order, flips applied) moved to world space.</summary>
    internal static void LocalRectToWorld(in Matrix4x4 m, float left, float bottom, float right, float top,
        bool flipX, bool flipY, ref RenderQuad q)
    {
        if (flipX) (left, right) = (-left, -right);
        if (flipY) (bottom, top) = (-bottom, -top);
        q.bottomLeft = Point(m, left, bottom);
        q.bottomRight = Point(m, right, bottom);
        q.topRight = Point(m, right, top);
        q.topLeft = Point(m, left, top);
    }

    internal static Vector2 Point(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
}
