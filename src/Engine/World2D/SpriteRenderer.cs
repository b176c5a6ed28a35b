using System.Numerics;

namespace Caprivolt.Engine.World2D;

/// <summary>
/// Draws one sprite at its transform. Its size in world units is the sprite's pixel size at the
/// sprite's pixels per unit (100) times the transform's world scale; in sliced mode <see cref="size"/>
/// sets the local size instead and the border keeps its pixel size.
/// </summary>
public class SpriteRenderer : Renderer
{
    private Sprite? spriteRef;
    private Vector2 sizeV = Vector2.One;
    private RenderQuad quad;
    private bool visibleNow;

    public Sprite? sprite
    {
        get => spriteRef;
        set
        {
            spriteRef = value;
            if (drawMode == SpriteDrawMode.Simple && value is not null) sizeV = value.bounds;
        }
    }

    public Color color { get; set; } = Color.white;

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    public SpriteDrawMode drawMode { get; set; }

    /// <summary>Local size in world units: the sprite's bounds in simple mode, free in sliced mode.</summary>
    public Vector2 size
    {
        get => drawMode == SpriteDrawMode.Simple && spriteRef is not null ? spriteRef.bounds : sizeV;
        set => sizeV = value;
    }

    public override int quadCount => visibleNow ? 1 : 0;

    internal override void PrepareForDraw()
    {
        var m = transform.localToWorldMatrix;
        depthNow = m.M43;
        visibleNow = spriteRef is not null;
        if (visibleNow) ComputeQuad(m, ref quad);
    }

    public override void GetQuad(int index, out RenderQuad q)
    {
        if (index != 0 || !visibleNow) throw new ArgumentOutOfRangeException(nameof(index));
        q = quad;
    }

    /// <summary>The quad as it stands now (not waiting for the next build); empty corners without a sprite.</summary>
    public RenderQuad GetWorldQuad()
    {
        var q = default(RenderQuad);
        if (spriteRef is not null) ComputeQuad(transform.localToWorldMatrix, ref q);
        return q;
    }

    private void ComputeQuad(in Matrix4x4 m, ref RenderQuad q)
    {
        var s = spriteRef!;
        var sz = size;
        var pivot = s.pivot;
        LocalRectToWorld(m, -pivot.X * sz.X, -pivot.Y * sz.Y, (1 - pivot.X) * sz.X, (1 - pivot.Y) * sz.Y, flipX, flipY, ref q);
        q.sprite = s;
        q.color = color;
        q.drawMode = drawMode;
        var ax = new Vector2(m.M11, m.M12).Length();
        var ay = new Vector2(m.M21, m.M22).Length();
        q.pixelsToWorld = new Vector2(ax, ay) / s.pixelsPerUnit;
    }
}
