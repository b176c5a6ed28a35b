using System.Numerics;

namespace Caprivolt.Engine;

/// <summary>
/// A picture by name: an SVG file under data/art (the name is its path without ".svg"), optionally a
/// region of it. Size is in pixels at the drawn scale of 1; world sprites use 100 pixels per unit.
/// The backend rasterises it at the size it is drawn.
/// </summary>
public sealed class Sprite
{
    public string name { get; }

    /// <summary>Region inside the SVG's view box (x, y from top-left, in SVG units); null for the whole picture.</summary>
    public Rect? region { get; }

    /// <summary>Native size in pixels.</summary>
    public Vector2 size { get; }

    /// <summary>Pivot as a fraction of the size, (0.5, 0.5) is the centre.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Pixel insets (left, bottom, right, top) for nine-slice drawing; zero for none.</summary>
    public Vector4 border { get; }

    public Sprite(string name, Vector2 size, Vector2? pivot = null, Rect? region = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        this.name = name;
        this.size = size;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        this.region = region;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public Rect rect => new(Vector2.Zero, size);

    public Vector2 bounds => size / pixelsPerUnit;

    public override string ToString() => name;
}
