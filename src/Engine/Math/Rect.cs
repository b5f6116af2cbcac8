/*
 * Describes a screen rectangle by one corner and a size, from which the far edges and centre are
 * computed on each read. Contains and Overlaps assume width and height are not negative; nothing
 * here normalises them.
 */
namespace Engine;

/// <summary>An axis-aligned rectangle: x, y of its top-left corner in screen space (y down), width, height.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 position => new(x, y);

    /// <summary>
    /// The left and top edges belong to the rectangle, the right and bottom do not, so a point on
    /// the border of two adjacent rectangles lies in just one.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.x >= x && p.x < x + width && p.y >= y && p.y < y + height;
    /// <summary>
    /// Strict comparisons mean touching edges do not overlap: x 0..10 and x 10..20 give false.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.x < xMax && o.xMax > x && o.y < yMax && o.yMax > y;

    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => FormattableString.Invariant($"(x:{x:F1}, y:{y:F1}, width:{width:F1}, height:{height:F1})");
}
