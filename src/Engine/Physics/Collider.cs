namespace Engine;

/// <summary>
/// A shape that takes part in contacts and queries. A trigger reports overlaps and blocks nothing; a solid
/// collider blocks. A collider belongs to the nearest enabled rigid body on its object or its parents; one
/// without a body is static and only meets bodies and character controllers.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
    PhysicMaterial _material;

    internal PhysicsSystem system;
    internal int slot = -1;
    internal int pairCount;
    internal WorldShape shape;
    internal Rigidbody stepBody;          // as found at the start of the current step
    internal bool stepMover, stepDynamic;
    internal float stepMargin, sweepMax;
    int _shapeVersion = -1;
    bool _shapeDirty = true;
    Rigidbody _body;
    int _bodyStamp = -1;
    int _bodyVersion = -1;

    /// <summary>The surface's friction and bounce; the default surface when none is set.</summary>
    public PhysicMaterial material { get => _material ?? PhysicMaterial.Default; set => _material = value; }
    public PhysicMaterial sharedMaterial { get => material; set => _material = value; }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody attachedRigidbody
    {
        get
        {
            if (system == null || slot < 0) return FindBody();
            var t = transform;
            _ = t.localToWorldMatrix;   // settles the transform so its version is current
            if (_bodyStamp != system.bodyStamp || _bodyVersion != t.version)
            {
                _body = FindBody();
                _bodyStamp = system.bodyStamp;
                _bodyVersion = t.version;
            }
            return _body;
        }
    }

    /// <summary>The world-space box around the shape (empty while the collider is off).</summary>
    public Bounds bounds
    {
        get
        {
            if (slot < 0) return new Bounds(transform.position, Vector3.zero);
            ref readonly var s = ref Shape();
            var b = new Bounds();
            b.SetMinMax(s.min, s.max);
            return b;
        }
    }

    public sealed override void OnEnable()
    {
        system = PhysicsSystem.Of(EngineRuntime.Require());
        system.AddCollider(this);
    }

    public sealed override void OnDisable() => system?.RemoveCollider(this);

    /// <summary>The point on the shape nearest to the given point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (slot < 0) return position;
        return Geometry.ClosestPoint(Shape(), position);
    }

    /// <summary>A ray against this collider alone, ignoring layers and triggers.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (slot < 0 || ray.direction.sqrMagnitude < 1e-12f) return false;
        Vector3 d = ray.direction.normalized;
        if (!Geometry.Raycast(Shape(), ray.origin, d, maxDistance, out float t, out Vector3 n)) return false;
        hitInfo = new RaycastHit { hitCollider = this, distance = t, point = ray.origin + d * t, normal = n };
        return true;
    }

    internal bool IsMover => this is CharacterController || attachedRigidbody is not null;

    /// <summary>The shape in the world, rebuilt only when the transform has changed since the last look.</summary>
    internal ref readonly WorldShape Shape()
    {
        var t = transform;
        _ = t.localToWorldMatrix;   // settles the transform so its version is current
        if (_shapeVersion != t.version || _shapeDirty)
        {
            shape = BuildShape(t);
            _shapeVersion = t.version;
            _shapeDirty = false;
        }
        return ref shape;
    }

    /// <summary>Fields such as size or radius changed: rebuild the shape at the next look.</summary>
    protected void ShapeChanged() => _shapeDirty = true;

    internal abstract WorldShape BuildShape(Transform t);

    Rigidbody FindBody()
    {
        if (this is CharacterController) return null;
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.slot >= 0) return rb;
        }
        return null;
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
