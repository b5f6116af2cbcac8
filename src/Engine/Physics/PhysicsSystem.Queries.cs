/*
 * Answers ray casts, sphere casts and overlap tests by walking the whole collider array, so the
 * cost grows with the number of colliders. Each candidate passes Sees (layer and trigger rules),
 * then a cheap bounds test, then the exact test in Geometry. Cast keeps the nearest hit and Check
 * stops at the first overlap, while CastAll and Overlap fill lists. The array and NonAlloc forms
 * run those two into scratch lists shared by the system, copy the result out and empty the list
 * again before they return.
 */
namespace Engine;

/// <summary>Ray casts, sphere casts and overlap tests against the colliders of one physics system, where they are now.</summary>
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Decides whether a query may report this collider at all; it runs first because it needs no
    /// shape.
    /// </summary>
    bool Sees(Collider c, int layerMask, QueryTriggerInteraction q)
    {
        // Bit maps a layer outside 0 to 31 to bit 0, so such an object is found by masks that
        // include layer 0.
        if ((layerMask & LayerMask.Bit(c.gameObject.layer)) == 0) return false;
        // A CharacterController counts as solid whatever its isTrigger says, the same rule the
        // contact code follows.
        if (!c.isTrigger || c is CharacterController) return true;
        return q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
    }

    /// <summary>
    /// Slab test: for each axis it finds the distances at which the ray enters and leaves the box,
    /// and keeps the overlap t0 to t1 of those spans. If x gives 2 to 4 and y gives 5 to 6, t0
    /// becomes 5 and t1 stays 4, so the ray misses. An origin inside the box passes, as t0 starts
    /// at 0.
    /// </summary>
    static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDistance)
    {
        float t0 = 0f, t1 = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i], oi = o[i];
            // A ray parallel to this pair of faces would divide by almost zero; it can only hit if
            // the origin already lies between them.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < min[i] || oi > max[i]) return false;
                continue;
            }
            float inv = 1f / di, a = (min[i] - oi) * inv, b = (max[i] - oi) * inv;
            // A negative direction meets the max face first, so the two distances trade places.
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>
    /// Turns the caller's direction into the unit vector d that the distances rely on. False means
    /// the query finds nothing: bad numbers are logged, while a near-zero direction or negative
    /// distance is a quiet miss.
    /// </summary>
    static bool CheckRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 d)
    {
        d = Vector3.zero;
        // Infinity or NaN in one component carries into the sum. maxDistance is tested only for
        // NaN, because infinity is the usual default.
        if (!float.IsFinite(origin.x + origin.y + origin.z) || float.IsNaN(direction.x + direction.y + direction.z) || float.IsNaN(maxDistance))
        {
            Debug.LogError($"A physics query was given an origin {origin} or direction {direction} that is not finite.");
            return false;
        }
        if (direction.sqrMagnitude < 1e-12f || maxDistance < 0f) return false;
        d = direction.normalized;
        return true;
    }

    /// <summary>The nearest hit of a ray (a sphere when radius is above 0) within the distance.</summary>
    internal bool Cast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!CheckRay(origin, direction, maxDistance, out Vector3 d)) return false;
        // Shrinks to each accepted hit, so the bounds and shape tests reject anything farther away
        // early.
        float best = maxDistance;
        bool any = false;
        // Growing the bounds by the radius lets the swept sphere be tested as a ray along its
        // centre.
        var pad = new Vector3(radius, radius, radius);
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if (!Sees(c, layerMask, q)) continue;
            ref readonly var s = ref c.Shape();
            if (!RayBox(origin, d, s.min - pad, s.max + pad, best)) continue;
            bool got = radius > 0f
                ? Geometry.SphereCast(s, origin, d, radius, best, out float t, out Vector3 n)
                : Geometry.Raycast(s, origin, d, best, out t, out n);
            // The first hit is taken even at exactly maxDistance; after that only a strictly
            // nearer one replaces it, so on a tie the collider earlier in the array wins.
            if (!got || (any && t >= best)) continue;
            best = t;
            any = true;
            // origin + d * t is the sphere's centre; going back one radius along the normal gives
            // the touching point. A sphere of radius 0.5 falling from y 5 to a floor at 0 has t
            // 4.5, centre 0.5 and point 0. For a ray the last term vanishes.
            hit = new RaycastHit { hitCollider = c, distance = t, normal = n, point = origin + d * t - n * radius };
        }
        return any;
    }

    /// <summary>Every hit along the ray, nearest first, into the buffer; returns how many were written.</summary>
    internal int CastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, List<RaycastHit> into)
    {
        into.Clear();
        if (!CheckRay(origin, direction, maxDistance, out Vector3 d)) return 0;
        var pad = new Vector3(radius, radius, radius);
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if (!Sees(c, layerMask, q)) continue;
            ref readonly var s = ref c.Shape();
            // Unlike Cast this keeps the full distance throughout, since farther hits are wanted
            // too.
            if (!RayBox(origin, d, s.min - pad, s.max + pad, maxDistance)) continue;
            bool got = radius > 0f
                ? Geometry.SphereCast(s, origin, d, radius, maxDistance, out float t, out Vector3 n)
                : Geometry.Raycast(s, origin, d, maxDistance, out t, out n);
            if (got) into.Add(new RaycastHit { hitCollider = c, distance = t, normal = n, point = origin + d * t - n * radius });
        }
        // Insertion sort: hit lists are short and this keeps the query free of comparer allocations.
        for (int i = 1; i < into.Count; i++)
        {
            // Only strictly greater distances move up, so hits at equal distance stay in collider
            // order.
            var h = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].distance > h.distance) { into[j + 1] = into[j]; j--; }
            into[j + 1] = h;
        }
        return into.Count;
    }

    internal RaycastHit[] CastAllArray(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        CastAll(origin, radius, direction, maxDistance, layerMask, q, _hitScratch);
        var r = _hitScratch.ToArray();
        // Emptied after the copy so the scratch list does not keep destroyed colliders alive
        // between queries.
        _hitScratch.Clear();
        return r;
    }

    internal int CastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (results == null) throw new ArgumentNullException(nameof(results));
        CastAll(origin, radius, direction, maxDistance, layerMask, q, _hitScratch);
        // CastAll has already sorted the list, so cutting it here drops the farthest hits.
        int n = Math.Min(results.Length, _hitScratch.Count);
        for (int i = 0; i < n; i++) results[i] = _hitScratch[i];
        _hitScratch.Clear();
        return n;
    }

    /// <summary>Every collider that overlaps or touches the probe shape, into the list.</summary>
    internal void Overlap(in WorldShape probe, int layerMask, QueryTriggerInteraction q, List<Collider> into)
    {
        into.Clear();
        // The six bounds are summed so that one infinite or NaN value anywhere is caught in a
        // single test.
        if (!float.IsFinite(probe.min.x + probe.min.y + probe.min.z + probe.max.x + probe.max.y + probe.max.z))
        {
            Debug.LogError("An overlap query was given a position or size that is not finite.");
            return;
        }
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if (!Sees(c, layerMask, q)) continue;
            ref readonly var s = ref c.Shape();
            // A margin of 0 means real overlap or touching; the contact offset used by the step
            // plays no part in queries.
            if (!probe.BoundsOverlap(s, 0f)) continue;
            if (Geometry.Contact(probe, s, 0f, out _)) into.Add(c);
        }
    }

    /// <summary>
    /// The result is a copy the caller owns, empty when nothing overlaps.
    /// </summary>
    internal Collider[] OverlapArray(in WorldShape probe, int layerMask, QueryTriggerInteraction q)
    {
        Overlap(probe, layerMask, q, _colliderScratch);
        var r = _colliderScratch.ToArray();
        _colliderScratch.Clear();
        return r;
    }

    /// <summary>
    /// Writes at most results.Length colliders, in array order, and leaves later entries as they
    /// were.
    /// </summary>
    internal int OverlapNonAlloc(in WorldShape probe, Collider[] results, int layerMask, QueryTriggerInteraction q)
    {
        if (results == null) throw new ArgumentNullException(nameof(results));
        Overlap(probe, layerMask, q, _colliderScratch);
        int n = Math.Min(results.Length, _colliderScratch.Count);
        for (int i = 0; i < n; i++) results[i] = _colliderScratch[i];
        _colliderScratch.Clear();
        return n;
    }

    /// <summary>
    /// Needs no scratch list, as it reports only whether something overlaps.
    /// </summary>
    internal bool Check(in WorldShape probe, int layerMask, QueryTriggerInteraction q)
    {
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if (!Sees(c, layerMask, q)) continue;
            ref readonly var s = ref c.Shape();
            if (probe.BoundsOverlap(s, 0f) && Geometry.Contact(probe, s, 0f, out _)) return true;
        }
        return false;
    }
}
