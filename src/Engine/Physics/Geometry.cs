/*
 * Answers closest-point, contact and cast queries on world shapes, which are either boxes or round
 * shapes: a core segment p0-p1 with a radius, where a sphere's segment has no length. Contact
 * picks a routine by the kinds of the two shapes and reports a normal from the first to the
 * second, with a depth that is negative across a gap. Raycast and SphereCast need a unit
 * direction, so that t is a distance, and miss a shape they start inside. Box work is done in the
 * box's own space and the results are turned back to world space. The class keeps no state, and
 * out values mean something only when the method returns true.
 */
namespace Engine;

/// <summary>Closest points, contacts and casts between the collider shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 0.0003 counts as a
    /// point.
    /// </summary>
    const float Tiny = 1e-7f;

    // ----- closest points -----

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        Vector3 ab = b - a;
        float len2 = ab.sqrMagnitude;
        // The projection is clamped to the ends: for a segment from x = 0 to 4 and p at x = 6, 24
        // / 16 = 1.5 becomes 1, which is b. A segment without length gives a and avoids dividing
        // by zero.
        t = len2 < Tiny ? 0f : Mathf.Clamp01(Vector3.Dot(p - a, ab) / len2);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1q1 and p2q2.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.sqrMagnitude, e = d2.sqrMagnitude, f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny) { c1 = p1; c2 = p2; return; }
        if (a <= Tiny) { s = 0f; t = Mathf.Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny) { t = 0f; s = Mathf.Clamp01(-c / a); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments make denom zero; s then starts at p1, and the steps below
                // correct it if the matching t falls off the second segment.
                s = denom > Tiny ? Mathf.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, the old s no longer fits, so it is solved again for
                // that end point and clamped in turn.
                if (t < 0f) { t = 0f; s = Mathf.Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = Mathf.Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// A point already inside comes back unchanged, which is why callers see a distance of zero for
    /// anything inside the box.
    /// </summary>
    static Vector3 ClampToBox(Vector3 local, Vector3 h) => new(
        Mathf.Clamp(local.x, -h.x, h.x), Mathf.Clamp(local.y, -h.y, h.y), Mathf.Clamp(local.z, -h.z, h.z));

    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p) => box.FromLocal(ClampToBox(box.ToLocal(p), box.half));

    /// <summary>Closest points between a segment and a box, in the box's own space. Distance to a convex set is convex along the segment.</summary>
    static void SegmentBoxLocal(Vector3 a, Vector3 b, Vector3 h, out Vector3 onSeg, out Vector3 onBox)
    {
        Vector3 d = b - a;
        float lo = 0f, hi = 1f;
        if (d.sqrMagnitude > Tiny)
        {
            // Each round drops the outer part beyond the worse of two probes and keeps about 0.618
            // of the range, so 28 rounds leave roughly a millionth of the segment. Equal distances
            // keep the lower part, which still holds a closest point.
            for (int i = 0; i < 28; i++)
            {
                float m1 = lo + (hi - lo) * 0.382f, m2 = lo + (hi - lo) * 0.618f;
                Vector3 s1 = a + d * m1, s2 = a + d * m2;
                if ((s1 - ClampToBox(s1, h)).sqrMagnitude <= (s2 - ClampToBox(s2, h)).sqrMagnitude) hi = m2; else lo = m1;
            }
        }
        onSeg = a + d * ((lo + hi) * 0.5f);
        onBox = ClampToBox(onSeg, h);
    }

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.IsBox) return ClosestOnBox(s, p);
        Vector3 c = ClosestOnSegment(p, s.p0, s.p1, out _);
        Vector3 d = p - c;
        float m = d.magnitude;
        // The division is reached only when m is larger than the radius, so m cannot be zero
        // there.
        return m <= s.radius ? p : c + d * (s.radius / m);
    }

    public static bool Contains(in WorldShape s, Vector3 p)
    {
        if (s.IsBox)
        {
            Vector3 l = s.ToLocal(p);
            return MathF.Abs(l.x) <= s.half.x && MathF.Abs(l.y) <= s.half.y && MathF.Abs(l.z) <= s.half.z;
        }
        return (p - ClosestOnSegment(p, s.p0, s.p1, out _)).sqrMagnitude <= s.radius * s.radius;
    }

    // ----- contacts -----

    /// <summary>True when the shapes overlap or are closer than the margin.</summary>
    public static bool Contact(in WorldShape a, in WorldShape b, float margin, out ShapeContact c)
    {
        if (a.IsBox && b.IsBox) return BoxBox(a, b, margin, out c);
        if (b.IsBox) return RoundBox(a, b, margin, out c);
        if (a.IsBox)
        {
            // RoundBox wants the round shape first, so the arguments are swapped and the normal is
            // negated to point from a to b again.
            bool hit = RoundBox(b, a, margin, out c);
            c.normal = -c.normal;
            return hit;
        }
        return RoundRound(a, b, margin, out c);
    }

    static Vector3 AnyPerpendicular(Vector3 v)
    {
        // Crossing with up would give almost nothing for a near-vertical v, so right is used
        // there. Callers pass a unit vector, which the 0.9 threshold relies on.
        Vector3 p = Vector3.Cross(v, MathF.Abs(v.y) < 0.9f ? Vector3.up : Vector3.right);
        return p.sqrMagnitude > Tiny ? p.normalized : Vector3.up;
    }

    static bool RoundRound(in WorldShape a, in WorldShape b, float margin, out ShapeContact c)
    {
        SegmentSegment(a.p0, a.p1, b.p0, b.p1, out Vector3 pa, out Vector3 pb);
        Vector3 d = pb - pa;
        float dist = d.magnitude;
        c = default;
        // Radii of 0.5 with cores 0.8 apart give depth 0.2 and a point 0.4 from pa, mid-overlap.
        // At 1.05 apart the depth is -0.05, which counts as a contact only if the margin covers
        // it.
        c.depth = a.radius + b.radius - dist;
        if (c.depth < -margin) return false;
        if (dist > 1e-5f) c.normal = d / dist;
        else
        {
            // Cores cross: separate across the first segment, or upward when it has no length.
            Vector3 axis = a.p1 - a.p0;
            c.normal = axis.sqrMagnitude > Tiny ? AnyPerpendicular(axis.normalized) : Vector3.up;
            // A perpendicular has two senses; the one toward b's centre is taken so that the
            // normal still runs from a to b.
            if (Vector3.Dot(c.normal, b.center - a.center) < 0f) c.normal = -c.normal;
        }
        c.point = pa + c.normal * (a.radius - c.depth * 0.5f);
        return true;
    }

    /// <summary>A sphere or capsule against a box; the normal points from the round shape to the box.</summary>
    static bool RoundBox(in WorldShape r, in WorldShape box, float margin, out ShapeContact c)
    {
        c = default;
        Vector3 a = box.ToLocal(r.p0), b = box.ToLocal(r.p1);
        SegmentBoxLocal(a, b, box.half, out Vector3 onSeg, out Vector3 onBox);
        Vector3 d = onBox - onSeg;
        float dist = d.magnitude;
        if (dist > 1e-5f)
        {
            // With the core outside the box, the nearest points give the direction. At zero
            // distance there is none to normalise, hence the separate branch below.
            c.depth = r.radius - dist;
            if (c.depth < -margin) return false;
            c.normal = box.DirFromLocal(d / dist);
            c.point = box.FromLocal(onBox);
            return true;
        }
        // The core reaches inside the box: leave through the nearest face.
        Vector3 h = box.half, lo = Vector3.Min(a, b), hi = Vector3.Max(a, b);
        float best = float.MaxValue;
        int axis = 1; float sign = 1f;
        for (int i = 0; i < 3; i++)
        {
            // The whole core must clear the face, so the end farthest from it counts. With h = 1
            // and a core from 0.2 to 0.6, leaving by the positive face takes 0.8 and by the
            // negative face 1.6; the radius is added afterwards.
            float up = h[i] - lo[i], down = hi[i] + h[i];
            if (up < best) { best = up; axis = i; sign = 1f; }
            if (down < best) { best = down; axis = i; sign = -1f; }
        }
        Vector3 n = Vector3.zero;
        n[axis] = -sign;   // from the round shape into the box
        c.normal = box.DirFromLocal(n);
        c.depth = best + r.radius;
        // The contact point is the core end that lies deepest behind the chosen face, moved along
        // the axis onto that face.
        Vector3 deepest = sign > 0f ? (a[axis] < b[axis] ? a : b) : (a[axis] > b[axis] ? a : b);
        deepest[axis] = sign * h[axis];
        c.point = box.FromLocal(deepest);
        return true;
    }

    static Vector3 Axis(in WorldShape s, int i) => i == 0 ? s.ax : i == 1 ? s.ay : s.az;

    /// <summary>Separating-axis test over the 15 axes; the least overlap gives the normal.</summary>
    static bool BoxBox(in WorldShape a, in WorldShape b, float margin, out ShapeContact c)
    {
        c = default;
        Vector3 t = b.center - a.center;
        float best = float.MaxValue;
        Vector3 bestAxis = Vector3.up;
        for (int k = 0; k < 15; k++)
        {
            Vector3 L;
            float bias = 1f;
            if (k < 3) L = Axis(a, k);
            else if (k < 6) L = Axis(b, k - 3);
            else
            {
                L = Vector3.Cross(Axis(a, (k - 6) / 3), Axis(b, (k - 6) % 3));
                float len = L.magnitude;
                // Nearly parallel edges have no usable cross product, and the face axes already
                // cover that direction.
                if (len < 1e-4f) continue;
                L /= len;
                bias = 1.05f;   // prefer face normals so resting contacts stay steady
            }
            // Half the length of each box's shadow on L. L has unit length, so the overlap is a
            // real distance.
            float ra = a.half.x * MathF.Abs(Vector3.Dot(a.ax, L)) + a.half.y * MathF.Abs(Vector3.Dot(a.ay, L)) + a.half.z * MathF.Abs(Vector3.Dot(a.az, L));
            float rb = b.half.x * MathF.Abs(Vector3.Dot(b.ax, L)) + b.half.y * MathF.Abs(Vector3.Dot(b.ay, L)) + b.half.z * MathF.Abs(Vector3.Dot(b.az, L));
            float dist = Vector3.Dot(t, L);
            float overlap = ra + rb - MathF.Abs(dist);
            // One axis with a gap wider than the margin proves the boxes apart, so the remaining
            // axes need no test.
            if (overlap < -margin) return false;
            // Only real overlaps are biased: an edge overlap of 0.100 scores 0.105 and loses to a
            // face overlap of 0.102. Scaling a gap would make it more negative and favour the edge
            // instead. The depth keeps the unscaled overlap.
            float score = overlap >= 0f ? overlap * bias : overlap;
            if (score < best)
            {
                best = score;
                c.depth = overlap;
                // Turned to point from a toward b, as Contact promises.
                bestAxis = dist < 0f ? -L : L;
            }
        }
        c.normal = bestAxis;
        c.point = BoxBoxPoint(a, b, margin);
        return true;
    }

    static Vector3 BoxBoxPoint(in WorldShape a, in WorldShape b, float margin)
    {
        Vector3 sum = Vector3.zero;
        int n = 0;
        CornersInside(a, b, margin, ref sum, ref n);
        CornersInside(b, a, margin, ref sum, ref n);
        // A small box resting flat on a large one has its four lower corners counted, so their
        // average is the middle of the resting face.
        if (n > 0) return sum / n;
        // Crossed edges can touch with no corner inside either box; the point is then taken midway
        // between a near point on b and its nearest point on a.
        Vector3 onB = ClosestOnBox(b, a.center);
        return (onB + ClosestOnBox(a, onB)) * 0.5f;
    }

    static void CornersInside(in WorldShape of, in WorldShape inside, float margin, ref Vector3 sum, ref int n)
    {
        // Grown by the margin so that corners hovering just off the other box still count.
        Vector3 h = inside.half + new Vector3(margin, margin, margin);
        for (int i = 0; i < 8; i++)
        {
            // The low three bits of i choose the signs of x, y and z: i = 5 is +x, -y, +z.
            Vector3 corner = of.FromLocal(new Vector3((i & 1) == 0 ? -of.half.x : of.half.x,
                (i & 2) == 0 ? -of.half.y : of.half.y, (i & 4) == 0 ? -of.half.z : of.half.z));
            Vector3 l = inside.ToLocal(corner);
            if (MathF.Abs(l.x) <= h.x && MathF.Abs(l.y) <= h.y && MathF.Abs(l.z) <= h.z) { sum += corner; n++; }
        }
    }

    // ----- casts -----

    /// <summary>A ray from outside a sphere; a ray that starts inside does not hit it.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        Vector3 m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return false;
        float b = Vector3.Dot(m, d);
        // The start is outside here, so a ray heading away from the centre cannot hit.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root is the entry point. From 5 away, aimed at the centre of a sphere of
        // radius 1: b = -5, cc = 24, disc = 1, t = 4.
        t = -b - MathF.Sqrt(disc);
        return true;
    }

    /// <summary>A ray (unit direction) against a capsule around segment ab; the normal points out of the surface.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 n)
    {
        t = float.MaxValue;
        n = Vector3.zero;
        // The whole capsule is tested first, because a ray starting in its middle lies outside
        // both end spheres and would otherwise hit a cap from within.
        if ((o - ClosestOnSegment(o, a, b, out _)).sqrMagnitude <= r * r) return false;
        bool hit = false;
        if (RaySphere(o, d, a, r, out float ta)) { t = ta; hit = true; }
        if (RaySphere(o, d, b, r, out float tb) && tb < t) { t = tb; hit = true; }
        Vector3 ab = b - a;
        float len2 = ab.sqrMagnitude;
        if (len2 > Tiny)
        {
            // The side: an infinite cylinder, kept where the hit lies between the caps.
            Vector3 axis = ab / MathF.Sqrt(len2);
            Vector3 m = o - a;
            // Removing the parts along the axis leaves a flat problem: a ray against a circle of
            // radius r.
            Vector3 dp = d - axis * Vector3.Dot(d, axis), mp = m - axis * Vector3.Dot(m, axis);
            float qa = dp.sqrMagnitude, qb = 2f * Vector3.Dot(dp, mp), qc = mp.sqrMagnitude - r * r;
            float disc = qb * qb - 4f * qa * qc;
            // A ray parallel to the axis has qa near zero and can only enter through a cap, which
            // the sphere tests have covered.
            if (qa > Tiny && disc >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                float along = Vector3.Dot(m + d * tc, axis);
                // A negative tc means the cylinder was entered behind the start. Testing along >=
                // 0 first makes the squared comparison with len2 valid.
                if (tc >= 0f && along >= 0f && along * along <= len2 && tc < t) { t = tc; hit = true; }
            }
        }
        if (!hit) return false;
        Vector3 p = o + d * t;
        n = (p - ClosestOnSegment(p, a, b, out _)).normalized;
        return true;
    }

    /// <summary>A ray against a box in its own space (slabs); a ray that starts inside does not hit it.</summary>
    static bool RayBoxLocal(Vector3 o, Vector3 d, Vector3 h, out float t, out Vector3 n)
    {
        t = 0f;
        n = Vector3.zero;
        if (MathF.Abs(o.x) <= h.x && MathF.Abs(o.y) <= h.y && MathF.Abs(o.z) <= h.z) return false;
        float tmin = 0f, tmax = float.MaxValue;
        int axis = -1; float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            // A ray parallel to this pair of faces either misses the box or is not limited by
            // them; dividing by di would be useless.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            // Entry is through the lower face, normal -1, unless the ray runs the other way and
            // the two distances swap. From x = -5 heading +x with h = 1, t1 = 4, t2 = 6 and the
            // normal is -x.
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            // The ray must be within all three slabs at once, so the latest entry may not come
            // after the earliest exit. A box behind the start fails here too, as tmin begins at 0.
            if (tmin > tmax) return false;
        }
        if (axis < 0) return false;
        t = tmin;
        n[axis] = sign;
        return true;
    }

    public static bool Raycast(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 n)
    {
        bool hit;
        if (s.IsBox)
        {
            // t is used as it comes from box space, so the conversions must keep lengths; only the
            // normal is turned back.
            hit = RayBoxLocal(s.ToLocal(o), s.DirToLocal(d), s.half, out t, out Vector3 ln);
            n = s.DirFromLocal(ln);
        }
        else hit = RayCapsule(o, d, s.p0, s.p1, s.radius, out t, out n);
        return hit && t <= maxDistance;
    }

    /// <summary>
    /// A sphere of radius R swept along a ray: a ray against the shape grown by R. A box grown by a sphere is
    /// three slabs grown along one axis each plus a capsule on every edge. Shapes the sphere starts in are skipped.
    /// </summary>
    public static bool SphereCast(in WorldShape s, Vector3 o, Vector3 d, float R, float maxDistance, out float t, out Vector3 n)
    {
        if (!s.IsBox)
        {
            bool hit = RayCapsule(o, d, s.p0, s.p1, s.radius + R, out t, out n);
            return hit && t <= maxDistance;
        }
        t = float.MaxValue;
        n = Vector3.zero;
        Vector3 lo = s.ToLocal(o), ld = s.DirToLocal(d), h = s.half;
        // Starting within R of the box counts as starting inside, so the pieces below are only
        // tested from outside.
        if ((lo - ClampToBox(lo, h)).sqrMagnitude <= R * R) return false;
        bool any = false;
        Vector3 ln = Vector3.zero;
        for (int i = 0; i < 3; i++)
        {
            Vector3 grown = h;
            grown[i] += R;
            // Only the two faces pushed out by R belong to the rounded surface. A hit on this
            // slab's other faces is dropped, since another slab or an edge capsule is entered
            // there first.
            if (RayBoxLocal(lo, ld, grown, out float ti, out Vector3 ni) && ni[i] != 0f && ti < t) { t = ti; ln = ni; any = true; }
        }
        for (int i = 0; i < 3; i++)
        {
            int j = (i + 1) % 3, k = (i + 2) % 3;
            for (int e = 0; e < 4; e++)
            {
                // For each axis i, the bits of e pick the signs on the other two, giving the four
                // edges parallel to i. With i = 0, e = 1 is the edge at +y, -z. The capsule caps
                // also round off the corners.
                Vector3 a = Vector3.zero;
                a[j] = (e & 1) == 0 ? -h[j] : h[j];
                a[k] = (e & 2) == 0 ? -h[k] : h[k];
                Vector3 b = a;
                a[i] = -h[i];
                b[i] = h[i];
                if (RayCapsule(lo, ld, a, b, R, out float te, out Vector3 ne) && te < t) { t = te; ln = ne; any = true; }
            }
        }
        n = s.DirFromLocal(ln);
        return any && t <= maxDistance;
    }
}
