/*
 * Stores a box as its lower-left corner and size, so the high edges are sums worked out on each
 * read. MinMax turns four edges into that form, and Intersect builds its result through it. No
 * constructor clamps the size: a negative width is kept and puts XMax left of XMin. Equality and
 * hashing use the four stored floats exactly, with no tolerance.
 */
using System.Globalization;
using System.Numerics;

namespace Howlwood.Engine.UI;

/// <summary>An axis-aligned rectangle: position of the lower-left corner, width and height (y up).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;

    public float y;

    public float width;

    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public static Rect Zero => default;

    public readonly float XMin => x;

    public readonly float YMin => y;

    public readonly float XMax => x + width;

    public readonly float YMax => y + height;

    public readonly Vector2 Position => new(x, y);

    public readonly Vector2 Size => new(width, height);

    public readonly Vector2 Center => new(x + (width * 0.5f), y + (height * 0.5f));

    public readonly Vector2 Min => new(x, y);

    public readonly Vector2 Max => new(x + width, y + height);

    /// <summary>
    /// The edges must come in order, as the differences are not clamped: left 5 and right 3 give a
    /// width of -2.
    /// </summary>
    public static Rect MinMax(float left, float bottom, float right, float top) => new(left, bottom, right - left, top - bottom);

    public static bool operator ==(Rect left, Rect right) => left.Equals(right);

    public static bool operator !=(Rect left, Rect right) => !left.Equals(right);

    /// <summary>Edges count as inside on the low sides, outside on the high sides.</summary>
    public readonly bool Contains(Vector2 point) => point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;

    /// <summary>
    /// Strict comparisons, so boxes that merely share an edge, such as 0..10 and 10..20, do not
    /// overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other) => other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>The overlap of two rectangles; an empty rectangle when they do not meet.</summary>
    public readonly Rect Intersect(Rect other)
    {
        float left = MathF.Max(XMin, other.XMin);
        float bottom = MathF.Max(YMin, other.YMin);
        float right = MathF.Min(XMax, other.XMax);
        float top = MathF.Min(YMax, other.YMax);
        // Raising the high edges to the low ones keeps the size from going negative. For 0..4 and
        // 6..9, left is 6 and right is 4, so right becomes 6 and the width 0.
        return MinMax(left, bottom, MathF.Max(left, right), MathF.Max(bottom, top));
    }

    public readonly bool Equals(Rect other) => x.Equals(other.x) && y.Equals(other.y) && width.Equals(other.width) && height.Equals(other.height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x {x:0.##}, y {y:0.##}, w {width:0.##}, h {height:0.##})");
}
