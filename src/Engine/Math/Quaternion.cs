/*
 * Represents rotations as quaternions and builds them from angles, axes or directions. Rotating a
 * vector, inverting and measuring angles all assume unit length, so the blending and
 * direction-based builders normalise their results, while the product does not. A quaternion and
 * its negation are the same rotation, which is why the blends flip signs and Angle takes an
 * absolute value. Slerp and RotateTowards both go through SlerpUnclamped, which hands nearly equal
 * inputs to Lerp.
 */
namespace Engine;

/// <summary>A rotation. Euler angles are degrees applied z, then x, then y, as the engine's users expect.</summary>
public struct Quaternion : IEquatable<Quaternion>
{
    /// <summary>
    /// x, y, z hold the axis times the sine of half the angle, and w the cosine of half the angle.
    /// The default value is all zeros, not identity, so a rotation that should start neutral must
    /// be set to identity.
    /// </summary>
    public float x, y, z, w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static readonly Quaternion identity = new(0, 0, 0, 1);

    /// <summary>
    /// Order matters: a * b applied to a vector rotates by b first and then by a.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // Expands the quaternion into its 3x3 rotation matrix and multiplies by v, sharing the
        // doubled products. The matrix is a pure rotation only for a unit quaternion.
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        return new Vector3(
            (1f - (yy + zz)) * v.x + (xy - wz) * v.y + (xz + wy) * v.z,
            (xy + wz) * v.x + (1f - (xx + zz)) * v.y + (yz - wx) * v.z,
            (xz - wy) * v.x + (yz + wx) * v.y + (1f - (xx + yy)) * v.z);
    }

    /// <summary>
    /// Tolerant comparison for unit quaternions: rotations less than about 0.16 degrees apart count
    /// as equal. A quaternion and its negation have a dot of -1 and compare unequal. Equals and
    /// GetHashCode use exact components instead.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        axis = axis.normalized;
        // A zero or tiny axis normalises to zero and has no direction, so the result is no
        // rotation.
        if (axis.sqrMagnitude < 1e-12f) return identity;
        // Quaternions store half angles: 90 degrees about up gives a sine and cosine of 45
        // degrees, hence (0, 0.7071, 0, 0.7071).
        float h = angle * Mathf.Deg2Rad * 0.5f;
        float s = MathF.Sin(h);
        return new Quaternion(axis.x * s, axis.y * s, axis.z * s, MathF.Cos(h));
    }

    public static Quaternion Euler(float ex, float ey, float ez)
    {
        float hx = ex * Mathf.Deg2Rad * 0.5f, hy = ey * Mathf.Deg2Rad * 0.5f, hz = ez * Mathf.Deg2Rad * 0.5f;
        var qx = new Quaternion(MathF.Sin(hx), 0, 0, MathF.Cos(hx));
        var qy = new Quaternion(0, MathF.Sin(hy), 0, MathF.Cos(hy));
        var qz = new Quaternion(0, 0, MathF.Sin(hz), MathF.Cos(hz));
        // The rightmost factor acts first, which gives the order z, x, y. eulerAngles inverts
        // exactly this product, so the two must change together.
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.x, e.y, e.z);

    public readonly Vector3 eulerAngles
    {
        get
        {
            // Inverse of Euler(): rotation order z, x, y.
            float sinX = 2f * (w * x - y * z);
            float ex, ey, ez;
            // Within about 0.26 degrees of straight up or down, y and z turn about the same line
            // and cannot be told apart. The whole turn is then given to y and z is reported as 0,
            // so the angles may differ from those passed to Euler while the rotation stays
            // practically the same.
            if (MathF.Abs(sinX) >= 0.99999f)
            {
                ex = MathF.CopySign(MathF.PI / 2f, sinX);
                ey = MathF.Atan2(-2f * (x * z - w * y), 1f - 2f * (y * y + z * z));
                ez = 0f;
            }
            else
            {
                ex = MathF.Asin(sinX);
                ey = MathF.Atan2(2f * (w * y + x * z), 1f - 2f * (x * x + y * y));
                ez = MathF.Atan2(2f * (w * z + x * y), 1f - 2f * (x * x + z * z));
            }
            return new Vector3(Wrap(ex * Mathf.Rad2Deg), Wrap(ey * Mathf.Rad2Deg), Wrap(ez * Mathf.Rad2Deg));
        }
    }

    /// <summary>
    /// Brings degrees into 0..360. The remainder keeps its sign, so -30 becomes 330, and values
    /// from 359.9999 up snap to 0 to keep rounding noise from reading as a full turn.
    /// </summary>
    static float Wrap(float a) { a %= 360f; if (a < 0f) a += 360f; return a >= 359.9999f ? 0f : a; }

    public readonly Quaternion normalized
    {
        get
        {
            float m = MathF.Sqrt(Dot(this, this));
            // A length near zero has no direction to keep, so identity replaces a division that
            // would give NaN or huge values.
            return m < 1e-12f ? identity : new Quaternion(x / m, y / m, z / m, w / m);
        }
    }

    /// <summary>
    /// Negating the axis part gives the inverse only for unit length, as there is no division by
    /// the squared length.
    /// </summary>
    public static Quaternion Inverse(Quaternion q) => new(-q.x, -q.y, -q.z, q.w);

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = forward.normalized;
        if (forward.sqrMagnitude < 1e-12f) return identity;
        Vector3 right = Vector3.Cross(up, forward);
        // An up parallel to forward gives no right axis. World up takes its place, or world right
        // when forward is itself nearly vertical, so the cross product cannot vanish.
        if (right.sqrMagnitude < 1e-12f) right = Vector3.Cross(Mathf.Abs(forward.y) < 0.9f ? Vector3.up : Vector3.right, forward);
        right = right.normalized;
        // Needs no normalising, since forward and right are already unit length and perpendicular.
        Vector3 newUp = Vector3.Cross(forward, right);
        // Matrix with columns right, up, forward to quaternion.
        float m00 = right.x, m01 = newUp.x, m02 = forward.x;
        float m10 = right.y, m11 = newUp.y, m12 = forward.y;
        float m20 = right.z, m21 = newUp.z, m22 = forward.z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        // Each branch solves first for a component that is safely away from zero, because the
        // others are divided by s, four times that component. Looking along (0, 0, -1) gives a
        // trace of -1 and m11 as the largest diagonal, so s is 4 and the result (0, 1, 0, 0), a
        // half turn about y.
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return q.normalized;
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        from = from.normalized; to = to.normalized;
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return identity;
        // Opposite directions have a zero cross product, and any perpendicular axis serves for the
        // half turn. World right is tried first, then world up when from lies along right.
        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.right, from);
            if (axis.sqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.up, from);
            return AngleAxis(180f, axis);
        }
        Vector3 c = Vector3.Cross(from, to);
        // Adding 1 to the cosine yields the half-angle rotation once normalised: right to up gives
        // (0, 0, 1, 1), then (0, 0, 0.7071, 0.7071), a quarter turn about z.
        return new Quaternion(c.x, c.y, c.z, 1f + d).normalized;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float d = Dot(a, b);
        // Negating b keeps its rotation but makes the blend take the shorter way round.
        if (d < 0f) { b = new Quaternion(-b.x, -b.y, -b.z, -b.w); d = -d; }
        // For nearly equal rotations sin(theta) approaches zero and the weights below would divide
        // by it.
        if (d > 0.9995f) return Lerp(a, b, t);
        float theta = MathF.Acos(d);
        float s = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / s, wb = MathF.Sin(t * theta) / s;
        return new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb).normalized;
    }

    /// <summary>
    /// Blends components along the shorter way and renormalises. This is cheaper than Slerp, but
    /// the turning speed varies over t.
    /// </summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        if (Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        return new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).normalized;
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value treats q and -q as one rotation, and the cap at 1 stops rounding from
        // giving Acos a NaN. The result is doubled because the dot is the cosine of half the
        // angle.
        float d = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        return d > 0.999999f ? 0f : MathF.Acos(d) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Turns the step into a fraction of the way: 30 of 90 degrees gives t of 1/3. The cap at 1
        // prevents overshoot, and the zero test avoids dividing by zero.
        return angle == 0f ? to : SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public readonly bool Equals(Quaternion o) => x == o.x && y == o.y && z == o.z && w == o.w;
    public override readonly bool Equals(object obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => FormattableString.Invariant($"({x:F3}, {y:F3}, {z:F3}, {w:F3})");

    internal readonly System.Numerics.Quaternion ToNumerics() => new(x, y, z, w);
}
