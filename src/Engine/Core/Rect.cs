/*
 * Stores only the lower corner and the size and computes the rest on each read, so a negative size
 * is kept and puts xMax below xMin.
 */
using System.Numerics;

namespace Caprivolt.Engine;

/// <summary>An axis-aligned rectangle, y up.</summary>
public readonly record struct Rect(Vector2 Min, Vector2 Size)
{
    public Rect(float x, float y, float w, float h) : this(new Vector2(x, y), new Vector2(w, h)) { }

    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public float x => Min.X;
    public float y => Min.Y;
    public float width => Size.X;
    public float height => Size.Y;
    public float xMin => Min.X;
    public float yMin => Min.Y;
    public float xMax => Min.X + Size.X;
    public float yMax => Min.Y + Size.Y;
    public Vector2 position => Min;
    public Vector2 size => Size;
    public Vector2 min => Min;
    public Vector2 max => Min + Size;
    public Vector2 Max => Min + Size;
    public Vector2 center => Min + Size * 0.5f;

    /// <summary>
    /// All four edges count as inside, so a point on a shared border is in both rectangles.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Min.X + Size.X && p.Y <= Min.Y + Size.Y;

    /// <summary>
    /// Strict comparisons: unlike in Contains, merely touching edges do not count.
    /// </summary>
    public bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    /// <summary>The common part of two rectangles; an empty rectangle (zero size) when they do not meet.</summary>
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(xMin, o.xMin), y0 = MathF.Max(yMin, o.yMin);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        // Spans 0 to 2 and 5 to 8 give x0 = 5 and x1 = 2; the width of -3 becomes 0.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public override string ToString() =>
        FormattableString.Invariant($"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})");
}
