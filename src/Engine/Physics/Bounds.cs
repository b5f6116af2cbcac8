/*
 * Stores a box as centre and half-size, and derives size, min and max from that pair on each read.
 * Changes given as corners go through SetMinMax, which turns them back into the stored pair. The
 * point and overlap tests compare corners and count the faces as inside.
 */
namespace Engine;

/// <summary>An axis-aligned box in world space, as a collider's <c>bounds</c> gives it.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    /// <summary>
    /// The opposite corner is read before SetMinMax writes anything, so it stays put while the box
    /// resizes.
    /// </summary>
    public Vector3 min { readonly get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { readonly get => center + extents; set => SetMinMax(min, value); }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Corners 2 and 6 on an axis give extents 2 and centre 4. Swapped corners give negative
        // extents, and Contains is then false for every point.
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }
    /// <summary>
    /// The amount is added to the full size, so Expand(2) moves each face out by 1.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount, amount, amount) * 0.5f;

    public readonly bool Contains(Vector3 p)
    {
        Vector3 lo = min, hi = max;
        return p.x >= lo.x && p.x <= hi.x && p.y >= lo.y && p.y <= hi.y && p.z >= lo.z && p.z <= hi.z;
    }

    public readonly bool Intersects(Bounds b)
    {
        Vector3 lo = min, hi = max, blo = b.min, bhi = b.max;
        return lo.x <= bhi.x && hi.x >= blo.x && lo.y <= bhi.y && hi.y >= blo.y && lo.z <= bhi.z && hi.z >= blo.z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Min(Vector3.Max(p, min), max);
    public readonly float SqrDistance(Vector3 p) => (ClosestPoint(p) - p).sqrMagnitude;

    public readonly bool Equals(Bounds o) => center.Equals(o.center) && extents.Equals(o.extents);
    public override readonly bool Equals(object obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.center == b.center && a.extents == b.extents;
    public static bool operator !=(Bounds a, Bounds b) => !(a == b);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
