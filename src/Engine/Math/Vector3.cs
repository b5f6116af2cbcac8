/*
 * Provides the 3D vector arithmetic that Quaternion builds on, from products and projections to
 * angles and movement over time. Normalize returns zero for tiny vectors, and callers test for
 * that instead of catching an error. Static operations return new values; the indexer setter, Set
 * and the instance Normalize change the vector in place, and SmoothDamp updates the caller's
 * velocity. The == operator is tolerant while Equals and GetHashCode are exact.
 */
namespace Engine;

/// <summary>A point or direction in the left-handed, y-up world (x right, z forward).</summary>
public struct Vector3 : IEquatable<Vector3>
{
    public float x, y, z;

    public Vector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    public Vector3(float x, float y) { this.x = x; this.y = y; z = 0f; }

    public static readonly Vector3 zero = new(0, 0, 0);
    public static readonly Vector3 one = new(1, 1, 1);
    public static readonly Vector3 up = new(0, 1, 0);
    public static readonly Vector3 down = new(0, -1, 0);
    public static readonly Vector3 left = new(-1, 0, 0);
    public static readonly Vector3 right = new(1, 0, 0);
    public static readonly Vector3 forward = new(0, 0, 1);
    public static readonly Vector3 back = new(0, 0, -1);

    public float this[int i]
    {
        readonly get => i switch { 0 => x, 1 => y, 2 => z, _ => throw new IndexOutOfRangeException() };
        set { switch (i) { case 0: x = value; break; case 1: y = value; break; case 2: z = value; break; default: throw new IndexOutOfRangeException(); } }
    }

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly float sqrMagnitude => x * x + y * y + z * z;
    /// <summary>
    /// Returns a normalised copy, whereas the method Normalize() overwrites this vector.
    /// </summary>
    public readonly Vector3 normalized => Normalize(this);

    public void Normalize() => this = Normalize(this);
    public void Set(float nx, float ny, float nz) { x = nx; y = ny; z = nz; }

    public static Vector3 Normalize(Vector3 v)
    {
        float m = v.magnitude;
        // A vector of length 1E-05 or less becomes zero, which avoids dividing by zero and lets
        // callers detect a missing direction.
        return m > 1E-05f ? v / m : zero;
    }

    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
    /// <summary>
    /// Order sets the sign: up crossed with forward gives right, and swapping them gives left.
    /// LookRotation depends on this.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) { t = Mathf.Clamp01(t); return new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t); }
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));
    public static Vector3 ClampMagnitude(Vector3 v, float max) => v.sqrMagnitude > max * max ? v.normalized * max : v;
    /// <summary>
    /// Removes the part of v along n. Dividing by the squared length means n need not be unit
    /// length: (1, 2, 0) with n (0, 5, 0) gives (1, 0, 0). A near-zero n defines no plane, so v
    /// comes back unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 n) { float d = n.sqrMagnitude; return d < Mathf.Epsilon ? v : v - n * (Dot(v, n) / d); }
    /// <summary>
    /// The counterpart of ProjectOnPlane: it keeps the part along n, and gives zero when n has no
    /// direction.
    /// </summary>
    public static Vector3 Project(Vector3 v, Vector3 n) { float d = n.sqrMagnitude; return d < Mathf.Epsilon ? zero : n * (Dot(v, n) / d); }
    /// <summary>
    /// Needs a unit n, as nothing divides by its length; (1, -1, 0) against up becomes (1, 1, 0).
    /// </summary>
    public static Vector3 Reflect(Vector3 dir, Vector3 n) => dir - 2f * Dot(n, dir) * n;

    public static float Angle(Vector3 from, Vector3 to)
    {
        // One square root of the product replaces two separate lengths. If either vector is
        // practically zero there is no angle, and 0 is returned.
        float d = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (d < 1E-15f) return 0f;
        // Rounding can push the cosine just past 1 or -1, where Acos would return NaN.
        return MathF.Acos(Mathf.Clamp(Dot(from, to) / d, -1f, 1f)) * Mathf.Rad2Deg;
    }

    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float a = Angle(from, to);
        // The size comes from Angle and the sign from the side of axis on which the cross product
        // falls: forward to right about up is +90, the reverse -90.
        return Dot(axis, Cross(from, to)) < 0f ? -a : a;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 d = target - current;
        float m = d.magnitude;
        // Landing on the target prevents overshoot, and the zero test covers a negative
        // maxDistance with no distance left to divide by.
        if (m <= maxDistance || m == 0f) return target;
        return current + d / m * maxDistance;
    }

    /// <summary>
    /// Uses the current frame's Time.deltaTime and no speed limit, so it suits one call per frame.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime)
        => SmoothDamp(current, target, ref velocity, smoothTime, Mathf.Infinity, Time.deltaTime);

    /// <summary>
    /// Damps each axis on its own, so maxSpeed is passed per axis and not for the combined length.
    /// The caller must keep velocity between calls, because each step continues from the value the
    /// last one wrote back.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float vx = velocity.x, vy = velocity.y, vz = velocity.z;
        var r = new Vector3(
            Mathf.SmoothDamp(current.x, target.x, ref vx, smoothTime, maxSpeed, deltaTime),
            Mathf.SmoothDamp(current.y, target.y, ref vy, smoothTime, maxSpeed, deltaTime),
            Mathf.SmoothDamp(current.z, target.z, ref vz, smoothTime, maxSpeed, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float ma = a.magnitude, mb = b.magnitude;
        // A vector without length has no direction to turn, so this falls back to a straight
        // blend.
        if (ma < 1e-6f || mb < 1e-6f) return Lerp(a, b, t);
        Vector3 na = a / ma, nb = b / mb;
        float dot = Mathf.Clamp(Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * Mathf.Clamp01(t);
        // The part of nb perpendicular to na; together they span the plane of the turn, and theta
        // walks from one towards the other.
        Vector3 rel = (nb - na * dot).normalized;
        Vector3 dir = na * MathF.Cos(theta) + rel * MathF.Sin(theta);
        // Direction and length are blended separately: (2, 0, 0) to (0, 4, 0) at 0.5 points 45
        // degrees between them with length 3, about (2.12, 2.12, 0).
        return dir * Mathf.Lerp(ma, mb, t);
    }

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);
    /// <summary>
    /// Tolerates a distance of about 0.00001, measured as a squared length.
    /// </summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < 9.99999944E-11f;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);
    /// <summary>
    /// Drops z silently, so a round trip through Vector2 returns with z at 0.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);

    public readonly bool Equals(Vector3 o) => x == o.x && y == o.y && z == o.z;
    public override readonly bool Equals(object obj) => obj is Vector3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => FormattableString.Invariant($"({x:F2}, {y:F2}, {z:F2})");

    internal readonly System.Numerics.Vector3 ToNumerics() => new(x, y, z);
    internal static Vector3 FromNumerics(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);
}
