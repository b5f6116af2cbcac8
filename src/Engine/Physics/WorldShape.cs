/*
 * Places a collider's shape in the world and derives the axis-aligned bounds used to compare two
 * shapes cheaply. Each factory fills the fields its kind needs, then calls ComputeBounds to set
 * min and max, which BoundsOverlap reads. Changing a field later leaves those bounds stale until
 * ComputeBounds runs again. The local-space conversions rely on the three axes, which only Box
 * sets.
 */
namespace Engine;

internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>
/// A collider's shape placed in the world. Spheres and capsules are a core segment swept by a radius
/// (a sphere's segment has both ends at its centre); a box is a centre, three unit axes and half extents.
/// </summary>
internal struct WorldShape
{
    public ShapeKind kind;
    public Vector3 center;
    public Vector3 p0, p1;
    public float radius;
    public Vector3 ax, ay, az;
    public Vector3 half;
    public Vector3 min, max;

    public readonly bool IsBox => kind == ShapeKind.Box;

    public static WorldShape Sphere(Vector3 c, float r)
    {
        var s = new WorldShape { kind = ShapeKind.Sphere, center = c, p0 = c, p1 = c, radius = r };
        s.ComputeBounds();
        return s;
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float r)
    {
        var s = new WorldShape { kind = ShapeKind.Capsule, center = (a + b) * 0.5f, p0 = a, p1 = b, radius = r };
        s.ComputeBounds();
        return s;
    }

    public static WorldShape Box(Vector3 c, Quaternion rot, Vector3 half)
    {
        var s = new WorldShape
        {
            kind = ShapeKind.Box, center = c, half = half,
            ax = rot * Vector3.right, ay = rot * Vector3.up, az = rot * Vector3.forward,
        };
        s.ComputeBounds();
        return s;
    }

    public void ComputeBounds()
    {
        if (kind == ShapeKind.Box)
        {
            // Sums how far each box axis reaches along each world axis; absolute values pick the
            // farthest corner. Half extents (2, 1, 1) turned 45 degrees about y reach 0.707 * 2 +
            // 0.707 * 1, about 2.12, along x.
            var e = new Vector3(
                MathF.Abs(ax.x) * half.x + MathF.Abs(ay.x) * half.y + MathF.Abs(az.x) * half.z,
                MathF.Abs(ax.y) * half.x + MathF.Abs(ay.y) * half.y + MathF.Abs(az.y) * half.z,
                MathF.Abs(ax.z) * half.x + MathF.Abs(ay.z) * half.y + MathF.Abs(az.z) * half.z);
            min = center - e;
            max = center + e;
        }
        else
        {
            var r = new Vector3(radius, radius, radius);
            min = Vector3.Min(p0, p1) - r;
            max = Vector3.Max(p0, p1) + r;
        }
    }

    public readonly Vector3 ToLocal(Vector3 p)
    {
        Vector3 d = p - center;
        // Dot products undo the rotation because the axes are perpendicular and of unit length, so
        // distances keep their scale and compare directly with half.
        return new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    }

    public readonly Vector3 DirToLocal(Vector3 d) => new(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    public readonly Vector3 FromLocal(Vector3 p) => center + ax * p.x + ay * p.y + az * p.z;
    public readonly Vector3 DirFromLocal(Vector3 d) => ax * d.x + ay * d.y + az * d.z;

    /// <summary>
    /// The margin widens the gap allowed between the pair once, not once per shape, and touching
    /// counts: max.x 1 against min.x 1.5 passes at margin 0.5.
    /// </summary>
    public readonly bool BoundsOverlap(in WorldShape o, float margin) =>
        min.x - margin <= o.max.x && o.min.x - margin <= max.x &&
        min.y - margin <= o.max.y && o.min.y - margin <= max.y &&
        min.z - margin <= o.max.z && o.min.z - margin <= max.z;
}
