using System.Numerics;

namespace Caprivolt.Engine.World2D;

/// <summary>
/// An orthographic camera looking along +z at its transform's x, y (the board camera sits at the
/// origin). It shows <see cref="orthographicSize"/> world units above and below its centre; the
/// width follows the logical screen's aspect. Screen points are logical screen pixels, origin
/// bottom-left, y up, as <see cref="InputState"/> reports them.
/// </summary>
public sealed class Camera : Behaviour
{
    internal long creationIndex = Renderer.NextCreationIndex();

    public const string MainCameraTag = "MainCamera";

    public bool orthographic { get; set; } = true;

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize { get; set; } = 5f;

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>The first enabled camera tagged <see cref="MainCameraTag"/>, else the first enabled camera.</summary>
    public static Camera? main => MainOf(World.Current);

    public static Camera? MainOf(World world)
    {
        var cams = WorldRenderList.Of(world).cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].gameObject.CompareTag(MainCameraTag)) return cams[i];
        return cams.Count > 0 ? cams[0] : null;
    }

    public int pixelWidth => world.Screen.width;

    public int pixelHeight => world.Screen.height;

    /// <summary>Width over height of the logical screen.</summary>
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>Visible width and height in world units.</summary>
    public Vector2 viewSize => new(2f * orthographicSize * aspect, 2f * orthographicSize);

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit => orthographicSize > 0 ? pixelHeight / (2f * orthographicSize) : 0f;

    /// <summary>Sets the size so the view is exactly <paramref name="worldWidth"/> units wide on this screen.</summary>
    public void SetOrthographicSizeForWidth(float worldWidth)
    {
        orthographicSize = worldWidth / aspect / 2f;
    }

    /// <summary>World point to screen pixels; z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var c = transform.position;
        float k = pixelsPerUnit;
        return new Vector3((worldPoint.X - c.X) * k + pixelWidth / 2f, (worldPoint.Y - c.Y) * k + pixelHeight / 2f, worldPoint.Z - c.Z);
    }

    /// <summary>Screen pixels to a world point; the screen point's z is the depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var c = transform.position;
        float k = pixelsPerUnit;
        if (k == 0) return c;
        return new Vector3((screenPoint.X - pixelWidth / 2f) / k + c.X, (screenPoint.Y - pixelHeight / 2f) / k + c.Y, c.Z + screenPoint.Z);
    }

    /// <summary>The visible world rectangle.</summary>
    public Rect worldRect
    {
        get
        {
            var c = transform.position;
            var s = viewSize;
            return new Rect(new Vector2(c.X, c.Y) - s / 2f, s);
        }
    }

    protected internal override void OnEnable() => WorldRenderList.Of(world).Add(this);

    protected internal override void OnDisable() => WorldRenderList.Of(world).Remove(this);

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        creationIndex = Renderer.NextCreationIndex();
    }
}
