/*
 * Gives game code static access to the PhysicsSystem of the current runtime: settings, casts,
 * overlap tests and contact filters. The class keeps no state of its own; the property S looks the
 * system up on each use and the members forward to it. Rays and sphere casts end in the same
 * system calls, where a radius of 0 means a ray, while overlap tests first build a WorldShape
 * probe. Radii and half extents are checked here and throw when bad; origins and directions are
 * checked later, by the system's query code.
 */
namespace Engine;

/// <summary>The physics of the current runtime, in the engine's usual words: gravity, casts, overlaps and contact filters.</summary>
public static class Physics
{
    /// <summary>
    /// A mask rather than a layer number: only bit 2 is set, so the value is 4.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Every bit except bit 2, which is -5 as an int. Casts and the Check methods default to it, so
    /// they pass over layer 2 unless the caller gives another mask.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    /// <summary>
    /// -1 has all 32 bits set. The Overlap methods default to this, so unlike the casts they do
    /// return colliders on layer 2.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Nothing is cached in this class, so a call works on the runtime that Require returns at that
    /// moment.
    /// </summary>
    static PhysicsSystem S => PhysicsSystem.Of(EngineRuntime.Require());

    /// <summary>
    /// An acceleration, multiplied by the step time for each non-kinematic body with useGravity
    /// set; a new value is first felt in the next fixed step.
    /// </summary>
    public static Vector3 gravity { get => S.gravity; set => S.gravity = value; }
    /// <summary>Whether queries see triggers when they say <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public static bool queriesHitTriggers { get => S.queriesHitTriggers; set => S.queriesHitTriggers = value; }
    /// <summary>
    /// Compared with the approach speed along the contact normal, not the whole speed: a fast body
    /// that grazes a surface may still not bounce.
    /// </summary>
    public static float bounceThreshold { get => S.bounceThreshold; set => S.bounceThreshold = value; }
    /// <summary>
    /// Held to at least 0.00001 so the offset stays above zero; setting 0 or a negative number
    /// stores that minimum.
    /// </summary>
    public static float defaultContactOffset { get => S.defaultContactOffset; set => S.defaultContactOffset = MathF.Max(1e-5f, value); }

    // ----- rays -----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.Cast(origin, 0f, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// On a miss hitInfo is the default value, so read it only when the result is true. The
    /// direction may have any length above about 0.000001; it is normalised before use and
    /// maxDistance is in world units.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.Cast(origin, 0f, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Goes straight to the system with the ray's two parts and drops the hit; the search still
    /// finds the nearest one, so it costs as much as the overload that returns it.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.Cast(ray.origin, 0f, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// hitInfo is overwritten on every call that returns, also on a miss, when it becomes the
    /// default value.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.Cast(ray.origin, 0f, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, nearest first (a new array; RaycastNonAlloc fills one of yours).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.CastAllArray(origin, 0f, direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Gives an empty array, not null, when nothing is hit.
    /// </summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.CastAllArray(ray.origin, 0f, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Returns how many entries were written. Hits are sorted before they are cut to the buffer, so
    /// a buffer of 3 with 5 hits gets the nearest 3; entries past the returned count keep their old
    /// contents. A null buffer throws.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.CastNonAlloc(origin, 0f, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Trust only the entries below the returned count, since the rest of the buffer is not
    /// cleared.
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.CastNonAlloc(ray.origin, 0f, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether anything lies on the line between two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Equal or nearly equal points give false, even inside a collider, because the direction
    /// between them is too short to cast along.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The difference serves as direction and, through its length, as the distance limit: from
        // (0,0,0) to (3,0,4) the cast stops after 5 units.
        Vector3 d = end - start;
        return S.Cast(start, 0f, d, out hitInfo, d.magnitude, layerMask, queryTriggerInteraction);
    }

    // ----- sphere casts -----

    /// <summary>A sphere swept along a ray; hit.point is where it touches, hit.distance how far its centre travelled.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = Mathf.Infinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.Cast(origin, CheckRadius(radius), direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// A radius of 0 is allowed and behaves as a plain ray; a negative, infinite or NaN radius
    /// throws before the cast starts.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = Mathf.Infinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.Cast(ray.origin, CheckRadius(radius), ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Does the same search as the overload with hitInfo and keeps only whether something was hit.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, float maxDistance = Mathf.Infinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.Cast(ray.origin, CheckRadius(radius), ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Nearest first by how far the centre travelled, with at most one hit per collider.
    /// </summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = Mathf.Infinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.CastAllArray(origin, CheckRadius(radius), direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// When the buffer is too small the farthest hits are the ones left out, as in RaycastNonAlloc.
    /// </summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = Mathf.Infinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.CastNonAlloc(origin, CheckRadius(radius), direction, results, maxDistance, layerMask, queryTriggerInteraction);

    // ----- overlaps -----

    /// <summary>Every collider touching or inside the sphere (a new array; OverlapSphereNonAlloc fills one of yours).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.OverlapArray(WorldShape.Sphere(position, CheckRadius(radius)), layerMask, queryTriggerInteraction);

    /// <summary>
    /// Found colliders come in the system's internal order, not by distance, so a buffer that is
    /// too small keeps an arbitrary part of them.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.OverlapNonAlloc(WorldShape.Sphere(position, CheckRadius(radius)), results, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Stops at the first collider found, which makes it cheaper than OverlapSphere for a yes or
    /// no. Its default mask leaves out layer 2, so the two can disagree about the same sphere.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.Check(WorldShape.Sphere(position, CheckRadius(radius)), layerMask, queryTriggerInteraction);

    /// <summary>
    /// The orientation is normalised first, so a quaternion that has drifted from unit length does
    /// not distort the box.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.OverlapArray(WorldShape.Box(center, orientation.normalized, CheckHalf(halfExtents)), layerMask, queryTriggerInteraction);

    /// <summary>
    /// Axis-aligned form; it takes the longer overload's defaults, all layers and the global
    /// trigger setting.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.identity);

    /// <summary>
    /// halfExtents runs from the centre to each face: (1,1,1) tests a box 2 units wide.
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.Check(WorldShape.Box(center, orientation.normalized, CheckHalf(halfExtents)), layerMask, queryTriggerInteraction);

    /// <summary>Every collider touching the capsule whose cap centres are point0 and point1.</summary>
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.OverlapArray(WorldShape.Capsule(point0, point1, CheckRadius(radius)), layerMask, queryTriggerInteraction);

    /// <summary>
    /// start and end are the cap centres, so the capsule reaches one radius beyond each: centres 2
    /// apart with radius 0.5 make it 3 long.
    /// </summary>
    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.Check(WorldShape.Capsule(start, end, CheckRadius(radius)), layerMask, queryTriggerInteraction);

    // ----- filters -----

    /// <summary>Stops (or restarts) contacts between two colliders; a contact going on ends now.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) => S.IgnoreCollision(collider1, collider2, ignore);
    /// <summary>
    /// The order of the two colliders does not matter, since the pair is looked up by a key that
    /// puts the smaller instance ID first.
    /// </summary>
    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => S.GetIgnoreCollision(collider1, collider2);
    /// <summary>
    /// Takes layer numbers from 0 to 31, not masks, and throws for others. A contact already going
    /// on ends in the next step, when it is no longer found.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => S.IgnoreLayerCollision(layer1, layer2, ignore);
    /// <summary>
    /// A layer number outside 0 to 31 gives false here instead of throwing.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => S.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>
    /// Returns its argument so the check can sit inside the call that uses it.
    /// </summary>
    static float CheckRadius(float r)
    {
        // Written as a negated comparison because NaN fails every comparison: a plain r < 0 would
        // let NaN through.
        if (!(r >= 0f) || float.IsInfinity(r)) throw new ArgumentOutOfRangeException("radius", $"A query radius must be zero or more, not {r}.");
        return r;
    }

    /// <summary>
    /// Zero is allowed on any axis, which makes a flat box.
    /// </summary>
    static Vector3 CheckHalf(Vector3 h)
    {
        // One infinite or NaN component makes the sum non-finite, so a single test covers all
        // three.
        if (!(h.x >= 0f && h.y >= 0f && h.z >= 0f) || !float.IsFinite(h.x + h.y + h.z))
            throw new ArgumentOutOfRangeException("halfExtents", $"Half extents must be zero or more, not {h}.");
        return h;
    }
}
